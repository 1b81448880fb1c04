/*
 * Proves that the builder's ContentRuleCheck reports each broken rule of a level once and stays
 * silent about the sound ones. RuleDeclaringLevel stands for a real controller and yields its
 * rules from its own fields. Check writes a small level whose Room object carries the chosen
 * controller and fields, loads it as a template and collects the errors. One theory breaks the
 * rules of RuleDeclaringLevel one by one, another puts the same faulty target into the game's own
 * counting levels, and a single test covers rules that throw while being read.
 */
extern alias builder;

using Borvex;
using Engine;
using Engine.Content;
using ContentRuleCheck = builder::ContentBuilder.ContentRuleCheck;

namespace Game.Tests.Content;

/// <summary>A level that declares one rule of each form over its own fields, as a real controller does.</summary>
public sealed class RuleDeclaringLevel : BaseLevel, IContentRules
{
    /// <summary>
    /// The fields are filled from the level's JSON. NumberedKey, Mode and Hidden have defaults that
    /// keep their rules, so a case names them only to break or try them, while Lines and
    /// SuccessorKey must be given for a level without errors.
    /// </summary>
    public string[] Lines = [];
    public string[] Replies = [];
    public string SuccessorKey = "";
    public string NumberedKey = "s_line_1";
    public string Mode = "Plain";
    public Transform?[] Hidden = [];

    /// <summary>
    /// An iterator, so nothing runs until the checker enumerates it, and an exception from a rule
    /// surfaces there in the middle of the enumeration.
    /// </summary>
    public IEnumerable<ContentRule> ContentRules()
    {
        yield return ContentRule.CountEquals(nameof(Replies), Replies.Length, Lines.Length, "one reply per line");
        yield return ContentRule.CountAtLeast(nameof(Lines), Lines.Length, 2, "the level plays two lines");
        var records = BaseItemTargetInfos ?? [];
        // Record 0 is switched by the level itself; the others are counted.
        for (int i = 1; i < records.Length; i++)
            yield return ContentRule.CompletesOnce($"{nameof(BaseItemTargetInfos)}[{i}]", records[i].BaseItemTarget);
        // Record 0 has the opposite duty to the others: its target must keep its colliders,
        // because the level switches it, while a counted target must lose them. The same Door is
        // therefore right as record 0 and wrong as record 1.
        if (records.Length > 0) yield return ContentRule.KeepsColliders("BaseItemTargetInfos[0]", records[0].BaseItemTarget, "the level switches it");
        yield return ContentRule.EnglishText(nameof(SuccessorKey), SuccessorKey);
        // Looks only at the key's last character: the default s_line_1 is not in the test's
        // English table and still passes.
        yield return ContentRule.EndsInDigit(nameof(NumberedKey), NumberedKey);
        yield return ContentRule.ValueEquals(nameof(Mode), Mode, "Plain", "the level plays plainly");
        yield return ContentRule.KindIsNot(nameof(LevelType), LevelType, LevelType.AcrossTheRiver, "a used prop must stay used");
        yield return ContentRule.StartsInactive(nameof(Hidden), Hidden.Select(t => t?.GameObject), "the level shows them");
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
    /// <summary>
    /// The English table of these tests knows two keys, s_known and the one Level_5 names; any
    /// other, such as s_unknown, counts as missing.
    /// </summary>
    private readonly ContentRuleContext _english = new(key => key is "s_known" or Level_5.WeightKey);

    public ContentRuleBuildTests()
    {
        Directory.CreateDirectory(_root);
        _h.Engine.Content.ContentRoot = _root;
        var registry = new ContentRegistry();
        // Two assemblies are scanned: the game's for its levels and item targets, and this test
        // assembly so that the JSON can name RuleDeclaringLevel as a component type.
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

    private List<string> Check(string fields) => Check(nameof(RuleDeclaringLevel), fields);

    /// <summary>
    /// Writes the props that the cases refer to by name: Door keeps its colliders after completing,
    /// Cup does not, and Note starts inactive. The fields text goes in as it is, so it has to be a
    /// valid list of JSON members.
    /// </summary>
    private List<string> Check(string controller, string fields)
    {
        File.WriteAllText(Path.Combine(_root, "Level.json"), $$"""
            { "name": "Level", "children": [
              { "name": "Door", "components": [ { "type": "ItemTargetTapFade", "fields": { "IsNotDisableBox2D": true } } ] },
              { "name": "Cup", "components": [ { "type": "ItemTargetTapFade" } ] },
              { "name": "Note", "active": false },
              { "name": "Room", "components": [ { "type": "{{controller}}", "fields": { {{fields}} } } ] } ] }
            """);
        var level = _h.Engine.Content.LoadTemplate("Level");
        var errors = new List<string>();
        // File_ is only the label that the messages carry; the level itself was read from
        // Level.json in the temporary folder.
        ContentRuleCheck.Check(level, File_, _english, errors);
        return errors;
    }

    private const string Where = File_ + ": 'Level/Room' RuleDeclaringLevel.";

    /// <summary>
    /// Each row sets everything the other rules need, so that one fault gives one error: with a
    /// single line there is also a single reply, and only the minimum of two lines is broken. Texts
    /// begin and end with a space because a quote next to the raw string's delimiter would be read
    /// as part of it.
    /// </summary>
    public static TheoryData<string, string?> Cases => new()
    {
        { """ "Lines": ["a", "b"], "Replies": ["x", "y"], "SuccessorKey": "s_known" """, null },
        { """ "Lines": ["a", "b"], "Replies": ["x"], "SuccessorKey": "s_known" """, "Replies: holds 1 and needs exactly 2: one reply per line" },
        { """ "Lines": ["a"], "Replies": ["x"], "SuccessorKey": "s_known" """, "Lines: holds 1 and needs at least 2: the level plays two lines" },
        { """ "Lines": ["a", "b"], "Replies": ["x", "y"], "SuccessorKey": "s_unknown" """,
            "SuccessorKey: the text key 's_unknown' is not in the English table, so the level would show its bare key" },
        { """ "Lines": ["a", "b"], "Replies": ["x", "y"], "SuccessorKey": "s_known", "NumberedKey": "s_line" """,
            "NumberedKey: the text key 's_line' does not end in a digit, so the key the level works out from it names no text" },
        { """ "Lines": ["a", "b"], "Replies": ["x", "y"], "SuccessorKey": "s_known", "BaseItemTargetInfos": [ { "ID": 0, "BaseItemTarget": { "ref": "Door" } }, { "ID": 1, "BaseItemTarget": { "ref": "Door" } } ] """,
            "BaseItemTargetInfos[1]: its target 'Door' keeps its colliders after completing (IsNotDisableBox2D), so a second completion would count twice" },
        { """ "Lines": ["a", "b"], "Replies": ["x", "y"], "SuccessorKey": "s_known", "BaseItemTargetInfos": [ { "ID": 0, "BaseItemTarget": { "ref": "Cup" } } ] """,
            "BaseItemTargetInfos[0]: its target 'Cup' must keep its colliders after completing (IsNotDisableBox2D): the level switches it" },
        { """ "Lines": ["a", "b"], "Replies": ["x", "y"], "SuccessorKey": "s_known", "Mode": "Fancy" """, "Mode: is 'Fancy' and must be 'Plain': the level plays plainly" },
        { """ "Lines": ["a", "b"], "Replies": ["x", "y"], "SuccessorKey": "s_known", "Mode": "" """, "Mode: is empty and must be 'Plain': the level plays plainly" },
        { """ "Lines": ["a", "b"], "Replies": ["x", "y"], "SuccessorKey": "s_known", "LevelType": "AcrossTheRiver" """,
            "LevelType: is AcrossTheRiver, which the level cannot be: a used prop must stay used" },
        { """ "Lines": ["a", "b"], "Replies": ["x", "y"], "SuccessorKey": "s_known", "Hidden": [ { "ref": "Note" } ] """, null },
        { """ "Lines": ["a", "b"], "Replies": ["x", "y"], "SuccessorKey": "s_known", "Hidden": [ { "ref": "Note" }, { "ref": "Cup" } ] """,
            "Hidden: entry 1 'Cup' starts active and must start switched off: the level shows them" },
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
        // Lines stays empty, so the rule that reads Lines[0] throws. The rule asking for at least
        // two lines was broken before that, yet one error is expected: a level whose rules cannot
        // be read is reported for that alone.
        var errors = Check(""" "Replies": [], "SuccessorKey": "s_known" """);

        var error = Assert.Single(errors);
        Assert.StartsWith(File_ + ": 'Level/Room' RuleDeclaringLevel: its content rules could not be read", error);
    }

    /// <summary>
    /// Cup is a sound counted target and Door is not, so a level that counts both has its fault at
    /// index 1 only. The extra fields in the rows below satisfy what else those levels declare.
    /// </summary>
    private const string CupAndDoor = """ "BaseItemTargetInfos": [ { "ID": 0, "BaseItemTarget": { "ref": "Cup" } }, { "ID": 1, "BaseItemTarget": { "ref": "Door" } } ] """;

    /// <summary>Each counting level with two records, the second on a target that keeps its colliders, and the rest of its content sound.</summary>
    public static TheoryData<string, string> CountingLevels => new()
    {
        { nameof(Level_5), CupAndDoor + """, "HintDataItems": [ { "HintKey": "a" }, { "HintKey": "b" } ] """ },
        { nameof(Level_6), CupAndDoor },
        { nameof(Level_8), CupAndDoor },
        { nameof(Level_48), CupAndDoor + """, "winKeyLocalize": "s_known", "loseKeyLocalize": "s_known" """ },
        { nameof(Level_54), CupAndDoor + """, "activeCountMax": 2 """ },
    };

    [Theory]
    [MemberData(nameof(CountingLevels))]
    public void ACountingLevel_RefusesATargetThatWouldCountTwice(string controller, string fields)
    {
        var errors = Check(controller, fields);

        // The exact comparison also shows that record 0, the Cup, is not reported and that no
        // other rule of the controller is broken.
        Assert.Equal([$"{File_}: 'Level/Room' {controller}.BaseItemTargetInfos[1]: its target 'Door' keeps its colliders after completing (IsNotDisableBox2D), so a second completion would count twice"], errors);
    }
}
