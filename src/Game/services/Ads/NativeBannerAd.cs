using Engine;

namespace Borvex;

/// <summary>
/// The bottom native banner: a native overlay ad drawn from the "small" template as a full-width strip along the
/// bottom edge. While no ad is held a failed load retries after 30 s, doubling to 300 s; with an ad held, a failed
/// refresh keeps it on screen and retries after the refresh period. In standby it leaves the slot to the
/// mediation banner but keeps a fresh ad. Retry timers run in real time on the main thread.
/// </summary>
public sealed class NativeBannerAd
{
    public const int TemplateMarginDp = 10;
    public const float RetryMinSec = 30f;
    public const float RetryMaxSec = 300f;
    public const float MaxAdAgeSec = 3300f;
    public const string RefreshKey = "native_banner_refresh";

    private readonly string _adUnitId;
    private SimulatedNativeOverlayAd? _ad;
    private bool _loading;
    private bool _rendered;
    private bool _wantShow;
    private bool _standby;
    public float _retryDelay;
    private CancellationTokenSource? _retry;
    private double _loadedAt;

    public NativeBannerAd(string adUnitId)
    {
        _adUnitId = adUnitId;
        _retryDelay = RetryMinSec;
    }

    public bool LoadFailed { get; private set; }
    public event Action? Changed;

    public bool HasAd() => _ad != null;

    public bool IsFresh() => _ad != null && !LoadFailed && Now - _loadedAt < MaxAdAgeSec;

    public bool IsShowing() => _wantShow && _ad != null && !_standby;

    public bool IsRetryPending => _retry != null;
    public bool IsWanted => _wantShow;
    public bool IsStandby => _standby;
    public SimulatedNativeOverlayAd? Ad => _ad;

    /// <summary>The strip's height in pixels: a quarter of the screen width plus 15 dp.</summary>
    public static float HeightPx(ScreenInfo screen) => screen.Width * 0.25f + 15f * SimulatedAdNetwork.DeviceScaleOf(screen);

    private static GameEngine Engine => GameEngine.Current;
    private static double Now => Engine.Time.RealtimeSinceStartup;

    public void Load()
    {
        if (_loading || _retry != null || string.IsNullOrEmpty(_adUnitId)) return;
        _loading = true;
        ServicePlatform.AdNetwork.MobileAds.LoadNativeOverlay(_adUnitId, (ad, error) => AdmobAds.HandToMainThread(() => OnLoaded(ad, error)));
    }

    private void OnLoaded(SimulatedNativeOverlayAd? ad, string? error)
    {
        _loading = false;
        if (ad == null)
        {
            float delay = _ad != null ? RemoteConfigController.GetFloatConfig(RefreshKey, 20f) : _retryDelay;
            Engine.Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Native banner load fail ({0}), retry in {1}s: {2}", _adUnitId, delay, error));
            LoadFailed = true;
            ScheduleRetry(delay);
            if (_ad == null) _retryDelay = MathF.Min(_retryDelay * 2f, RetryMaxSec);
            if (_wantShow) Changed?.Invoke();
            return;
        }
        Engine.Log.Info("Native banner loaded (" + _adUnitId + ")");
        LoadFailed = false;
        _retryDelay = RetryMinSec;
        _loadedAt = Now;
        var old = _ad;
        _ad = ad;
        _rendered = false;
        ad.Paid += revenue => AdmobAds.ReportNativeRevenue("native_banner", revenue.ValueMicros, revenue.CurrencyCode);
        if (_wantShow && !_standby) Render();
        old?.Destroy();
        if (_wantShow) Changed?.Invoke();
    }

    private async void ScheduleRetry(float delaySec)
    {
        var retry = _retry = new CancellationTokenSource();
        await Engine.Delays.Wait((int)(delaySec * 1000f), retry.Token);
        if (_retry != retry) return;
        _retry = null;
        Load();
    }

    private void Render()
    {
        var screen = Engine.Screen;
        float scale = SimulatedAdNetwork.DeviceScaleOf(screen);
        int h = (int)Math.Round(HeightPx(screen), MidpointRounding.ToEven);
        int y = (int)Math.Round((screen.Height - h) / scale, MidpointRounding.ToEven);
        _ad!.RenderTemplate(SimulatedNativeOverlayAd.Small, screen.Width, h, 0, y);
        _rendered = true;
        Engine.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Native banner render {0}x{1}px at (0,{2})dp, ", screen.Width, h, y)
            + string.Format(System.Globalization.CultureInfo.InvariantCulture, "template {0}x{1}px, scale {2}", _ad.TemplateWidthPx, _ad.TemplateHeightPx, scale));
    }

    public void Show()
    {
        _wantShow = true;
        _standby = false;
        if (_ad == null) Load();
        else if (_rendered) _ad.Show();
        else Render();
    }

    public void Standby()
    {
        _wantShow = true;
        _standby = true;
        if (_rendered) _ad?.Hide();
        if (!IsFresh()) Load();
    }

    public void Hide()
    {
        _wantShow = false;
        if (_rendered) _ad?.Hide();
    }

    public void Destroy()
    {
        _retry?.Cancel();
        _retry = null;
        _standby = false;
        _rendered = false;
        _wantShow = false;
        _ad?.Destroy();
        _ad = null;
    }
}
