namespace TestKit;

/// <summary>A per-thread list of what happened, in order, for tests that check call order.</summary>
public static class Journal
{
    [ThreadStatic] private static List<string>? _entries;

    public static List<string> Entries => _entries ??= new List<string>();

    public static void Add(string entry) => Entries.Add(entry);

    public static void Clear() => Entries.Clear();
}
