/*
 * Pins down the edge cases of the collection helpers: ties, sentinels, empty and null input, exact
 * exception messages, and which calls change their argument. Tests that need a known random result
 * install a scripted generator through Script before calling the helper. The others assert
 * properties that do not depend on the draws, such as a result being a permutation, or compare
 * counts over many draws.
 */
using Brain;

namespace Game.Tests.Core;

/// <summary>A library generator that answers scripted draws (each clamped into the asked range).</summary>
internal sealed class ScriptedRandom(params int[] draws) : Random
{
    private int _next;

    public List<(int Min, int Max)> Asked { get; } = new();

    /// <summary>
    /// Records the asked range, then takes the next scripted draw, starting over at the end of the
    /// script. The upper bound is exclusive, so a draw of 3 in the range 0 to 3 becomes 2. The
    /// script needs at least one draw, as the remainder by zero would throw.
    /// </summary>
    public override int Next(int minValue, int maxValue)
    {
        Asked.Add((minValue, maxValue));
        int v = draws[_next++ % draws.Length];
        return Math.Clamp(v, minValue, maxValue - 1);
    }
}

public class CollectionUtilTests : IDisposable
{
    private readonly GameHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Call this before the helper under test, since only later draws come from the script.
    /// </summary>
    private static ScriptedRandom Script(params int[] draws)
    {
        var random = new ScriptedRandom(draws);
        CollectionUtil.UseRandom(random);
        return random;
    }

    private record Item(string Name, float Key);

    public static TheoryData<int[], int, int> MinMaxCases => new()
    {
        // keys, index of GetMin, index of GetMax
        { [3, 1, 1], 1, 0 },
        { [5, 9, 9], 0, 1 },
        { [4], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(MinMaxCases))]
    public void MinAndMax_TakeTheFirstStrictlyBest(int[] keys, int min, int max)
    {
        // Pairing each key with its index shows which of two equal keys won. For 3, 1, 1 the
        // minimum must be index 1, not 2.
        var items = keys.Select((k, i) => (k, i)).ToArray();
        Assert.Equal(min, CollectionUtil.GetMin(items, x => x.k).i);
        Assert.Equal(max, CollectionUtil.GetMax(items, x => x.k).i);
    }

    [Fact]
    public void FloatKeysAtOrBelowTheMaxSentinel_AndNaN_NeverWin()
    {
        // The keys lie below the value the maximum search starts from, so no item beats it and the
        // result is null.
        var low = new[] { new Item("a", -3000000000f), new Item("b", -3000000000f) };
        Assert.Null(CollectionUtil.GetMax(low, x => x.Key));
        // Comparisons with NaN are false, so the NaN item cannot win even though it comes first.
        var withNaN = new[] { new Item("nan", float.NaN), new Item("one", 1f) };
        Assert.Equal("one", CollectionUtil.GetMin(withNaN, x => x.Key)!.Name);
        Assert.Equal("one", TavikGameCore.CollectionUtil.GetMin(withNaN, x => x.Key)!.Name);
        Assert.Null(CollectionUtil.GetMin(Array.Empty<Item>(), x => x.Key));
        Assert.Equal(0, CollectionUtil.GetMin(new[] { int.MaxValue }, x => x)); // a key equal to the sentinel: default
    }

    [Fact]
    public void GetRandomWithCount_KeepsTheCollectionsOrder()
    {
        string[] five = ["a", "b", "c", "d", "e"];
        Script(3, 3, 1);
        // The draws 3, 3, 1 must give the elements at 1 and 3: the repeated 3 adds no second "d",
        // and the collection's order beats the order of the draws.
        Assert.Equal(["b", "d"], CollectionUtil.GetRandom((ICollection<string>)five, 2));
        Assert.Equal(five, CollectionUtil.GetRandom((ICollection<string>)five, 5));
        Assert.Equal(five, CollectionUtil.GetRandom((ICollection<string>)five, 9)); // more than there are: each once
        Assert.Empty(CollectionUtil.GetRandom((ICollection<string>)five, 0));
        Assert.Empty(CollectionUtil.GetRandom((ICollection<string>?)null, 2));
        // the sequence form's single pick is one element, a default one for an empty sequence
        Assert.Equal([0], CollectionUtil.GetRandom(Enumerable.Empty<int>(), 1));
        Assert.Equal(["only"], CollectionUtil.GetRandom(Enumerable.Repeat("only", 1), 1));
        Assert.Empty(CollectionUtil.GetRandom((IEnumerable<string>?)null, 1));
    }

    [Fact]
    public void Unsort_IsOneSingleCycle()
    {
        // Two elements have just one cycle, a swap, so no script is needed.
        Assert.Equal(["b", "a"], CollectionUtil.Unsort(new[] { "a", "b" }));
        for (int seed = 0; seed < 2; seed++)
        {
            Script(seed);
            var result = CollectionUtil.Unsort(new[] { "a", "b", "c" })!;
            // Of the six orders of three elements, only these two move every element in a single
            // cycle.
            Assert.Contains(string.Concat(result), new[] { "bca", "cab" });
        }
        Assert.Equal(["x"], CollectionUtil.Unsort(new[] { "x" }));
        Script(0);
        var dict = CollectionUtil.Unsort(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 })!;
        Assert.Equal(["b", "c", "a"], dict.Keys);
        // Reordering the keys must leave each value with its own key.
        Assert.Equal(2, dict["b"]);
    }

    [Fact]
    public void Shuffle_IsAPermutation_AndLeavesASingleElementAlone()
    {
        var list = Enumerable.Range(0, 20).ToList();
        // The list is shuffled in place and returned, so the sorted comparison below also reads
        // the shuffled list.
        Assert.Same(list, CollectionUtil.Shuffle(list));
        Assert.Equal(Enumerable.Range(0, 20), list.Order());
        // A fair shuffle leaves twenty elements in their old order about once in 2.4 × 10^18 runs.
        Assert.NotEqual(Enumerable.Range(0, 20), list);
        Assert.Equal([7], CollectionUtil.Shuffle(new List<int> { 7 }));
    }

    [Fact]
    public void GetSwapIndexOf_GuardTheirInputs()
    {
        int[] three = [1, 2, 3];
        // An index outside the array gives the default value, here 0, instead of throwing.
        Assert.Equal(0, CollectionUtil.Get(three, 3));
        Assert.Equal(0, CollectionUtil.Get(three, -1));
        Assert.Equal(3, CollectionUtil.Get(three, 2));
        // The message is compared whole, so an exception made with a parameter name would fail, as
        // .NET appends that name to the text.
        Assert.Equal("Collection is null", Assert.Throws<ArgumentNullException>(() => CollectionUtil.Get<int>(null, 0)).Message);
        Assert.Equal("Collection is null", Assert.Throws<ArgumentNullException>(() => CollectionUtil.Swap<int>(null, 0, 0)).Message);
        Assert.Equal([3, 2, 1], CollectionUtil.Swap(three, 0, 2));
        // Swap returns a changed copy; the source array keeps its order.
        Assert.Equal([1, 2, 3], three);
        Assert.Equal("", Assert.Throws<IndexOutOfRangeException>(() => CollectionUtil.Swap(three, 0, 3)).Message);
        Assert.Equal("", Assert.Throws<IndexOutOfRangeException>(() => CollectionUtil.Swap(three, -1, 0)).Message);
        Assert.Equal(-1, CollectionUtil.IndexOf(three, 9));
        // An absent value gives -1, but an empty or null array is an error.
        Assert.Equal("Array is null or empty", Assert.Throws<ArgumentException>(() => CollectionUtil.IndexOf(Array.Empty<int>(), 1)).Message);
        Assert.Equal("Array is null or empty", Assert.Throws<ArgumentException>(() => CollectionUtil.IndexOf<int>(null, 1)).Message);
    }

    [Fact]
    public void JoinCollectAndDictionaries()
    {
        Assert.Equal("a-b", CollectionUtil.Join(["a", "b"], "-"));
        Assert.Equal("", CollectionUtil.Join([], "-"));
        Assert.Equal("a--b", CollectionUtil.Join(["a", "", "b"], "-"));

        // Nested enumerators are walked at any depth shown here, while the string and the plain
        // array holding 9 are skipped because they are neither int nor enumerator.
        object[] nested = [1, "x", new object[] { 2, new object[] { 3 }.GetEnumerator(), new[] { 9 } }.GetEnumerator(), 4];
        Assert.Equal([1, 2, 3, 4], CollectionUtil.Collect<int>(nested.GetEnumerator()));

        var d = new Dictionary<string, List<int>>();
        // The first call stores a new list under the missing key; the second finds that same list
        // with the 1 in it.
        CollectionUtil.GetAndAdd(d, "k").Add(1);
        Assert.Equal([1], CollectionUtil.GetAndAdd(d, "k"));
        var kept = CollectionUtil.RemoveAll(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, p => p.Value == 1)!;
        Assert.Equal(["b"], kept.Keys);
        Assert.Null(CollectionUtil.RemoveAll<string, int>(null, _ => true));
    }

    [Fact]
    public void LinqExtensions_GetAndRemove_AndTheLazyPick()
    {
        var list = new List<int> { 1, 2, 3 };
        Assert.Equal(0, list.GetAndRemove(7));
        Assert.Equal(3, list.Count);
        // The 2 is meant as a value; as an index it would have returned 3.
        Assert.Equal(2, list.GetAndRemove(item: 2));

        var lazy = new[] { 1, 2, 3 }.GetRandom(4);
        using var e = lazy.GetEnumerator(); // made without a check
        // Asking for four of three elements fails only when the sequence is advanced, not at the
        // call.
        Assert.Throws<InvalidOperationException>(() => e.MoveNext());

        var picked = new[] { 1, 2, 3, 4, 5 }.GetRandom(5).ToList();
        Assert.Equal([1, 2, 3, 4, 5], picked.Order());
    }

    [Fact]
    public void ReduceFactor_WeightsFallAlongTheSequence()
    {
        Assert.Equal([1f, 0.5f, 0.25f], LinqExtensions.ReduceFactorWeights(3, 0.5f));
        // A count of zero still gives one weight.
        Assert.Equal([1f], LinqExtensions.ReduceFactorWeights(0, 0.5f));
        var counts = new int[3];
        // The weights 1, 0.5 and 0.25 sum to 1.75, so 3000 draws should give about 1714, 857 and
        // 429, far enough apart for a strict comparison.
        for (int i = 0; i < 3000; i++) counts[new[] { 0, 1, 2 }.GetRandomWithReduceFactor(0.5f)]++;
        Assert.True(counts[0] > counts[1] && counts[1] > counts[2], string.Join(",", counts));
        Assert.Equal(0, Array.Empty<int>().GetRandomWithReduceFactor(0.5f));
    }
}
