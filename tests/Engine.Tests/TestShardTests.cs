/*
 * Checks how tests are split into numbered shares, so that separate processes together run each
 * test once. It picks every share of a class in turn, then compares their union and their sizes
 * with the full list, and it also checks how the text naming a share is read.
 */
using TestKit;

namespace Engine.Tests;

/// <summary>How a long test assembly is dealt out over several processes: every test in exactly one share.</summary>
public class TestShardTests
{
    private static readonly string[] Classes = ["Levels.Tests.SolutionScriptTests", "Levels.Tests.CatalogueLosingTests", "Game.Tests.A", "Game.Tests.B", "X"];

    /// <summary>
    /// The numbers come out unsorted, as in 000, 919, 838, and do not repeat for the sizes used
    /// here, since 7919 and 1000 have no common factor.
    /// </summary>
    private static string[] Tests(string cls, int n) => Enumerable.Range(0, n).Select(i => $"{cls}#{i * 7919 % 1000:000}").ToArray();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(7)]
    public void EveryTest_FallsToExactlyOneShare_AndAClassesRowsAreSpreadEvenly(int count)
    {
        foreach (var cls in Classes)
            foreach (int n in new[] { 0, 1, 2, 5, 43, 109 })
            {
                var tests = Tests(cls, n);
                var shares = Enumerable.Range(1, count).Select(s => new TestShard(s, count).Pick(cls, tests.Reverse(), t => t).ToArray()).ToArray();

                Assert.Equal(tests.Order(StringComparer.Ordinal), shares.SelectMany(s => s).Order(StringComparer.Ordinal));
                // Five tests over three shares must fall 2, 2, 1; with fewer tests than shares,
                // some shares stay empty.
                Assert.True(shares.Max(s => s.Length) - shares.Min(s => s.Length) <= 1, $"{cls}, {n} tests over {count}: {string.Join(",", shares.Select(s => s.Length))}");
            }
    }

    [Fact]
    public void ClassesOfOneTest_AreNotAllInOneShare()
    {
        var single = Enumerable.Range(0, 40).Select(i => $"Game.Tests.Class{i}").ToArray();
        // Single throws unless exactly one of the four shares takes the test.
        var used = single.Select(cls => Enumerable.Range(1, 4).Single(s => new TestShard(s, 4).Pick(cls, ["only"], t => t).Any())).Distinct();
        Assert.Equal(4, used.Count());
    }

    [Theory]
    [InlineData(null, 1, 1, false)]
    [InlineData("", 1, 1, false)]
    [InlineData("2/3", 2, 3, false)]
    [InlineData("1/1", 1, 1, false)]
    [InlineData("4/3", 1, 1, true)]
    [InlineData("0/3", 1, 1, true)]
    [InlineData("2/0", 1, 1, true)]
    [InlineData("two", 1, 1, true)]
    [InlineData("1/2/3", 1, 1, true)]
    public void TheVariable_NamesAShare_OrEveryTestRunsWithTheReason(string? text, int number, int count, bool refused)
    {
        // Refused text falls back to share 1 of 1, which runs everything, and the problem names
        // the variable.
        var shard = TestShard.Parse(text, out string? problem);

        Assert.Equal(new TestShard(number, count), shard);
        Assert.Equal(refused, problem != null);
        if (refused) Assert.Contains(TestShard.Variable, problem);
    }
}
