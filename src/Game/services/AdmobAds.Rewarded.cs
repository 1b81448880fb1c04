using Engine;

namespace Borvex;

/// <summary>
/// Rewarded videos: a request with network locks the player's input until its reward, close or not-loaded
/// callback runs. With no video ready a ready mediation interstitial stands in and still pays the reward when it
/// is hidden. A reward reported after the video was hidden pays nothing.
/// </summary>
public partial class AdmobAds
{
    public const float RewardedRetrySeconds = 15f;

    private void InitRewarded()
    {
        var unit = _rewarded = Network.Mediation.Rewarded(RewardedAdUnitId);
        unit.Loaded += () => RootAnalytics()?.LogVideoRewardReady();
        unit.LoadFailed += code =>
        {
            Engine.Log.Warning("Rewarded ad failed to load with error code: " + code);
            Invoke(nameof(LoadRewardedAd), RewardedRetrySeconds);
        };
        unit.Displayed += () => { };
        unit.Clicked += () => RootAnalytics()?.LogClickToVideoReward(actionWatchVideo);
        unit.RewardReceived += () =>
        {
            RunOnce(ref _actionRewardVideo);
            _lastInterAt = Now;
            RootAnalytics()?.LogVideoRewardShowDone(actionWatchVideo);
        };
        unit.Hidden += () =>
        {
            RunOnce(ref _actionClose);
            SetOtherAdShowing(OtherAd.Rewarded, false);
            _actionRewardVideo = null;
            LoadRewardedAd();
            Invoke(nameof(ResetShowingAds), ShowingResetSeconds);
        };
        unit.DisplayFailed += code =>
        {
            Engine.Log.Warning("Rewarded ad failed to display with error code: " + code);
            isShowingAds = false;
            SetOtherAdShowing(OtherAd.Rewarded, false);
            _actionRewardVideo = null;
            RunOnce(ref _actionClose);
            LoadRewardedAd();
        };
        unit.RevenuePaid += OnMediationRevenue;
        LoadRewardedAd();
    }

    public void LoadRewardedAd() => _rewarded?.Load();

    /// <summary>The rewarded unit is ready; when it is not, a stand-in interstitial is requested.</summary>
    public bool IsLoadedVideoReward()
    {
        if (_rewarded != null && _rewarded.IsReady) return true;
        RequestInterstitial();
        return false;
    }

    /// <summary>Shows a rewarded video, or a ready interstitial in its place; true when an ad was started.</summary>
    public virtual bool ShowVideoReward(Action? actionReward, Action? actionNotLoadedVideo, Action? actionClose, string actionType, RuntimeLevelData? levelData)
    {
        if (!Reachability.IsOnline)
        {
            actionNotLoadedVideo?.Invoke();
            AnalyticsController.LogWatchVideo(levelData, actionType, true, false);
            return false;
        }
        EventManager.RaiseDisablePlayerActivities(true);
        actionWatchVideo = actionType;
        AnalyticsController.LogRequestVideoRw(actionType);
        var close = ThenUnlock(actionClose);
        var reward = ThenUnlock(actionReward);
        var notLoaded = ThenUnlock(actionNotLoadedVideo);

        if (IsLoadedVideoReward())
        {
            isShowingAds = true;
            _lastInterAt = Now;
            StoreRewardedCallbacks(notLoaded, close, reward);
            SetOtherAdShowing(OtherAd.Rewarded, true);
            _rewarded!.Show(actionType);
            AnalyticsController.LogWatchVideo(levelData, actionType, true, false);
            return true;
        }
        if (IsLoadedInterstitial())
        {
            StoreRewardedCallbacks(notLoaded, close, reward);
            ShowInterstitial(true, actionType, () => ShowInterstitialAd(true, null), null, "", true);
            AnalyticsController.LogWatchVideo(levelData, actionType, true, false);
            _lastInterAt = Now;
            return true;
        }
        notLoaded?.Invoke();
        AnalyticsController.LogWatchVideo(levelData, actionType, true, false);
        return false;
    }

    private void StoreRewardedCallbacks(Action? notLoaded, Action? close, Action? reward)
    {
        _actionNotLoadedVideo = notLoaded;
        _actionClose = close;
        _actionRewardVideo = reward;
    }

    /// <summary>The caller's callback followed by the release of the input lock; an absent callback stays absent.</summary>
    private static Action? ThenUnlock(Action? callback) => callback == null ? null : () =>
    {
        callback();
        EventManager.RaiseDisablePlayerActivities(false);
    };

    private static AnalyticsController? RootAnalytics()
    {
        var root = GameController.Instance;
        return root != null && root.AnalyticsController != null ? root.AnalyticsController : null;
    }
}
