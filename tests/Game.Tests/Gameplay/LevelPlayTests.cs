/*
 * Runs levels on a virtual clock, so seconds pass only when a test steps the engine or calls
 * RunFor. The first class covers the countdown, the two kinds of loss and the delayed popup flag.
 * The second sets hints, coins and switches, refreshes the HUD so the button states are worked out
 * again, then clicks and checks what was paid and where the player ends up. PlayLevel comes first
 * in each test, and changes to the balance need UpdateCoinValue before a click.
 */
using Borvex;
using Rudek;
using Game.Tests.Services;

namespace Game.Tests.Gameplay;

/// <summary>The countdown, the loss road and the popup flag of a level in play, on the virtual clock.</summary>
public class CountdownTests : PlayFixture
{
    private string Shown => Hud.CountDownTimeLevelText!.Value;

    [Fact]
    public void ShowsTheFullTimeFirst_IsLostWhenItReadsZero_WithTheReviveAtOnce_AndTheReviveRestartsTheFullTime()
    {
        PlayLevel(NewLevel());
        Assert.Equal(180, Hud.TimeLevelCountDown);
        Assert.Equal("180", Shown);
        // The extra hundredth puts each later reading just past a tick: 1.01 + 178 = 179.01 s
        // shows 1, and one second more shows 0.
        RunFor(1.01f);
        Assert.Equal("179", Shown);

        RunFor(178f);
        Assert.Equal("1", Shown);
        Assert.True(Play.isPlayingGame);
        RunFor(1f);
        Assert.Equal("0", Shown);
        Assert.False(Play.isPlayingGame);
        var revive = RevivePopup.Instance;
        Assert.NotNull(revive);
        Assert.True(revive.GameObject.ActiveSelf, "the revive popup opens at once, with no loss delay");
        Assert.Equal(("+180s", false), (revive.TimeText!.Value, revive.IsAddHeart));
        // Longer than the two second delay of a level's own loss, so a lose popup scheduled along
        // with the revive would have appeared by now.
        RunFor(3f);
        Assert.Null(LoseGamePopup.Instance);
        Assert.Equal("LoseGame", SentFiles.Events(H.Engine).Last(e => e.Name == NuvikSDK.Analytics.LevelEnd)["reason"].Read());

        revive.Revive();
        Assert.True(Play.isPlayingGame);
        Assert.Equal("180", Shown);
        // The revive has to refill the bar as well as the text, since the two run separately.
        Assert.Equal(1f, Hud.ProgressTimeImage!.FillAmount);
        RunFor(1.01f);
        Assert.Equal("179", Shown);
    }

    [Fact]
    public void AClearedCountDownFlag_HoldsTheText_WhileTheTimeBarDrains()
    {
        PlayLevel(NewLevel());
        RunFor(10.01f);
        Assert.Equal("170", Shown);
        Play.IsCountDown = false;
        float bar = Hud.ProgressTimeImage!.FillAmount;
        RunFor(20f);
        Assert.Equal("170", Shown);
        Assert.True(Hud.ProgressTimeImage.FillAmount < bar - 0.1f, $"the bar stood at {Hud.ProgressTimeImage.FillAmount}");
        // The held seconds aren't made up: the next step shows 169, not 150, and the count goes on
        // by one each second from there.
        Play.IsCountDown = true;
        H.Step();
        Assert.Equal("169", Shown);
        RunFor(1.01f);
        Assert.Equal("168", Shown);
    }

    [Fact]
    public void ALevelsOwnLoss_OpensTheLosePopupTwoSecondsLater_AndOnlyOnce()
    {
        PlayLevel(NewLevel());
        Play.GameLose();
        // A second loss while the first is pending changes nothing: there is no popup at 1.9 s,
        // and it shows by 2.1 s as the first call set it.
        Play.GameLose(0, false);
        Assert.Null(RevivePopup.Instance);
        RunFor(1.9f);
        Assert.Null(LoseGamePopup.Instance);
        RunFor(0.2f);
        Assert.True(LoseGamePopup.Instance!.GameObject.ActiveSelf);
    }

    [Fact]
    public void SettingThePopupFlag_CancelsAPendingClear()
    {
        PlayLevel(NewLevel());
        Play.IsPopupShowing = true;
        // Setting true acts at once, but setting false only schedules a clear 0.1 s later, so the
        // flag still reads true at 0.05 s.
        Play.IsPopupShowing = false;
        RunFor(0.05f);
        Assert.True(Play.IsPopupShowing, "the clear lands 0.1 s later");
        Play.IsPopupShowing = true;
        // Reaches 0.25 s after the clear was asked for, well past its 0.1 s, so a clear that
        // wasn't cancelled would show here.
        RunFor(0.2f);
        Assert.True(Play.IsPopupShowing, "a popup opened right after another keeps the input held");
        Play.IsPopupShowing = false;
        RunFor(0.12f);
        Assert.False(Play.IsPopupShowing);
    }
}

/// <summary>How the hint and skip buttons are paid for, and what a paid hint or skip does.</summary>
public class HintAndSkipTests : PlayFixture
{
    /// <summary>
    /// The rows sit on both sides of the prices: 49 coins can't buy a hint and 50 can, while a skip
    /// needs 100. Too few coins lead to a video, or to the shop when the shop switch is on.
    /// Infinite hints win even over 3 items and 100 coins.
    /// </summary>
    public static TheoryData<int, int, bool, bool, bool, StateItemButton, string, StateItemButton> States => new()
    {
        // hint items, coins, infinite hints, shop switch, new hint logic → hint state, hint faces shown, skip state
        { 2, 0, false, false, false, StateItemButton.Hint, "count", StateItemButton.Ads },
        { 0, 49, false, false, false, StateItemButton.Ads, "ads", StateItemButton.Ads },
        { 0, 49, false, true, false, StateItemButton.Shop, "coin", StateItemButton.Shop },
        { 0, 50, false, false, false, StateItemButton.Coin, "coin", StateItemButton.Ads },
        { 0, 100, false, false, false, StateItemButton.Coin, "coin", StateItemButton.Coin },
        { 0, 100, false, true, false, StateItemButton.Coin, "coin", StateItemButton.Coin },
        { 3, 100, true, false, false, StateItemButton.HintInfineti, "infinite", StateItemButton.Coin },
        { 2, 0, false, false, true, StateItemButton.Hint, "count panel", StateItemButton.Ads },
        { 0, 50, false, false, true, StateItemButton.Coin, "", StateItemButton.Ads },
        { 0, 0, true, false, true, StateItemButton.HintInfineti, "infinite panel", StateItemButton.Ads },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void ButtonStates(int hints, int coins, bool infinite, bool shopSwitch, bool newLogic, StateItemButton hint, string faces, StateItemButton skip)
    {
        PlayLevel(NewLevel());
        GameData.HintCount = hints;
        GameData.Coin = coins;
        GameData.OpenShopIfNotEnoughCoin = shopSwitch;
        GameData.EnableNewHintLogic = newLogic;
        Hud.InfinetiHint = infinite;
        // Switched off by hand, so a face found on below was turned on by UpdateCoinValue. This
        // matters for the new logic's coin row, which expects no face at all.
        Hud.CoinObject_Hint!.SetActive(false);
        Hud.AdsObject_Hint!.SetActive(false);
        Hud.PanelItem!.SetActive(false);

        Hud.UpdateCoinValue(false);

        Assert.Equal((hint, skip), (Hud.HintButtonState, Hud.SkipButtonState));
        // Names are gathered in a fixed order and joined with spaces, so a table entry must keep
        // that order, as in "count panel".
        var shown = new List<string>();
        if (Hud.HintText!.GameObject.ActiveSelf) shown.Add("count");
        if (Hud.CoinObject_Hint.ActiveSelf) shown.Add("coin");
        if (Hud.AdsObject_Hint.ActiveSelf) shown.Add("ads");
        if (Hud.InfinetiObject_Hint!.ActiveSelf) shown.Add("infinite");
        if (Hud.PanelItem.ActiveSelf) shown.Add("panel");
        Assert.Equal(faces, string.Join(" ", shown));
        Assert.Equal(skip != StateItemButton.Ads, Hud.CoinObject_Skip!.ActiveSelf);
        Assert.Equal(skip == StateItemButton.Ads, Hud.AdsObject_Skip!.ActiveSelf);
        Assert.Equal(coins.ToString(), Hud.CoinText!.Value);
    }

    [Fact]
    public void TheHudsCoinCountUp_RunsUnderTheSharedCounterId()
    {
        PlayLevel(NewLevel());
        // The update without animation settles the display at 10, so the animated one has a
        // difference to count up to 90.
        GameData.Coin = 10;
        Hud.UpdateCoinValue(false);
        GameData.Coin = 90;

        Hud.UpdateCoinValue(true);

        Assert.True(H.Engine.Tweens.IsTweening(CoinText.SharedCountUpId));
    }

    [Theory]
    [InlineData("hint")]
    [InlineData("skip")]
    public void AVideoRefusedOffline_SaysSoOnce_AndASkipPlaysOn(string button)
    {
        PlayLevel(NewLevel(), hud: ui =>
        {
            ui.HintButton = new Engine.GameObject("Hint").AddComponent<Engine.UI.Button>();
            ui.SkipButton = new Engine.GameObject("Skip").AddComponent<Engine.UI.Button>();
        });
        // Hints, coins and the shop switch are all ruled out, so both buttons fall back to a
        // video; the asserts below confirm that and the offline state before the click.
        GameData.HintCount = 0;
        GameData.Coin = 0;
        GameData.OpenShopIfNotEnoughCoin = false;
        GameData.EnableNewHintLogic = false;
        Hud.UpdateCoinValue(false);
        Assert.False(Reachability.IsOnline);
        Assert.Equal((StateItemButton.Ads, StateItemButton.Ads), (Hud.HintButtonState, Hud.SkipButtonState));

        if (button == "hint") Hud.OnClickHintButton();
        else Hud.OnClickSkipButton();
        H.Step();

        Assert.Single(HeldRoot.RisingTexts(Root), "Video is not avaiable");
        Assert.Empty(Stage.HintsAtCoins);
        // A refused skip video must not leave the level stopped, nor move on to level 2.
        Assert.True(Play.isPlayingGame);
        Assert.Equal(1, GameData.CurrentLevelData!.ShowId);
    }

    [Fact]
    public void AHintByCoins_GivesTheHintFirst_ThenTakesFifty()
    {
        PlayLevel(NewLevel());
        GameData.HintCount = 0;
        GameData.Coin = 120;
        Hud.UpdateCoinValue(false);

        Hud.OnClickHintButton();

        // The stage notes the balance at the moment it gives the hint. 120 here and 70 afterwards
        // prove that payment comes second.
        Assert.Equal([120], Stage.HintsAtCoins);
        Assert.Equal(70, GameData.Coin);
    }

    [Fact]
    public void AHintTheStageWouldNotShow_IsNotCharged()
    {
        PlayLevel(NewLevel());
        GameData.HintCount = 1;
        GameData.Coin = 120;
        // The stage refuses the hint, so neither the one hint item nor the coins may go down.
        Stage.WouldShow = false;
        Hud.UpdateCoinValue(false);

        Hud.OnClickHintButton();

        Assert.Empty(Stage.HintsAtCoins);
        Assert.Equal((1, 120), (GameData.HintCount, GameData.Coin));
    }

    [Fact]
    public void ASkipByCoins_UnlocksTheNextShowNumber_AndPlaysIt()
    {
        // The skip completes the day's skip quest; without the quest redirect the next level follows.
        RemoteConfigController.OverrideFixedValue("is_check_driect_quest", "false");
        PlayLevel(NewLevel());
        GameData.Coin = 150;
        Hud.UpdateCoinValue(false);
        // Level 2 has to start locked, or the same check after the skip would prove nothing.
        Assert.False(GameData.GetLevelStatusUnlockedNotByPlayGame(2));

        Hud.OnClickSkipButton();

        // A skip costs 100, so 150 leaves 50.
        Assert.Equal(50, GameData.Coin);
        Assert.False(Play.isPlayingGame);
        Assert.True(GameData.GetLevelStatusUnlockedNotByPlayGame(2));
        Assert.Equal(2, GameData.CurrentLevelData!.ShowId);
        Assert.Equal("Skip", SentFiles.Events(H.Engine).Last(e => e.Name == NuvikSDK.Analytics.LevelEnd)["reason"].Read());
        Assert.Equal(1, DailyQuestDataHandler.DailyQuestStatus.GetProgress(DailyQuest.DailyQuestEnum.UseSkip));
    }

    [Fact]
    public void ASkipThatCompletesTheSkipQuest_GoesHomeInsteadOfTheNextLevel_AndALaterSkipCountsNoMore()
    {
        PlayLevel(NewLevel());
        GameData.Coin = 250;
        Hud.UpdateCoinValue(false);

        Hud.OnClickSkipButton();
        // Steps until home is active, at most 400 times. Running out doesn't fail here; the scene
        // assertion below does that.
        for (int i = 0; i < 400 && H.Engine.Scenes.ActiveScene?.Name != SceneName.HOME_SCENE; i++) H.Step();

        Assert.True(DailyQuestDataHandler.IsCanDriect(DailyQuest.DailyQuestEnum.UseSkip));
        Assert.Equal(SceneName.HOME_SCENE, H.Engine.Scenes.ActiveScene?.Name);
        // Still level 1, so the trip home replaced the next level and didn't just follow it.
        Assert.Equal(1, GameData.CurrentLevelData!.ShowId);
        Assert.Equal(1, DailyQuestDataHandler.DailyQuestStatus.GetProgress(DailyQuest.DailyQuestEnum.UseSkip));

        // Clears the pending redirect, so the last assertion can tell whether the second skip sets
        // a new one. The first skip left 150 coins, enough to pay for another.
        DailyQuestDataHandler.ClearDriectStatus();
        PlayLevel(NewLevel());
        Hud.UpdateCoinValue(false);
        Hud.OnClickSkipButton();
        Assert.Equal(1, DailyQuestDataHandler.DailyQuestStatus.GetProgress(DailyQuest.DailyQuestEnum.UseSkip));
        Assert.False(DailyQuestDataHandler.IsCanDriectAny());
    }

    [Fact]
    public void ASkipInTheBrainMode_CountsTheSkip_AndUnlocksTheNextLevelBySkip_WithoutPlayingACatalogueLevel()
    {
        PlayLevel(NewLevel());
        var brain = Root.BrainChallengeController;
        brain.BrainChallengeLevelDatas = new Brain.BrainChallengeLevelData[2];
        // Replaced after PlayLevel, which starts the level as a normal one, so the skips below
        // take the brain mode's road.
        GameData.CurrentLevelData = new RuntimeLevelInfo(1, "b1").ToRuntimeLevelData(LevelMode.BRAIN_CHALLENGE);

        // The current level stays b1 after a skip, so both calls count on the first entry and its
        // total is 2.
        Hud.CallSkip();
        Hud.CallSkip();

        Assert.Equal(2, brain.BrainChallengeLevelDatas[0].SkipUses);
        Assert.Equal((Brain.LevelState.Unlock, Brain.UnlockBy.AdsSkip), (brain.BrainChallengeLevelDatas[1].CurrentLevelState, brain.BrainChallengeLevelDatas[1].UnlockMethod));
        Assert.False(GameData.GetLevelStatusUnlockedNotByPlayGame(2), "the normal pack is not touched");
    }

    [Fact]
    public void ASkipOfTheLastBrainLevel_CountsTheSkipOnItself_UnlocksNothing_AndGoesHome()
    {
        PlayLevel(NewLevel());
        Root.LevelDataController.brainChallengeData.levels = [new RuntimeLevelInfo(1, "brain_1"), new RuntimeLevelInfo(2, "brain_2")];
        var brain = Root.BrainChallengeController;
        brain.BrainChallengeLevelDatas = null;
        // A snapshot in its own array, compared afterwards to show that the skip changed only
        // SkipUses of the last entry.
        var before = brain.Init().ToArray();
        GameData.CurrentLevelData = new RuntimeLevelInfo(2, "brain_2").ToRuntimeLevelData(LevelMode.BRAIN_CHALLENGE);
        // Today's skip quest already done and its trip home taken, so the skip itself decides where the player goes.
        DailyQuestDataHandler.DailyQuestStatus.IncreaseDailyQuestStatus(DailyQuest.DailyQuestEnum.UseSkip, 99);
        DailyQuestDataHandler.ClearDriectStatus();

        Hud.CallSkip();
        for (int i = 0; i < 400 && H.Engine.Scenes.ActiveScene?.Name != SceneName.HOME_SCENE; i++) H.Step();

        var after = brain.GetBrainChallengeLevelDatas();
        Assert.Equal(2, after.Length);
        Assert.Equal(before[0], after[0]);
        Assert.Equal(before[1] with { SkipUses = 1 }, after[1]);
        // The controller's list and the one held in the game data must agree after the skip.
        Assert.Equal(after, GameData.GetBrainChallengeLevelDatas());
        Assert.Equal(SceneName.HOME_SCENE, H.Engine.Scenes.ActiveScene?.Name);
    }

    [Fact]
    public void ASkipCancelledInTheShop_PutsTheLevelBackInPlay_WithTheCountdownRunning()
    {
        PlayLevel(NewLevel());
        GameData.Coin = 10;
        // With 10 coins and the shop switch on, the skip button's state is Shop, so the click
        // opens the shop and stops play.
        GameData.OpenShopIfNotEnoughCoin = true;
        Hud.UpdateCoinValue(false);
        RunFor(5.01f);
        Assert.Equal("175", Hud.CountDownTimeLevelText!.Value);

        Hud.OnClickSkipButton();
        Assert.False(Play.isPlayingGame);
        Assert.True(ShopPopup.Instance!.GameObject.ActiveSelf);
        RunFor(3f);
        ShopPopup.Instance.Close();

        Assert.True(Play.isPlayingGame);
        Assert.Equal(1, GameData.CurrentLevelData!.ShowId);
        // Read right after closing, then compared 2.5 s later: the text has to change again, not
        // merely differ from the 175 shown before the shop.
        string resumed = Hud.CountDownTimeLevelText.Value;
        RunFor(2.5f);
        Assert.NotEqual(resumed, Hud.CountDownTimeLevelText.Value);
        Assert.True(int.Parse(Hud.CountDownTimeLevelText.Value) < 175);
    }

    [Theory]
    [InlineData("3", 1)] // "always": during steps too
    [InlineData("2", 0)] // only at the level's start
    public void AStepDoneOffline_ShowsTheConnectionNotice_WhenTheRemoteModeAsksForIt(string mode, int notices)
    {
        var level = NewLevel();
        PlayLevel(level);
        // Activated only once the level has started, so a notice found below comes from the
        // finished step. In this raw string single braces are plain JSON and only the doubled ones
        // insert the mode.
        ServiceSetup.Activate(H, $$"""{"show_internet_pop_up": "{{mode}}"}""");
        Reachability.Override = false;

        // The first call fetches the end callback of step 0 and the second pair of parentheses
        // runs it, which finishes the step without any taps.
        level.GetEndCallbackByID(0)();

        Assert.Equal(notices, H.Engine.Scenes.FindObjectsOfType<CheckInternetPopUp>().Count);
    }
}
