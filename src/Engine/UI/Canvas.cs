using System.Numerics;

namespace Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, in screen pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>Laid out on the screen like an overlay; drawn after the world like one.</summary>
    ScreenSpaceCamera,

    /// <summary>A rectangle in the world, drawn with the world by its camera.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI tree. Screen canvases fill the screen (through their scaler) and draw after the world,
/// by ascending sort order; a nested canvas with override sorting draws by its own order. A world-space
/// canvas is a rectangle in the world drawn with its sorting layer and order.
/// </summary>
public sealed class Canvas : Behaviour
{
    // Serialised so a copy of a world-space canvas (a level made from its template) stays in the world.
    [SerializeField] private CanvasRenderMode _renderMode = CanvasRenderMode.ScreenSpaceOverlay;

    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            _renderMode = value;
            if (value == CanvasRenderMode.WorldSpace && GetComponent<WorldCanvasRenderer>() == null) GameObject.AddComponent<WorldCanvasRenderer>();
        }
    }

    public int SortingOrder { get; set; }

    /// <summary>For nested canvases: draw by this canvas's own sort order instead of its parent's place.</summary>
    public bool OverrideSorting { get; set; }

    public string SortingLayerName { get; set; } = Rendering.SortingLayers.Default;

    public Rendering.Camera? WorldCamera { get; set; }

    /// <summary>Screen pixels per canvas unit (set by the scaler; 1 without one).</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>A canvas with no canvas above it (or one that overrides sorting) draws as its own pass.</summary>
    public bool IsRootCanvas => OverrideSorting || IsTopCanvas;

    /// <summary>No canvas above this one: it is laid out to the screen itself.</summary>
    internal bool IsTopCanvas => Transform.Parent?.GetComponentInParent<Canvas>() == null;

    internal override void OnAttached()
    {
        if (Transform is not global::Engine.UI.RectTransform) GameObject.AddComponent<global::Engine.UI.RectTransform>();
        Engine.UI.Register(this);
    }

    internal override void OnComponentDestroyed()
    {
        base.OnComponentDestroyed();
        Engine.UI.Unregister(this);
    }

    /// <summary>
    /// Sizes a root canvas (a screen canvas to the screen); its tree follows only when that changed. A canvas
    /// under plain objects (no canvas above it) is a root canvas too, so a kept manager can own one.
    /// </summary>
    internal void Layout(ScreenInfo screen)
    {
        var rect = RectTransform;
        if (!IsTopCanvas) return;
        bool changed;
        if (RenderMode != CanvasRenderMode.WorldSpace)
        {
            var scaler = GetComponent<CanvasScaler>();
            ScaleFactor = scaler?.ComputeScaleFactor(screen.Width, screen.Height) ?? 1f;
            var size = new Vector2(screen.Width, screen.Height) / ScaleFactor;
            var scale = new Vector3(ScaleFactor, ScaleFactor, 1f);
            changed = rect.RootSize != size || rect.Pivot != new Vector2(0.5f, 0.5f);
            rect.RootSize = size;
            rect.Pivot = new Vector2(0.5f, 0.5f);
            // Screen canvases live in "pixels from the screen's centre". Written only when different: each
            // write makes every transform below rebuild its world matrix.
            if (rect.LocalPosition != Vector3.Zero) rect.LocalPosition = Vector3.Zero;
            if (rect.LocalScale != scale) rect.LocalScale = scale;
            if (rect.LocalRotation != Quaternion.Identity) rect.LocalRotation = Quaternion.Identity;
        }
        else
        {
            changed = rect.RootSize != rect.SizeDelta;
            rect.RootSize = rect.SizeDelta;
        }
        if (changed) rect.ApplyLayout();
    }
}

public enum CanvasScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
}

public enum ScreenMatchMode
{
    /// <summary>Blend between matching the width and the height (<see cref="CanvasScaler.MatchWidthOrHeight"/>).</summary>
    MatchWidthOrHeight,

    /// <summary>The whole reference area fits on screen (the canvas may be larger).</summary>
    Expand,

    /// <summary>The screen fits inside the reference area (the canvas may be smaller).</summary>
    Shrink,
}

/// <summary>Scales a screen canvas so that layouts authored for the reference resolution fit other screens.</summary>
public sealed class CanvasScaler : Behaviour
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height, values between blend them (in log space).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public float ScaleFactor { get; set; } = 1f;

    public float ComputeScaleFactor(float width, float height)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return MathF.Max(1e-4f, ScaleFactor);
        float sx = width / ReferenceResolution.X, sy = height / ReferenceResolution.Y;
        float scale = MatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
        };
        return MathF.Max(1e-4f, scale);
    }
}

/// <summary>Keeps its rectangle on the screen's safe area (on the desktop, the whole window).</summary>
public sealed class SafeArea : Behaviour
{
    protected override void Awake() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        if (Transform is not RectTransform rect) return;
        var (position, size) = Engine.Screen.SafeArea;
        float w = MathF.Max(1, Engine.Screen.Width), h = MathF.Max(1, Engine.Screen.Height);
        var min = position / new Vector2(w, h);
        var max = (position + size) / new Vector2(w, h);
        if (rect.AnchorMin == min && rect.AnchorMax == max && rect.SizeDelta == Vector2.Zero) return;
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }
}
