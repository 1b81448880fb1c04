namespace TestKit;

/// <summary>
/// One of <see cref="Count"/> shares of a test assembly's tests (<see cref="Number"/> from 1). The game keeps
/// app-wide state in statics, so its test assemblies run their tests one at a time; a long one is run as several
/// processes side by side, each given its share. Every process picks from the same assembly the same way, so each
/// test lands in exactly one share.
/// </summary>
public readonly record struct TestShard(int Number, int Count)
{
    /// <summary>The environment variable a test process reads its share from: "<c>number/count</c>", e.g. "2/3".</summary>
    public const string Variable = "BORVEX_TEST_SHARD";

    public static readonly TestShard Whole = new(1, 1);

    /// <summary>The share named by <paramref name="text"/>; unset is the whole; anything else is the whole with the reason.</summary>
    public static TestShard Parse(string? text, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(text)) return Whole;
        var parts = text.Split('/');
        if (parts.Length == 2 && int.TryParse(parts[0], out int number) && int.TryParse(parts[1], out int count) && count >= 1 && number >= 1 && number <= count)
            return new TestShard(number, count);
        problem = $"{Variable}='{text}' is not a share like 2/3; every test runs in this process";
        return Whole;
    }

    /// <summary>
    /// This share's tests of one class. A class's tests are dealt out in turn in the order of their ids (a theory's
    /// rows are spread over every share, not bunched in one), starting at a share that follows from the class's name
    /// (so classes of a single test do not all fall to the first).
    /// </summary>
    public IEnumerable<T> Pick<T>(string className, IEnumerable<T> tests, Func<T, string> id)
    {
        if (Count == 1) return tests;
        int start = (int)(StableHash(className) % (uint)Count);
        var number = Number;
        var count = Count;
        return tests.OrderBy(id, StringComparer.Ordinal).Where((_, k) => (start + k) % count == number - 1);
    }

    /// <summary>FNV-1a over the name's characters: the same in every process, unlike <see cref="string.GetHashCode()"/>.</summary>
    private static uint StableHash(string text)
    {
        uint hash = 2166136261;
        foreach (char c in text) hash = (hash ^ c) * 16777619;
        return hash;
    }

    public override string ToString() => $"{Number}/{Count}";
}
