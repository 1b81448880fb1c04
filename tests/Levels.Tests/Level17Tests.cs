using System.Numerics;
using Borvex;
using Borvex.LevelRunner;
using Engine;
using Engine.Animation;
using Engine.UI;
using static Borvex.Level_17;

namespace Levels.Tests;

/// <summary>The river crossing played by its scripts: the hints it passes through, the crossing button, who eats whom.</summary>
public class Level17Tests
{
    private const string Key = "Level_17";

    private static Level_17 Level => Assert.IsType<Level_17>(GameplayController.Instance!.currentLevel);

    private static LevelRunResult Play(LevelApp app, string script, Action<int, SolutionStep?>? afterStep = null) =>
        new LevelRunner(app.H.Engine) { AfterStep = afterStep }.Run(SolutionScript.Load(Path.Combine(SolutionScripts.DefaultRoot, Key, script + ".json")));

    [Theory]
    [InlineData("win", "s_hint_17_1 s_hint_17_2 s_hint_17_3 s_hint_17_4")]
    // Taking the cabbage second brings the goat back without the wolf over: no third hint.
    [InlineData("win-cabbage-second", "s_hint_17_1 s_hint_17_2 s_hint_17_4")]
    public void AWinningCrossing_PassesThroughItsHints_WithTheButtonOffWhileUnderWay(string script, string hints)
    {
        using var app = new LevelApp();
        var seen = new List<string>();
        var buttonWhileCrossing = new List<bool>();
        var result = Play(app, script, (_, step) =>
        {
            if (GameplayController.Instance?.currentLevel is not Level_17 level) return;
            if (seen.Count == 0 || seen[^1] != level.KeyHint) seen.Add(level.KeyHint);
            if (step?.Do == "press")
            {
                buttonWhileCrossing.Add(level.AcrossTheRiverButtonObject!.SeftButton!.IsInteractable());
                // A second press while the boat is under way sends nothing.
                var oldMan = level.OldManAnim!.Transform.Position;
                level.AcrossTheRiverButtonObject.SeftButton.OnPointerClick(null!);
                level.MoveBoat();
                Assert.Equal(oldMan, level.OldManAnim.Transform.Position);
            }
        });

        Assert.True(result.Passed, result.Failure);
        Assert.Equal(hints, string.Join(' ', seen));
        Assert.All(buttonWhileCrossing, Assert.False);
        Assert.All(Level.ObjectTypeStatusDict.Values, s => Assert.Equal(Status.Riverbank2, s));
    }

    [Fact]
    public void AnItemOnTheFarBank_CannotBoard_AndGoesBackWhereItsDragBegan()
    {
        using var app = new LevelApp();
        // After the goat is over and the old man has rowed back empty (the win's sixth step), drop the goat on the boat.
        var result = Play(app, "win", (index, _) =>
        {
            if (index != 6) return;
            var level = Level;
            var goat = level.Transform.Find("Goat")!.GetComponent<ObjectTrigger>()!;
            var before = goat.Transform.Position;
            goat.ItemTargetTriggerCurrent = (ItemTargetTypeTrigger)level.BaseItemTargetInfos![BoatId].BaseItemTarget!;
            goat.ActionTrue();
            Assert.True(Vector3.Distance(before, goat.Transform.Position) < 1e-4f, $"{goat.Transform.Position} is not {before}");
            Assert.Null(level.ObjectTriggerOnBoatCurrent);
            Assert.Equal(Status.Riverbank2, level.ObjectTypeStatusDict[ObjectType.Goat]);
            Assert.True(level.BoatBox!.Enabled, "the boat still takes what is on its own bank");
        });

        Assert.True(result.Passed, result.Failure);
    }

    [Theory]
    [InlineData("lose-wolf-first", Level_17.GoatEatsKey)]
    [InlineData("lose-cabbage-first", Level_17.WolfEatsKey)]
    public void ALosingDeparture_SaysWhoAteWhom_AndTheGoatDiesOnlyOnceTheWolfHasEaten(string script, string line)
    {
        using var app = new LevelApp();
        var frames = new List<(string? Wolf, string? Goat)>();
        void Sample()
        {
            if (GameplayController.Instance?.currentLevel is not Level_17 level) return;
            var now = (level.WolfAnim!.CurrentAnimationName(), level.GoatAnim!.CurrentAnimationName());
            if (frames.Count == 0 || frames[^1] != now) frames.Add(now);
        }
        app.H.Engine.FixedStepCompleted += Sample;
        var result = Play(app, script);
        app.H.Engine.FixedStepCompleted -= Sample;

        Assert.True(result.Passed, result.Failure);
        Assert.Equal(LocalizedTexts.GetText(line), UIGameplayController.Instance!.SpeechText!.Value);
        if (line == Level_17.WolfEatsKey)
        {
            int eats = frames.FindIndex(f => f.Wolf == "eat");
            int dies = frames.FindIndex(f => f.Goat == "die");
            Assert.True(eats >= 0 && dies > eats, string.Join(", ", frames));
            Assert.Equal(("idle2", "die"), frames[dies]);
            Assert.Equal(Status.NONE, Level.ObjectTypeStatusDict[ObjectType.Goat]);
        }
        else
        {
            Assert.Contains(frames, f => f.Goat == "eat");
            Assert.DoesNotContain(frames, f => f.Goat == "die");
            Assert.False(Level.Cabbage!.GameObject.ActiveSelf, "the eaten cabbage wilts away");
        }
    }
}

/// <summary>The crossing's rules as tables: who eats whom at a departure, and the hint an arrival gives.</summary>
public class Level17RulesTests
{
    private const Status B1 = Status.Riverbank1, B2 = Status.Riverbank2, Aboard = Status.NONE;

    [Theory]
    // cabbage, goat, wolf → what the departure leaves behind
    [InlineData(B1, B1, B1, Departure.Safe)]            // the first trip empty: all three on one bank
    [InlineData(B1, B1, Aboard, Departure.GoatEatsCabbage)] // the wolf first
    [InlineData(Aboard, B1, B1, Departure.WolfEatsGoat)]    // the cabbage first
    [InlineData(B1, Aboard, B1, Departure.Safe)]        // the goat aboard while the wolf and cabbage share a bank
    [InlineData(B1, B2, Aboard, Departure.Safe)]        // at most one item on each bank
    [InlineData(B2, Aboard, B1, Departure.Safe)]
    [InlineData(B2, B2, B1, Departure.GoatEatsCabbage)] // goat and cabbage left together on the far bank
    [InlineData(B1, B2, B2, Departure.WolfEatsGoat)]    // wolf and goat left together on the far bank
    [InlineData(B2, B2, B2, Departure.Safe)]
    public void Departures(Status cabbage, Status goat, Status wolf, Departure expected) =>
        Assert.Equal(expected, Judge(cabbage, goat, wolf));

    [Theory]
    // at bank 1?, cabbage, goat, wolf → the hint after arriving (from s_hint_17_1)
    [InlineData(true, B1, B2, B1, "s_hint_17_2")]
    [InlineData(true, B1, Aboard, B2, "s_hint_17_3")]
    [InlineData(true, B2, B1, B2, "s_hint_17_4")]
    [InlineData(true, B2, Aboard, B2, "s_hint_17_1")]
    [InlineData(false, B1, B2, B1, "s_hint_17_1")] // only an arrival at bank 1 changes it
    public void ArrivalHints(bool atBank1, Status cabbage, Status goat, Status wolf, string expected) =>
        Assert.Equal(expected, HintOnArrival(FirstHint, atBank1, cabbage, goat, wolf));
}
