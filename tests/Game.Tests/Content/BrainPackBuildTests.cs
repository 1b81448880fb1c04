/*
 * Runs the content builder's checks in process against a small content tree written to a temporary
 * folder. The constructor points the engine at that folder, registers the game's types and writes
 * one sound sorting template and one without a mini-game. Check then adds a LevelManager file with
 * the step lists of a case and returns the errors that BrainPackCheck collects, which the tests
 * compare as whole lines. The last test goes through ContentRuleCheck instead, which reads the
 * templates themselves.
 */
extern alias builder;

using Borvex;
using Engine.Content;
using BrainPackCheck = builder::ContentBuilder.BrainPackCheck;
using ContentRuleCheck = builder::ContentBuilder.ContentRuleCheck;

namespace Game.Tests.Content;

/// <summary>
/// The brain levels ship as step lists and mini-game templates, not bundles: the build checks the step lists against
/// the brain pack, the templates they name, and the rules the mini-games loaded by path declare.
/// </summary>
public sealed class BrainPackBuildTests : IDisposable
{
    private readonly GameHarness _h = new();
    private readonly string _root = Path.Combine(Path.GetTempPath(), "borvex-brain-pack-" + Guid.NewGuid().ToString("N"));

    public BrainPackBuildTests()
    {
        Directory.CreateDirectory(_root);
        _h.Engine.Content.ContentRoot = _root;
        var registry = new ContentRegistry();
        registry.Scan(typeof(GameStatics).Assembly);
        _h.Engine.Content.Registry = registry;
        _h.LoadScene("Main");
        // A three-column sorting step whose map fills two columns (ids 0 and 1), and a template that is no mini-game.
        Write("Levels/Sort_ok.json", Sort("good"));
        // Id 0 appears 2 + 1 = 3 times and id 1 appears 1 + 2 = 3 times, so each can fill one
        // column of three and the template breaks no rule.
        Write("TextAssets/good.json", """{"map":[{"values":[0,1,0]},{"values":[1,0,1]},{"values":[]}]}""");
        Write("Levels/Plain.json", """{ "name": "Plain" }""");
    }

    /// <summary>
    /// The harness goes first, while the folder it uses as its content root still exists.
    /// </summary>
    public void Dispose()
    {
        _h.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private string ManagerFile => Path.Combine(_root, "Data", "Managers", "LevelManager.json");

    private void Write(string relative, string text)
    {
        var file = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>
    /// With two dollar signs only {{map}} is filled in, and single braces stay plain JSON. The map
    /// is the name of a file under TextAssets, without its extension.
    /// </summary>
    private static string Sort(string map) => $$"""
        { "name": "Sort", "components": [ { "type": "LevelSort", "fields": {
            "nameMode": "Sort_Item", "source": { "text": "{{map}}" }, "sprites": [null, null], "sprites_done": [null, null],
            "slotSorts": [ { "ref": "A" }, { "ref": "B" }, { "ref": "C" } ] } } ],
          "children": [
            { "name": "A", "components": [ { "type": "SlotSort", "fields": { "slotCount": 3 } } ] },
            { "name": "B", "components": [ { "type": "SlotSort", "fields": { "slotCount": 3 } } ] },
            { "name": "C", "components": [ { "type": "SlotSort", "fields": { "slotCount": 3 } } ] } ] }
        """;

    /// <summary>
    /// Passing null for levels writes no manager file, which is how the missing file is tested. The
    /// number of records is handed to the check directly, since no pack file is written here.
    /// </summary>
    private List<string> Check(string? levels, int records)
    {
        if (levels != null) Write("Data/Managers/LevelManager.json", $$"""{ "type": "LevelManager", "fields": { "dataLevels": [ {{levels}} ] } }""");
        var errors = new List<string>();
        BrainPackCheck.Run(_h.Engine, _root, "Static/level_pack_brain_challenge", records, errors);
        return errors;
    }

    private const string Good = """{ "dataLevels": [ { "nameLevel": "Sort_ok", "IsNoHint": true } ] }""";

    /// <summary>
    /// Each row holds the step lists, the record count and the text expected after the manager
    /// file's path, or null for no error. Rows break one rule at a time: the one with an empty
    /// second list passes 2 records, so the counts agree and only the empty list is reported.
    /// </summary>
    public static TheoryData<string?, int, string?> Cases => new()
    {
        { Good + "," + Good, 2, null },
        { null, 0, null },
        { Good, 2, ": 1 step list(s) for the 2 record(s) of Static/level_pack_brain_challenge; one per brain level, in show order" },
        { Good + """, { "dataLevels": [] }""", 2, ": dataLevels[1] has no step; a brain level plays at least one" },
        { """{ "dataLevels": [ { "nameLevel": "Sort_ok", "IsNoHint": true }, { "nameLevel": "Sort_99", "IsNoHint": true } ] }""", 1,
            ": dataLevels[0].dataLevels[1]: nameLevel 'Sort_99' names no template under Levels/" },
        { """{ "dataLevels": [ { "nameLevel": "../Data/x", "IsNoHint": true } ] }""", 1, ": dataLevels[0].dataLevels[0]: nameLevel '../Data/x' names no template under Levels/" },
        { """{ "dataLevels": [ { "nameLevel": "Plain", "IsNoHint": true } ] }""", 1,
            ": dataLevels[0].dataLevels[0]: the template 'Levels/Plain' has no mini-game (a Brain BaseLevel) on its root" },
        { """{ "dataLevels": [ { "nameLevel": "Sort_ok" } ] }""", 1, ": dataLevels[0].dataLevels[0]: a step with a hint needs its picture (hintSprite), or IsNoHint" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheStepLists_AreCheckedAgainstThePack_OneLineNamingTheFile(string? levels, int records, string? fault)
    {
        var errors = Check(levels, records);

        Assert.Equal(fault == null ? [] : new[] { ManagerFile + fault }, errors);
    }

    [Fact]
    public void BrainRecords_WithoutStepLists_AreOneError()
    {
        // Zero records without a manager file pass in the cases above; here two records make the
        // same absence an error.
        var error = Assert.Single(Check(null, 2));

        Assert.StartsWith(ManagerFile + ": the brain levels' step lists (a LevelManager data asset) are missing", error);
    }

    [Theory]
    [InlineData("Levels")]
    [InlineData("DailyLevels")]
    public void AMiniGameLoadedByPath_HasItsDeclaredRulesChecked(string folder)
    {
        // Id 1 has four items in columns of three: no column can ever hold it alone.
        Write("TextAssets/bad.json", """{"map":[{"values":[0,1,0]},{"values":[1,0,1]},{"values":[1]}]}""");
        Write(folder + "/Sort_bad.json", Sort("bad"));
        var errors = new List<string>();

        // The context accepts every text key, so no rule about texts can add an error of its own.
        ContentRuleCheck.CheckTemplates(_h.Engine, _root, new ContentRuleContext(_ => true), errors);

        string file = Path.Combine(_root, folder, "Sort_bad.json");
        // Id 1 appears 1 + 2 + 1 = 4 times and is reported; id 0 appears 2 + 1 = 3 times and is
        // not. 'Sort' is the name inside the template, not the file's name.
        Assert.Equal([$"{file}: 'Sort' LevelSort.items of id 1: holds 4 and needs exactly 3: each id fills one column"], errors);
    }
}
