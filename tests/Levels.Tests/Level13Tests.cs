/*
 * Plays the kitchen level through its scripted solution and checks what the player would see. Both
 * tests start a LevelApp, read win.json through Load and hand it to a LevelRunner, whose AfterStep
 * callback looks at the level between steps. The first test also samples on fixed steps, to time
 * the room switch against the win. The second inserts a missed drop ahead of a serving and lets
 * the rest of the script go on to the win.
 */
using Borvex;
using Borvex.LevelRunner;
using Engine;

namespace Levels.Tests;

/// <summary>The kitchen played by its scripts: a dish a step, drops that miss, the countdown frozen for the room switch, the win.</summary>
public class Level13Tests
{
    private const string Key = "Level_13";

    /// <summary>
    /// Read afresh on each use; IsType fails the test when another level, or none, is loaded.
    /// </summary>
    private static Level_13 Level => Assert.IsType<Level_13>(GameplayController.Instance!.currentLevel);

    private static SolutionScript Load(string script) => SolutionScript.Load(Path.Combine(SolutionScripts.DefaultRoot, Key, script + ".json"));

    [Fact]
    public void FourDishesWin_ADishAStep_TheCountdownFrozenFromTheSwitch_AndTheWin35SecondsOn()
    {
        using var app = new LevelApp();
        var engine = app.H.Engine;
        var counts = new List<string>();
        double? switchAt = null, wonAt = null;
        string? countdownAtSwitch = null;
        bool countdownMoved = false;
        // Each sample notes when the switch is first seen, then compares the countdown text until
        // play stops. The |= keeps a single change on record even if the text later returns to its
        // old value.
        void Watch()
        {
            var play = GameplayController.Instance;
            if (play?.currentLevel is not Level_13 level) return;
            var hud = play.UIGameplayController!;
            if (level.isSwitching && switchAt == null)
            {
                switchAt = engine.Time.GameTime;
                countdownAtSwitch = hud.CountDownTimeLevelText!.Value;
            }
            if (switchAt != null && wonAt == null)
            {
                countdownMoved |= hud.CountDownTimeLevelText!.Value != countdownAtSwitch;
                if (!play.isPlayingGame) wonAt = engine.Time.GameTime;
            }
        }
        engine.FixedStepCompleted += Watch;
        var result = new LevelRunner(engine)
        {
            AfterStep = (_, step) =>
            {
                if (step?.Do == "drag") counts.Add(GameplayController.Instance!.UIGameplayController!.StepLevelText!.Value);
            },
        }.Run(Load("win"));
        engine.FixedStepCompleted -= Watch;

        Assert.True(result.Passed, result.Failure);
        // The rice, the egg, the bread and the soup each strike their line as they are served.
        Assert.Equal(["0/4", "1/4", "1/4", "2/4", "2/4", "3/4", "3/4", "3/4", "4/4"], counts);
        Assert.NotNull(wonAt);
        // The win is due about 3.5 seconds of game time after the switch; the range leaves room
        // for fixed-step sampling.
        Assert.InRange(wonAt!.Value - switchAt!.Value, 3.45, 3.6);
        Assert.False(countdownMoved, "the countdown ran on during the room switch");
        var level = Level;
        Assert.False(level.room1!.ActiveSelf);
        Assert.True(level.room2!.ActiveSelf);
        Assert.Equal(0f, level.whiteSpriteRenderer!.Color.A, 3);
    }

    [Theory]
    // The ingredient drawn in a skeleton, the skeleton, its slot, and the winning script's step that serves it on
    [InlineData("Kitchen/Cooker/Rice", "Kitchen/Cooker", "rice", 4)]
    [InlineData("Kitchen/Fridge/Egg", "Kitchen/Fridge", "trung_2", 7)]
    [InlineData("Kitchen/Fridge/Bread", "Kitchen/Fridge", "banh_mi", 10)]
    [InlineData("Kitchen/Fridge/Butter", "Kitchen/Fridge", "bo_2", 12)]
    [InlineData("Kitchen/Pot/Soup", "Kitchen/Pot", "canh_trong_noi", 17)]
    public void ADropThatMisses_PutsTheIngredientBackInItsSlot_AndItCanStillBeServed(string item, string rig, string slot, int servedAt)
    {
        using var app = new LevelApp();
        var script = Load("win");
        // Dropped on the bare wall above the stove first: no zone there.
        Assert.Equal(item, script.Steps[servedAt].Path);
        // Inserting at servedAt pushes the real serving one place on: for the rice, the miss takes
        // position 4 and the serving moves to 5.
        script.Steps.Insert(servedAt, new SolutionStep { Do = "drag", Path = item, ToPoint = [1.2f, 3.2f] });
        bool checkedMiss = false;
        var result = new LevelRunner(app.H.Engine)
        {
            AfterStep = (index, _) =>
            {
                // The callback numbers steps from one while the list counts from zero, so a miss
                // inserted at 4 is reported as 5.
                if (index != servedAt + 1) return;
                var level = Level;
                var drag = level.Transform.Find(item)!.GetComponent<ItemTargetDrag>()!;
                var skeleton = level.Transform.Find(rig)!.GetComponent<Engine.Animation.SkeletonAnimation>()!;
                // In these cases the slot and its attachment share one name, so finding it means
                // the ingredient is drawn there again.
                Assert.Equal(slot, skeleton.GetAttachmentName(slot));
                Assert.True(drag.GameObject.ActiveSelf);
                Assert.False(drag.IsActive);
                Assert.False(drag.GetComponent<Engine.Rendering.SpriteRenderer>()!.Enabled, "the picture in the skeleton shows, not the dragged one");
                Assert.Equal(drag.StartPos, drag.Transform.Position);
                checkedMiss = true;
            },
        }.Run(script);

        Assert.True(result.Passed, result.Failure);
        // Without this flag the test would pass even if the callback never reached the inserted
        // step.
        Assert.True(checkedMiss);
    }
}
