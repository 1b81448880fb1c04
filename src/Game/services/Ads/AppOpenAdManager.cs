using Engine;

namespace Borvex;

/// <summary>
/// Loads and shows the app-open ad of the mobile-ads SDK. An ad counts as available for 4 hours after its load (on
/// the UTC clock); it is reloaded after it closes or fails to present, and a show request with none available
/// loads one and lets its caller go on at once. It never touches the time scale.
/// </summary>
public class AppOpenAdManager
{
    public static readonly TimeSpan MaxAdAge = TimeSpan.FromHours(4);
    private const string EnableKey = "is_app_open_ads_enable";

    private static AppOpenAdManager? instance;

    public SimulatedAdUnit? ad;
    public bool isShowingAd;
    public DateTime loadTime;
    public Action? actionCloseApp;

    static AppOpenAdManager() => GameStatics.RegisterReset(() => instance = null);

    public static AppOpenAdManager Instance => instance ??= new AppOpenAdManager();

    /// <summary>The facade whose exclusivity set and last full-screen time the ad keeps.</summary>
    public AdmobAds? Ads;

    public static string AD_UNIT_ID => ServicePlatform.AdNetwork.Settings.AppOpenAdUnitId;

    private static GameEngine Engine => GameEngine.Current;

    public bool IsAdAvailable => ad != null && Engine.WallClock.UtcNow - loadTime < MaxAdAge;

    public bool IsEnableAppOpenAds() => RemoteConfigController.GetBoolConfig(EnableKey, false);

    public void LoadAd(Action? actionLoadDone)
    {
        string unit = AD_UNIT_ID;
        Engine.Log.Info("AOA LoadAd: " + unit);
        ServicePlatform.AdNetwork.MobileAds.LoadAppOpen(unit, (loaded, error) =>
        {
            if (loaded == null)
            {
                Engine.Log.Error("Failed to load the ad. (reason: " + error + ")");
                return;
            }
            ad = loaded;
            Engine.Log.Info("AOA Loaded");
            loadTime = Engine.WallClock.UtcNow;
            actionLoadDone?.Invoke();
        });
    }

    public void ShowAdIfAvailable(Action? actionClose)
    {
        if (UseProfile.NewUserAds) UseProfile.NewUserAds = false;
        if (UseProfile.IsTryRemoveAds)
        {
            actionClose?.Invoke();
            return;
        }
        if (IsAdAvailable && !isShowingAd)
        {
            var shown = ad!;
            actionCloseApp = actionClose;
            shown.Hidden += () => AdmobAds.HandToMainThread(() => OnClosed(shown));
            shown.DisplayFailed += code => AdmobAds.HandToMainThread(() => OnFailedToPresent(shown, code));
            shown.Displayed += () => AdmobAds.HandToMainThread(() =>
            {
                Engine.Log.Info("App open ad opened");
                isShowingAd = true;
            });
            shown.RevenuePaid += revenue => AdmobAds.HandToMainThread(() => AnalyticsController.LogAdsRevenue(ServicePlatform.AdNetwork.Settings.NetworkName,
                "app_open", "app_open", revenue.ValueMicros / 1_000_000.0, revenue.CurrencyCode, MediationType.MobileAds, true));
            Ads?.SetOtherAdShowing(OtherAd.AppOpen, true);
            shown.Show("app_open");
            if (Ads != null) Ads._lastInterAt = Engine.Time.RealtimeSinceStartup;
            return;
        }
        LoadAd(null);
        actionClose?.Invoke();
    }

    private void OnClosed(SimulatedAdUnit shown)
    {
        Engine.Log.Info("App open ad closed");
        if (ad == shown) ad = null;
        isShowingAd = false;
        Ads?.SetOtherAdShowing(OtherAd.AppOpen, false);
        RunClose();
        LoadAd(null);
    }

    private void OnFailedToPresent(SimulatedAdUnit shown, int code)
    {
        Engine.Log.Info("App open ad failed to present: " + code);
        if (ad == shown) ad = null;
        Ads?.SetOtherAdShowing(OtherAd.AppOpen, false);
        LoadAd(null);
        RunClose();
    }

    private void RunClose()
    {
        var close = actionCloseApp;
        actionCloseApp = null;
        close?.Invoke();
    }
}
