using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Something drawn in a canvas: a colour, whether it catches pointer raycasts, and the commands it adds
/// in its rectangle. Graphics draw in hierarchy order (parents before children, earlier siblings first).
/// </summary>
public abstract class Graphic : Behaviour, Tweening.IColorTarget
{
    [SerializeField] private Color _color = Color.White;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>
    /// The tint of the widget's state (pressed, disabled), set by the selectable that drives this graphic. It
    /// multiplies <see cref="Color"/> when drawn and never replaces it.
    /// </summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>The colour drawn: the graphic's own colour times its state tint.</summary>
    protected Color DrawnColor => _color * StateTint;

    /// <summary>Whether pointer raycasts stop on it.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => Transform as RectTransform ?? throw new InvalidOperationException($"'{Name}' has no rect transform");

    internal override void OnAttached()
    {
        if (Transform is not global::Engine.UI.RectTransform) GameObject.AddComponent<global::Engine.UI.RectTransform>();
    }

    /// <summary>Adds this graphic's commands; <paramref name="alpha"/> is the product of the canvas groups above it.</summary>
    internal abstract void Emit(UIDrawContext context, float alpha);

    /// <summary>A quad of a local box of the rectangle, with UVs (left, top, right, bottom).</summary>
    private protected static DrawCommand Quad(in Matrix4x4 world, Vector2 min, Vector2 max, Vector4 uv, Texture? texture, Color color) =>
        SpriteGeometry.Quad(world, min, max, uv, texture, color);
}

/// <summary>What graphics draw into: the pass's command list and the current clip rectangle.</summary>
public sealed class UIDrawContext : IDrawSink
{
    internal List<DrawCommand> Commands = null!;
    internal Vector4? Clip;

    internal TextMeasurer Measurer = null!;

    public void Add(in DrawCommand command)
    {
        var c = command;
        if (Clip is { } clip)
        {
            c.HasClip = true;
            c.Clip = clip;
        }
        Commands.Add(c);
    }
}

/// <summary>Multiplies the alpha of everything under it; can stop interaction and raycasts for the whole subtree.</summary>
public sealed class CanvasGroup : Behaviour, Tweening.IAlphaTarget
{
    [SerializeField] private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Groups above this one stop counting.</summary>
    public bool IgnoreParentGroups { get; set; }
}

/// <summary>Clips what is drawn under it to its rectangle (which must not be rotated), and what is hit.</summary>
public sealed class RectMask2D : Behaviour;
