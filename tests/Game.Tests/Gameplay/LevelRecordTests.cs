/*
 * Checks how a catalogue entry becomes the record of a level in play and turns back into its
 * entry. The constructor builds a small catalogue and hangs it on GameController.Instance, the
 * static root through which FromLevelData looks up a show number and a mode. The remaining tests
 * convert an entry directly, or turn a component's hint keys into hint lines.
 */
using Borvex;

namespace Game.Tests.Gameplay;

/// <summary>The record of a level in play, made from a show number through the app root's catalogue.</summary>
public class LevelRecordTests : IDisposable
{
    private readonly GameHarness _h = new();

    public LevelRecordTests()
    {
        _h.LoadScene("Main");
        var root = _h.Spawn("Root");
        // Switched off before the component goes on, and Instance is set by hand, so the lookup
        // needs nothing of the root but its catalogue.
        root.SetActive(false);
        GameController.Instance = root.AddComponent<GameController>();
        var catalogue = _h.Spawn("Catalogue").AddComponent<LevelDataController>();
        // Ids differ from show numbers on purpose: show 1 has id 0, so a lookup by the wrong one
        // would be caught.
        catalogue.normalData = new RuntimeLevelPack { levels = [Info(1, "0"), Info(2, "1")] };
        catalogue.halloweenData = new RuntimeLevelPack { levels = [Info(1, "hlw_1")] };
        GameController.Instance.LevelDataController = catalogue;
    }

    public void Dispose() => _h.Dispose();

    private static RuntimeLevelInfo Info(int show, string id) => new(show, id) { levelKey = "level_" + id };

    public static TheoryData<int, LevelMode, string?> Lookups => new()
    {
        // show number, mode, the record's id (null: no record)
        { 1, LevelMode.NORMAL, "0" },
        { 2, LevelMode.NORMAL, "1" },
        { 3, LevelMode.NORMAL, null },
        { 1, LevelMode.HALLOWEEN, "hlw_1" },
        { 2, LevelMode.HALLOWEEN, null },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void FromAShowNumber_GivesARecordInThatMode_OrNullPastThePack(int show, LevelMode mode, string? id)
    {
        var record = BorvexRuntimeLevelData.FromLevelData(show, mode);
        Assert.Equal(id, record?.Id);
        // Past the pack's end the null has been confirmed above and there is nothing more to
        // compare.
        if (record == null) return;
        Assert.Equal((show, mode, "level_" + id), (record.ShowId, record.Mode, record.CdnKey));
    }

    [Fact]
    public void WithoutTheAppRoot_ThereIsNoRecord()
    {
        GameController.Instance = null;
        Assert.Null(BorvexRuntimeLevelData.FromLevelData(1, LevelMode.NORMAL));
    }

    [Fact]
    public void OneEntryInTwoModes_MakesTwoRecords_EachConvertingBackToTheEntry()
    {
        var entry = Info(5, "4");
        var normal = entry.ToRuntimeLevelData(LevelMode.NORMAL);
        var autumn = RuntimeLevelData.FromLevelData(entry, LevelMode.MID_AUTUMN);

        Assert.NotSame(normal, autumn);
        Assert.Equal((LevelMode.NORMAL, LevelMode.MID_AUTUMN), (normal.Mode, autumn.Mode));
        // The assignment runs an implicit conversion, which hands back the very entry and not a
        // copy.
        RuntimeLevelInfo? back = autumn;
        Assert.Same(entry, back);
        Assert.Same(entry.PreviewSpriteLoadState, normal.PreviewSpriteLoadState);
        // A null record must convert to null instead of throwing.
        RuntimeLevelData? none = null;
        RuntimeLevelInfo? fromNone = none;
        Assert.Null(fromNone);
    }

    [Fact]
    public void HintKeys_BecomeHintLines_InOrder_NoneStruck()
    {
        var component = _h.Spawn("Level").AddComponent<HintDataComponent>();
        component.HintKeys = ["hint_a", "hint_b"];
        var lines = component.GetHintData();
        Assert.Equal(["hint_a:False", "hint_b:False"], lines.Select(l => $"{l.HintKey}:{l.IsComplete}"));
    }
}
