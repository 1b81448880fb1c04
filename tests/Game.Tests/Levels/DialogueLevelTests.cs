using Borvex;
using Engine;
using Game.Tests.Gameplay;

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
}
