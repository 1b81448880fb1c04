/*
 * Builds a serving level with a chosen number of target records and two eaters, runs the builder's
 * serving check on it and compares the whole list of errors. The three parameters of the helper
 * each spoil one rule: the record count, the girl's box flag and the kind of the monk's target.
 * Every faulty case changes a single parameter, so it expects a single message.
 */
extern alias builder;

using Borvex;
using Engine;
using ServingLevelCheck = builder::ContentBuilder.ServingLevelCheck;

namespace Game.Tests.Content;

/// <summary>The content build refuses a food-serving level whose records stop short or whose eaters take one dish only.</summary>
public class ServingLevelBuildTests : IDisposable
{
    private const string File = "content/Bundles/level_31/Level_31.json";
    private readonly GameHarness _h = new();

    public ServingLevelBuildTests() => _h.LoadScene("Main");

    public void Dispose() => _h.Dispose();

    private List<string> Check(int records, bool girlKeepsBox, bool monkIsTrigger)
    {
        var level = _h.Spawn("Level_31");
        var serving = level.AddComponent<Level_31>();
        var girl = _h.Spawn("Girl", level.Transform).AddComponent<ItemTargetTypeTrigger>();
        girl.IsNotDisableBox2D = girlKeepsBox;
        BaseItemTarget monk = monkIsTrigger ? _h.Spawn("Monk", level.Transform).AddComponent<ItemTargetTypeTrigger>() : _h.Spawn("Monk", level.Transform).AddComponent<ItemTargetTypeTap>();
        // The monk keeps his box in all cases, so that a tap target is the only thing wrong with
        // him.
        monk.IsNotDisableBox2D = true;
        serving.BaseItemTargetInfos = Enumerable.Range(0, records).Select(i => new BaseItemTargetInfo { ID = i }).ToArray();
        // With 17 records the last index is 16 and the monk's record 17 does not exist. Neither
        // eater is then assigned, which avoids an index past the end, and the check must report
        // the short array alone.
        if (records > Level_31.MonkTargetId)
        {
            serving.BaseItemTargetInfos[Level_31.GirlTargetId].BaseItemTarget = girl;
            serving.BaseItemTargetInfos[Level_31.MonkTargetId].BaseItemTarget = monk;
        }
        var errors = new List<string>();
        ServingLevelCheck.Check(level, File, errors);
        return errors;
    }

    public static TheoryData<int, bool, bool, string[]> Cases => new()
    {
        // records, the girl keeps her box, the monk's target is a trigger target → errors
        { 18, true, true, [] },
        { 17, true, true, [$"{File}: 'Level_31' Level_31: 17 target records; records 0 to 17 must all exist, as they are looked up by position"] },
        { 18, false, true, [$"{File}: 'Level_31' Level_31: record 16's target 'Girl' needs IsNotDisableBox2D, or it takes one dish only"] },
        { 18, true, false, [$"{File}: 'Level_31' Level_31: record 17 needs a trigger target (ItemTargetTypeTrigger) for its eater"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheEatersAndTheirRecords(int records, bool girlKeepsBox, bool monkIsTrigger, string[] expected) =>
        Assert.Equal(expected, Check(records, girlKeepsBox, monkIsTrigger));
}
