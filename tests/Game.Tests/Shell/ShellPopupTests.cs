/*
 * Opens the shell's popups on a fully started app and checks their stack, payment, layout and
 * links. The app is booted by a field initializer, then the constructor installs a link recorder
 * and runs six seconds, enough for the home scene to load and its canvas to close. Tests get a
 * popup from its static Setup, act on its buttons, and call Settle where an opening or closing has
 * to finish. ServiceSetupLite feeds remote values to the rating test without losing the recorder.
 */
using System.Numerics;
using Borvex;
using Engine;
using Engine.UI;

namespace Game.Tests.Shell;

/// <summary>The five shell popups from their templates, on the booted app.</summary>
public sealed class ShellPopupTests : IDisposable
{
    private readonly AppBoot _app = new AppBoot().Boot();
    private readonly List<string> _opened = new();

    public ShellPopupTests()
    {
        ServicePlatform.Links = new RecordingLinks(_opened);
        _app.H.RunFor(6f);
    }

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Shares the fixture's list, so a test reads opened links from _opened. Returning true reports
    /// each link as opened.
    /// </summary>
    private sealed class RecordingLinks(List<string> opened) : ILinkOpener
    {
        public bool OpenURL(string link)
        {
            opened.Add(link);
            return true;
        }
    }

    /// <summary>
    /// Long enough for a popup's panel to reach full scale after opening, which several tests check
    /// right afterwards.
    /// </summary>
    private void Settle() => _app.H.RunFor(0.7f);

    /// <summary>
    /// Even positions give gold and odd ones hints, with amounts rising from 10: Lines(2) is 10
    /// gold and 11 hints. Tests rely on this order when they look at a cell by its index.
    /// </summary>
    private static List<GiftRewardShow> Lines(int count) =>
        Enumerable.Range(0, count).Select(i => new RewardRandom(i % 2 == 0 ? Item.Gold : Item.Hint, 10 + i, 1).GetReward()).ToList();

    [Fact]
    public void EachPopup_OpensOnTheStack_AndClosesCleanly_ThenReopensAsTheSameObject()
    {
        // The first three boxes open from Setup alone. The reward popup also needs Show, which
        // takes its lines and returns the box.
        var opened = new List<BaseBox?>
        {
            ConfirmBox.Setup(),
            DialogueRate.Setup(),
            SettingBox.Setup(),
            PopupRewardBase.Setup()?.Show(Lines(2), null),
        };
        var congratulation = CongratulationBox.Setup();
        Assert.NotNull(congratulation);
        Assert.False(congratulation.GameObject.ActiveSelf, "the congratulation box is made, not opened");
        congratulation.Show();
        opened.Add(congratulation);
        Settle();

        Assert.All(opened, box => Assert.True(box != null && box.GameObject.ActiveSelf));
        Assert.Equal(5, BoxController.Instance!.Stack.Count);
        // Closed from the top of the stack down, the reverse of the order in which they were
        // opened.
        foreach (var box in opened.AsEnumerable().Reverse()) box!.Close();
        Settle();

        Assert.Empty(BoxController.Instance.Stack);
        Assert.All(opened, box => Assert.False(box!.GameObject.ActiveSelf));
        Assert.Same(opened[0], ConfirmBox.Setup());
        Settle();
        // Closing must leave nothing behind in the reused object: after the second opening its
        // panel is back at full scale.
        Assert.Equal(Vector3.One, ConfirmBox.instance!.mainPanel!.LocalScale);
    }

    [Theory]
    [InlineData("claim")]
    [InlineData("claim twice")]
    [InlineData("close")]
    [InlineData("claim then close")]
    public void TheRewardPopup_PaysOncePerShowing_WhetherClaimedOrClosed(string how)
    {
        // Two counters, because a showing has two callbacks: the one passed to Show and the
        // separate actionMoreClaim. Both must run once, whichever way the popup ends.
        int paid = 0, more = 0;
        var popup = PopupRewardBase.Setup()!;
        popup.actionMoreClaim = () => more++;
        popup.Show(Lines(3), () => paid++);
        Settle();

        // The case name drives the steps: "claim then close" matches both the first and the last
        // test, while "claim twice" clicks a button that has already been used.
        if (how.StartsWith("claim", StringComparison.Ordinal)) popup.claimBtn.Click();
        if (how == "claim twice") popup.claimBtn.Click();
        if (how.EndsWith("close", StringComparison.Ordinal)) popup.Close();
        Settle();

        Assert.Equal((1, 1), (paid, more));
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.False(popup.claimBtn.Interactable);

        // A new showing may pay again. No time passes before the check, so Close has to pay within
        // the call itself.
        popup.Show(Lines(1), () => paid++);
        popup.Close();
        Assert.Equal(2, paid);
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void TenRewardLines_SwitchTheGridTo240Cells(int lines, bool large)
    {
        var popup = PopupRewardBase.Setup()!;
        var grid = popup.contentPool.GetComponent<GridLayoutGroup>()!;
        // Read before Show, so the nine-line case compares with the template's own sizes and not
        // with numbers repeated here.
        var template = (grid.CellSize, grid.Spacing);

        popup.Show(Lines(lines), null);
        Settle();

        Assert.Equal(Vector3.One, popup.mainPanel!.LocalScale);
        Assert.Equal(large ? (new Vector2(240, 240), new Vector2(20, 80)) : template, (grid.CellSize, grid.Spacing));
        // The pool may hold inactive cells as well. Of the active ones, cell 0 is gold with its
        // icon enlarged to 1.5, and cell 1 is the hint line with amount 11.
        var cells = popup._poolReward.Where(c => c.GameObject.ActiveSelf).ToList();
        Assert.Equal(lines, cells.Count);
        Assert.Same(_app.Root.giftDatabase.GetIconItem(Item.Hint), cells[1].iconImg!.Sprite);
        Assert.Equal("11", cells[1].valueTxt!.Value);
        Assert.Equal(1.5f, cells[0].iconImg!.Transform.LocalScale.X);
    }

    [Fact]
    public void ASecondShowing_ReusesTheCells()
    {
        var popup = PopupRewardBase.Setup()!;
        popup.Show(Lines(4), null);
        // The popup is shown again with no time in between, so the second opening has to win over
        // the closing and still end at full scale. The pool keeps all four cells and just two stay
        // active.
        popup.Close();
        popup.Show(Lines(2), null);
        Settle();
        Assert.Equal(Vector3.One, popup.mainPanel!.LocalScale);
        Assert.Equal(4, popup._poolReward.Count);
        Assert.Equal(2, popup._poolReward.Count(c => c.GameObject.ActiveSelf));
    }

    /// <summary>
    /// The step is a tenth of the value in whole numbers, but at least 1: 25 gives 2, and 7 gives
    /// 1. From 25 the text runs 27, 29 and so on to 49, then stops at 50 instead of 51.
    /// </summary>
    [Theory]
    [InlineData(25, 27, 2)]
    [InlineData(7, 8, 1)]
    public void DoublingAValue_CountsUpInTenths(int value, int first, int step)
    {
        var popup = PopupRewardBase.Setup()!;
        popup.Show(Lines(1), null);
        var cell = popup._poolReward[0];
        cell.value = value;
        var shown = new List<string>();
        // The coroutine is advanced by hand, so each MoveNext yields one shown value and no engine
        // time is needed.
        var counting = cell.CountToDouble();
        while (counting.MoveNext()) shown.Add(cell.valueTxt!.Value);

        Assert.Equal(first.ToString(), shown[0]);
        Assert.Equal((2 * value).ToString(), shown[^1]);
        // This is value / step rounded up: (25 + 1) / 2 = 13 texts for 25, and 7 for 7.
        Assert.Equal((value + step - 1) / step, shown.Count);
    }

    /// <summary>
    /// Three stars give thanks and no page. Five stars open the store page, unless in-app review is
    /// switched on and the level is high enough: level 20 still gets the page, while level 25 gets
    /// neither page nor thanks.
    /// </summary>
    [Theory]
    [InlineData(3, false, 5, "", true)]
    [InlineData(5, false, 5, "market://details?id=com.nuvik.borvexing.puzzle.game", false)]
    [InlineData(5, true, 20, "market://details?id=com.nuvik.borvexing.puzzle.game", false)]
    [InlineData(5, true, 25, "", false)]
    public void Rating_ThanksForFewStars_OrOpensTheStorePage_AndCloses(int stars, bool inAppReview, int level, string page, bool thanked)
    {
        ServiceSetupLite.Remote(_app, inAppReview);
        GameData.ShowLevelCurrent = level;
        var rate = DialogueRate.Setup()!;
        rate.ClickStar(stars);
        Assert.Equal(stars, rate.lstImgStar.Count(i => i.Sprite == rate.lstSprStar[1]));

        rate.btnConfirm.Click();
        Settle();

        Assert.False(rate.GameObject.ActiveSelf);
        Assert.False(UseProfile.CanShowRate);
        Assert.Equal(page.Length == 0 ? [] : [page], _opened);
        // The pool can still be null when no effect has been shown, and that counts as no thanks.
        var effects = _app.Root.MoneyEffectController.poolEffect ?? [];
        Assert.Equal(thanked, effects.Any(p => p.textContent.Value == "Thank you for the review!"));
    }

    [Fact]
    public void RatingWithNoStar_LeavesTheBoxOpen()
    {
        var rate = DialogueRate.Setup()!;
        rate.InitState();
        rate.btnConfirm.Click();
        Assert.True(rate.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheConfirmBox_ShowsDefaultLabels_AndAButtonClosesBeforeItsAction()
    {
        var box = ConfirmBox.Setup()!;
        // Starts as true, so the check below also fails if the action never runs.
        bool openWhenRun = true;
        box.AddMessageYesNo("Quit?", "Leave the level?", () => openWhenRun = box.GameObject.ActiveSelf, null);
        Assert.Equal(("Yes", "No"), (box.textYes.Value, box.textNo.Value));
        Assert.False(box.closeBtn.GameObject.ActiveSelf);

        box.yesBtn.Click();

        Assert.False(openWhenRun);
        box = ConfirmBox.Setup()!;
        box.AddMessageYesHasCloseBtn("Hi", "There", null);
        Assert.False(box.noBtn.GameObject.ActiveSelf);
        box.closeBtn.Click();
        Assert.False(box.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheSettingBox_ShowsTheSwitches_AndOpensThePolicy()
    {
        // Set before Setup, because the box has to pick up the switches as it opens. Sound is left
        // at its default, on, so both sprites are covered.
        _app.Root.UseProfile.OnMusic = false;
        var box = SettingBox.Setup()!;
        Assert.Same(box.musicSprt_Off, box.musicImg.Sprite);
        Assert.Same(box.soundSprt_On, box.soundImg.Sprite);
        int sounds = _app.H.Engine.Audio.History.Count;

        // The two clicks together add exactly one entry to the audio history, and OnSound stays as
        // it was.
        box.soundBtn.Click();
        box.policyBtn.Click();

        Assert.True(_app.Root.UseProfile.OnSound, "the box's toggles change no setting");
        Assert.Equal(sounds + 1, _app.H.Engine.Audio.History.Count);
        Assert.Equal([Config.LinkPolicy], _opened);
    }
}

internal static class ServiceSetupLite
{
    public static void Remote(AppBoot app, bool inAppReview)
    {
        // The current opener is kept and put back after Activate, so the test's recorder still
        // receives the links.
        var links = ServicePlatform.Links;
        // With two dollar signs, double braces insert a value and single braces stay JSON. The
        // flag is sent as the quoted text "true" or "false", not as a JSON boolean.
        Services.ServiceSetup.Activate(app.H, $$"""{"{{DialogueRate.OnReviewInAppRateKey}}": "{{(inAppReview ? "true" : "false")}}"}""");
        ServicePlatform.Links = links;
    }
}
