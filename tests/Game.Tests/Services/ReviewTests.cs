/*
 * Drives the two components that ask for an in-app review, ReviewInAppController and AppRating,
 * against a scripted client. The client comes from the ServicePlatform.CreateReviewClient factory,
 * which has to be set before a component asks for a review. Recorder writes each request and
 * launch into a list shared with the test, and the tests compare the joined list with the expected
 * order. AppRating spreads its work over frames, so its tests step the harness between calls.
 */
using Borvex;
using Engine;

namespace Game.Tests.Services;

/// <summary>The in-app review request: a failure takes the caller's path, a success launches the sheet.</summary>
public sealed class ReviewTests : IDisposable
{
    private readonly GameHarness _h = new();
    private readonly List<string> _calls = new();

    public ReviewTests()
    {
        _h.LoadScene("Main");
        // Installs default settings, so a value set by another test does not carry over through
        // the static platform.
        ServicePlatform.Settings = new ServiceSettings();
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The call list is passed in from outside, so several clients made by the factory still leave
    /// one ordered trace.
    /// </summary>
    private sealed class Recorder(bool succeeds, List<string> calls) : IReviewClient
    {
        public ReviewFlowRequest RequestReviewFlow()
        {
            calls.Add("request");
            // The first argument is handed on to the launch, which is how "launch token" gets into
            // the trace; a failed request carries null and a non-zero code.
            return succeeds ? new ReviewFlowRequest("token", 0) : new ReviewFlowRequest(null, 3);
        }

        /// <summary>
        /// Null makes a launch finish at once. A value keeps the sheet open until the test sets its
        /// IsDone.
        /// </summary>
        public ReviewFlowLaunch? Pending;

        public ReviewFlowLaunch LaunchReviewFlow(object reviewInfo)
        {
            calls.Add("launch " + reviewInfo);
            return Pending ?? ReviewFlowLaunch.Done;
        }
    }

    /// <summary>
    /// The third row passes no error action, so a failed request must also get through with null.
    /// Neither failing row may reach the launch.
    /// </summary>
    [Theory]
    [InlineData(true, true, "request,launch token", 0)]
    [InlineData(false, true, "request", 1)]
    [InlineData(false, false, "request", 0)]
    public void ShowReview_LaunchesOnSuccess_AndRunsTheErrorActionOnlyOnAFailedRequest(bool succeeds, bool withAction, string calls, int errors)
    {
        ServicePlatform.CreateReviewClient = () => new Recorder(succeeds, _calls);
        var controller = _h.Spawn("Review").AddComponent<ReviewInAppController>();
        int failed = 0;

        controller.ShowReview(withAction ? () => failed++ : null);

        Assert.Equal(calls, string.Join(",", _calls));
        Assert.Equal(errors, failed);
    }

    [Theory]
    [InlineData(true, "In-app review sheet launched")]
    [InlineData(false, "refused by this machine's settings")]
    public void TheLoggedStandIn_SucceedsOrFailsAsTheSettingSays(bool setting, string logged)
    {
        // No client factory is set here, so the platform's own client runs and takes its outcome
        // from ReviewSucceeds.
        ServicePlatform.Settings = new ServiceSettings { ReviewSucceeds = setting };
        int failed = 0;
        _h.Spawn("Review").AddComponent<ReviewInAppController>().ShowReview(() => failed++);
        Assert.Equal(setting ? 0 : 1, failed);
        Assert.Contains(_h.LogLines(LogLevel.Info), l => l.Contains(logged));
    }

    [Fact]
    public void AppRating_RequestsWhenItHoldsNoToken_LaunchesOnce_AndForgetsTheToken()
    {
        ServicePlatform.CreateReviewClient = () => new Recorder(true, _calls);
        var rating = _h.Spawn("Rating").AddComponent<AppRating>();

        rating.RateAndReview();
        _h.Step(3);
        rating.RateAndReview();
        _h.Step(3);

        // Two full pairs prove the token was dropped after the first launch; a kept token would
        // give "request,launch token,launch token".
        Assert.Equal("request,launch token,request,launch token", string.Join(",", _calls));
    }

    [Fact]
    public void AppRating_WaitsForTheLaunchedSheetToClose_BeforeItForgetsTheToken_AndASecondOneDestroysItself()
    {
        // The factory returns this one object each time, so the test can reach Pending while the
        // component is using it.
        var client = new Recorder(true, _calls) { Pending = new ReviewFlowLaunch() };
        ServicePlatform.CreateReviewClient = () => client;
        var rating = _h.Spawn("Rating").AddComponent<AppRating>();
        var second = _h.Spawn("Second rating").AddComponent<AppRating>();
        Assert.Same(rating, AppRating.Instance);
        Assert.True(second == null, "the second instance destroys its object");

        // Fetches the token ahead of time, so the RateAndReview that follows goes straight to the
        // launch and the trace holds a single request.
        rating.InitReview();
        _h.Step(2);
        rating.RateAndReview();
        _h.Step(3);
        // The sheet is still up: a second ask launches again with the token held, no new request.
        rating.RateAndReview();
        _h.Step(3);
        Assert.Equal("request,launch token,launch token", string.Join(",", _calls));

        // Closing the sheet and stepping lets the component forget its token. Pending is then
        // cleared so the last launch finishes at once, and the next ask begins with a new request.
        client.Pending.IsDone = true;
        _h.Step(3);
        client.Pending = null;
        rating.RateAndReview();
        _h.Step(3);
        Assert.Equal("request,launch token,launch token,request,launch token", string.Join(",", _calls));
    }
}
