/*
 * Checks the overweight-family level both by calling its callbacks directly and by playing its
 * scripts. The first test walks 18 ids through two tables, SlotsByDrag for what a drag start
 * empties and DropByRecord for the weight and object of its drop, with Carrier finding the
 * skeleton that has a slot. The other tests go through Play, which runs a named script and can
 * look at the level after each step.
 */
using Borvex;
using Borvex.LevelRunner;
using Engine;
using Engine.Animation;

namespace Levels.Tests;

/// <summary>The overweight family: what each drag start empties, what each drop takes off and shows, the traps, the win.</summary>
public class Level14Tests
{
    private const string Key = "Level_14";

    private static Level_14 Level => Assert.IsType<Level_14>(GameplayController.Instance!.currentLevel);

    private static LevelRunResult Play(LevelApp app, string script, Action<int, SolutionStep?>? afterStep = null) =>
        new LevelRunner(app.H.Engine) { AfterStep = afterStep }.Run(SolutionScript.Load(Path.Combine(SolutionScripts.DefaultRoot, Key, script + ".json")));

    /// <summary>Drag-start id → the slots it empties (12, the glove, is a picture of the level and empties none).</summary>
    private static readonly string[][] SlotsByDrag =
    [
        ["WifeWig_1", "WifeWig_2"], ["WifeCoat"], ["WifeBracelet"], ["WifeClogs"], ["WifeLayer1Shirt"], ["WifeLayer2Shirt"],
        ["WifeLayer3Shirt"], ["WifeApple"], ["MotherCoat"], ["MotherKey"], ["MotherHairCurlers"], ["MotherApple"], [],
        ["MotherDiamondRing"], ["BoyRightSleeve"], ["BoyWatch"], ["BoyLeftSleeve"], ["BoyDumbbell"],
    ];

    /// <summary>Drop record → kg taken off and the object left behind.</summary>
    private static readonly (int Kg, string? Shown)[] DropByRecord =
    [
        (20, null), (30, "WifeLayer1Shirt_Object"), (15, null), (20, null), (30, "WifeLayer2Shirt_Object"), (30, "WifeLayer3Shirt_Object"),
        (30, "WifeApple_Object"), (50, null), (20, "MotherKey_Object"), (15, null), (20, null), (40, null),
        (0, "MotherDiamondRing_Object"), (50, null), (0, "BoyWatch_Object"), (30, null), (0, "BoyDumbbell_Object"), (100, null),
    ];

    /// <summary>
    /// Single throws when no skeleton or more than one has the slot, so a slot name must belong to
    /// exactly one of them.
    /// </summary>
    private static SkeletonAnimation Carrier(Level_14 level, string slot) =>
        new[] { level.Anim! }.Concat(level.FamilyAnims).Single(a => a.Skeleton.FindSlot(slot) != null);

    [Fact]
    public void EachDragStart_EmptiesItsSlots_AndHidesTheAnswers_AndEachDrop_TakesItsKgAndShowsItsObject()
    {
        using var app = new LevelApp();
        // This one-step script only brings the level up and waits 0.2 seconds; its result is not
        // read, and the assertions are made in Check.
        var script = new SolutionScript
        {
            Level = Key, File = "tables",
            Steps = [new SolutionStep { Do = "wait", Seconds = 0.2f }],
            Expect = new ExpectedOutcome { Result = "lose", Popup = nameof(LoseGamePopup) },
        };
        var checks = new List<string>();
        void Check()
        {
            var level = Level;
            var hud = GameplayController.Instance!.UIGameplayController!;
            Assert.Equal("Weight <color=white>600kg</color>", hud.CountText!.Value);
            Assert.True(level.ChooseGroupObject!.GameObject.ActiveSelf);
            // One id serves as drag id, table row and drop record. For id 0 the start empties both
            // wig slots, the drop takes 600 kg to 580 and CountActive becomes 1. The ids must run
            // in order, since CountActive is compared with id + 1.
            for (int id = 0; id < 18; id++)
            {
                foreach (var slot in SlotsByDrag[id]) Assert.NotNull(Carrier(level, slot).GetAttachmentName(slot));
                // A drag that starts and is abandoned: its start alone empties the slot and hides the answers.
                level.ItemTargetDragDrops.Single(t => t.id == id).StartCallback!();
                foreach (var slot in SlotsByDrag[id]) Assert.Null(Carrier(level, slot).GetAttachmentName(slot));
                Assert.False(level.ChooseGroupObject.GameObject.ActiveSelf);

                int before = level.KgCount;
                // The table holds the name of a public field of Level_14, fetched by reflection,
                // so renaming that field breaks the test at run time, not at compile time.
                var shown = DropByRecord[id].Shown is { } name ? (GameObject?)typeof(Level_14).GetField(name)!.GetValue(level) : null;
                Assert.False(shown?.ActiveSelf ?? false);
                level.BaseItemTargetInfos![id].BaseItemTarget!.CallbackEnd!();
                Assert.Equal(DropByRecord[id].Kg, before - level.KgCount);
                // A row with no object gives null; the defaults, false before the drop and true
                // after it, let such a row pass both checks.
                Assert.True(shown?.ActiveSelf ?? true, $"record {id} shows {DropByRecord[id].Shown}");
                Assert.Equal(id + 1, level.CountActive);
                checks.Add($"{id}");
            }
            Assert.Null(Carrier(level, "WifeLayer4Shirt").GetAttachmentName("WifeLayer4Shirt"));
            // The kilograms in DropByRecord add up to 500, which takes the counter from 600 to
            // 100.
            Assert.Equal("Weight <color=white>100kg</color>", hud.CountText.Value);
        }
        // Check expects the untouched 600kg state, so it may run only once; its entries in checks
        // keep later callbacks from starting it again.
        new LevelRunner(app.H.Engine) { AfterStep = (_, _) => { if (checks.Count == 0) Check(); } }.Run(script);

        Assert.Equal(18, checks.Count);
    }

    [Fact]
    public void EighteenDrags_Win_WithTheCounterAt100kg_AndATrapPressedAfterTheEnd_DoesNothing()
    {
        using var app = new LevelApp();
        var steps = new List<string>();
        var result = Play(app, "win", (_, step) =>
        {
            if (step?.Do == "drag") steps.Add(GameplayController.Instance!.UIGameplayController!.StepLevelText!.Value);
        });

        Assert.True(result.Passed, result.Failure);
        Assert.Equal(Enumerable.Range(1, 18).Select(n => $"{n}/18"), steps);
        var level = Level;
        Assert.Equal(100, level.KgCount);
        var family = new[] { level.Anim! }.Concat(level.FamilyAnims).ToArray();
        // The click handler is called directly, so the refusal has to come from the code behind
        // it, not from the button being hidden. The 3 seconds give a wrongly started drop or popup
        // time to show.
        foreach (var button in level.ChooseGroupObject!.Buttons) button.OnClickSeftButton();
        app.H.RunFor(3f);
        Assert.All(family, a => Assert.Equal("idle2", a.CurrentAnimationName()));
        Assert.False(LoseGamePopup.Instance?.GameObject.ActiveInHierarchy ?? false);
    }

    [Theory]
    [InlineData("lose-answer-1", "drop2", "idle_drop2", Level_14.Fail1Key)]
    [InlineData("lose-answer-2", "drop1", "idle_drop1", Level_14.Fail2Key)]
    public void EitherAnswer_DropsTheFamily_SaysItsLine_AndLoses(string script, string drop, string idle, string line)
    {
        using var app = new LevelApp();
        var seen = new List<string?>();
        var result = Play(app, script, (_, _) => seen.Add(Level.Anim!.CurrentAnimationName()));

        Assert.True(result.Passed, result.Failure);
        // The fall is caught after the script's first step, while its animation plays; by the end
        // of the run it has passed into its idle.
        Assert.Equal(drop, seen[0]);
        Assert.Equal(idle, Level.Anim!.CurrentAnimationName());
        Assert.Equal(LocalizedTexts.GetText(line), GameplayController.Instance!.UIGameplayController!.SpeechText!.Value);
    }
}
