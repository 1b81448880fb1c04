extern alias builder;

using Borvex;
using Engine;
using Engine.Content;
using ContentRuleCheck = builder::ContentBuilder.ContentRuleCheck;

namespace Game.Tests.Content;

/// <summary>A level that declares one rule of each form over its own fields, as a real controller does.</summary>
public sealed class RuleDeclaringLevel : BaseLevel, IContentRules
{
    public string[] Lines = [];
    public string[] Replies = [];
    public string SuccessorKey = "";
    public string NumberedKey = "s_line_1";

    public IEnumerable<ContentRule> ContentRules()
    {
        yield return ContentRule.CountEquals(nameof(Replies), Replies.Length, Lines.Length, "one reply per line");
        yield return ContentRule.CountAtLeast(nameof(Lines), Lines.Length, 2, "the level plays two lines");
        var records = BaseItemTargetInfos ?? [];
        for (int i = 0; i < records.Length; i++)
            yield return ContentRule.CompletesOnce($"{nameof(BaseItemTargetInfos)}[{i}]", records[i].BaseItemTarget);
        yield return ContentRule.EnglishText(nameof(SuccessorKey), SuccessorKey);
        yield return ContentRule.EndsInDigit(nameof(NumberedKey), NumberedKey);
        // A rule read off a list the content must have: a missing one is the author's fault, reported, not a crash.
        yield return ContentRule.CountAtLeast("Lines[0]", Lines[0].Length, 1, "the first line is said");
    }
}

/// <summary>The content build refuses each broken rule a level declares, and only those.</summary>
public sealed class ContentRuleBuildTests : IDisposable
{
    private const string File_ = "content/Bundles/key/Level.json";
    private readonly GameHarness _h = new();
    private readonly string _root = Path.Combine(Path.GetTempPath(), "borvex-content-rules-" + Guid.NewGuid().ToString("N"));
    private readonly ContentRuleContext _english = new(key => key == "s_known");

    public ContentRuleBuildTests()
    {
        Directory.CreateDirectory(_root);
        _h.Engine.Content.ContentRoot = _root;
        var registry = new ContentRegistry();
        registry.Scan(typeof(BaseLevel).Assembly);
        registry.Scan(typeof(RuleDeclaringLevel).Assembly);
        _h.Engine.Content.Registry = registry;
        _h.LoadScene("Main");
    }

    public void Dispose()
    {
        _h.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private List<string> Check(string fields)
    {
        File.WriteAllText(Path.Combine(_root, "Level.json"), $$"""
            { "name": "Level", "children": [
              { "name": "Door", "components": [ { "type": "ItemTargetTapFade", "fields": { "IsNotDisableBox2D": true } } ] },
              { "name": "Cup", "components": [ { "type": "ItemTargetTapFade" } ] },
              { "name": "Room", "components": [ { "type": "RuleDeclaringLevel", "fields": { {{fields}} } } ] } ] }
            """);
        var level = _h.Engine.Content.LoadTemplate("Level");
        var errors = new List<string>();
        ContentRuleCheck.Check(level, File_, _english, errors);
        return errors;
    }

    private const string Where = File_ + ": 'Level/Room' RuleDeclaringLevel.";

    public static TheoryData<string, string?> Cases => new()
    {
        { """ "Lines": ["a", "b"], "Replies": ["x", "y"], "SuccessorKey": "s_known" """, null },
        { """ "Lines": ["a", "b"], "Replies": ["x"], "SuccessorKey": "s_known" """, "Replies: holds 1 and needs exactly 2: one reply per line" },
        { """ "Lines": ["a"], "Replies": ["x"], "SuccessorKey": "s_known" """, "Lines: holds 1 and needs at least 2: the level plays two lines" },
        { """ "Lines": ["a", "b"], "Replies": ["x", "y"], "SuccessorKey": "s_unknown" """,
            "SuccessorKey: the text key 's_unknown' is not in the English table, so the level would show its bare key" },
        { """ "Lines": ["a", "b"], "Replies": ["x", "y"], "SuccessorKey": "s_known", "NumberedKey": "s_line" """,
            "NumberedKey: the text key 's_line' does not end in a digit, so the key the level works out from it names no text" },
        { """ "Lines": ["a", "b"], "Replies": ["x", "y"], "SuccessorKey": "s_known", "BaseItemTargetInfos": [ { "ID": 0, "BaseItemTarget": { "ref": "Cup" } }, { "ID": 1, "BaseItemTarget": { "ref": "Door" } } ] """,
            "BaseItemTargetInfos[1]: its target 'Door' keeps its colliders after completing (IsNotDisableBox2D), so a second completion would count twice" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachBrokenRule_IsOneErrorNamingFileObjectAndRule(string fields, string? fault)
    {
        var errors = Check(fields);

        Assert.Equal(fault == null ? [] : new[] { Where + fault }, errors);
    }

    [Fact]
    public void RulesThatCannotBeRead_AreOneError_AndTheBuildGoesOn()
    {
        var errors = Check(""" "Replies": [], "SuccessorKey": "s_known" """);

        var error = Assert.Single(errors);
        Assert.StartsWith(File_ + ": 'Level/Room' RuleDeclaringLevel: its content rules could not be read", error);
    }
}
