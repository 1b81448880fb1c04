/*
 * Plays level 1 until its time runs out or it is lost, then tests the ways on from the revive and
 * lose popups. PlayLevel1 comes first in a test, as it starts the level and puts in the held ads;
 * TimeOut and Lost then bring up the popup through the game itself, while the heart form and the
 * skip table call Setup directly. An interstitial holds back what follows it until _ads.CloseAd,
 * and scene changes are awaited with a bounded number of steps.
 */
using Borvex;
using Engine;
using Rudek;
using Game.Tests.Services;
using Game.Tests.Shell;
using StaticResource;

namespace Game.Tests.Gameplay;

/// <summary>The revive and lose popups from their templates: paying to go on, giving up, home, replay and the skip.</summary>
public class LosePopupTests : PlayFixture
{
    /// <summary>
    /// Filled by PlayLevel1, so a test must call that before it touches the ads.
    /// </summary>
    private HeldAds _ads = null!;

    private void PlayLevel1(LevelMode mode = LevelMode.NORMAL)
    {
        PlayLevel(NewLevel());
        _ads = Root.GameObject.AddComponent<HeldAds>();
        Root.AdmobAds = _ads;
        // The level itself is started as a normal one; just the current record is swapped for one
        // in the wanted mode, after the start.
        if (mode != LevelMode.NORMAL)
            GameData.CurrentLevelData = Root.LevelDataController.GetLevelDataByLevelShow(1, LevelMode.NORMAL)!.ToRuntimeLevelData(mode);
    }

    /// <summary>
    /// The pool keeps its used effects, so the inactive ones are left out to get the texts now on
    /// screen.
    /// </summary>
    private IEnumerable<string> FloatingTexts() =>
        Root.MoneyEffectController.poolEffect!.Where(e => e.GameObject.ActiveSelf && e.textContent.GameObject.ActiveSelf).Select(e => e.textContent.Value);

    private static int QuestRevives => DailyQuestDataHandler.DailyQuestStatus.GetProgress(DailyQuest.DailyQuestEnum.UseRevive);

    private RevivePopup TimeOut()
    {
        // The level's countdown is 180 s; the extra 0.05 s lets the time-out open the popup.
        RunFor(180.05f);
        var revive = RevivePopup.Instance!;
        Assert.True(revive.GameObject.ActiveSelf);
        return revive;
    }

    [Theory]
    [InlineData("coins")]
    [InlineData("video")]
    public void AReviveByCoinsOrVideo_RestartsTheFullCountdown(string by)
    {
        PlayLevel1();
        // 80 coins cover the price of 50 and leave 30; with none the button falls back to the
        // video.
        GameData.Coin = by == "coins" ? 80 : 0;
        var revive = TimeOut();
        Assert.True(Play.IsPopupShowing);
        Assert.Equal(by == "coins" ? RevivePopup.ButtonState.Coin : RevivePopup.ButtonState.Ads, revive.ContinueButtonState);
        Assert.Equal(by == "coins", revive.CoinObject!.ActiveSelf);
        Assert.Equal(by == "video", revive.AdsObject!.ActiveSelf);

        // The video case calls Revive itself, so it covers what follows a watched video and not
        // the request for one.
        if (by == "coins") revive.ContinueButton!.Click();
        else revive.Revive();

        Assert.False(revive.GameObject.ActiveSelf);
        Assert.True(Play.isPlayingGame);
        Assert.Equal(by == "coins" ? 30 : 0, GameData.Coin);
        if (by == "coins") Assert.Contains("-50 Coin", FloatingTexts());
        Assert.Equal(1, QuestRevives);
        Assert.Equal("180", Hud.CountDownTimeLevelText!.Value);
        RunFor(1.01f);
        Assert.Equal("179", Hud.CountDownTimeLevelText.Value);
        // The input is released a little after the popup closes, so this is checked later than the
        // clock.
        RunFor(0.2f);
        Assert.False(Play.IsPopupShowing);
    }

    [Theory]
    [InlineData(false, RevivePopup.ButtonState.Ads)]
    [InlineData(true, RevivePopup.ButtonState.Shop)]
    public void With49Coins_ContinueOffersTheVideo_OrTheShopWhenTheRemoteSwitchIsOn(bool shopSwitch, RevivePopup.ButtonState state)
    {
        PlayLevel1();
        // One coin short of the price of 50.
        GameData.Coin = 49;
        GameData.OpenShopIfNotEnoughCoin = shopSwitch;
        var revive = TimeOut();
        Assert.Equal(state, revive.ContinueButtonState);
        Assert.Equal(state == RevivePopup.ButtonState.Ads, revive.AdsObject!.ActiveSelf);
        revive.ContinueButton!.Click();
        Assert.Equal(49, GameData.Coin);
        Assert.Equal(shopSwitch, ShopPopup.Instance != null && ShopPopup.Instance.GameObject.ActiveSelf);
    }

    [Fact]
    public void NoThanks_GrowsInOnlyAfterThreeSeconds_AndGoesHomeThroughItsInterstitial()
    {
        PlayLevel1();
        var revive = TimeOut();
        var noThanks = revive.NoThanksButton!;
        Assert.True(noThanks.GameObject.ActiveSelf);
        // The button is active from the start but scaled to nothing, so the delay shows in its
        // scale and not in ActiveSelf.
        Assert.Equal(0f, noThanks.Transform.LocalScale.X);
        RunFor(2.9f);
        Assert.Equal(0f, noThanks.Transform.LocalScale.X);
        // 2.9 + 1.2 = 4.1 s in all, past both the three-second wait and the growth.
        RunFor(1.2f);
        Assert.Equal(1f, noThanks.Transform.LocalScale.X, 3);

        noThanks.Click();
        Assert.Equal(["no_thank_in_revive_popup"], _ads.Placements);
        _ads.CloseAd();
        Assert.False(revive.GameObject.ActiveSelf);
        // The bound turns a scene that fails to load into a failed assertion instead of an endless
        // loop.
        for (int i = 0; i < 300 && !App.IsActive(SceneName.HOME_SCENE); i++) H.Step();
        Assert.True(App.IsActive(SceneName.HOME_SCENE));
    }

    [Fact]
    public void ABrainTimeOut_StandsTheGameStill_NoThanksGrowsInRealTime_AndSetsTheTimeScaleBack()
    {
        PlayLevel1(LevelMode.BRAIN_CHALLENGE);
        // The HUD was set up for a normal level, so it is set up again to count down the brain
        // mode's time.
        Hud.Init(GameData.CurrentLevelData!);
        RunFor(GameData.TimeLevelBrainCountDown + 1.5f);
        var revive = RevivePopup.Instance!;
        Assert.True(revive.GameObject.ActiveSelf);
        Assert.Equal(0f, H.Engine.Time.TimeScale);
        Assert.True(revive.TimeObject!.ActiveSelf, "a time-out offers time, also in the brain mode");
        // With the time scale at 0, the button can reach full size only if its delay and growth
        // run on real time.
        RunFor(4.1f);
        Assert.Equal(1f, revive.NoThanksButton!.Transform.LocalScale.X, 3);

        revive.NoThanksButton.Click();
        // Leaving must undo the standstill, or the next scene would start with its time stopped.
        Assert.Equal(1f, H.Engine.Time.TimeScale);
    }

    [Fact]
    public void TheHeartForm_OffersAHeart_AndItsNoThanksStartsTheBrainLevelAgain()
    {
        PlayLevel1(LevelMode.BRAIN_CHALLENGE);
        // The second argument picks the heart form, which shows a heart in place of the time.
        var revive = RevivePopup.Setup(60, true)!;
        revive.Show();
        Assert.True(revive.HeartObject!.ActiveSelf);
        Assert.False(revive.TimeObject!.ActiveSelf);
        Assert.Equal("Keep going with one more heart?", revive.DesText!.Value);

        // Called directly, so the test need not wait for the button to grow in.
        revive.OnClickNoThanks();
        _ads.CloseAd();
        Assert.True(Root.IsLoadingCanvas);
        for (int i = 0; i < 300 && !App.IsActive(SceneName.GAME_PLAY_SCENE); i++) H.Step();
        Assert.True(App.IsActive(SceneName.GAME_PLAY_SCENE));
    }

    private sealed class CountingBrain : Brain.GameManager
    {
        public int Resumed;

        /// <summary>
        /// Replaces the base method without calling it, so the test counts the calls and no real
        /// brain step has to exist.
        /// </summary>
        public override void ResumeLevel() => Resumed++;
    }

    [Fact]
    public void TheHeartFormsContinue_ResumesTheBrainStepOnce_AndTheGameRunsAgain()
    {
        PlayLevel1(LevelMode.BRAIN_CHALLENGE);
        var brain = new GameObject("Brain").AddComponent<CountingBrain>();
        Play.GameManager_BrainChallenge = brain;
        GameData.Coin = 60;
        // Stopped by hand, since this popup is opened by the test and not by a time-out.
        // Continuing has to start the time again.
        H.Engine.Time.TimeScale = 0f;
        var revive = RevivePopup.Setup(60, true)!;
        revive.Show();
        revive.ContinueButton!.Click();
        Assert.Equal(1, brain.Resumed);
        Assert.Equal(1f, H.Engine.Time.TimeScale);
        Assert.True(Play.isPlayingGame);
        Assert.Equal(10, GameData.Coin);
    }

    [Fact]
    public void AppFocus_SavesAndRestoresTheTimeScale()
    {
        PlayLevel1();
        var revive = TimeOut();
        // The 0 is what losing focus should save. The 1 set while unfocused is there to be
        // overwritten, which tells a real restore from a value left untouched.
        H.Engine.Time.TimeScale = 0f;
        H.Engine.SetFocus(false);
        H.Engine.Time.TimeScale = 1f;
        H.Engine.SetFocus(true);
        Assert.Equal(0f, H.Engine.Time.TimeScale);
        Assert.NotNull(revive);
    }

    // ---- the lose popup ----

    private LoseGamePopup Lost()
    {
        Play.GameLose();
        // The lose popup comes some time after the loss, so the wait has to outlast that delay
        // before Instance is read.
        RunFor(2.1f);
        var lose = LoseGamePopup.Instance!;
        Assert.True(lose.GameObject.ActiveSelf);
        return lose;
    }

    [Fact]
    public void Home_LogsTheEndAsBackHome_ThenLoadsTheHomeBehindItsInterstitial()
    {
        PlayLevel1();
        var lose = Lost();
        lose.BackHomeButon!.Click();
        // Checked before the ad is closed: the end of the level is logged on the click, not after
        // the interstitial. Last takes the newest such event.
        Assert.Equal("BackHome", SentFiles.Events(H.Engine).Last(e => e.Name == NuvikSDK.Analytics.LevelEnd)["reason"].Read());
        Assert.Equal(["back_home"], _ads.Placements);
        _ads.CloseAd();
        Assert.False(lose.GameObject.ActiveSelf);
        Assert.Equal(1, _ads.MrecHides);
        for (int i = 0; i < 300 && !App.IsActive(SceneName.HOME_SCENE); i++) H.Step();
        Assert.True(App.IsActive(SceneName.HOME_SCENE));
    }

    [Fact]
    public void Replay_LoadsTheGameplaySceneAgain_BehindItsInterstitial()
    {
        PlayLevel1();
        var lose = Lost();
        lose.ReplayButton!.Click();
        Assert.Equal(["replay"], _ads.Placements);
        _ads.CloseAd();
        Assert.True(Root.IsLoadingCanvas);
        // A replay keeps the current record, so the scene loads level 1 again.
        Assert.Equal(1, GameData.CurrentLevelData!.ShowId);
    }

    [Fact]
    public void TheSkip_Takes100Coins_AndPlaysTheNextLevel()
    {
        // The skip completes the day's skip quest; without the quest redirect the next level follows.
        RemoteConfigController.OverrideFixedValue("is_check_driect_quest", "false");
        PlayLevel1();
        // 150 less the price of 100 leaves 50.
        GameData.Coin = 150;
        var lose = Lost();
        Assert.Equal(LoseGamePopup.ButtonState.Coin, lose.SkipButtonState);
        Assert.Equal("100", lose.SkipValueText!.Value);
        lose.SkipLevelButton!.Click();
        Assert.Equal(50, GameData.Coin);
        Assert.Contains("-100 Coin", FloatingTexts());
        // The text rises from the popup's coin mark, where the player looks, not from a point off-screen.
        var text = Root.MoneyEffectController.poolEffect!.First(e => e.GameObject.ActiveSelf && e.textContent.Value == "-100 Coin");
        // Compares world positions, with a tolerance of one unit, because the text may already
        // have begun to rise.
        var mark = lose.CoinObject_Skip!.Transform.Position;
        Assert.True(System.Numerics.Vector3.Distance(mark, text.Transform.Position) < 1f, $"the text is at {text.Transform.Position}, not at {mark}");
        Assert.False(lose.GameObject.ActiveSelf);
        Assert.Equal(2, GameData.CurrentLevelData!.ShowId);
    }

    [Theory]
    [InlineData(false, LoseGamePopup.ButtonState.Ads)]
    [InlineData(true, LoseGamePopup.ButtonState.Shop)]
    public void TooFewCoinsForTheSkip_OfferTheVideoOrTheShop(bool shopSwitch, LoseGamePopup.ButtonState state)
    {
        PlayLevel1();
        // One coin short of the skip's price of 100.
        GameData.Coin = 99;
        GameData.OpenShopIfNotEnoughCoin = shopSwitch;
        var lose = Lost();
        Assert.Equal(state, lose.SkipButtonState);
        Assert.Equal(state == LoseGamePopup.ButtonState.Ads, lose.AdsObject_Skip!.ActiveSelf);
        // The shop state still shows the coin mark; the video mark takes its place in the ads
        // state.
        Assert.Equal(state == LoseGamePopup.ButtonState.Shop, lose.CoinObject_Skip!.ActiveSelf);
    }

    public static TheoryData<string, bool> Skips => new()
    {
        { "a normal level", true },
        { "a Halloween level", false },
        { "a brain level", false },
        { "a Mid-Autumn level", false },
        { "the last level of the pack", false },
    };

    [Theory]
    [MemberData(nameof(Skips))]
    public void TheSkipShows_OnlyOnANormalLevelThatIsNotThePacksLast(string level, bool shown)
    {
        // The Mid-Autumn and last-level cases keep the normal mode here and are set apart by the
        // two lines below.
        PlayLevel1(level switch { "a Halloween level" => LevelMode.HALLOWEEN, "a brain level" => LevelMode.BRAIN_CHALLENGE, _ => LevelMode.NORMAL });
        if (level == "a Mid-Autumn level") UseProfile.IsMidAutumnLevel = true;
        // Cuts the pack down to its first level, which makes the level in play the last one.
        if (level == "the last level of the pack") Root.LevelDataController.normalData.levels = [Root.LevelDataController.Levels(LevelMode.NORMAL)[0]];
        // Set up without losing the level, as the skip button's visibility is already decided in
        // Setup.
        var lose = LoseGamePopup.Setup()!;
        Assert.Equal(shown, lose.SkipLevelButton!.GameObject.ActiveSelf);
    }
}
