/*
 * Clicks through the pause popup during play and the unlock-level popup at home, and checks what
 * each click changes. Pause tests enter a level with Playing, then call Setup and Show; unlock
 * tests set the coins, video count and shop switch in the static GameData before Setup, because
 * the popup draws its faces from them. Effects are read from saved preferences, sent analytics
 * events, audio history and the recorded calls in Ads. A video pays out when the test calls
 * Ads.Reward, so the state between the click and the reward can be checked too.
 */
using Borvex;
using Rudek;
using Engine;
using Game.Tests.Services;

namespace Game.Tests.Gameplay;

/// <summary>The pause popup: its switches, the paused time bar, the language name and the two ways out.</summary>
public class PauseGamePopupTests : PopupFixture
{
    /// <summary>
    /// A running total of plays in the audio history whose clip belongs to the button sound. Tests
    /// therefore take the value before a click and compare the difference.
    /// </summary>
    private int Clicks => H.Engine.Audio.History.Count(v => Root.MusicManager.clips[NameMusic.Button]!.audioClip.Contains(v.Clip));

    public static TheoryData<int> Switches => new() { PauseGamePopup.SoundIndex, PauseGamePopup.MusicIndex, PauseGamePopup.VibrationIndex };

    [Theory]
    [MemberData(nameof(Switches))]
    public void ASwitch_ClicksBeforeItChanges_AppliesAndSavesTheSetting_AndShowsItsFaceAndCross(int which)
    {
        Playing();
        var popup = PauseGamePopup.Setup()!;
        popup.Show();
        var profile = Root.UseProfile;
        // Maps the index to its widgets and preference key, with vibration as the fallback arm.
        // The same index also picks the cross in XIcons, so the constants and the order of that
        // array must agree.
        var (button, face, sprites, key) = which switch
        {
            PauseGamePopup.SoundIndex => (popup.SoundButton!, popup.Sound_ButtonImage!, popup.SoundSprites, "ONOFF_SOUND"),
            PauseGamePopup.MusicIndex => (popup.MusicButton!, popup.Music_ButtonImage!, popup.MusicSprites, "ONOFF_MUSIC"),
            _ => (popup.VibrationButton!, popup.Vibation_ButtonImage!, popup.VibrationSprites, "ONOFF_VIBRATION"),
        };
        // Sprite 0 is the face for on and sprite 1 the face for off; the cross is visible just
        // while the setting is off.
        Assert.Same(sprites[0], face.Sprite);
        Assert.False(popup.XIcons[which]!.ActiveSelf);
        int before = Clicks;

        button.Click();

        Assert.Equal(before + 1, Clicks); // heard even when the sound goes off: it plays first
        Assert.Equal(0, Saved(key));
        Assert.Same(sprites[1], face.Sprite);
        Assert.True(popup.XIcons[which]!.ActiveSelf);
        switch (which)
        {
            case PauseGamePopup.SoundIndex: Assert.Equal(0f, Root.MusicManager.MasterVolume); break;
            case PauseGamePopup.MusicIndex: Assert.Equal(0f, Root.MusicManager.MusicVolume); break;
            default: Assert.False(Haptics.HapticsEnabled); break;
        }

        // The second click must undo the first completely. The last check reads all three
        // settings, so a switch that left a neighbour off would be caught as well.
        button.Click();
        Assert.Equal(1, Saved(key));
        Assert.Same(sprites[0], face.Sprite);
        Assert.False(popup.XIcons[which]!.ActiveSelf);
        Assert.True(profile.OnSound && profile.OnMusic && profile.OnVibration);
    }

    /// <summary>An int as the preferences file on disk holds it, which is what a fresh start reads.</summary>
    private int Saved(string key)
    {
        // GetProperty throws when the key is absent, so a setting that never reached the disk
        // fails the test instead of reading as 0.
        using var file = System.Text.Json.JsonDocument.Parse(File.ReadAllText(H.Engine.Prefs.FilePath!));
        return file.RootElement.GetProperty(key).GetProperty("int").GetInt32();
    }

    [Fact]
    public void WhileOpen_TheTimeBarStandsStill_AndClosingRunsItAgainWithAClick()
    {
        Playing();
        // Lets the level run a little first, so the bar is captured from a running clock.
        RunFor(1.01f);
        var popup = PauseGamePopup.Setup()!;
        popup.Show();
        float bar = Hud.ProgressTimeImage!.FillAmount;
        RunFor(10f);
        // Exact equality is intended: ten seconds under the popup must not move the bar at all,
        // while the same ten seconds after closing take off more than 0.03.
        Assert.Equal(bar, Hud.ProgressTimeImage.FillAmount);
        int before = Clicks;

        popup.CloseButton!.Click();

        Assert.Equal(before + 1, Clicks);
        RunFor(10f);
        Assert.True(Hud.ProgressTimeImage.FillAmount < bar - 0.03f);
    }

    [Fact]
    public void Home_WhileInPlay_LogsTheLevelEndAndGoesHomeBehindBothInterstitials()
    {
        Playing();
        RunFor(3.01f);
        var popup = PauseGamePopup.Setup()!;
        popup.Show();

        popup.HomeButton!.Click();

        // Last throws if no level-end event was sent, so this line also proves that one exists.
        var end = SentFiles.Events(H.Engine).Last(e => e.Name == NuvikSDK.Analytics.LevelEnd);
        Assert.Equal("BackHome", end["reason"].Read());
        Assert.Equal(["back_home"], Ads.Interstitials);
        Assert.True(Root.IsLoadingCanvas);
        Assert.False(popup.GameObject.ActiveSelf);
        // The loading canvas is up right after the click, but the home scene becomes active later,
        // so time has to pass before that check.
        RunFor(6f);
        Assert.True(App.IsActive(SceneName.HOME_SCENE));
    }

    [Fact]
    public void Home_AfterTheLevelEnded_DoesNothingButClick()
    {
        Playing();
        var popup = PauseGamePopup.Setup()!;
        popup.Show();
        // Ends the level while the popup is already open, so the home button has to look at the
        // state when it is clicked and not when the popup was shown. The click sound is played
        // regardless.
        Play.isPlayingGame = false;
        int before = Clicks;

        popup.HomeButton!.Click();

        Assert.Equal(before + 1, Clicks);
        Assert.Empty(Ads.Interstitials);
        Assert.DoesNotContain(SentFiles.Events(H.Engine), e => e.Name == NuvikSDK.Analytics.LevelEnd);
        Assert.False(Root.IsLoadingCanvas);
        Assert.True(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void Replay_ReloadsTheGameplaySceneBehindBothInterstitials()
    {
        Playing();
        var popup = PauseGamePopup.Setup()!;
        popup.Show();
        popup.ReplayButton!.Click();
        Assert.Equal(["replay"], Ads.Interstitials);
        Assert.True(Root.IsLoadingCanvas);
        // Unlike going home, a replay sends no level-end event.
        Assert.DoesNotContain(SentFiles.Events(H.Engine), e => e.Name == NuvikSDK.Analytics.LevelEnd);
    }

    [Fact]
    public void ThePolicyButtons_ClickAndOpenTheirPagesThroughTheGamesLinkOpener()
    {
        Playing();
        var opened = new RecordingLinks();
        // Swapped in before the clicks so that the links are recorded in order and no page is
        // opened.
        ServicePlatform.Links = opened;
        var popup = PauseGamePopup.Setup()!;
        popup.Show();
        int before = Clicks;
        popup.PrivacyButton!.Click();
        popup.TermOfUserButton!.Click();
        Assert.Equal([Config.LinkPolicy, Config.LinkTermOfUse], opened.Links);
        Assert.Equal(before + 2, Clicks);
    }

    private sealed class RecordingLinks : ILinkOpener
    {
        public readonly List<string> Links = new();

        public bool OpenURL(string link)
        {
            // Answers true, so the caller sees each link as opened.
            Links.Add(link);
            return true;
        }
    }

    /// <summary>
    /// A language name the popup does not recognise is shown as Hindi.
    /// </summary>
    [Theory]
    [InlineData("English", "English")]
    [InlineData("Unknown", "Hindi")]
    public void TheLanguageName(string current, string shown)
    {
        Playing();
        LocalizedTexts.Current = new FixedLanguage(current);
        // The popup is never shown here: Setup alone fills in the name, so the language has to be
        // replaced before it.
        Assert.Equal(shown, PauseGamePopup.Setup()!.LanguageText!.Value);
    }

    [Fact]
    public void ChoosingALanguage_RewritesTheName_AndClosesTheList()
    {
        Playing();
        var popup = PauseGamePopup.Setup()!;
        popup.Show();
        H.Step();
        popup.LanguageButton!.Click();
        var list = LanguageBox.instance!;
        Assert.True(list.GameObject.ActiveSelf);
        // Single demands exactly one entry for the language and throws on a missing or doubled
        // one.
        var vietnamese = list._flagItems.Single(i => i.LanguageName == "Vietnamese");

        vietnamese.button!.Click();

        Assert.Equal("Vietnamese", LocalizedTexts.Current.CurrentLanguage);
        Assert.Equal("Tiếng Việt", popup.LanguageText!.Value);
        Assert.Equal("Tiếng Việt", vietnamese.languageText!.Value);
        // The label of the popup that is already open changes too, so the new language reaches
        // visible texts without a rebuild. Only the list closes; the pause popup stays.
        Assert.Equal("Trang chủ", popup.HomeButton!.Transform.Find("Label")!.GetComponent<Engine.UI.Text>()!.Value);
        Assert.False(list.GameObject.ActiveSelf);
        Assert.True(popup.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Both fields must parse before anything moves. "12.5" and "40" give one move to (12.5, 40); a
    /// lone dash or an empty field gives no move and one warning, even if the other field is valid.
    /// </summary>
    [Theory]
    [InlineData("12.5", "40", true)]
    [InlineData("7", "-", false)]
    [InlineData("", "40", false)]
    public void TheMrecPositionAid_ReadsInvariantNumbers_AndMovesNothingOnOtherText(string x, string y, bool moves)
    {
        Playing();
        var popup = PauseGamePopup.Setup()!;
        popup.XInput!.Text = x;
        popup.YInput!.Text = y;
        popup.UpdatePosMrec();
        Assert.Equal(moves ? [(12.5f, 40f)] : [], Ads.MrecMoves);
        Assert.Equal(moves ? 0 : 1, H.LogLines(LogLevel.Warning).Count(l => l.StartsWith("MREC position")));
    }

    private sealed class FixedLanguage(string name) : ILocalizedTexts
    {
        public string CurrentLanguage => name;

        /// <summary>
        /// Hands the key back as its text, so no lookup depends on real translations.
        /// </summary>
        public string GetText(string key) => key;
    }
}

/// <summary>The unlock-level popup at home: one level, or every level for 24 hours.</summary>
public class UnlockLevelPopupTests : PopupFixture
{
    /// <summary>
    /// Looked up afresh on each use from the two-level pack that the fixture installs.
    /// </summary>
    private RuntimeLevelInfo Level2 => Root.LevelDataController.GetLevelDataByLevelShow(2, LevelMode.NORMAL)!;

    /// <summary>
    /// The first argument of Setup chooses the view: true gives the one-level view and needs a
    /// level, false gives the all-levels view and takes null.
    /// </summary>
    private UnlockLevelPopup OneLevel(Action? callback = null)
    {
        var popup = UnlockLevelPopup.Setup(true, Level2, LevelMode.NORMAL, callback)!;
        popup.Show();
        return popup;
    }

    private UnlockLevelPopup AllLevels()
    {
        var popup = UnlockLevelPopup.Setup(false, null, LevelMode.NORMAL, null)!;
        popup.Show();
        return popup;
    }

    public static TheoryData<string, bool> MrecOwners => new() { { "unlock", true }, { "language", true }, { "gift", false } };

    [Theory]
    [MemberData(nameof(MrecOwners))]
    public void TheMrecShowsWithThePopupAsOwner_OnlyForThePopupsThatAskForIt(string which, bool asks)
    {
        BaseBox popup = which switch
        {
            "unlock" => UnlockLevelPopup.Setup(false, null, LevelMode.NORMAL, null)!,
            "language" => LanguageBox.Setup(null)!,
            _ => GiftHintPopup.Setup()!,
        };
        popup.Show();
        popup.Close();
        // The popup itself must be the owner in both calls, show first and hide second. The gift
        // popup leaves the list empty.
        Assert.Equal(asks ? [("show", (object?)popup), ("hide", popup)] : [], Ads.Mrec);
    }

    private int UnlockQuest => DailyQuestDataHandler.DailyQuestStatus.GetProgress(DailyQuest.DailyQuestEnum.UnlockByAds);

    /// <summary>
    /// The rows sit on both sides of the two prices, 50 for one level and 150 for all. With 49
    /// coins even one level asks for a video, and 50 is just enough. At 149 the shop switch still
    /// shows the 150 price although it cannot be paid, because the button then leads to the shop.
    /// </summary>
    public static TheoryData<int, bool, string, string> Faces => new()
    {
        // coins, shop switch → one-level face, all-levels face
        { 49, false, "video", "video 0/3" },
        { 50, false, "coin 50", "video 0/3" },
        { 149, true, "coin 50", "coin 150" },
        { 150, false, "coin 50", "coin 150" },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void TheFacesOfTheOneLevelView(int coins, bool shop, string oneLevel, string allLevels)
    {
        GameData.Coin = coins;
        GameData.OpenShopIfNotEnoughCoin = shop;
        var popup = OneLevel();
        Assert.True(popup.Content1!.ActiveSelf);
        Assert.False(popup.Content2!.ActiveSelf);
        Assert.Equal(LocalizedTexts.GetText(Level2.KeyLocalize), popup.TitleLevel!.Value);
        Assert.Equal(oneLevel, Face(popup.HaveCoin_UnlockLevel_UnlockLevelObject!, popup.CoinValue_UnlockLevel_UnlockLevelText!, popup.HaveAds_UnlockLevel_UnlockLevelObject!, null));
        Assert.Equal(allLevels, Face(popup.HaveCoin_UnlockAll_UnlockLevelObject!, popup.CoinValue_UnlockAll_UnlockLevelText!, popup.HaveAds_UnlockAll_UnlockLevelObject!, popup.AdsAmount));
    }

    /// <summary>
    /// Turns the visible face into a short text. The coin face wins if both are active, and neither
    /// gives an empty text that matches no row. Without a counter the trim removes the trailing
    /// space, leaving "video".
    /// </summary>
    private static string Face(GameObject coin, Engine.UI.Text price, GameObject video, Engine.UI.Text? count) =>
        coin.ActiveSelf ? "coin " + price.Value : video.ActiveSelf ? ("video " + count?.Value).Trim() : "";

    [Fact]
    public void OneLevelByCoins_CountsTheQuest_UnlocksAndPlaysIt_ThenNoButtonActs()
    {
        // One level takes 50 and leaves 210, which would still pay for another level or for all of
        // them. The later clicks must therefore be stopped by the loading state and not by lack of
        // coins.
        GameData.Coin = 260;
        int called = 0;
        var popup = OneLevel(() => called++);

        popup.UnlockLevelButton!.Click();

        Assert.Equal((210, 1, 1), (GameData.Coin, UnlockQuest, called));
        Assert.True(GameData.GetLevelStatusUnlockedNotByPlayGame(2));
        Assert.Equal(2, GameData.CurrentLevelData!.ShowId);
        Assert.True(Root.IsLoadingCanvas);
        Assert.True(popup.IsLoadingScene);

        // Showing the popup again does not clear IsLoadingScene, so the three clicks, closing
        // included, leave everything as it was.
        popup.Show(); // still on screen while the level loads
        popup.UnlockLevelButton.Click();
        popup.UnlockAllButton!.Click();
        popup.CloseButton!.Click();
        Assert.Equal((210, 1, 1), (GameData.Coin, UnlockQuest, called));
        Assert.False(GameData.IsUnlockAllLevel);
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Empty(Ads.Videos);
    }

    [Fact]
    public void OneLevelByVideo_UnlocksOnTheReward_AndCountsTheQuest()
    {
        GameData.Coin = 0;
        var popup = OneLevel();
        popup.UnlockLevelButton!.Click();
        Assert.Equal(["unlock_level_not_by_playgame"], Ads.Videos);
        // Starting the video must not unlock anything; the level opens when the reward arrives.
        Assert.False(GameData.GetLevelStatusUnlockedNotByPlayGame(2));

        Ads.Reward();

        Assert.Equal(1, UnlockQuest);
        Assert.True(GameData.GetLevelStatusUnlockedNotByPlayGame(2));
        Assert.Equal(2, GameData.CurrentLevelData!.ShowId);
    }

    [Fact]
    public void AllLevelsVideos_AreCountedAndSavedOneByOne_SoACrashKeepsThem()
    {
        GameData.Coin = 0;
        var popup = AllLevels();
        Assert.Equal(("0/3", 0f), (popup.Content2_AmountAdsText!.Value, popup.LockColorImage!.FillAmount));
        for (int i = 1; i <= 2; i++)
        {
            popup.Content2_UnlockAllLevelButton!.Click();
            Ads.Reward();
        }
        Assert.Equal("2/3", popup.Content2_AmountAdsText.Value);
        Assert.Equal(2f / 3f, popup.LockColorImage.FillAmount, 3);
        // Two of three videos are not enough, so the popup stays open for the next one.
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.False(GameData.IsUnlockAllLevel);
        Assert.Equal(["unlock_all_level", "unlock_all_level"], Ads.Videos);
        // Relaunches as after a crash, so the count must have been written when each reward came
        // in. The fallback of -1 tells a missing key from a saved zero.
        using var restarted = H.Relaunch(crashed: true);
        Assert.Equal(2, restarted.Engine.Prefs.GetInt("amount_ads_unlock_all_level", -1));
    }

    [Fact]
    public void TwoVideosFromAnEarlierRun_AskForOneMore_AndTheThirdUnlocksFor24HoursAndResetsTheCount()
    {
        GameData.Coin = 0;
        // Stands for progress from an earlier run and has to be set before Setup, which draws the
        // counter and the text from it.
        GameData.AmountAdsUnlockAllLevel = 2;
        var popup = AllLevels();
        Assert.Equal("2/3", popup.Content2_AmountAdsText!.Value);
        Assert.Equal("Watch 1 more videos to unlock every level for 24 hours", popup.Des!.Value);

        popup.Content2_UnlockAllLevelButton!.Click();
        Ads.Reward();

        Assert.True(GameData.IsUnlockAllLevel);
        // Two seconds of tolerance cover the time between the reward and this line. A text that
        // cannot be parsed yields the default date, which is far outside that range and fails.
        Assert.Equal(DateText.Now.AddHours(24), DateText.ParseOr(GameData.EndTimeUnlockAllLevel, default, "test"), TimeSpan.FromSeconds(2));
        Assert.Equal(0, GameData.AmountAdsUnlockAllLevel);
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void AllLevelsByCoins_Take150_AndOpenEveryLevelFor24Hours()
    {
        GameData.Coin = 200;
        var popup = AllLevels();
        Assert.Equal("Unlock every level for 24 hours for 150 coins", popup.Des!.Value);
        popup.Content2_UnlockAllLevelButton!.Click();
        // 200 coins less the price of 150.
        Assert.Equal(50, GameData.Coin);
        Assert.True(GameData.IsUnlockAllLevel);
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void WhileATimedUnlockRuns_TheAllLevelsButtonsAreOff_AndTakeNothing()
    {
        // Starts the timed unlock before either popup is built, so both draw their all-levels
        // button as off.
        Root.UnlockAllLevel(false);
        GameData.Coin = 500;
        GameData.AmountAdsUnlockAllLevel = 1;
        var all = AllLevels();
        Assert.False(all.Content2_UnlockAllLevelButton!.Interactable);
        // Calls the handler directly because a disabled button would swallow the click. The
        // handler must refuse by itself, although 500 coins would cover the price.
        all.OnClickUnlockAllInContent2();
        all.Close();
        var one = OneLevel();
        Assert.False(one.UnlockAllButton!.Interactable);
        Assert.True(one.UnlockLevelButton!.Interactable);
        one.OnClickUnlockAllInContent1();
        Assert.Equal((500, 1), (GameData.Coin, GameData.AmountAdsUnlockAllLevel));
        Assert.Empty(Ads.Videos);
    }

    [Fact]
    public void AVideoRewardLandingAfterATimedUnlockStarted_CountsNothing()
    {
        GameData.Coin = 0;
        var popup = AllLevels();
        popup.Content2_UnlockAllLevelButton!.Click();
        // The unlock begins while the video is still running. If the late reward were counted, the
        // next round would start at 1/3 after this unlock ends.
        Root.UnlockAllLevel(false);
        Ads.Reward();
        Assert.Equal(0, GameData.AmountAdsUnlockAllLevel);
    }

    [Fact]
    public void WithTheShopSwitch_AllLevelsOpensTheShop_AndClosingItRedrawsTheViewWithTheNewBalance()
    {
        GameData.Coin = 100;
        GameData.OpenShopIfNotEnoughCoin = true;
        var popup = OneLevel();
        Assert.Equal(UnlockLevelPopup.ButtonState.Shop, popup.UnlockAll_UnlockLevelButtonState);

        popup.UnlockAllButton!.Click();
        var shop = ShopPopup.Instance!;
        Assert.True(shop.GameObject.ActiveSelf);
        // Raises the balance from 100 to 200 while the shop covers the popup. Closing the shop
        // must trigger the redraw, turning the button from Shop to Coin, but the purchase itself
        // still needs another click.
        Root.AddCoin(100, false);
        shop.Close();

        Assert.Equal(UnlockLevelPopup.ButtonState.Coin, popup.UnlockAll_UnlockLevelButtonState);
        Assert.True(popup.HaveCoin_UnlockAll_UnlockLevelObject!.ActiveSelf);
        Assert.False(GameData.IsUnlockAllLevel);
    }
}
