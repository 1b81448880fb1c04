using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Borvex;

/// <summary>Holds the native-template requests back until the mobile-ads SDK has started, then runs them oldest first.</summary>
public class NativeAdsManager : Behaviour
{
    public const string ID_NATIVE = "sim-native-video";
    public const string ID_NATIVE_IMAGE = "sim-native-image";
    public const string ID_NATIVE_IMAGE2 = "sim-native-banner";

    private static NativeAdsManager? m_Instance;
    private readonly Queue<Action> actionRequestSuccess = new();
    public bool nativeAdsLoaded;

    static NativeAdsManager() => GameStatics.RegisterReset(() => m_Instance = null);

    /// <summary>The manager of the loaded scenes, looked up once by type; none when there is none.</summary>
    public static NativeAdsManager? Instance => m_Instance ??= GameEngine.Current.Scenes.FindObjectOfType<NativeAdsManager>();

    public int QueuedCount => actionRequestSuccess.Count;

    /// <summary>The ready notice of the facade: queued requests run now.</summary>
    public void OnMobileAdsReady()
    {
        nativeAdsLoaded = true;
        ShowNative();
    }

    public void InitNativeAds(Action action)
    {
        if (nativeAdsLoaded) action();
        else actionRequestSuccess.Enqueue(action);
    }

    /// <summary>Runs the queued requests; during the ad-free trial they keep waiting.</summary>
    public void ShowNative()
    {
        if (UseProfile.IsTryRemoveAds) return;
        while (actionRequestSuccess.TryDequeue(out var action)) action();
    }

    protected override void OnDestroy()
    {
        if (m_Instance == this) m_Instance = null;
    }
}

/// <summary>Where a native full-screen ad goes on a screen: the template (dp), its rendered size (pixels) and the close button.</summary>
public readonly record struct NativeInterLayout(int TemplateWidthDp, int X, int Y, int CloseX, int CloseY, int ClosePx, int RenderWidthPx, int RenderHeightPx);

/// <summary>
/// A native full-screen ad of one unit: a native overlay ad drawn from the "medium" template in the middle of the
/// screen, under the game's own close screen. A failed load retries after 30 s, doubling to 300 s; the timers run
/// in real time on the main thread and end with <see cref="Close"/>'s ad. One ad shows once.
/// </summary>
public class NativeInterAd
{
    public const int TemplateHeightDp = 350;
    public const int MaxWidthDp = 400;
    public const int GapDp = 16;
    public const int CloseSizeDp = 40;
    public const float RetryMinSec = 30f;
    public const float RetryMaxSec = 300f;

    private SimulatedNativeOverlayAd? _ad;
    private bool _loading;
    public float _retryDelay = RetryMinSec;
    private CancellationTokenSource? _retry;
    private NativeInterScreen? _screen;
    private Action? _onClose;

    public NativeInterAd(string adUnitId) => AdUnitId = adUnitId;

    public string AdUnitId { get; }
    public SimulatedNativeOverlayAd? Ad => _ad;
    public NativeInterScreen? Screen => _screen;
    public bool IsRetryPending => _retry != null;

    private static GameEngine Engine => GameEngine.Current;

    public void Load()
    {
        if (_loading || _ad != null || _retry != null || string.IsNullOrEmpty(AdUnitId)) return;
        _loading = true;
        // The video of a native full-screen ad starts muted.
        ServicePlatform.AdNetwork.MobileAds.LoadNativeOverlay(AdUnitId, (ad, error) => AdmobAds.HandToMainThread(() => OnLoaded(ad, error)));
    }

    private void OnLoaded(SimulatedNativeOverlayAd? ad, string? error)
    {
        _loading = false;
        if (ad != null)
        {
            Engine.Log.Info("Native inter loaded (" + AdUnitId + ")");
            _ad = ad;
            _retryDelay = RetryMinSec;
            ad.Paid += revenue => AdmobAds.ReportNativeRevenue("native_inter", revenue.ValueMicros, revenue.CurrencyCode);
            return;
        }
        Engine.Log.Warning(string.Format(CultureInfo.InvariantCulture, "Native inter load fail ({0}), retry in {1}s: {2}", AdUnitId, _retryDelay, error));
        ScheduleRetry(_retryDelay);
        _retryDelay = MathF.Min(_retryDelay * 2f, RetryMaxSec);
    }

    private async void ScheduleRetry(float delaySec)
    {
        var retry = _retry = new CancellationTokenSource();
        await Engine.Delays.Wait((int)(delaySec * 1000f), retry.Token);
        if (_retry != retry) return;
        _retry = null;
        Load();
    }

    /// <summary>Held and not on screen, so stage 2 cannot pick it twice.</summary>
    public bool IsReady() => _ad != null && _screen == null;

    /// <summary>The layout on a screen in pixels at a device scale: the block of close button, gap and template is centred.</summary>
    public static NativeInterLayout Layout(int screenWidthPx, int screenHeightPx, float scale)
    {
        int w = (int)(screenWidthPx / scale);
        int tw = Math.Min(w - 32, MaxWidthDp);
        int x = (w - tw) / 2;
        int h = (int)(screenHeightPx / scale);
        // The template's top: the block of close button, gap and template centred vertically.
        int y = (h - (CloseSizeDp + GapDp + TemplateHeightDp)) / 2 + CloseSizeDp + GapDp;
        return new NativeInterLayout(tw, x, y, x + tw - CloseSizeDp, y - CloseSizeDp - GapDp, (int)MathF.Round(CloseSizeDp * scale),
            (int)Math.Round(tw * (double)scale, MidpointRounding.ToEven), (int)Math.Round(TemplateHeightDp * (double)scale, MidpointRounding.ToEven));
    }

    public void Show(Action? onClose)
    {
        if (_ad == null)
        {
            onClose?.Invoke();
            return;
        }
        _onClose = onClose;
        var screen = Engine.Screen;
        float scale = SimulatedAdNetwork.DeviceScaleOf(screen);
        var layout = Layout(screen.Width, screen.Height, scale);
        _screen = NativeInterScreen.Create(Engine, new Vector2(layout.CloseX, layout.CloseY) * scale, CloseSizeDp * scale, scale, Close);
        _ad.RenderTemplate(SimulatedNativeOverlayAd.Medium, layout.RenderWidthPx, layout.RenderHeightPx, layout.X, layout.Y);
        Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "Native inter render ({0}) {1}x{2}dp at ({3},{4})dp, ", AdUnitId, layout.TemplateWidthDp, TemplateHeightDp, layout.X, layout.Y)
            + string.Format(CultureInfo.InvariantCulture, "template {0}x{1}px, scale {2}", _ad.TemplateWidthPx, _ad.TemplateHeightPx, scale));
    }

    public void Close()
    {
        _ad?.Destroy();
        _ad = null;
        _screen?.Destroy();
        _screen = null;
        var close = _onClose;
        _onClose = null;
        close?.Invoke();
    }
}

/// <summary>
/// The game's close screen of a native full-screen ad: a dark backdrop that takes every touch, and a white close
/// button with a black "X" placed where the ad's layout puts it. Drawn above the screen ads, below the
/// stand-in's full-screen creatives.
/// </summary>
public sealed class NativeInterScreen
{
    public const int SortingOrder = 32000;

    private readonly GameObject _root;

    private NativeInterScreen(GameObject root, Button close)
    {
        _root = root;
        CloseButton = close;
    }

    public Button CloseButton { get; }
    public GameObject Root => _root;

    /// <summary>The close button's top-left corner and side in pixels from the screen's top-left.</summary>
    internal static NativeInterScreen Create(GameEngine e, Vector2 closeTopLeftPx, float closeSidePx, float scale, Action onClose)
    {
        var root = AdArt.PixelCanvas(e, "NativeInterScreen", SortingOrder);
        var backdrop = AdArt.Rect(e, "Backdrop", root.Transform, Vector2.Zero, Vector2.Zero, stretch: true).AddComponent<Image>();
        backdrop.Color = new Color(0f, 0f, 0f, 0.85f);
        var close = AdArt.Rect(e, "Close", root.Transform, new Vector2(closeSidePx, closeSidePx), Vector2.Zero).GetComponent<RectTransform>()!;
        close.AnchorMin = close.AnchorMax = close.Pivot = new Vector2(0f, 1f);
        close.AnchoredPosition = new Vector2(closeTopLeftPx.X, -closeTopLeftPx.Y);
        close.GameObject.AddComponent<Image>().Color = Color.White;
        var button = close.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(onClose);
        var x = AdArt.Label(e, close, "X", (int)(22 * scale), Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 1f));
        x.RectTransform.AnchorMin = Vector2.Zero;
        x.RectTransform.AnchorMax = Vector2.One;
        x.Alignment = TextAnchor.MiddleCenter;
        return new NativeInterScreen(root, button);
    }

    public void Destroy()
    {
        if (_root != null) Behaviour.Destroy(_root);
    }
}
