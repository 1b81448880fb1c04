using Borvex;
using Engine;
using Game.Tests.Gameplay;
using Game.Tests.Services;

namespace Game.Tests.Levels;

/// <summary>The dialogue battles from their bundles on the play fixture: what a reply scores, and a level destroyed mid-sequence.</summary>
public class DialogueLevelFixtureTests : PlayFixture
{
    public DialogueLevelFixtureTests() => UseProfile.CanShowRate = false;

    /// <summary>The level from its bundle, cut to its first <paramref name="steps"/> steps.</summary>
    private Level_20 Level20(int steps)
    {
        var level = (Level_20)LevelFromBundle("Level_20");
        level.womanSpeechs = level.womanSpeechs.Take(steps).ToList();
        level.keyLocalize_Hints = level.keyLocalize_Hints.Take(steps).ToList();
        return level;
    }

    private bool Ended => !Play.isPlayingGame || LoseGamePopup.Instance != null || WinPopup.Instance != null;

    [Theory]
    // the moment of the destruction after the last reply: during the reply's line, during the pause before the end
    [InlineData(1f)]
    [InlineData(3f)]
    public void ALevelDestroyedDuringAWait_CountsNothingMore_AndNeitherWinsNorLoses(float after)
    {
        var level = Level20(1);
        PlayLevel(level);
        RunFor(7.7f);
        Assert.True(level.IsAwaitingReply);
        level.SelectSpeechOption(level.correctGirlSpeechs[0]);
        RunFor(after);
        int counted = Hud.StepLevelValue;

        EngineObject.Destroy(level.GameObject);
        RunFor(6f);

        Assert.True(level.cancellationTokenSource.IsCancellationRequested);
        Assert.Equal(after < 2.5f ? 0 : 1, counted);
        Assert.Equal(counted, Hud.StepLevelValue);
        Assert.False(Ended, "a destroyed level's sequence ends at its wait");
    }

    [Fact]
    public void ATapWhileTheButtonsAreHidden_AndASecondTapOfOneStep_CountNothing()
    {
        var level = Level20(2);
        PlayLevel(level);
        level.SelectSpeechOption(level.correctGirlSpeechs[0]);
        RunFor(7.7f);

        level.SelectSpeechOption(level.correctGirlSpeechs[0]);
        level.SelectSpeechOption(level.correctGirlSpeechs[0]);
        RunFor(3f);

        Assert.Equal((1, 1), (Hud.StepLevelValue, level.currentTalkStep));
        Assert.Equal(0.75f, level.womanCharacter!.GetHealth(), 3);
    }

    /// <summary>Level_40 in play with its buttons showing for the first question (its set-up runs as its object starts).</summary>
    private Level_40 Level40AtFirstQuestion()
    {
        var level = (Level_40)LevelFromBundle("Level_40");
        PlayLevel(level);
        RunFor(7f);
        Assert.True(level.IsAwaitingReply);
        return level;
    }

    [Theory]
    // right or wrong, an answer counts its step and strikes its hint line; a wrong one hides the last heart shown
    [InlineData(true, 3, new[] { true, true, true })]
    [InlineData(false, 2, new[] { true, true, false })]
    public void Level40_EveryAnswerCountsItsStepAndStrikesItsLine_AWrongOneCostsAHeart(bool right, int health, bool[] heartsShown)
    {
        var level = Level40AtFirstQuestion();
        int answer = right ? level.correctBoySpeechs[0] : (level.correctBoySpeechs[0] + 1) % 3;

        level.SelectSpeechOption(answer);
        RunFor(3f);

        Assert.Equal((1, 1), (Hud.StepLevelValue, level.currentTalkStep));
        Assert.True(level.HintDataItems[0].IsComplete);
        Assert.Contains("<color=green>1.", level.GetHintContent());
        Assert.Equal(health, level.health);
        Assert.Equal(heartsShown, level.hearts.Select(h => h!.ActiveSelf).ToArray());
    }

    [Theory]
    // the remote mode: "3" checks the connection at every step, "2" (the default) only as the level starts
    [InlineData("3", 1)]
    [InlineData("2", 0)]
    public void Level40_AnAnswerOffline_OpensTheConnectionNotice_OnlyWhenAskedFor_AndStillCountsTheStep(string mode, int notices)
    {
        var level = Level40AtFirstQuestion();
        ServiceSetup.Activate(H, $$"""{"show_internet_pop_up": "{{mode}}"}""");
        Reachability.Override = false;

        level.SelectSpeechOption(level.correctBoySpeechs[0]);
        RunFor(0.5f);

        Assert.Equal(notices, H.Engine.Scenes.FindObjectsOfType<CheckInternetPopUp>().Count);
        Assert.Equal(1, Hud.StepLevelValue);
    }

    [Fact]
    public void Level40_ReplayedInTheHalfSecondBeforeItsLoss_TheOldLevelsCallLosesNothing()
    {
        var level = Level40AtFirstQuestion();
        level.health = 1;
        level.SelectSpeechOption((level.correctBoySpeechs[0] + 1) % 3);
        // The answer said (2.5 s), the reaction (1.3 s) and the pause (0.5 s): the end is called, its loss half a second on.
        RunFor(4.45f);
        Assert.Equal(0, level.health);
        Assert.True(Play.isPlayingGame);

        EngineObject.Destroy(level.GameObject);
        RunFor(3f);

        Assert.False(Ended, "the end's delayed call died with the level");
    }

    [Theory]
    // the winning ending waits talkingTime (unscaled) before the street and the win: a replay in that time ends it
    [InlineData(false)]
    [InlineData(true)]
    public void Level45_TheWinningEndingsDelayedCall_DiesWithTheLevel(bool destroyed)
    {
        var level = (Level_45)LevelFromBundle("Level_45");
        PlayLevel(level);
        level.EndLevel(true);
        RunFor(level.talkingTime / 2);
        Assert.False(level.wallBG!.ActiveSelf);

        if (destroyed) EngineObject.Destroy(level.GameObject);
        RunFor(5f);

        Assert.Equal(!destroyed, Ended);
        Assert.False(Play.isCountDown, "the ending stops the countdown at once");
    }
}
