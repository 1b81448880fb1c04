using System.Numerics;
using Engine;

namespace Borvex;

/// <summary>
/// A mediation banner or MREC unit: created at the bottom centre, it loads by itself after its creation (the game
/// never asks) and reports loaded or failed; it draws only while shown and holding an ad.
/// </summary>
public sealed class SimulatedViewUnit
{
    private readonly SimulatedAdNetwork _network;
    private readonly SimulatedAdUnit _unit;
    private readonly Func<(Vector2 TopLeft, Vector2 Size)> _frame;
    private AdViewDrawing? _drawing;
    private bool _paid;
    private Vector2? _movedTo;

    internal SimulatedViewUnit(SimulatedAdNetwork network, string format, string unitId, string caption, Func<(Vector2, Vector2)> framePx)
    {
        _network = network;
        _frame = framePx;
        Caption = caption;
        _unit = network.Unit(format, unitId, shared: false);
        _unit.Loaded += () =>
        {
            Refresh();
            Loaded?.Invoke();
        };
        _unit.LoadFailed += code => LoadFailed?.Invoke(code);
        _unit.Load();
    }

    public string Caption { get; }
    public string UnitId => _unit.UnitId;
    public bool IsLoaded => _unit.IsReady;
    public bool IsShown { get; private set; }
    public bool IsDestroyed { get; private set; }
    public bool IsVisible => _drawing is { Visible: true };
    public AdViewDrawing? Drawing => _drawing;

    public event Action? Loaded;
    public event Action<int>? LoadFailed;
    public event Action? Clicked;
    public event Action<AdRevenue>? RevenuePaid;

    public void Show()
    {
        if (IsDestroyed) return;
        IsShown = true;
        Refresh();
    }

    public void Hide()
    {
        IsShown = false;
        Refresh();
    }

    public void Destroy()
    {
        IsShown = false;
        IsDestroyed = true;
        _drawing?.Destroy();
        _drawing = null;
        _unit.Destroy();
    }

    /// <summary>Puts the unit's top-left corner at a point of the screen, in pixels, from now on.</summary>
    public void MoveTo(Vector2 topLeftPx)
    {
        _movedTo = topLeftPx;
        Refresh();
    }

    /// <summary>A tap on the drawn ad.</summary>
    public void Click() => Clicked?.Invoke();

    private void Refresh()
    {
        bool visible = IsShown && IsLoaded;
        if (visible)
        {
            _drawing ??= new AdViewDrawing(_network.Engine, _unit.Format, Caption, _unit.UnitId);
            var (topLeft, size) = _frame();
            _drawing.Place(_movedTo ?? topLeft, size);
            if (!_paid)
            {
                _paid = true;
                var revenue = new AdRevenue(_network.Settings.NetworkName, _unit.UnitId, _unit.Format, _unit.Profile.Revenue, "USD");
                _network.Post(() => RevenuePaid?.Invoke(revenue));
            }
        }
        _drawing?.SetVisible(visible);
    }
}

/// <summary>The listener of the maker's native MREC view.</summary>
public interface INativeVideoBannerListener
{
    void onLoaded();
    void onFailed(string error);
    void onPaid(long valueMicros, string currencyCode);
}

/// <summary>
/// The stand-in of the maker's native MREC view: it places itself at (x, y) dp from the screen's top-left with the
/// given size; <c>load</c>, <c>show</c>, <c>hide</c> and <c>destroy</c> drive it and its listener hears the results.
/// Its creation fails when the settings say the view's library is missing.
/// </summary>
public sealed class NativeVideoBanner
{
    private readonly SimulatedAdNetwork _network;
    private readonly INativeVideoBannerListener _listener;
    private readonly Vector2 _positionDp;
    private readonly Vector2 _sizeDp;
    private SimulatedAdUnit? _unit;
    private AdViewDrawing? _drawing;
    private bool _shown;
    private bool _hasAd;

    public NativeVideoBanner(object? activity, string adUnitId, int widthDp, int heightDp, int xDp, int yDp, INativeVideoBannerListener listener)
    {
        _network = ServicePlatform.AdNetwork;
        if (_network.Settings.NativeMrecViewFails) throw new InvalidOperationException("class com.nuvik.ads.NativeVideoBanner not found");
        AdUnitId = adUnitId;
        _listener = listener;
        _positionDp = new Vector2(xDp, yDp);
        _sizeDp = new Vector2(widthDp, heightDp);
    }

    public string AdUnitId { get; }
    public bool IsVisible => _drawing is { Visible: true };
    public bool IsDestroyed { get; private set; }
    public (Vector2 PositionDp, Vector2 SizeDp) Frame => (_positionDp, _sizeDp);

    public void load()
    {
        if (IsDestroyed) return;
        if (_unit is { State: AdUnitState.Loading }) return;
        _unit?.Destroy();
        var unit = _unit = _network.Unit(AdNetworkSettings.NativeMrec, AdUnitId, shared: false);
        unit.Loaded += () =>
        {
            _hasAd = true;
            Refresh();
            _listener.onLoaded();
        };
        unit.LoadFailed += code => _listener.onFailed($"code {code}");
        unit.Load();
    }

    public void show()
    {
        _shown = true;
        Refresh();
        if (_hasAd && _unit != null) _listener.onPaid((long)Math.Round(_unit.Profile.Revenue * 1_000_000), "USD");
    }

    public void hide()
    {
        _shown = false;
        Refresh();
    }

    public void destroy()
    {
        IsDestroyed = true;
        _shown = false;
        _unit?.Destroy();
        _unit = null;
        _drawing?.Destroy();
        _drawing = null;
    }

    private void Refresh()
    {
        bool visible = _shown && _hasAd && !IsDestroyed;
        if (visible)
        {
            float scale = _network.DeviceScale;
            _drawing ??= new AdViewDrawing(_network.Engine, "NativeVideoBanner", "Native MREC", AdUnitId);
            _drawing.Place(_positionDp * scale, _sizeDp * scale);
        }
        _drawing?.SetVisible(visible);
    }
}

/// <summary>
/// A native overlay ad of the mobile-ads SDK: the SDK draws it from its "small" or "medium" template at a size in
/// pixels and a position in dp that the game gives, and reports the template's pixel size.
/// </summary>
public sealed class SimulatedNativeOverlayAd
{
    public const string Small = "small";
    public const string Medium = "medium";

    private readonly SimulatedAdNetwork _network;
    private readonly SimulatedAdUnit _unit;
    private AdViewDrawing? _drawing;
    private bool _paid;

    internal SimulatedNativeOverlayAd(SimulatedAdNetwork network, SimulatedAdUnit unit)
    {
        _network = network;
        _unit = unit;
    }

    public string UnitId => _unit.UnitId;
    public string Template { get; private set; } = "";
    public int TemplateWidthPx { get; private set; }
    public int TemplateHeightPx { get; private set; }
    public Vector2 PositionDp { get; private set; }
    public bool IsDestroyed { get; private set; }
    public bool IsVisible => _drawing is { Visible: true };

    public event Action<AdRevenue>? Paid;

    /// <summary>Draws the template at the size (pixels) and position (dp from the top-left) and shows it.</summary>
    public void RenderTemplate(string template, int widthPx, int heightPx, int xDp, int yDp)
    {
        if (IsDestroyed) return;
        Template = template;
        TemplateWidthPx = widthPx;
        TemplateHeightPx = heightPx;
        PositionDp = new Vector2(xDp, yDp);
        _drawing ??= new AdViewDrawing(_network.Engine, "NativeOverlay", template == Medium ? "Native ad" : "Native banner", _unit.UnitId);
        _drawing.Place(PositionDp * _network.DeviceScale, new Vector2(widthPx, heightPx));
        Show();
    }

    public void Show()
    {
        if (_drawing == null || IsDestroyed) return;
        _drawing.SetVisible(true);
        if (_paid) return;
        _paid = true;
        var revenue = new AdRevenue(_network.Settings.NetworkName, _unit.UnitId, "native", _unit.Profile.Revenue, "USD");
        _network.Post(() => Paid?.Invoke(revenue));
    }

    public void Hide() => _drawing?.SetVisible(false);

    public void Destroy()
    {
        IsDestroyed = true;
        _drawing?.Destroy();
        _drawing = null;
        _unit.Destroy();
    }
}
