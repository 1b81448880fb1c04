/*
 * Drives the settings popup through its buttons and checks what follows: sprites, sound output,
 * the saved profile, coins and the home's quest tab. The constructor puts a recording opener in
 * ServicePlatform.Links, so visited pages land in _opened, in click order, and no browser is
 * needed. Tests get the popup from Open, which sets it up, shows it and steps one frame. Rewards
 * and the tab switch come later than the link click, on returning to the app or on closing, so the
 * order of steps in those tests matters.
 */
using Borvex;
using Engine;
using Rudek;
using Kind = Rudek.DailyQuest.DailyQuestEnum;

namespace Game.Tests.Meta;

/// <summary>The home settings: the switches, the pages through the one link opener, and the social quests.</summary>
public class SettingPopupTests : MetaFixture
{
    private readonly List<string> _opened = [];

    /// <summary>
    /// The recorder gets the same list instance that the tests read. The field initialiser runs
    /// before this body, so the list already exists.
    /// </summary>
    public SettingPopupTests() => ServicePlatform.Links = new RecordingLinks(_opened);

    private sealed class RecordingLinks(List<string> opened) : ILinkOpener
    {
        /// <summary>
        /// Returning true reports to the caller that the page was opened.
        /// </summary>
        public bool OpenURL(string link)
        {
            opened.Add(link);
            return true;
        }
    }

    private SettingPopup Open()
    {
        var popup = SettingPopup.Setup()!;
        popup.Show();
        H.Step();
        return popup;
    }

    [Fact]
    public void TheInnerCard_Is730High_AndHoldsTheSwitchesTheirLabelsAndTheButtons()
    {
        var popup = Open();
        var card = popup.BGRect!;
        Assert.Equal(SettingPopup.PanelHeight, card.Size.Y);
        var box = ScreenBox.Of(card);
        var panel = card.Parent!;
        // The elements are found under the card's parent, not under the card, so lying inside it
        // does not follow from the hierarchy and has to be measured.
        foreach (var name in new[] { "SoundSwitch", "MusicSwitch", "VibrationSwitch", "Language", "Privacy", "Terms" })
        {
            var element = panel.Find(name)!;
            // The graphics below the element are measured one by one, because a label or icon can
            // reach beyond its parent's rectangle.
            foreach (var part in element.GameObject.GetComponentsInChildren<Engine.UI.Graphic>())
                Assert.True(ScreenBox.Of(part.Transform).IsInside(box), $"{name}/{part.Name} at {ScreenBox.Of(part.Transform)} leaves the card at {box}");
        }
    }

    /// <summary>
    /// These values also index ObjectX, the crosses, so one number picks both the switch and its
    /// cross.
    /// </summary>
    public static TheoryData<int> Switches => new() { SettingPopup.SoundIndex, SettingPopup.MusicIndex, SettingPopup.VibrationIndex };

    [Theory]
    [MemberData(nameof(Switches))]
    public void ASwitch_FlipsAndKeepsItsSetting_GatesTheOutput_AndShowsItsSpriteAndCross(int which)
    {
        var popup = Open();
        var (button, face, sprites) = which switch
        {
            SettingPopup.SoundIndex => (popup.SoundButton!, popup.Sound_ButtonImage!, popup.SoundSprites),
            SettingPopup.MusicIndex => (popup.MusicButton!, popup.Music_ButtonImage!, popup.MusicSprites),
            _ => (popup.VibrationButton!, popup.Vibation_ButtonImage!, popup.VibrationSprites),
        };
        // Sprite 0 is the face for on and sprite 1 for off, and the cross shows while the setting
        // is off. The test relies on the setting starting as on.
        Assert.Same(sprites[0], face.Sprite);
        Assert.False(popup.ObjectX[which]!.ActiveSelf);

        button.Click();

        Assert.Same(sprites[1], face.Sprite);
        Assert.True(popup.ObjectX[which]!.ActiveSelf);
        // The sound switch silences the master volume and the music switch the music volume;
        // vibration has no volume, so its flag is checked.
        switch (which)
        {
            case SettingPopup.SoundIndex: Assert.Equal(0f, Root.MusicManager.MasterVolume); break;
            case SettingPopup.MusicIndex: Assert.Equal(0f, Root.MusicManager.MusicVolume); break;
            default: Assert.False(Haptics.HapticsEnabled); break;
        }
        popup.Close();
        Open();
        // These references were taken before the popup was closed, so the checks rely on the same
        // popup object being shown again.
        Assert.Same(sprites[1], face.Sprite);
        Assert.True(popup.ObjectX[which]!.ActiveSelf);

        // The relaunch reads the profile afresh, which shows that the choice was saved and not
        // just held in memory.
        using var next = Relaunch();
        var profile = GameController.Instance!.UseProfile;
        Assert.False(which switch { SettingPopup.SoundIndex => profile.OnSound, SettingPopup.MusicIndex => profile.OnMusic, _ => profile.OnVibration });
        var again = SettingPopup.Setup()!;
        Assert.True(again.ObjectX[which]!.ActiveSelf);
    }

    [Fact]
    public void TheFirstVisitOfTheVideoPage_CountsItsQuest_AndPaysTenOnReturnOnce_ASecondVisitNothing()
    {
        var popup = Open();
        Assert.True(popup.TiktokRewardObject!.ActiveSelf);
        int coins = GameData.Coin;

        popup.TiktokButton!.Click();

        Assert.Equal([Config.LinkTikTok], _opened);
        Assert.True(DailyQuestDataHandler.GetDoneTiktok());
        Assert.Equal(coins, GameData.Coin); // paid on coming back
        // The return is signalled twice, by focus and then by pause and resume. The balance must
        // still rise by one SocialReward, so the first signal has to use up the pending reward.
        H.Engine.SetFocus(false);
        H.Engine.SetFocus(true);
        H.Engine.SetPaused(true);
        H.Engine.SetPaused(false);
        Assert.Equal(coins + SettingPopup.SocialReward, GameData.Coin);
        Assert.False(popup.TiktokRewardObject.ActiveSelf);

        popup.TiktokButton.Click();
        H.Engine.SetFocus(false);
        H.Engine.SetFocus(true);
        Assert.Equal(coins + SettingPopup.SocialReward, GameData.Coin);
        // The entry still holds 1 after two visits, while two links were opened: the second visit
        // opens the page but adds no progress.
        Assert.Equal((1, false, 0), Quests.DailyQuestStatus[^2]);
        Assert.Equal(2, _opened.Count);
    }

    [Fact]
    public void ClosingAfterTheGroupPagesFirstVisit_SwitchesToTheQuestTab_Once()
    {
        var manager = HomeWithQuestTab(out var tab);
        // Hidden first, so that finding it active later proves that closing the popup opened it.
        tab.Hide();
        var popup = Open();
        popup.FacebookButton!.Click();
        Assert.Equal([Config.LinkFacebook], _opened);

        popup.CloseButton!.Click();

        Assert.True(tab.GameObject.ActiveSelf);
        Assert.Equal(ScreenType.DAILY_QUEST, Root.currentScreenType);
        Assert.Equal(2, GameData.GetDailyQuestItem(Kind.FollowFacebook)!.DriectStatus);
        // Opens and closes again without a new visit; the tab must stay hidden, so the switch may
        // not be repeated.
        tab.Hide();
        Open().Close();
        Assert.False(tab.GameObject.ActiveSelf);
    }

    [Fact]
    public void ThePolicyTermsAndFeedbackButtons_OpenTheirPages()
    {
        var popup = Open();
        popup.PrivacyButton!.Click();
        popup.TermOfUserButton!.Click();
        popup.FeedbackButton!.Click();
        Assert.Equal([Config.LinkPolicy, Config.LinkTermOfUse, Config.LinkTermOfUse], _opened);
    }

    /// <summary>The home's tab bar (the scene's own when the home is loaded) with the quest tab open in it.</summary>
    private UIHomeManager HomeWithQuestTab(out DailyQuestPopup tab)
    {
        // A loaded home is used as it is. Otherwise a bare object with a manager and a controller
        // that points to it is enough for the popup to reach the tab.
        var manager = HomeController.Instance?.UIHomManager;
        if (manager == null)
        {
            var home = new GameObject("Home");
            manager = home.AddComponent<UIHomeManager>();
            home.AddComponent<HomeController>().UIHomManager = manager;
        }
        tab = OpenQuestTab();
        // Passing false keeps the tab's local placement under its new parent instead of its world
        // position. The manager is then given this tab as its own.
        tab.Transform.SetParent(manager.Transform, false);
        manager._dailyQuestPopup = tab;
        return manager;
    }
}
