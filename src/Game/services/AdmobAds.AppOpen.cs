using Engine;

namespace Borvex;

/// <summary>Whether the app is in front of the player.</summary>
public enum AppState
{
    Foreground,
    Background,
}

/// <summary>
/// When the app-open ad may show: at game open (when the fixed table lets it) and on a return to the foreground
/// more than "delay_show_app_open_ads" seconds after the last interstitial or app-open ad started.
/// </summary>
public partial class AdmobAds
{
    private const string EnableInterStartKey = "enable_inter_start";
    private const string SkipAoaOnOpenGameKey = "skip_aoa_on_open_game";
    private const string DelayShowAppOpenAdsKey = "delay_show_app_open_ads";

    /// <summary>The next change of the app's state is the first one.</summary>
    public bool StartGame = true;
    private AppState _appState = AppState.Foreground;

    /// <summary>The ad at game open; the close runs at once when nothing shows.</summary>
    public void ShowAppOpenAds(Action? actionClose)
    {
        if (RemoteConfigController.GetBoolConfig(EnableInterStartKey, true) && IsStageTwoReady())
        {
            ShowInterstitialAd(true, actionClose, "start loading inter image", "");
            return;
        }
        var manager = AppOpenAdManager.Instance;
        if (manager.IsAdAvailable && !manager.isShowingAd && Reachability.IsOnline && !RemoteConfigController.GetBoolConfig(SkipAoaOnOpenGameKey, false))
        {
            if (IsMobileAdsStarted && Engine.Scenes.ActiveScene?.Name == SceneName.INIT_SCENE)
            {
                manager.ShowAdIfAvailable(actionClose);
                oldTime = Engine.WallClock.Now;
                Engine.Log.Info("ShowAppOpenAds");
            }
            else
            {
                Engine.Log.Info("Not ShowAppOpenAds");
                Engine.Log.Info("actionClose: " + (actionClose != null));
                actionClose?.Invoke();
            }
            return;
        }
        actionClose?.Invoke();
    }

    /// <summary>A return to the foreground may show the app-open ad; the first change after start only marks the start as past.</summary>
    public void OnAppStateChanged(AppState state)
    {
        if (StartGame)
        {
            StartGame = false;
            return;
        }
        if (!IsMobileAdsStarted || Engine.Scenes.ActiveScene?.Name == SceneName.INIT_SCENE) return;
        if (state != AppState.Foreground || RemoteConfigController.GetBoolConfig(SkipAoaOnOpenGameKey, false)) return;
        var now = Engine.WallClock.Now;
        long seconds = global::TimeManager.CaculateTime(oldTime, now);
        if (seconds <= RemoteConfigController.GetFloatConfig(DelayShowAppOpenAdsKey, 30f) || isShowingAds) return;
        Engine.Log.Info("oldTime " + oldTime + "|" + seconds);
        AppOpenAdManager.Instance.ShowAdIfAvailable(null);
        oldTime = now;
    }

    // The engine's focus and pause notifications stand in for the SDK's app-state events; one change is heard once.
    protected override void OnApplicationFocus(bool hasFocus) => ReportAppState(hasFocus ? AppState.Foreground : AppState.Background);

    protected override void OnApplicationPause(bool paused) => ReportAppState(paused ? AppState.Background : AppState.Foreground);

    private void ReportAppState(AppState state)
    {
        if (state == _appState) return;
        _appState = state;
        OnAppStateChanged(state);
    }
}
