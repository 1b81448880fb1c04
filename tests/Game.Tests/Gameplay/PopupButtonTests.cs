/*
 * Presses the buttons of the win, revive and lose popups in a real level and checks the coins, ads
 * and scene that follow. The constructor starts the first catalogue level, then a test brings
 * about a win, a timeout or a loss and waits for the popup. Settle waits for a condition within a
 * time limit, while H.RunFor lets a popup finish appearing before Tap is used on it. GameData.Coin
 * and Ads.Videos hold the results that the tests compare.
 */
using Borvex;
using Engine;

namespace Game.Tests.Gameplay;

/// <summary>The in-level popups' buttons pressed through fed touches, and what the player gets from each.</summary>
public sealed class PopupButtonTests : RealHudFixture
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one, and each theory row, starts in this
    /// level.
    /// </summary>
    public PopupButtonTests() => PlayFirstCatalogueLevel();

    private bool Shows(BaseBox? popup) => popup != null && popup.GameObject.ActiveInHierarchy;

    /// <summary>
    /// The scene alone is not enough: the level must be running, have the expected ShowId, and no
    /// longer be covered by the loading canvas.
    /// </summary>
    private bool InPlayAt(int show) =>
        App.IsActive(SceneName.GAME_PLAY_SCENE) && GameplayController.Instance is { isPlayingGame: true } && GameData.CurrentLevelData?.ShowId == show && !App.Root.IsLoadingCanvas;

    /// <summary>The level won, its rate popup answered "later" by a tap, run to the win popup.</summary>
    private WinPopup WinToTheWinPopup()
    {
        Play.currentLevel!.OnWin(1.5f);
        // Either popup ends this wait, since a win can pass through the rate popup or go straight
        // to the win popup.
        Settle(() => Shows(RateGamePopup.Instance) || Shows(WinPopup.Instance), 5f);
        H.RunFor(BaseBox.AppearDuration + 0.1f);
        if (Shows(RateGamePopup.Instance)) Tap(RateGamePopup.Instance!.LatterButton!.GameObject);
        Settle(() => Shows(WinPopup.Instance), 3f);
        // The next button grows in over the remote delay.
        H.RunFor(BaseBox.AppearDuration + Math.Max(0f, GameData.SecondDelayToShowNextLevelButton) + 0.2f);
        return WinPopup.Instance!;
    }

    [Theory]
    [InlineData("next")]
    [InlineData("replay")]
    [InlineData("home")]
    public void TheWinPopupsWaysOn_LeadWhereTheySay_AndPayTheLevelsCoins(string way)
    {
        int before = GameData.Coin;
        var win = WinToTheWinPopup();
        // Read before the tap, because each of the three buttons leads away from this popup.
        int paid = win.CoinValue;

        Tap((way switch { "next" => win.NextLevelButton, "replay" => win.ReplayButton, _ => win.HomeButton })!.GameObject);

        Settle(way switch
        {
            "next" => () => InPlayAt(2),
            "replay" => () => InPlayAt(1),
            _ => () => App.IsActive(SceneName.HOME_SCENE),
        }, 10f);
        Assert.Equal(before + paid, GameData.Coin);
    }

    [Fact]
    public void TheWinPopupsVideoClaim_PaysItsLargerSum_Once()
    {
        int before = GameData.Coin;
        var win = WinToTheWinPopup();

        // The tap only asks for the video; Ads.Reward then grants its reward. The total must rise
        // by CoinAdsValue alone, so CoinValue is not paid on top.
        Tap(win.X3ClaimButton!.GameObject);
        Ads.Reward();
        H.RunFor(1f);
        Tap(win.X3ClaimButton.GameObject); // spent: no second video

        Assert.Equal([WinPopup.VideoPlacement], Ads.Videos);
        Assert.Equal(before + win.CoinAdsValue, GameData.Coin);
    }

    /// <summary>The countdown run out: the revive popup shows.</summary>
    private RevivePopup RunOutOfTime()
    {
        // One second is left on the countdown, so the level runs out by itself well within the
        // five-second wait.
        Hud.RemingTimeLevel = 1;
        Settle(() => Shows(RevivePopup.Instance), 5f);
        H.RunFor(BaseBox.AppearDuration + 0.2f);
        return RevivePopup.Instance!;
    }

    /// <summary>
    /// With 100 coins the revive takes 50 and shows no video. With 10 it takes nothing, and the
    /// reward of one video revives instead.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 0)]  // paid with coins
    [InlineData(10, 10, 1)]   // too few coins: a video
    public void TheReviveButton_PutsTheLevelBackInPlayWithItsFullTime(int coins, int coinsAfter, int videos)
    {
        GameData.Coin = coins;
        var revive = RunOutOfTime();
        revive.CheckContinueButtonState();

        Tap(revive.ContinueButton!.GameObject);
        if (videos > 0) Ads.Reward();
        H.RunFor(1.2f);

        Assert.True(Play.isPlayingGame);
        Assert.False(Shows(RevivePopup.Instance));
        // The countdown is running again during the 1.2 seconds after the tap, so up to two
        // seconds may already be gone.
        Assert.InRange(Hud.RemingTimeLevel, Hud.TimeLevelCountDown - 2, Hud.TimeLevelCountDown);
        Assert.Equal(coinsAfter, GameData.Coin);
        Assert.Equal(videos, Ads.Videos.Count);
    }

    [Fact]
    public void NoThanks_GoesHome()
    {
        var revive = RunOutOfTime();
        H.RunFor(3.5f); // "No thanks" shows late
        Tap(revive.NoThanksButton!.GameObject);
        Settle(() => App.IsActive(SceneName.HOME_SCENE), 10f);
    }

    [Theory]
    [InlineData("replay")]
    [InlineData("home")]
    public void TheLosePopupOfALevelsOwnLoss_LeadsWhereItsButtonsSay(string way)
    {
        // This loss is called directly, with time still on the countdown, and leads to the lose
        // popup instead of the revive popup.
        Play.GameLose(0.5f);
        Settle(() => Shows(LoseGamePopup.Instance), 5f);
        H.RunFor(BaseBox.AppearDuration + 0.6f);
        var lose = LoseGamePopup.Instance!;

        Tap((way == "replay" ? lose.ReplayButton : lose.BackHomeButon)!.GameObject);

        Settle(way == "replay" ? () => InPlayAt(1) : () => App.IsActive(SceneName.HOME_SCENE), 10f);
    }
}
