/*
 * Checks the quest tab as the player sees it, from the order of the rows to the effect of a tap.
 * Most tests prepare progress through Quests, open the tab with OpenQuestTab and read its row
 * objects. State changed while the tab is open needs an explicit UpdateUi on the row before it
 * shows. Payment happens at the click, whereas popups, coin flights and the pointer need RunFor to
 * advance time.
 */
using Borvex;
using Rudek;

namespace Game.Tests.Meta;

/// <summary>The quest tab: its rows, their order and their claims, and the big reward.</summary>
public class DailyQuestTabTests : MetaFixture
{
    [Fact]
    public void Rows_ClaimableOnTop_ClaimedLast_TheShortVideoRowIsNotListed()
    {
        Quests.IncreaseDailyQuestStatus(DailyQuest.DailyQuestEnum.UseHint, 1);
        // Row 1 is the hint row. The quests are brought into their states before the tab opens, so
        // the order checked is the one that opening produces.
        Quests.ClaimQuest(1);
        Quests.IncreaseDailyQuestStatus(DailyQuest.DailyQuestEnum.UseSkip, 1);

        var tab = OpenQuestTab();

        var shown = tab._eachDailyQuest.Where(r => r != null).Select(r => r._questType).ToList();
        Assert.Equal(DailyQuest.DailyQuestEnum.UseSkip, shown[0]);
        Assert.Equal(DailyQuest.DailyQuestEnum.UseHint, shown[^1]);
        Assert.DoesNotContain(DailyQuest.DailyQuestEnum.FollowTikTok, shown);
        // Seven rows remain when the TikTok row is left out, and they must be active and almost
        // fully opaque, not merely created.
        Assert.Equal(7, shown.Count);
        Assert.All(tab._eachDailyQuest, r => Assert.True(r.GameObject.ActiveInHierarchy && r._cg!.Alpha > 0.99f));
    }
}

/// <summary>The quest tab as the home's tab button opens it: its rows keep clear of its top card and of the tab bar.</summary>
public class DailyQuestTabLayoutTests : MetaFixture
{
    [Fact]
    public void TheRowsScrollBetweenTheBigRewardCardAndTheTabBar()
    {
        var home = HomeController.Instance!.UIHomManager!;
        home.OnClickDailyQuestButton();
        // Gives the tab time to finish opening before its boxes are measured.
        RunFor(2.5f);
        var tab = home._dailyQuestPopup!;
        var rows = ScreenBox.Of(tab.Transform.Find("Content")!);
        var top = ScreenBox.Of(tab.Transform.Find("Top")!);
        var bar = ScreenBox.Of(home.Transform.Find("BottomBar")!);

        Assert.False(rows.Overlaps(top), $"the rows at {rows} run under the top card at {top}");
        Assert.False(rows.Overlaps(bar), $"the rows at {rows} run under the tab bar at {bar}");
        var first = tab._eachDailyQuest.First(r => r != null && r.GameObject.ActiveInHierarchy);
        // Allows half a unit between the first visible row's top and that of the list area.
        Assert.True(ScreenBox.Of(first.Transform).Top <= rows.Top + 0.5f);
    }
}

/// <summary>A row of the quest tab: what it shows and what a tap on it does.</summary>
public class EachDailyQuestTests : MetaFixture
{
    /// <summary>
    /// Single makes a missing or doubled row fail here, at the lookup, and not in a later
    /// assertion.
    /// </summary>
    private static EachDailyQuest RowOf(DailyQuestPopup tab, DailyQuest.DailyQuestEnum kind) =>
        tab._eachDailyQuest.Single(r => r != null && r._questType == kind);

    [Fact]
    public void ARowShowsItsTargetInItsHeader_ItsProgress_AndItsTiersCoins()
    {
        Quests.IncreaseDailyQuestStatus(DailyQuest.DailyQuestEnum.CompleteLevel, 1);
        var row = RowOf(OpenQuestTab(), DailyQuest.DailyQuestEnum.CompleteLevel);
        // The header's number is the current tier's target, not the progress, so one win gives "3"
        // here and "1/3" below.
        Assert.Equal("Levels to win: 3", row._headerTxt!.GetComponent<Engine.UI.Text>()!.Value);
        Assert.Equal("1/3", row._progressTxt!.Value);
        Assert.Equal("x30", row._rewardTxt!.Value);
        Assert.Equal(1f / 3f, row._sliderProgress!.FillAmount, 3);
        Assert.False(row._claimableObjs[0]!.ActiveSelf);
        Assert.True(row._iconRight!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TappingAClaimableRow_PaysItsCoins_ShownByTheClaimPopupOrByCoins_AndFillsTheBar_ASecondTapNothing(bool claimPopup)
    {
        // The popup is the default, so only the other case changes the setting, and it does so
        // before the tab is opened.
        if (!claimPopup) Game.Tests.Services.ServiceSetup.Activate(H, """{ "is_show_popup_clamp": "false" }""");
        Quests.IncreaseDailyQuestStatus(DailyQuest.DailyQuestEnum.UseHint, 1);
        var tab = OpenQuestTab();
        tab.Show();
        // Showing the tab makes its own coin icon the shared coin target, so coins fly to the icon
        // in view.
        Assert.Same(tab.CoinTranform, Root.ItemInGameController!.CoinTransform);
        var row = RowOf(tab, DailyQuest.DailyQuestEnum.UseHint);
        Assert.True(row._claimableObjs[0]!.ActiveSelf);
        Assert.False(row._progressObj!.ActiveSelf);
        int coins = GameData.Coin;

        row._button!.Click();

        // The balance rises by 20 at the click itself, before the popup is confirmed or a coin has
        // flown.
        Assert.Equal(coins + 20, GameData.Coin);
        Assert.True(row._doneObj!.ActiveSelf);
        Assert.False(row._iconRight!.ActiveSelf);
        Assert.Equal("1/5", tab._progressBigRewardTxt!.Value);
        var popup = ClaimGoldPopup.Instance;
        // Without the popup its instance may be missing or merely inactive; both count as not
        // shown.
        Assert.Equal(claimPopup, popup != null && popup.GameObject.ActiveSelf);
        if (claimPopup)
        {
            Assert.Equal(20, popup!.goldAmount);
            popup.claimButton!.Click();
        }
        RunFor(2f);
        if (claimPopup) Assert.False(popup!.GameObject.ActiveSelf, "the popup closes once the coins reach the tab's icon");
        // The label follows later than the balance, so it is compared only after two seconds.
        Assert.Equal(coins + 20, int.Parse(tab._coinTxt!.Value, System.Globalization.CultureInfo.InvariantCulture));

        // The row is claimed now, so this click must leave the balance at plus 20.
        row._button.Click();
        Assert.Equal(coins + 20, GameData.Coin);
    }

    [Fact]
    public void OnAClaimableRow_ThePointerWalksItsPathASecondLater_AndGoesBackWhenTheRowHides()
    {
        var row = RowOf(OpenQuestTab(), DailyQuest.DailyQuestEnum.UseHint);
        // The row becomes claimable after the tab has opened, so UpdateUi is called to start the
        // pointer.
        Quests.IncreaseDailyQuestStatus(DailyQuest.DailyQuestEnum.UseHint, 1);
        row.UpdateUi();
        var hand = row._path!.Transform;
        var start = hand.LocalPosition;
        // At 0.5 s the pointer must still rest; by 1.7 s in total it has left its start, which
        // fits a delay of one second.
        RunFor(0.5f);
        Assert.Equal(start, hand.LocalPosition);

        RunFor(1.2f);
        Assert.NotEqual(start, hand.LocalPosition);

        row.GameObject.SetActive(false);
        // Checked without a frame in between: hiding the row has to reset the pointer at once, or
        // its next walk would begin from a shifted place.
        Assert.Equal(start, hand.LocalPosition);
    }

    [Fact]
    public void ANewDay_SendsTheOpenTabBackToTheHomeTab()
    {
        var manager = HomeWithQuestTab(out var tab);
        // Makes sure that the tab is open first, since otherwise the check after the day change
        // would prove nothing.
        Assert.True(tab.GameObject.ActiveSelf);

        NextDay();

        Assert.False(tab.GameObject.ActiveSelf);
    }

    [Fact]
    public void TappingTheUnfinishedGroupPageRow_OpensTheSettingsAMomentLater()
    {
        var row = RowOf(OpenQuestTab(), DailyQuest.DailyQuestEnum.FollowFacebook);
        row._button!.Click();
        // The settings must not open within the click itself; they appear during the 0.4 s that
        // follow.
        Assert.True(SettingPopup.Instance == null || !SettingPopup.Instance.GameObject.ActiveSelf);
        RunFor(0.4f);
        Assert.True(SettingPopup.Instance!.GameObject.ActiveSelf);
    }

    /// <summary>The home's tab bar (the scene's own when the home is loaded) with the quest tab open in it.</summary>
    private UIHomeManager HomeWithQuestTab(out DailyQuestPopup tab)
    {
        // Uses the loaded home if there is one. Otherwise it builds a bare home object with just
        // the manager and a controller that points to it.
        var manager = HomeController.Instance?.UIHomManager;
        if (manager == null)
        {
            var home = new Engine.GameObject("Home");
            manager = home.AddComponent<UIHomeManager>();
            home.AddComponent<HomeController>().UIHomManager = manager;
        }
        tab = OpenQuestTab();
        // The tab comes from OpenQuestTab and not from the manager's own button, so it is parented
        // and assigned to the manager by hand.
        tab.Transform.SetParent(manager.Transform, false);
        manager._dailyQuestPopup = tab;
        return manager;
    }
}
