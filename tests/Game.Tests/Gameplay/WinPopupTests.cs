/*
 * Checks what the win popup pays, how its buttons lead on, when the next button appears and how
 * the preview picture shows. PlayLevel1 comes first in a test: it starts a level, installs
 * advertisements that stay open until CloseAd, and sets the current level with its mode. Win then
 * sets the popup up and shows it, and the coins are paid by the time it returns, so tests that
 * count coins set GameData.Coin to zero between the two calls. The advertisements record the
 * placement names asked for, which tells which way a button took.
 */
using System.Numerics;
using Borvex;
using Engine;
using Game.Tests.Shell;
using StaticResource;

namespace Game.Tests.Gameplay;

/// <summary>The win popup from its template: the coins of the mode, the video bonus, and the three ways on behind the two ad stages.</summary>
public class WinPopupTests : PlayFixture
{
    private HeldAds _ads = null!;

    private void PlayLevel1(LevelMode mode = LevelMode.NORMAL)
    {
        PlayLevel(NewLevel());
        _ads = Root.GameObject.AddComponent<HeldAds>();
        Root.AdmobAds = _ads;
        // The level is looked up in the normal list whatever the mode, and only the runtime data
        // made from it carries the mode. That way the other modes can be tested without packs of
        // their own.
        GameData.CurrentLevelData = Root.LevelDataController.GetLevelDataByLevelShow(1, LevelMode.NORMAL)!.ToRuntimeLevelData(mode);
        UseProfile.CanShowRate = false;
    }

    private WinPopup Win(bool firstComplete, bool isNotShowAds = false, bool withNext = true)
    {
        var next = withNext ? BorvexRuntimeLevelData.FromLevelData(2, LevelMode.NORMAL) : null;
        // The cast chooses between the Setup overloads, one for a loading state and one for a
        // finished sprite; a bare null would fit both.
        var popup = WinPopup.Setup((SpriteLoadState?)null, next, isNotShowAds, false, firstComplete)!;
        popup.Show();
        return popup;
    }

    /// <summary>
    /// Effects are pooled, so a finished one stays in the list with its old text. Only entries
    /// whose object and text are both active count as on screen.
    /// </summary>
    private IEnumerable<string> FloatingTexts() =>
        Root.MoneyEffectController.poolEffect!.Where(e => e.GameObject.ActiveSelf && e.textContent.GameObject.ActiveSelf).Select(e => e.textContent.Value);

    /// <summary>
    /// The offer is the total after the video and includes what was paid at once: a first normal
    /// win pays 10 and offers 60, a repeat pays nothing and offers 55. The autumn row pays its 10
    /// without a first completion.
    /// </summary>
    public static TheoryData<LevelMode, bool, int, int> Coins => new()
    {
        // mode, first completion → paid at once, offered with the video
        { LevelMode.NORMAL, true, 10, 60 },
        { LevelMode.NORMAL, false, 0, 55 },
        { LevelMode.HALLOWEEN, true, 10, 60 },
        { LevelMode.MID_AUTUMN, false, 10, 60 },
        { LevelMode.BRAIN_CHALLENGE, true, 5, 30 },
        { LevelMode.BRAIN_CHALLENGE, false, 0, 30 },
    };

    [Theory]
    [MemberData(nameof(Coins))]
    public void TheWinPays_ByTheModeAndTheFirstCompletion(LevelMode mode, bool first, int paid, int offered)
    {
        PlayLevel1(mode);
        // A brain challenge level keeps its own flag, where true means the first-completion reward
        // is still due; the win clears it. It is given the same value as the argument of Win.
        Root.BrainChallengeController.BrainChallengeLevelDatas = [new Brain.BrainChallengeLevelData { ShowLevelID = 1, FirstComplete = first }];
        // Taken before the win, because the saved count need not start at zero; only the growth by
        // one is checked.
        int count = GameData.GetBrainChallengeRewardSaveData().CountLevelFirstComplete;
        GameData.Coin = 0;

        var win = Win(first);

        Assert.Equal((paid, offered), (win.CoinValue, win.CoinAdsValue));
        Assert.Equal(paid, GameData.Coin);
        Assert.Equal(paid != 0, win.CoinRewardGroupObject!.ActiveSelf);
        Assert.Equal($"+{offered}", win.ValueCoinClaimText!.Value);
        if (paid != 0) Assert.Equal($"+{paid}", win.CoinValueText!.Value);
        if (mode == LevelMode.BRAIN_CHALLENGE)
        {
            Assert.False(Root.BrainChallengeController.BrainChallengeLevelDatas[0].FirstComplete);
            Assert.Equal(count + (first ? 1 : 0), GameData.GetBrainChallengeRewardSaveData().CountLevelFirstComplete);
            // The cleared flag is saved, so a restart does not pay the bonus again.
            if (first) Assert.False(GameData.GetBrainChallengeLevelDatas()![0].FirstComplete);
        }
        // The getter answers false once the mark is set, so false here means that the win has
        // recorded the completion.
        if (mode is LevelMode.NORMAL or LevelMode.HALLOWEEN)
            Assert.False(GameData.GetFirstCompleteLevel(GameData.CurrentLevelData!, LevelFirstCompleteType.Noel), "the seasonal first-completion mark is set");
        Assert.Equal(1, _ads.MrecShows);
    }

    [Fact]
    public void TheVideoBonus_AddsTheRestOfTheOffer_ReadsItAsPaid_AndFliesEightCoinsToTheHud()
    {
        PlayLevel1();
        Hud.CoinTranform = new GameObject("HudCoin").Transform;
        GameData.Coin = 0;
        var win = Win(firstComplete: true);

        win.OnVideoRewarded();

        // 10 were paid on showing and the video adds the remaining 50, so the total is 60 and not
        // 70.
        Assert.Equal(60, GameData.Coin);
        Assert.Equal("+60", win.CoinValueText!.Value);
        Assert.True(win.CoinRewardGroupObject!.ActiveSelf);
        Assert.False(win.X3ClaimButton!.Interactable);
        Assert.Contains("+60 Coin", FloatingTexts());
        RunFor(3f);
        Assert.Equal(8, win.CountAction);

        win.OnClickHome();
        // The coins have already flown with the video, so leaving must not fly the first 10 again,
        // as it does in the home test without a video.
        Assert.DoesNotContain("+10 Coin", FloatingTexts());
    }

    [Fact]
    public void NoVideo_ShowsNotAvailable_AndPaysNothingMore()
    {
        PlayLevel1();
        // Makes the device count as offline, so the click finds no video to play.
        Reachability.Override = false;
        GameData.Coin = 0;
        var win = Win(firstComplete: true);
        win.X3ClaimButton!.Click();
        Assert.Equal(10, GameData.Coin);
        Assert.Contains("Video is not avaiable", FloatingTexts());
        // The button stays usable, so the player can try again once a video is there.
        Assert.True(win.X3ClaimButton.Interactable);
    }

    [Fact]
    public void Home_GoesThroughTheBackHomeInterstitial_FliesThePaidCoins_AndLoadsTheHome()
    {
        PlayLevel1();
        var win = Win(firstComplete: true);
        win.HomeButton!.Click();
        Assert.Equal(["back_home"], _ads.Placements);
        Assert.True(win.GameObject.ActiveSelf, "the popup waits for the advertisement");

        _ads.CloseAd();

        Assert.False(win.GameObject.ActiveSelf);
        Assert.Equal(1, _ads.MrecHides);
        Assert.Contains("+10 Coin", FloatingTexts());
        // Loading the home takes several frames; the loop stops as soon as the scene is active,
        // and the check after it fails if 300 were not enough.
        for (int i = 0; i < 300 && !App.IsActive(SceneName.HOME_SCENE); i++) H.Step();
        Assert.True(App.IsActive(SceneName.HOME_SCENE));
    }

    [Fact]
    public void Replay_GoesThroughTheReplayInterstitial_AndPlaysTheSameLevel()
    {
        PlayLevel1();
        var win = Win(firstComplete: false);
        win.ReplayButton!.Click();
        Assert.Equal(["replay"], _ads.Placements);
        _ads.CloseAd();
        Assert.Equal(1, GameData.CurrentLevelData!.ShowId);
        Assert.True(Root.IsLoadingCanvas);
    }

    [Fact]
    public void Next_GoesThroughTheNextLevelInterstitial_AndAFrameLaterPlaysTheNextShowNumber()
    {
        PlayLevel1();
        var win = Win(firstComplete: false);
        win.NextLevelButton!.Click();
        Assert.Equal(["next_level"], _ads.Placements);
        _ads.CloseAd();
        // Closing the advertisement does not change the level yet: the number is still 1 until one
        // more frame has run, whereas a replay is already loading at this point.
        Assert.Equal(1, GameData.CurrentLevelData!.ShowId);
        H.Step();
        Assert.Equal(2, GameData.CurrentLevelData!.ShowId);
        Assert.Equal(LevelMode.NORMAL, GameData.CurrentLevelData.Mode);
    }

    [Theory]
    [InlineData(LevelMode.NORMAL, "back_home")]
    [InlineData(LevelMode.HALLOWEEN, "next_level")]
    public void WithTheRemoteSwitchToGoHome_OnlyANormalLevelsNextLeadsHome(LevelMode mode, string placement)
    {
        PlayLevel1(mode);
        // With the switch on, a normal level's next button asks for the home placement, while the
        // Halloween level keeps its usual one.
        GameData.IsBackHomeWhenClickNextLevel = true;
        var win = Win(firstComplete: false);
        win.NextLevelButton!.Click();
        Assert.Equal([placement], _ads.Placements);
    }

    /// <summary>
    /// An empty placement stands for no advertisement asked for, in which case the popup closes
    /// within the click itself.
    /// </summary>
    [Theory]
    [InlineData("home", "", true)]
    [InlineData("replay", "", true)]
    [InlineData("next", "next_level", false)]
    public void AfterTheRatePopup_HomeAndReplaySkipTheClickInterstitialOnce_NextNever(string way, string placement, bool leftAtOnce)
    {
        PlayLevel1();
        var win = Win(firstComplete: false, isNotShowAds: true);
        var button = way switch { "home" => win.HomeButton, "replay" => win.ReplayButton, _ => win.NextLevelButton };
        button!.Click();
        Assert.Equal(placement == "" ? [] : [placement], _ads.Placements);
        Assert.Equal(!leftAtOnce, win.GameObject.ActiveSelf);
        // Home and replay use the exemption up by clearing the flag; next shows its advertisement
        // regardless and leaves the flag as it was.
        Assert.Equal(way == "next", win.IsNotShowAds);
    }

    /// <summary>
    /// In both rows the button starts to grow one second before the delay ends, but not before
    /// zero: a delay of 3 grows from 2 to 3, a delay of 0.5 from 0 to 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0.5f)]
    [InlineData(3f, 2f, 3f)]
    public void TheNextButton_StandsAtFullSizeWhenTheRemoteDelayHasPassed(float delay, float startsGrowingAt, float fullAt)
    {
        PlayLevel1();
        GameData.SecondDelayToShowNextLevelButton = delay;
        var next = Win(firstComplete: false).NextLevelButton!.Transform;
        Assert.Equal(0f, next.LocalScale.X);
        if (startsGrowingAt > 0)
        {
            RunFor(startsGrowingAt - 0.05f);
            Assert.Equal(0f, next.LocalScale.X);
        }
        // Stops 0.3 seconds before full size, whatever has run so far: 0.5 - 0 - 0.3 = 0.2 in the
        // first row, and 3 - 1.95 - 0.3 = 0.75 in the second, which is 2.7 in total. The later
        // 0.35 then ends just past full size.
        RunFor(fullAt - Math.Max(startsGrowingAt - 0.05f, 0f) - 0.3f);
        Assert.InRange(next.LocalScale.X, 0.01f, 1.14f);
        RunFor(0.35f);
        Assert.Equal(WinPopup.NextButtonScale, next.LocalScale.X, 3);
    }

    [Fact]
    public void TheLastLevelOfAPack_HasNoNextButton()
    {
        PlayLevel1();
        // Without data for a next level only the next button goes; home and replay remain as ways
        // out.
        var win = Win(firstComplete: false, withNext: false);
        Assert.False(win.NextLevelButton!.GameObject.ActiveSelf);
        Assert.True(win.HomeButton!.GameObject.ActiveSelf && win.ReplayButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ThePreviewPicture_ShowsOnceLoaded_AndStaysHiddenWhenItFails()
    {
        PlayLevel1();
        var state = new SpriteLoadState("no_such_preview");
        var win = WinPopup.Setup(state, null, false, false, false)!;
        Assert.False(win.WinImage!.GameObject.ActiveSelf);
        var sprite = Engine.Rendering.Sprite.FromRecipe(new Engine.Rendering.ArtRecipe { Width = 4, Height = 4 });
        // The result is not kept, yet the popup from the first call shows the picture: both calls
        // work on the same popup.
        WinPopup.Setup(sprite, null, false, false, false);
        Assert.True(win.WinImage.GameObject.ActiveSelf);
        Assert.Same(sprite, win.WinImage.Sprite);
    }
}
