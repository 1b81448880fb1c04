using Engine;
using Engine.UI;

namespace Borvex;

/// <summary>
/// Moves an authored UI element out of the way of the bottom banner and the MREC. The layout is authored for a
/// banner <see cref="AuthoredBannerHeight"/> canvas units high; each element shifts by the banner actually in the
/// slot (or by the whole authored height when there is none), and popups sit above the MREC.
/// </summary>
public class BannerSpace : Behaviour
{
    public const float AuthoredBannerHeight = 168f;
    private const string EnableMrecKey = "enable_mrec";

    public enum Target
    {
        PositionY = 0,
        BottomOffset = 1,
        Height = 2,
        PopupAboveMrec = 3,
        MrecBackdrop = 4,
    }

    /// <summary>Every enabled element re-applies itself.</summary>
    public static event Action? Changed;

    public Target target;
    public RectTransform? popupBox;
    private RectTransform? _rect;
    private float _authored;

    static BannerSpace() => GameStatics.RegisterReset(() => Changed = null);

    public static void RefreshAll() => Changed?.Invoke();

    public float Authored => _authored;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect == null) return;
        _authored = Read(_rect);
        Apply();
    }

    protected override void Start() => Apply();

    protected override void OnEnable() => Changed += Apply;

    protected override void OnDisable() => Changed -= Apply;

    protected override void OnDestroy() => Changed -= Apply;

    public void Apply()
    {
        if (_rect == null) return;
        var canvas = GetComponentInParent<Canvas>(true);
        if (canvas == null) return;
        float canvasScale = RootCanvasScale(canvas, Engine.Screen);
        bool mrec = RemoteConfigController.GetBoolConfig(EnableMrecKey, false);
        float mrecSpace = (AdmobAds.MrecHeightDp + AdmobAds.MrecPopupGapDp) * SimulatedAdNetwork.DeviceScaleOf(Engine.Screen) / canvasScale;
        float value;
        switch (target)
        {
            case Target.PopupAboveMrec when mrec:
                Write(_rect, _authored);
                float bottom = Measure(popupBox ?? _rect, _rect, Engine.Screen.Height / canvasScale).Bottom;
                value = _authored + mrecSpace - bottom;
                break;
            case Target.PopupAboveMrec:
                value = _authored;
                break;
            case Target.MrecBackdrop:
                value = mrec ? mrecSpace : 0f;
                break;
            default:
                float? slot = GameController.Instance is { AdmobAds: { } ads } ? ads.BannerSlotHeightPx() : null;
                value = _authored + (slot is { } px ? px / canvasScale : 0f) - AuthoredBannerHeight;
                break;
        }
        Write(_rect, value);
    }

    /// <summary>The scale of the canvas's root canvas: its scaler's factor for this screen, or its own factor without one.</summary>
    public static float RootCanvasScale(Canvas canvas, ScreenInfo screen)
    {
        var root = canvas;
        while (root.Transform.Parent?.GetComponentInParent<Canvas>(true) is { } above) root = above;
        var scaler = root.GetComponent<CanvasScaler>();
        if (scaler == null || scaler.ScaleMode != CanvasScaleMode.ScaleWithScreenSize) return root.ScaleFactor;
        return scaler.ComputeScaleFactor(screen.Width, screen.Height);
    }

    /// <summary>
    /// The rectangle's bottom edge, height and scale in root-canvas units. The scale of the rectangles that contain the
    /// moved element is ignored, so a popup that is still scaling in is measured as at full scale.
    /// </summary>
    public static (float Bottom, float Height, float Scale) Measure(RectTransform r, RectTransform moved, float rootHeight)
    {
        if (r.Parent is not RectTransform parent || r.GetComponent<Canvas>() is { IsRootCanvas: true }) return (0f, rootHeight, 1f);
        var (pb, ph, ps) = Measure(parent, moved, rootHeight);
        float height = ph * (r.AnchorMax.Y - r.AnchorMin.Y) + r.SizeDelta.Y;
        bool containsMoved = moved == r || moved.IsChildOf(r);
        float scale = ps * (containsMoved ? 1f : r.LocalScale.Y);
        float pivotY = Math.Clamp(r.Pivot.Y, 0f, 1f);
        float bottom = pb + ps * (r.AnchoredPosition.Y + ph * (r.AnchorMin.Y + (r.AnchorMax.Y - r.AnchorMin.Y) * pivotY)) - r.Pivot.Y * height * scale;
        return (bottom, height, scale);
    }

    private float Read(RectTransform rect) => target switch
    {
        Target.BottomOffset => rect.OffsetMin.Y,
        Target.Height or Target.MrecBackdrop => rect.SizeDelta.Y,
        _ => rect.AnchoredPosition.Y,
    };

    private void Write(RectTransform rect, float value)
    {
        switch (target)
        {
            case Target.BottomOffset:
                rect.OffsetMin = rect.OffsetMin with { Y = value };
                break;
            case Target.Height or Target.MrecBackdrop:
                rect.SizeDelta = rect.SizeDelta with { Y = value };
                break;
            default:
                rect.AnchoredPosition = rect.AnchoredPosition with { Y = value };
                break;
        }
    }
}
