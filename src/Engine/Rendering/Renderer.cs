using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Base of everything drawn in the world: its place in the drawing order (sorting layer by name, order
/// in layer, then the world z as depth) and whether it draws at all (enabled and active).
/// </summary>
public abstract class Renderer : Behaviour, IRestorable
{
    [SerializeField] private string _sortingLayerName = SortingLayers.Default;
    [SerializeField] private int _sortingOrder;

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set => _sortingLayerName = string.IsNullOrEmpty(value) ? SortingLayers.Default : value;
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>Whether it draws and where it sorts; the kinds of renderer add what they show.</summary>
    public virtual IComponentState CaptureState()
    {
        var (enabled, layer, order) = (Enabled, _sortingLayerName, _sortingOrder);
        return new CapturedState(() => (Enabled, _sortingLayerName, _sortingOrder) = (enabled, layer, order));
    }

    /// <summary>Drawn this frame: enabled on an active object.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    public RenderOrder RenderOrder => new(Engine.Rendering.SortingLayers.ValueOf(_sortingLayerName), _sortingOrder, Transform.Position.Z);

    /// <summary>
    /// The world box this renderer covers now, rotation and scale included; a renderer with nothing to draw
    /// gives a box of no size at its position.
    /// </summary>
    public Bounds Bounds => WorldBox() ?? Bounds.At(new Vector2(Transform.Position.X, Transform.Position.Y));

    /// <summary>The world box of what this renderer draws, or null when it draws nothing of a size.</summary>
    private protected virtual Bounds? WorldBox() => null;

    /// <summary>True when a canvas draws it in its own tree instead of the world passes.</summary>
    internal virtual bool DrawnByCanvas => false;

    /// <summary>Adds this renderer's draw commands for the frame.</summary>
    internal abstract void Emit(DrawList list);

    internal override void OnAttached() => Engine.Rendering.Register(this);

    internal override void OnComponentDestroyed()
    {
        base.OnComponentDestroyed();
        Engine.Rendering.Unregister(this);
    }

    /// <summary>A local point of this object in world space (x, y).</summary>
    private protected static Vector2 ToWorld(in Matrix4x4 world, Vector2 local) => SpriteGeometry.ToWorld(world, local);

    /// <summary>A quad from a local box (min, max) with a UV box, placed by the world matrix.</summary>
    private protected static DrawCommand Quad(in Matrix4x4 world, Vector2 min, Vector2 max, Vector4 uv, Texture? texture, Color color) =>
        SpriteGeometry.Quad(world, min, max, uv, texture, color);

    /// <summary>The 2D part of a world matrix, for text placement.</summary>
    private protected static Matrix3x2 To2D(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
}
