/*
 * Wins a level for the first time, answers the rate popup and checks what each answer sets off:
 * the win popup, the close_rate event, a thank-you, a review or a store link. WinToTheRatePopup
 * puts recording fakes in place of the link opener, review client and ads before it starts the
 * level and wins it. The fakes write to lists that the tests read after the click. Star choices
 * count from 0, with -1 for none, while the event sends them counted from 1.
 */
using Borvex;
using Engine;
using Game.Tests.Services;
using Game.Tests.Shell;

namespace Game.Tests.Gameplay;

/// <summary>The rate popup of a first win, from its template: stars, OK and later, and what each answer leaves behind.</summary>
public sealed class RatePopupTests : PlayFixture
{
    /// <summary>
    /// The fakes below fill these lists in call order. xUnit makes a new instance per test, so they
    /// start empty each time.
    /// </summary>
    private readonly List<string> _links = new();
    private readonly List<string> _reviews = new();
    private HeldAds _ads = null!;
    private BaseLevel _level = null!;

    private sealed class Links(List<string> opened) : ILinkOpener
    {
        /// <summary>
        /// Only records the address; nothing is opened.
        /// </summary>
        public bool OpenURL(string link)
        {
            opened.Add(link);
            return false;
        }
    }

    private sealed class Review(bool succeeds, List<string> calls) : IReviewClient
    {
        /// <summary>
        /// A failing request hands back no review info and an error code. The popup must then go to
        /// the store page without a launch, so "request" is the only call recorded.
        /// </summary>
        public ReviewFlowRequest RequestReviewFlow()
        {
            calls.Add("request");
            return succeeds ? new ReviewFlowRequest("token", 0) : new ReviewFlowRequest(null, 3);
        }

        public ReviewFlowLaunch LaunchReviewFlow(object reviewInfo)
        {
            calls.Add("launch");
            return ReviewFlowLaunch.Done;
        }
    }

    /// <summary>Level 1 won for the first time, run to the moment its rate popup has grown in.</summary>
    private RateGamePopup WinToTheRatePopup(bool reviewSucceeds = true, bool withReview = true)
    {
        AnalyticsController.AnalyticsReady = true;
        ServicePlatform.Links = new Links(_links);
        // A factory, so the client is made only when the game asks for one. The tests read its
        // calls from _reviews and need no reference to it.
        ServicePlatform.CreateReviewClient = () => new Review(reviewSucceeds, _reviews);
        _ads = Root.GameObject.AddComponent<HeldAds>();
        Root.AdmobAds = _ads;
        _level = NewLevel();
        PlayLevel(_level);
        // Without this component a top-star OK has no review to start and falls back to the store
        // page.
        if (withReview) Play.ReviewInAppController = Play.GameObject.AddComponent<ReviewInAppController>();
        _level.OnWin(1.5f);
        // The win is given a delay of 1.5 seconds; 0.1 more steps past it, then the popup gets its
        // time to grow in.
        RunFor(1.6f + BaseBox.AppearDuration);
        var rate = RateGamePopup.Instance;
        Assert.True(rate != null && rate.GameObject.ActiveSelf);
        return rate;
    }

    /// <summary>
    /// Null when no such event was sent, which is how a test shows that the popup has not been
    /// answered.
    /// </summary>
    private SentEvent? CloseRate => SentFiles.Events(H.Engine).LastOrDefault(e => e.Name == "close_rate");

    private bool ThankedOnScreen => (Root.MoneyEffectController.poolEffect ?? []).Any(p => p.textContent.Value == "Thank you for your review!");

    /// <summary>
    /// Index 2 is sent as star 3, and no choice (-1) as 0. OK below the top star thanks the player;
    /// OK on the top star, index 4, asks for a review and opens the store page if that request
    /// fails. "Later" does none of this, even with a star chosen, but it is the only answer that
    /// arms the reshow.
    /// </summary>
    [Theory]
    [InlineData(2, "ok", true, 3, "click_ok", true, "", "", false)]
    [InlineData(-1, "later", true, 0, "click_latter", false, "", "", true)]
    [InlineData(1, "later", true, 2, "click_latter", false, "", "", true)]
    [InlineData(4, "ok", true, 5, "click_ok", false, "request,launch", "", false)]
    [InlineData(4, "ok", false, 5, "click_ok", false, "request", "market://details?id=com.nuvik.borvexing.puzzle.game", false)]
    public void EachAnswer_ClosesIntoTheWinPopup_AndSendsItsStarAndAction(int star, string button, bool reviewSucceeds, int sentStar, string action,
        bool thanked, string reviews, string link, bool reshowArmed)
    {
        var rate = WinToTheRatePopup(reviewSucceeds);
        Assert.Contains("show_rate", SentFiles.EventNames(H.Engine));
        // The win popup has to wait for the answer, so it must not exist yet.
        Assert.Null(WinPopup.Instance);

        rate.ClickStar(star);
        (button == "ok" ? rate.OKButton! : rate.LatterButton!).Click();

        Assert.False(rate.GameObject.ActiveSelf);
        Assert.True(WinPopup.Instance!.GameObject.ActiveSelf, "the win popup follows at once, without waiting for the review");
        Assert.False(UseProfile.CanShowRate);
        Assert.Equal(reshowArmed, GameData.IsCanCheckReshowRatePopup);
        var sent = CloseRate!;
        Assert.Equal(((long)sentStar, action), (Convert.ToInt64(sent["star"].Read()), (string)sent["action"].Read()));
        Assert.Equal(thanked, ThankedOnScreen);
        Assert.Equal(reviews, string.Join(",", _reviews));
        Assert.Equal(link.Length == 0 ? [] : [link], _links);
        // Other callers may use the same ad recorder, so only this popup's entries are compared:
        // one on opening and one on closing.
        Assert.Equal(["+RateGamePopup", "-RateGamePopup"], _ads.MrecCalls.Where(c => c.EndsWith(nameof(RateGamePopup))));
    }

    /// <summary>
    /// The three rows set the state an answer leaves behind directly, without opening the popup,
    /// then count wins up to the limit.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, true)]   // "later" armed the reshow: ten wins make the rating due again
    [InlineData(false, false, true, false)] // the remote switch keeps it from coming back
    [InlineData(true, false, false, false)] // answered for good (OK): it never comes back
    public void AfterAnAnswer_TheRatePopupComesBackOnlyWhenTheReshowIsArmedAndAllowed(bool reshowAllowed, bool due, bool armed, bool dueAfter)
    {
        PlayLevel(NewLevel());
        GameData.IsReShowRatePopup = reshowAllowed;
        UseProfile.CanShowRate = due;
        GameData.IsCanCheckReshowRatePopup = armed;

        for (int win = 0; win < GameData.CompleteLevelsToShowRatePopup; win++) Play.AddAndCheckCompleteLevelForShowRatePopup();

        Assert.Equal(dueAfter, UseProfile.CanShowRate);
        // The count must read 0 in all three rows. In the first it has started over because the
        // rating became due.
        Assert.Equal(dueAfter ? 0 : armed && reshowAllowed ? GameData.CompleteLevelsToShowRatePopup : 0, GameData.GetLevelCompleteCount(LevelCompleteCountType.RatePopup));
    }

    [Fact]
    public void OkWithoutAStar_LeavesItOpen_AndTheRatingStillDue()
    {
        // The short run after the click gives a wrong close time to show itself.
        var rate = WinToTheRatePopup();

        rate.OKButton!.Click();
        RunFor(0.2f);

        Assert.True(rate.GameObject.ActiveSelf);
        Assert.Null(WinPopup.Instance);
        Assert.Null(CloseRate);
        Assert.True(UseProfile.CanShowRate);
    }

    /// <summary>
    /// The review client could succeed here, but without the component nobody asks it, so _reviews
    /// stays empty.
    /// </summary>
    [Fact]
    public void TopStarWithoutAReviewComponent_OpensTheStorePage()
    {
        var rate = WinToTheRatePopup(withReview: false);

        rate.ClickStar(4);
        rate.OKButton!.Click();

        Assert.Empty(_reviews);
        Assert.Equal(["market://details?id=com.nuvik.borvexing.puzzle.game"], _links);
    }

    [Fact]
    public void StarsLightUpToTheChoice_IgnoreAnIndexPastTheLast_AndASetupClearsThem()
    {
        var rate = WinToTheRatePopup();
        Assert.Equal(5, rate.StarImageArray.Length);
        int Lit() => rate.StarImageArray.Count(i => i.Sprite == rate.StarActiveSprite);
        Assert.Equal(0, Lit());

        // Index 2 lights three stars, 0 to 2. Both 5, one past the last, and -1 leave that choice
        // as it is; only Setup takes it back to -1, and it does so on the same popup object.
        rate.ClickStar(2);
        Assert.Equal((2, 3), (rate.StarIndex, Lit()));
        rate.ClickStar(5);
        rate.ClickStar(-1);
        Assert.Equal((2, 3), (rate.StarIndex, Lit()));
        Assert.All(rate.StarImageArray.Skip(3), i => Assert.Same(rate.StarDeactiveSprite, i.Sprite));

        Assert.Same(rate, RateGamePopup.Setup(null));
        Assert.Equal((-1, 0), (rate.StarIndex, Lit()));
    }

    [Fact]
    public void TheStarsOfTheTemplate_CallClickStarWithTheirIndex()
    {
        var rate = WinToTheRatePopup();

        // Goes through the template's own button, so the index wired there is what is tested.
        // Names count from 1 and indexes from 0, so Star4 gives 3.
        rate.Transform.Find("Panel/Stars/Star4")!.GetComponent<Engine.UI.Button>()!.Click();

        Assert.Equal(3, rate.StarIndex);
    }

    [Fact]
    public void ThePopupLivesWithTheGameplayScene()
    {
        var rate = WinToTheRatePopup();
        rate.LatterButton!.Click();

        // Loading another scene must take the popup with it, so the next Setup has to build a
        // different object instead of handing back the old one.
        H.LoadScene("Elsewhere", (_, _) => { });
        H.Step(2);

        Assert.True(RateGamePopup.Instance == null, "the popup went with its scene");
        Assert.False(ReferenceEquals(rate, RateGamePopup.Setup(null)));
    }
}
