using Engine;

namespace Borvex;

/// <summary>A finished request for the store's review flow: a token to launch it with, or an error code.</summary>
public sealed record ReviewFlowRequest(object? ReviewInfo, int Error)
{
    public bool IsDone { get; init; } = true;

    public bool HasError => Error != 0;
}

/// <summary>A client of the app store's in-app review: request the flow, then launch it with its token.</summary>
public interface IReviewClient
{
    ReviewFlowRequest RequestReviewFlow();

    /// <summary>Starts the review sheet with the request's token; the answer tells when the sheet's flow has ended.</summary>
    ReviewFlowLaunch LaunchReviewFlow(object reviewInfo);
}

/// <summary>A launched review flow: done once the store's sheet has closed (at once on this machine).</summary>
public sealed class ReviewFlowLaunch
{
    public static readonly ReviewFlowLaunch Done = new() { IsDone = true };

    public bool IsDone { get; set; }
}

/// <summary>No store here: requests succeed or fail as the settings say, and every call is logged.</summary>
public sealed class LoggedReviewClient(bool succeeds, Logger log) : IReviewClient
{
    public const int ErrorCode = -100;

    public ReviewFlowRequest RequestReviewFlow()
    {
        log.Notice(succeeds ? "In-app review requested" : "In-app review requested: refused by this machine's settings");
        return succeeds ? new ReviewFlowRequest(new object(), 0) : new ReviewFlowRequest(null, ErrorCode);
    }

    public ReviewFlowLaunch LaunchReviewFlow(object reviewInfo)
    {
        log.Notice("In-app review sheet launched (no store on this machine)");
        return ReviewFlowLaunch.Done;
    }
}

/// <summary>Asks the store's review service for its sheet; only a failed request is reported, through the caller's action.</summary>
public class ReviewInAppController : Behaviour
{
    public IReviewClient? _reviewManager;
    public ReviewFlowRequest? playReviewInfoAsyncOperation;

    public void ShowReview(Action? actionError = null)
    {
        _reviewManager = ServicePlatform.CreateReviewClient();
        playReviewInfoAsyncOperation = null;
        playReviewInfoAsyncOperation = _reviewManager.RequestReviewFlow();
        Complete(playReviewInfoAsyncOperation, actionError);
    }

    private void Complete(ReviewFlowRequest request, Action? actionError)
    {
        if (request.HasError)
        {
            actionError?.Invoke();
            Utils.BorvexDebugLog($"Erro Review Inapp {request.Error}");
            return;
        }
        _reviewManager!.LaunchReviewFlow(request.ReviewInfo!);
    }
}

/// <summary>
/// A self-contained review component on the scene singleton whose first instance wins: requests a token ahead,
/// launches with it, waits for the sheet's flow to end, then forgets the token.
/// </summary>
public class AppRating : Singleton<AppRating>
{
    private IReviewClient? _reviewManager;
    private object? _playReviewInfo;
    private Routine? _requestRoutine;

    public void InitReview() => _requestRoutine = StartRoutine(RequestReviews());

    public void RateAndReview() => StartRoutine(LaunchReview());

    private System.Collections.IEnumerator RequestReviews()
    {
        _reviewManager ??= ServicePlatform.CreateReviewClient();
        var request = _reviewManager.RequestReviewFlow();
        while (!request.IsDone) yield return null;
        if (request.HasError) yield break;
        Engine.Log.Info("Init InApp Review Success ...");
        _playReviewInfo = request.ReviewInfo;
    }

    private System.Collections.IEnumerator LaunchReview()
    {
        if (_playReviewInfo == null)
        {
            if (_requestRoutine != null) StopRoutine(_requestRoutine);
            _requestRoutine = StartRoutine(RequestReviews());
            yield return _requestRoutine;
        }
        // With no token after the request (it failed), there is nothing to launch.
        if (_playReviewInfo != null)
        {
            var launch = _reviewManager!.LaunchReviewFlow(_playReviewInfo);
            while (!launch.IsDone) yield return null;
        }
        _playReviewInfo = null;
    }
}
