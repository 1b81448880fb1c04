/*
 * Plays real levels and presses the HUD with simulated taps, then reads the game data, the popups
 * and the list of requested videos. The fixture's constructor starts the level, so each test
 * begins with a level in play. Tests that set coins directly must refresh the HUD before tapping,
 * because the button states are worked out in that refresh. The skip tests use a catalogue level,
 * since skipping needs a following level.
 */
using Borvex;
using Engine;

namespace Game.Tests.Gameplay;

/// <summary>The HUD's buttons pressed as the player presses them, in the real gameplay scene of a shipped test level.</summary>
public sealed class HudButtonTests : RealHudFixture
{
    public HudButtonTests() => PlayLevel("test_three_targets");

    /// <summary>
    /// Found by child name under the current level at each call, so a renamed child in the test
    /// level ends in a null reference here.
    /// </summary>
    private BaseItemTarget Target(string name) => Play.currentLevel!.Transform.Find(name)!.GameObject.GetComponent<BaseItemTarget>()!;

    [Fact]
    public void OneTapOfHint_PaidWithCoins_SpendsOneHint_AndTheCoinCounterShowsTheNewBalance()
    {
        GameData.Coin = 120;
        Hud.UpdateCoinValue(false);

        Tap(Hud.HintButton!.GameObject);
        H.RunFor(1f);

        // One hint costs 50, so 120 leaves 70; a tap handled twice would leave 20.
        Assert.Equal(70, GameData.Coin);
        Assert.Equal("70", Hud.CoinText!.Value);
        Assert.True(HintPopup.Instance is { } hint && hint.GameObject.ActiveInHierarchy, "the hint shows");
        Assert.False(HintTablePopup.Instance is { } table && table.GameObject.ActiveInHierarchy, "no purchase table after a paid hint");
        Assert.Empty(Ads.Videos);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("hint")]
    public void WhileAPopupShows_TheStageTakesNoTap(string popup)
    {
        // Enough for the 50 coin hint, so the tap opens the hint popup instead of asking for a
        // video.
        GameData.Coin = 100;
        Hud.UpdateCoinValue(false);
        Tap((popup == "pause" ? Hud.PauseButton! : Hud.HintButton!).GameObject);
        H.RunFor(0.5f);
        Assert.True(popup == "pause"
            ? PauseGamePopup.Instance is { } pause && pause.GameObject.ActiveInHierarchy
            : HintPopup.Instance is { } hint && hint.GameObject.ActiveInHierarchy, popup);

        // The same tap and wait complete the target in WithNoPopup_TheSameTapCompletesTheTarget,
        // so here only the popup can be what stops it.
        TapWorld(Target("Star").Transform);
        H.RunFor(1.5f);

        Assert.False(Target("Star").IsActive, $"a target behind the {popup} popup took the tap");
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]   // a popup over a level in play: the shop, the hint popup
    [InlineData(false, false, false)] // paused, lost or won
    [InlineData(false, true, false)]
    public void TargetsTakeInput_OnlyInPlayWithNoPopupOver(bool inPlay, bool popup, bool takes)
    {
        Play.isPlayingGame = inPlay;
        Play.IsPopupShowing = popup;
        Assert.Equal(takes, ItemTargetPlay.IsPlaying);
    }

    [Fact]
    public void WithNoPopup_TheSameTapCompletesTheTarget()
    {
        TapWorld(Target("Star").Transform);
        H.RunFor(1.5f);
        Assert.True(Target("Star").IsActive);
    }
}

/// <summary>The skip button of a catalogue level, which has a next level to skip to.</summary>
public sealed class HudSkipTests : RealHudFixture
{
    public HudSkipTests() => PlayFirstCatalogueLevel();

    [Fact]
    public void ANormalLevel_ShowsItsSkipButton() => Assert.True(Hud.SkipButton!.GameObject.ActiveInHierarchy);

    [Fact]
    public void ASkipVideoClosedBeforeItsEnd_PutsTheLevelBackInPlay_WithItsCountdownRunning()
    {
        var level = Play.currentLevel;
        GameData.Coin = 0;
        // With no coins the refreshed button falls back to a video, which is what the tap then
        // requests.
        Hud.CheckSkipState();
        Tap(Hud.SkipButton!.GameObject);
        Assert.Equal(["skip_level"], Ads.Videos);
        Assert.False(Play.isPlayingGame);

        Ads.Cancel();
        // Read after the cancel, so the drop of two seconds can come only from time run after the
        // return to play; 2.1 s leaves a little room past the second tick.
        int before = Hud.RemingTimeLevel;
        H.RunFor(2.1f);

        Assert.True(Play.isPlayingGame, "the level is in play again");
        Assert.Same(level, Play.currentLevel);
        Assert.True(Hud.RemingTimeLevel <= before - 2, "the countdown goes on");
    }

    [Fact]
    public void ASkipVideoWatchedToItsEnd_UnlocksTheNextLevel_AndLeavesThisOne()
    {
        GameData.Coin = 0;
        Hud.CheckSkipState();
        Tap(Hud.SkipButton!.GameObject);
        Ads.Reward();
        H.RunFor(3f);

        Assert.True(GameData.GetLevelStatusUnlockedNotByPlayGame(2));
        // The next level, or home when the skip completed a daily quest to claim there.
        Assert.False(GameplayController.Instance is { isPlayingGame: true } play && GameData.CurrentLevelData?.ShowId == 1);
    }
}
