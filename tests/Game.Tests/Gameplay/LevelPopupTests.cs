/*
 * Tests the popups that open over a level in play: the hint, the hint table, the pause and the
 * gift of hints. PopupFixture puts a scripted ad facade on the app root; a test calls Playing,
 * writes coins, hint items or freeze flags into GameData and Play, then opens a popup through its
 * static Setup and Show. Engine time moves on through RunFor or H.Step, so a delayed effect needs
 * such a call before it can be checked. A video pays out when the test calls Ads.Reward, and
 * Stage.HintsAtCoins records the coin balance at which a hint was given.
 */
using System.Numerics;
using Borvex;
using Engine;
using Engine.Rendering;
using Game.Tests.Services;

namespace Game.Tests.Gameplay;

/// <summary>The app at home with the ad facade scripted; <see cref="Playing"/> puts a level in play first.</summary>
public abstract class PopupFixture : PlayFixture
{
    protected readonly ScriptedAds Ads;

    protected PopupFixture()
    {
        Ads = Root.GameObject.AddComponent<ScriptedAds>();
        Root.AdmobAds = Ads;
    }

    protected void Playing()
    {
        PlayLevel(NewLevel());
        // Assigned again once the level has started, so the popups opened from here on reach this
        // facade whatever PlayLevel left in the root.
        Root.AdmobAds = Ads;
    }

    protected string Countdown => Hud.CountDownTimeLevelText!.Value;

    protected IEnumerable<string> Events(string name) =>
        SentFiles.Events(H.Engine).Where(e => e.Name == name).Select(e => e.ToString());
}

/// <summary>The popups that freeze a level in play: what they take on opening and give back on closing.</summary>
public class LevelFreezeTests : PopupFixture
{
    /// <summary>
    /// Names stand in for the popups because theory data is made before a level is in play; Open
    /// turns a name into its popup inside the test.
    /// </summary>
    public static TheoryData<string> Freezing => new() { "hint", "table", "pause" };

    /// <summary>
    /// Any name without an arm of its own falls through to the pause popup, so a new entry in
    /// Freezing needs an arm here or it would test the pause twice.
    /// </summary>
    private static BaseBox? Open(string which) => which switch
    {
        "hint" => HintPopup.Setup("Look up."),
        "table" => HintTablePopup.Setup(StateItemButton.Coin, null, null),
        _ => PauseGamePopup.Setup(),
    };

    [Theory]
    [MemberData(nameof(Freezing))]
    public void OpenFreezesTheClockAndHoldsTheInput_CloseGivesBothBack_AndTheMrecFollowsThePopup(string which)
    {
        Playing();
        // The extra 0.01 s carries the clock past its second one-second tick, so the popup opens
        // over a countdown that is already running.
        RunFor(2.01f);
        var popup = Open(which)!;
        popup.Show();
        Assert.Equal((false, true), (Play.isCountDown, Play.IsPopupShowing));
        // The facade records the popup passed with the call, so this also proves who asked for the
        // banner.
        Assert.Equal([("show", (object?)popup)], Ads.Mrec);
        string frozen = Countdown;
        RunFor(5f);
        Assert.Equal(frozen, Countdown);

        popup.Close();
        // The clock is back at once, but the input is released 0.1 s after closing, so its check
        // waits 0.15 s.
        Assert.True(Play.isCountDown);
        RunFor(0.15f);
        Assert.False(Play.IsPopupShowing);
        Assert.Equal([("show", (object?)popup), ("hide", popup)], Ads.Mrec);
        RunFor(2f);
        Assert.NotEqual(frozen, Countdown);
    }

    [Theory]
    [MemberData(nameof(Freezing))]
    public void ClosedDuringALevelsCutSceneFreeze_LeavesThatFreezeInPlace(string which)
    {
        Playing();
        // Sets by hand the state a cut-scene leaves: clock stopped and input held before the popup
        // opens. The popup has to notice that this freeze is not its own.
        Play.isCountDown = false;
        Play.IsPopupShowing = true;
        var popup = Open(which)!;
        popup.Show();
        popup.Close();
        // Long enough to outlast the 0.1 s release, so a release that wrongly went ahead would
        // show up here.
        RunFor(0.5f);
        Assert.Equal((false, true), (Play.isCountDown, Play.IsPopupShowing));
    }

    [Theory]
    [MemberData(nameof(Freezing))]
    public void AFreezeTheLevelLiftsWhileThePopupIsOpen_StaysLifted(string which)
    {
        Playing();
        Play.isCountDown = false;
        Play.IsPopupShowing = true;
        var popup = Open(which)!;
        popup.Show();
        Play.isCountDown = true; // the cut-scene ends under the popup
        Play.IsPopupShowing = false;
        popup.Close();
        RunFor(0.5f);
        // Putting back the flags as they stood on opening would give (false, true) and freeze the
        // level for good; closing must leave the newer values alone.
        Assert.Equal((true, false), (Play.isCountDown, Play.IsPopupShowing));
    }

    [Fact]
    public void APopupOpenedRightAfterAnother_ReleasesTheInputWhenItCloses()
    {
        Playing();
        var table = HintTablePopup.Setup(StateItemButton.Coin, null, null)!;
        table.Show();
        table.Close(); // the release is still 0.1 s away when the hint opens
        var hint = HintPopup.Setup("Look up.")!;
        hint.Show();
        // The table's release falls due within this half second. It must not let go of the input
        // while the hint is still open.
        RunFor(0.5f);
        Assert.True(Play.IsPopupShowing);
        hint.Close();
        RunFor(0.15f);
        Assert.Equal((true, false), (Play.isCountDown, Play.IsPopupShowing));
    }
}

/// <summary>The hint popup's text and picture views and the hint table's ways to pay.</summary>
public class HintPopupTests : PopupFixture
{
    /// <summary>
    /// Thirteen lines, enough to overflow the note; a test below asserts that overflow before it
    /// relies on scrolling.
    /// </summary>
    private const string LongText = "Line one\nLine two\nLine three\nLine four\nLine five\nLine six\nLine seven\nLine eight\nLine nine\nLine ten\nLine eleven\nLine twelve\nLine thirteen";

    [Fact]
    public void TheTextHint_IsPutIn0point1sAfterOpening_ScrolledToItsTop_EvenWithTheGameTimeStopped()
    {
        Playing();
        var popup = HintPopup.Setup(LongText)!;
        popup.Show();
        // With the time scale at 0, a delay counted in game time would not end, so the text can
        // arrive only through unscaled time.
        H.Engine.Time.TimeScale = 0f;
        // The two waits bracket the 0.1 s delay: 0.08 s is short of it, and 0.08 + 0.05 = 0.13 s
        // is past it.
        RunFor(0.08f);
        Assert.Equal("", popup.HintText!.Value);
        RunFor(0.05f);
        H.Engine.Time.TimeScale = 1f;
        Assert.Equal(LongText, popup.HintText.Value);
        Assert.True(popup.HintTextObject!.ActiveSelf);
        Assert.False(popup.BGImage!.ActiveSelf);
        var scroll = popup.ScrollRect!;
        Assert.True(((Engine.UI.RectTransform)popup.HintText.Transform).Size.Y > ((Engine.UI.RectTransform)scroll.Transform).Size.Y, "the long text outgrows the note");
        // A normalized Y of 1 is the top of the text and 0 is its bottom.
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 3);

        // Leaves the note at its bottom before reopening. The check below reads the same scroll
        // object, so it also relies on Setup reusing the popup.
        scroll.NormalizedPosition = new Vector2(0, 0);
        popup.Close();
        HintPopup.Setup(LongText + "\nLine fourteen")!.Show();
        RunFor(0.15f);
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void ALongTextHint_ScrolledToEitherEnd_KeepsItsFirstAndLastLinesInsideTheNote()
    {
        Playing();
        var popup = HintPopup.Setup(LongText)!;
        popup.Show();
        RunFor(0.15f);
        var text = popup.HintText!;
        var view = Game.Tests.Meta.ScreenBox.Of(popup.ScrollRect!.Transform);
        foreach (float end in new[] { 1f, 0f })
        {
            popup.ScrollRect.NormalizedPosition = new Vector2(0, end);
            // The scroll position was set without an engine step, so the layout is run by hand
            // before the boxes are measured.
            H.Engine.UI.LayoutAll();
            var box = Game.Tests.Meta.ScreenBox.Of(text.Transform);
            // The lines stand in the middle of the text's box; the box is drawn at the panel's scale.
            float height = ((Engine.UI.RectTransform)text.Transform).Size.Y, scale = (box.Top - box.Bottom) / height;
            // Half the height the lines leave unused, in screen units: a box 600 high with 500 of
            // text at scale 0.5 gives (600 - 500) / 2 * 0.5 = 25 above and below the lines.
            float spare = (height - text.PreferredHeight) / 2 * scale, margin = HintPopup.TextMargin * scale;
            float linesTop = box.Top - spare, linesBottom = box.Bottom + spare;
            // The top end checks the first line and the bottom end the last one, as the other end
            // of a long text lies outside the note by design. Half a unit is allowed for rounding.
            Assert.True(end == 1f ? linesTop <= view.Top - margin + 0.5f : linesBottom >= view.Bottom + margin - 0.5f,
                $"scrolled to {end}: lines from {linesBottom:0.#} to {linesTop:0.#} in a note from {view.Bottom:0.#} to {view.Top:0.#}");
        }
    }

    [Fact]
    public void APictureStillLoading_ShowsTheEmpty400Frame_UntilTheSpriteArrives_AndNothingOnceThePopupIsGone()
    {
        Playing();
        var load = new SpriteLoadState("preview_not_here");
        var popup = HintPopup.Setup(load)!;
        popup.Show();
        Assert.False(popup.HintTextObject!.ActiveSelf);
        Assert.True(popup.BGImage!.ActiveSelf);
        var image = popup.HintImage!;
        Assert.Equal((null, new Vector2(400, 400)), (image.Sprite, ((Engine.UI.RectTransform)image.Transform).SizeDelta));
        // The frame keeps its 400 by 400 size while the image itself is switched off, so no blank
        // picture is drawn.
        Assert.False(image.Enabled);

        var sprite = Sprite.FromRecipe(new ArtRecipe { Width = 8, Height = 8 });
        // Plays the arrival of the sprite by hand. The loop runs over a copy, so a listener may
        // take itself off the list meanwhile.
        foreach (var listener in load.OnLoaded.ToArray()) listener(sprite);
        Assert.Same(sprite, image.Sprite);
        Assert.True(image.Enabled);

        var later = new SpriteLoadState("preview_not_here_either");
        // Setup subscribes to the second load and the popup is then destroyed; the late sprite
        // must not make the dead popup log an error.
        HintPopup.Setup(later);
        EngineObject.DestroyImmediate(popup.GameObject);
        foreach (var listener in later.OnLoaded.ToArray()) listener(sprite);
        Assert.DoesNotContain(H.LogLines(LogLevel.Error), l => l.Contains("HintPopup"));
    }

    [Fact]
    public void Ok_ClosesThePopup_ThenEndsTheStagesHint()
    {
        Playing();
        var popup = HintPopup.Setup("Look up.")!;
        popup.Show();
        popup.OkButton!.Click();
        Assert.False(popup.GameObject.ActiveSelf);
        // One entry proves that the stage was told once, and that it was told false.
        Assert.Equal([false], Stage.HintEnds);
    }

    /// <summary>
    /// The one-hint face follows the HUD state passed in, while the unlimited face follows the
    /// coins: 149 still offers videos and 150 offers the price. With unlimited hints already held,
    /// the one-hint side shows nothing.
    /// </summary>
    public static TheoryData<StateItemButton, int, int, string, string> TableFaces => new()
    {
        // the HUD's state, hint items, coins → one-hint face, unlimited face
        { StateItemButton.Coin, 0, 149, "coin x50", "video (0/2)" },
        { StateItemButton.Shop, 0, 10, "coin x50", "video (0/2)" },
        { StateItemButton.Coin, 0, 150, "coin x50", "coin x150" },
        { StateItemButton.Ads, 0, 20, "video", "video (0/2)" },
        { StateItemButton.Hint, 4, 500, "hints x4", "coin x150" },
        { StateItemButton.HintInfineti, 0, 0, "", "video (0/2)" },
    };

    [Theory]
    [MemberData(nameof(TableFaces))]
    public void TheTablesFaces(StateItemButton state, int hints, int coins, string oneHint, string unlimited)
    {
        Playing();
        GameData.HintCount = hints;
        GameData.Coin = coins;
        var table = HintTablePopup.Setup(state, null, null)!;
        // Active faces are collected and joined, so two faces showing at once would fail the
        // comparison as surely as a wrong one.
        var faces = new List<string>();
        if (table.CoinObjectInOneHint!.ActiveSelf) faces.Add("coin " + table.CoinValueTextInOneHint!.Value);
        if (table.AdsObjectInOneHint!.ActiveSelf) faces.Add("video");
        if (table.HintObjectInOneHint!.ActiveSelf) faces.Add("hints " + table.HintValueTextInOneHint!.Value);
        Assert.Equal(oneHint, string.Join(" | ", faces));
        faces.Clear();
        if (table.CoinObjectInInfinetiHint!.ActiveSelf) faces.Add("coin " + table.CoinValueTextInInfinetiHint!.Value);
        if (table.AdsObjectInInfinetiHint!.ActiveSelf) faces.Add("video " + table.AdsTextInInfinetiHint!.Value);
        Assert.Equal(unlimited, string.Join(" | ", faces));
    }

    /// <summary>
    /// One hint costs 50 coins, so 120 leave 70, while 20 fall short and lead to the video or, with
    /// the switch on, to the shop. A held item is spent before coins, and unlimited hints take
    /// neither.
    /// </summary>
    public static TheoryData<int, int, bool, bool, string> HintRoads => new()
    {
        // hint items, coins, shop switch, unlimited hints → what a press of the hint button (and of "one hint" in the table) did
        { 2, 120, false, false, "hint items 1 coins 120" },
        { 0, 120, false, false, "table, hint items 0 coins 70" },
        { 0, 20, false, false, "table, video 'hint' gave the hint" },
        { 0, 20, true, false, "table, shop" },
        { 0, 20, false, true, "hint items 0 coins 20" },
    };

    [Theory]
    [MemberData(nameof(HintRoads))]
    public void UnderTheNewLogic_EachStateOfTheHintButton_PaysItsOwnWay(int hints, int coins, bool shop, bool unlimited, string road)
    {
        Playing();
        GameData.EnableNewHintLogic = true;
        GameData.OpenShopIfNotEnoughCoin = shop;
        GameData.HintCount = hints;
        GameData.Coin = coins;
        Hud.InfinetiHint = unlimited;
        // The values above were written straight into GameData, so the HUD has to work out its
        // button's state again before the press.
        Hud.UpdateCoinValue(false);

        Hud.OnClickHintButton();
        var done = new List<string>();
        if (HintTablePopup.Instance is { } table && table.GameObject.ActiveSelf)
        {
            done.Add("table");
            table.OneHintButton!.Click();
        }
        // Asking for a video gives nothing yet; the test plays the reward and then looks whether a
        // single hint came of it.
        if (Ads.Videos.Count > 0)
        {
            Ads.Reward();
            done.Add($"video '{string.Join(" ", Ads.Videos)}' " + (Stage.HintsAtCoins.Count == 1 ? "gave the hint" : "gave nothing"));
        }
        else if (ShopPopup.Instance is { } shopPopup && shopPopup.GameObject.ActiveSelf) done.Add("shop");
        else
        {
            Assert.Single(Stage.HintsAtCoins);
            done.Add($"hint items {GameData.HintCount} coins {GameData.Coin}");
        }
        Assert.Equal(road, string.Join(", ", done));
    }

    [Fact]
    public void UnderTheNewLogic_TheHintButtonOpensTheTable_AndOneHintIsPaidByVideo()
    {
        Playing();
        GameData.EnableNewHintLogic = true;
        GameData.HintCount = 0;
        // One coin short of the price of 50, which sends the one-hint button to the video.
        GameData.Coin = 49;
        Hud.UpdateCoinValue(false);

        Hud.OnClickHintButton();
        var table = HintTablePopup.Instance!;
        Assert.True(table.GameObject.ActiveSelf);
        table.OneHintButton!.Click();

        Assert.False(table.GameObject.ActiveSelf);
        Assert.Equal(["hint"], Ads.Videos);
        // The table is already closed, but the hint waits for the reward.
        Assert.Empty(Stage.HintsAtCoins);
        Ads.Reward();
        Assert.Equal([49], Stage.HintsAtCoins);
    }

    [Fact]
    public void UnlimitedHintsForCoins_Take150_ThenEveryHintOfTheLevelIsFree()
    {
        Playing();
        GameData.EnableNewHintLogic = true;
        GameData.HintCount = 0;
        GameData.Coin = 200;
        Hud.UpdateCoinValue(false);
        Hud.OnClickHintButton();

        HintTablePopup.Instance!.InfenetiHintButton!.Click();

        Assert.Equal(50, GameData.Coin);
        Assert.False(HintTablePopup.Instance.GameObject.ActiveSelf);
        // The hint is given at 50 coins, which shows that the 150 were taken before it and not
        // after.
        Assert.Equal([50], Stage.HintsAtCoins);
        Assert.Equal(StateItemButton.HintInfineti, Hud.HintButtonState);
        Hud.OnClickHintButton();
        Assert.Equal([50, 50], Stage.HintsAtCoins);
        Assert.Empty(Ads.Videos);
    }

    [Fact]
    public void UnlimitedHintsForVideos_TheFirstCounts_TheSecondGrants_AndAReopenedTableOffersNoMore()
    {
        Playing();
        // Below the 150 coins for unlimited hints, so that side of the table offers videos.
        GameData.Coin = 100;
        bool granted = false;
        var table = HintTablePopup.Setup(StateItemButton.Ads, null, () => granted = true)!;
        table.Show();

        table.InfenetiHintButton!.Click();
        Ads.Reward();
        Assert.Equal("(1/2)", table.AdsTextInInfinetiHint!.Value);
        Assert.True(table.GameObject.ActiveSelf);
        Assert.False(granted);

        table.InfenetiHintButton.Click();
        Ads.Reward();
        Assert.True(granted);
        Assert.False(table.GameObject.ActiveSelf);
        Assert.Equal(["hint", "hint"], Ads.Videos);

        // Setup without a callback reuses the same table, and the count of videos seen survives
        // the reopening. At 2/2 a further click asks for no third video.
        HintTablePopup.Setup(StateItemButton.Ads, null, null)!.Show();
        Assert.Equal("(2/2)", table.AdsTextInInfinetiHint.Value);
        table.InfenetiHintButton.Click();
        Assert.Equal(2, Ads.Videos.Count);
    }

    [Fact]
    public void NoVideoForUnlimitedHints_RisesTheNotice_AndCountsNothing()
    {
        Playing();
        GameData.Coin = 0;
        var table = HintTablePopup.Setup(StateItemButton.Ads, null, null)!;
        table.Show();
        table.InfenetiHintButton!.Click();
        Ads.NoVideo();
        Assert.Contains("Video is not avaiable", HeldRoot.RisingTexts(Root));
        // The failed request must leave both the counter and its label at zero, or the player
        // would be credited for a video not seen.
        Assert.Equal((0, "(0/2)"), (table.ViewAdsForInfinetiHintCount, table.AdsTextInInfinetiHint!.Value));
    }
}

/// <summary>The gift of hints: what it offers, pays and logs.</summary>
public class GiftHintPopupTests : PopupFixture
{

    [Fact]
    public void ItOffersTheRemoteValue_HoldsTheInputButNotTheClock_AndTheVideoCreditsTheHints()
    {
        Playing();
        // Made ready before the popup is set up, because the test reads the events the popup logs
        // on showing and on closing.
        AnalyticsController.AnalyticsReady = true;
        GameData.HintCount = 1;
        var popup = GiftHintPopup.Setup()!;
        popup.Show();
        Assert.Equal("x3", popup.ValueText!.Value);
        Assert.Contains("3", popup.DesText!.Value);
        // Unlike the popups that freeze the level, the gift holds the input and lets the countdown
        // run on.
        Assert.Equal((true, true), (Play.isCountDown, Play.IsPopupShowing));
        H.Step();
        Assert.Single(SentFiles.Events(H.Engine), e => e.Name == "show_gift_hint");

        popup.ClaimHintButton!.Click();
        Assert.Equal(["claim_gift_hint"], Ads.Videos);
        Ads.Reward();
        // One item held plus the three offered makes four.
        Assert.Equal(4, GameData.HintCount);
        Assert.Equal(StateItemButton.Hint, Hud.HintButtonState);
        Assert.False(popup.GameObject.ActiveSelf);
        H.Step();
        // Single also fails if the event was logged twice, so claiming and the closing that
        // follows it must share one event.
        Assert.Equal("True", SentFiles.Events(H.Engine).Single(e => e.Name == "gift_hint")["is_choise"].Read());
        RunFor(0.15f);
        Assert.False(Play.IsPopupShowing);
    }

    [Fact]
    public void ClosingRefusesTheGift()
    {
        Playing();
        AnalyticsController.AnalyticsReady = true;
        var popup = GiftHintPopup.Setup()!;
        popup.Show();
        // Closing logs the same event as claiming; the flag alone tells the two apart.
        popup.CloseButton!.Click();
        H.Step();
        Assert.Equal("False", SentFiles.Events(H.Engine).Single(e => e.Name == "gift_hint")["is_choise"].Read());
        Assert.Empty(Ads.Videos);
    }
}
