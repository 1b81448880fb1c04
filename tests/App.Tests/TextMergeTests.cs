/*
 * Builds a content folder with shared text tables and per-level tables under Texts, then checks
 * the merged files or the single error. The constructor writes the shared English and French
 * tables that each test starts from; a test adds its level rows before building.
 */
using ContentBuilder;

namespace App.Tests;

/// <summary>Level text rows merged by the build into the shared text tables.</summary>
public sealed class TextMergeTests : IDisposable
{
    private readonly ContentFolder _c = new();

    public TextMergeTests()
    {
        // The key s_play is the one a level must not define again, and these headers are the ones
        // a level's table has to repeat.
        _c.Write("Localization.csv", "Key,English\ns_play,Play\n");
        _c.Write("Localization-French.csv", "Key,French\ns_play,Jouer\n");
    }

    public void Dispose() => _c.Dispose();

    [Fact]
    public void ALevelsRows_JoinTheSharedTables_AndStayOutOfTheShippedContent()
    {
        _c.Write("Texts/level_31/Localization.csv", "Key,English\ns_level_30,\"Lunch, served\"\ns_hint_31_1,Rice for the monk\n");
        _c.Write("Texts/level_31/Localization-French.csv", "Key,French\ns_level_30,Le déjeuner\n");
        Assert.Empty(_c.Build().Errors);
        var english = File.ReadAllText(Path.Combine(_c.Staged, "Localization.csv"));
        // Shared rows stay first and the level's follow in their order. The cell with a comma
        // keeps its quotes, or it would split into two columns. The hint has no French row, and
        // that is no error.
        Assert.Equal("Key,English\ns_play,Play\ns_level_30,\"Lunch, served\"\ns_hint_31_1,Rice for the monk\n", english);
        Assert.Contains("s_level_30,Le déjeuner", File.ReadAllText(Path.Combine(_c.Staged, "Localization-French.csv")));
        Assert.False(Directory.Exists(Path.Combine(_c.Staged, TextMerge.Folder)));
    }

    /// <summary>
    /// Missing translations pass, but a translation without an English row does not.
    /// </summary>
    [Theory]
    [InlineData("a key the shared table has", "Texts/a/Localization.csv", "Key,English\ns_play,Go\n", "'s_play' is defined twice")]
    [InlineData("a key twice in one level", "Texts/a/Localization.csv", "Key,English\ns_x,1\ns_x,2\n", "'s_x' is defined twice")]
    [InlineData("a language text English lacks", "Texts/a/Localization-French.csv", "Key,French\ns_only_french,Oui\n", "s_only_french")]
    [InlineData("another header", "Texts/a/Localization.csv", "Key,Anglais\ns_y,1\n", "header")]
    [InlineData("a table with no shared one", "Texts/a/Localization-Klingon.csv", "Key,Klingon\ns_y,1\n", "no shared table")]
    public void ABadLevelTable_IsOneErrorNamingIt(string what, string file, string csv, string said)
    {
        _c.Write(file, csv);
        var error = Assert.Single(_c.Build().Errors);
        Assert.True(error.Contains(said, StringComparison.Ordinal), $"{what}: {error}");
        // The message may name the level's file or the shared French table, since a key without
        // English can be noticed in either.
        Assert.True(error.StartsWith(_c.Path_(file), StringComparison.Ordinal) || error.StartsWith(_c.Path_("Localization-French.csv"), StringComparison.Ordinal), error);
    }

    [Fact]
    public void TwoLevelsDefiningOneKey_IsAnErrorInTheSecond()
    {
        _c.Write("Texts/a/Localization.csv", "Key,English\ns_shared,1\n");
        _c.Write("Texts/b/Localization.csv", "Key,English\ns_shared,2\n");
        // Folder a is merged first, so b holds the duplicate.
        var error = Assert.Single(_c.Build().Errors);
        Assert.StartsWith(_c.Path_("Texts/b/Localization.csv"), error);
    }
}
