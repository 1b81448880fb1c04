/*
 * Plays dialogue levels through LevelRunner and checks what the level, its bars and the gameplay
 * controllers are left holding. Most tests hand Play a script name, let the whole script run, and
 * only then fetch the finished level from the GameplayController singleton. Where a state is gone
 * before the run returns, a handler on the engine's FixedStepCompleted event samples it step by
 * step. The replay test uses no script: it presses reply buttons and runs the engine for set
 * times, so that it can replay between a press and its outcome.
 */
using Borvex;
using Borvex.LevelRunner;
using Engine;
using Engine.UI;

namespace Levels.Tests;

/// <summary>The dialogue battles played by their scripts through the app's own road, and a replay in the middle of one.</summary>
public class DialogueLevelTests
{
    /// <summary>
    /// The level key is the folder and the script name the file, so "Level_20" and "win" load
    /// Level_20/win.json under the scripts' root. A failed run is returned, not thrown, so callers
    /// assert Passed first and show Failure as the message.
    /// </summary>
    private static LevelRunResult Play(LevelApp app, string key, string script) =>
        new LevelRunner(app.H.Engine).Run(SolutionScript.Load(Path.Combine(SolutionScripts.DefaultRoot, key, script + ".json")));

    /// <summary>
    /// IsType wants the exact class, so a null level or a subclass of T fails here too.
    /// </summary>
    private static T Level<T>() where T : BaseLevel => Assert.IsType<T>(GameplayController.Instance!.currentLevel);

    /// <summary>
    /// Both runs reach talk step 4 and differ in what was counted. From full bars of 1, the win
    /// counts 4 steps and empties the woman's bar, while the tie counts 2 and leaves both at 0.5.
    /// </summary>
    [Theory]
    // script, the girl's bar, the woman's bar, steps counted
    [InlineData("win", 1f, 0f, 4)]
    [InlineData("lose-equal-health", 0.5f, 0.5f, 2)]
    public void Level20_ScoresEveryReplyOnTheBars_AndEqualHealthLoses(string script, float girl, float woman, int steps)
    {
        using var app = new LevelApp();

        var result = Play(app, "Level_20", script);

        Assert.True(result.Passed, result.Failure);
        var level = Level<Level_20>();
        Assert.Equal((girl, woman), (level.girlCharacter!.GetHealth(), level.womanCharacter!.GetHealth()));
        Assert.Equal((steps, 4), (UIGameplayController.Instance!.StepLevelValue, level.currentTalkStep));
        Assert.Equal("", level.GetHintKeyLocalize());
        Assert.False(GameplayController.Instance!.isCountDown, "the last reply stops the countdown");
    }

    [Theory]
    // script, hearts left, the step reached (of four), steps counted
    [InlineData("win", 3, 4, 4)]
    [InlineData("lose-three-wrong", 0, 3, 3)]
    public void Level40_CountsEveryAnswer_AndThreeWrongOnesLoseWithStepsLeft(string script, int health, int step, int steps)
    {
        using var app = new LevelApp();

        var result = Play(app, "Level_40", script);

        Assert.True(result.Passed, result.Failure);
        var level = Level<Level_40>();
        Assert.Equal((health, step, steps), (level.health, level.currentTalkStep, UIGameplayController.Instance!.StepLevelValue));
        // The heart icons are a second record of health and must agree with the number: 3 shown
        // after the win, none after the loss.
        Assert.Equal(health, level.hearts.Count(h => h!.ActiveSelf));
    }

    [Fact]
    public void Level45_TheRightTalkLeavesTheCountdownRunning_ForTheWardrobe_WhoseSearchWins()
    {
        using var app = new LevelApp();
        bool countingAfterTalk = false;
        // The state between the last answer and the wardrobe has passed by the time Play returns,
        // so it is caught here. Each matching step overwrites the flag, which therefore ends with
        // the last one's value; if no step matches it stays false and the test fails.
        void Sample()
        {
            if (GameplayController.Instance?.currentLevel is Level_45 { currentTalkStep: 3, drawerCollider.Enabled: true } level && !level.openedCabinet!.ActiveSelf)
                countingAfterTalk = GameplayController.Instance.isCountDown && level.GetHintKeyLocalize() == level.keyLocalize_Hints[3];
        }
        app.H.Engine.FixedStepCompleted += Sample;

        var result = Play(app, "Level_45", "win");
        app.H.Engine.FixedStepCompleted -= Sample;

        Assert.True(result.Passed, result.Failure);
        Assert.True(countingAfterTalk, "between the last answer and the wardrobe the countdown runs and the hint is the wardrobe's");
        Assert.Equal(4, UIGameplayController.Instance!.StepLevelValue);
    }

    [Fact]
    public void Level45_AWrongFirstAnswer_StopsTheCountdown_AndEndsInTheDark()
    {
        using var app = new LevelApp();

        var result = Play(app, "Level_45", "lose-first-step");

        Assert.True(result.Passed, result.Failure);
        var level = Level<Level_45>();
        Assert.False(GameplayController.Instance!.isCountDown);
        Assert.True(level.blackBG!.ActiveSelf && level.endAnimation!.GameObject.ActiveSelf && !level.wallBG!.ActiveSelf);
        Assert.Equal((1, false), (level.currentTalkStep, level.drawerCollider!.Enabled));
    }

    [Fact]
    public void Level20_ReplayedWhileItsLastReplyIsBeingSaid_TheOldLevelEndsNothing()
    {
        // The replay passes the level's start ad, so the old level is still saying its last reply when its object goes.
        using var app = LevelApp.WithAds();
        var engine = app.H.Engine;
        var runner = new LevelRunner(engine);
        var record = GameController.Instance!.LevelDataController.Levels(LevelMode.NORMAL).First(r => r.levelKey == "Level_20");
        runner.Enter(record, LevelMode.NORMAL, "replay test");
        // Kept because currentLevel names another object after the replay, while the checks still
        // need the old one.
        var old = Level<Level_20>();
        engine.RunFor(7.7f, LevelRunner.FrameTime);
        // Gives three of the four right replies, leaving the fourth for the replay to interrupt.
        // IsAwaitingReply is checked before each press, so a wait that is too short fails here
        // with its step.
        for (int step = 0; step < 3; step++)
        {
            Assert.True(old.IsAwaitingReply, $"step {step} {old.currentTalkStep}");
            runner.Press((RectTransform)old.ReplyButtons[old.correctGirlSpeechs[step]]!.Transform);
            engine.RunFor(6.7f, LevelRunner.FrameTime);
        }
        // Where the old level's sequence stood when its object went: its last reply scored, the level not yet ended.
        (int Step, bool Playing)? atEnd = null;
        void Sample()
        {
            // The null test keeps the first sample after the cancellation. With no controller the
            // flag reads false, which cannot match the expected true.
            if (atEnd == null && old.LevelToken.IsCancellationRequested) atEnd = (old.currentTalkStep, GameplayController.Instance?.isPlayingGame ?? false);
        }
        engine.FixedStepCompleted += Sample;

        runner.Press((RectTransform)old.ReplyButtons[old.correctGirlSpeechs[3]]!.Transform);
        // No engine time is run between the press and the replay, so the last reply has only just
        // been given when the replay is asked for.
        runner.Replay("replay test");
        var replayed = Level<Level_20>();
        // Past the old level's end (1 s after its last hit) and its win popups' delay, inside the new opening's 5 s.
        engine.RunFor(4f, LevelRunner.FrameTime);
        engine.FixedStepCompleted -= Sample;

        // Proves the replay struck at the intended moment; without it the checks below could pass
        // because the old level had never scored its last reply.
        Assert.Equal((4, true), atEnd);
        Assert.False(ReferenceEquals(old, replayed));
        Assert.True(GameplayController.Instance is { isPlayingGame: true, isCountDown: true });
        // The popup may not exist yet or may exist hidden; either way no win is on show.
        Assert.True(WinPopup.Instance == null || !WinPopup.Instance.GameObject.ActiveInHierarchy);
        Assert.Equal((0, 0, 1f, 1f), (UIGameplayController.Instance!.StepLevelValue, replayed.currentTalkStep, replayed.girlCharacter!.GetHealth(), replayed.womanCharacter!.GetHealth()));
    }
}
