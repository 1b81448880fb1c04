using System.Numerics;

namespace Engine.Rendering;

public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size.</summary>
    Simple,

    /// <summary>Nine-slice: corners keep their size, edges and centre stretch to <see cref="SpriteRenderer.Size"/>.</summary>
    Sliced,

    /// <summary>The sprite repeated at its own size to fill <see cref="SpriteRenderer.Size"/>.</summary>
    Tiled,
}

/// <summary>Draws a sprite in the world, tinted, optionally flipped, simple, sliced or tiled.</summary>
public sealed class SpriteRenderer : Renderer, Tweening.IColorTarget
{
    [SerializeField] private Sprite? _sprite;
    [SerializeField] private Color _color = Color.White;
    [SerializeField] private Vector2 _size = Vector2.One;
    private Material? _material;

    /// <summary>Also the sprite, its colour and its flips.</summary>
    public override IComponentState CaptureState()
    {
        var (sprite, color, flipX, flipY) = (_sprite, _color, FlipX, FlipY);
        return CapturedState.Then(base.CaptureState(), () => (_sprite, _color, FlipX, FlipY) = (sprite, color, flipX, flipY));
    }

    public Sprite? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public SpriteDrawMode DrawMode { get; set; }

    /// <summary>Drawn size in world units for sliced and tiled modes.</summary>
    public Vector2 Size
    {
        get => DrawMode == SpriteDrawMode.Simple && _sprite != null ? _sprite.Size : _size;
        set => _size = value;
    }

    public MaskInteraction MaskInteraction { get; set; }

    /// <summary>This renderer's own material, made on first use.</summary>
    public Material Material
    {
        get => _material ??= new Material();
        set => _material = value;
    }

    /// <summary>The world-space corners of the drawn picture (bottom-left, top-right) before rotation, for hit tests and layout.</summary>
    public (Vector2 Min, Vector2 Max) LocalBounds
    {
        get
        {
            if (_sprite == null) return (Vector2.Zero, Vector2.Zero);
            var size = Size;
            var min = -_sprite.Pivot * size;
            return (min, min + size);
        }
    }

    private protected override Bounds? WorldBox()
    {
        if (_sprite == null) return null;
        var (min, max) = LocalBounds;
        return Bounds.OfLocalBox(Transform.LocalToWorldMatrix, min, max);
    }

    internal override void Emit(DrawList list)
    {
        if (_sprite == null) return;
        var world = Transform.LocalToWorldMatrix;
        var color = _material == null ? _color : _color * _material.Color;
        var offset = _material?.TextureOffset ?? Vector2.Zero;
        var (min, max) = LocalBounds;

        var outline = GetComponent<SpriteOutline>();
        if (outline is { IsActiveAndEnabled: true, Width: > 0 }) EmitOutline(list, world, min, max, outline, color.A);
        if (_material?.GetFloat(Material.GlowProperty) is > 0f and var glow)
            EmitRing(list, world, min, max, glow * Material.GlowUnitsPerAmount, new Color(1f, 1f, 1f, 0.5f * color.A * MathF.Min(1f, glow)));

        switch (DrawMode)
        {
            case SpriteDrawMode.Sliced:
                EmitSliced(list, world, min, max, color);
                break;
            case SpriteDrawMode.Tiled:
                EmitTiled(list, world, min, max, color);
                break;
            default:
                Add(list, Quad(world, min, max, SpriteUv(0, 0, 1, 1, offset), _sprite.Texture, color));
                break;
        }

        if (_sprite.Recipe?.Label is { } label && !string.IsNullOrEmpty(label.Text))
        {
            var center = (min + max) / 2;
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Text,
                Text = label.Text,
                Color = label.Color * new Color(1, 1, 1, color.A),
                TextHeight = label.Size / _sprite.PixelsPerUnit,
                Alignment = TextAlignment.Center,
                TextTransform = Matrix3x2.CreateTranslation(center) * To2D(world),
                Mask = MaskInteraction,
            });
        }
    }

    private void Add(DrawList list, DrawCommand command)
    {
        command.Mask = MaskInteraction;
        command.Repeat = _sprite!.Texture.Wrap == TextureWrap.Repeat;
        list.Add(command);
    }

    /// <summary>UVs of a fraction (u0, v0)-(u1, v1) of the sprite's rect, v counted from the bottom, flips applied.</summary>
    private Vector4 SpriteUv(float u0, float v0, float u1, float v1, Vector2 offset)
    {
        if (FlipX) (u0, u1) = (1 - u0, 1 - u1);
        if (FlipY) (v0, v1) = (1 - v0, 1 - v1);
        return SpriteGeometry.Uv(_sprite!, u0, v0, u1, v1, offset);
    }

    private void EmitSliced(DrawList list, in Matrix4x4 world, Vector2 min, Vector2 max, Color color)
    {
        Span<SpriteGeometry.Cell> cells = stackalloc SpriteGeometry.Cell[9];
        int count = SpriteGeometry.NineSlice(_sprite!, min, max, 1f / _sprite!.PixelsPerUnit, cells);
        foreach (var cell in cells[..count])
            Add(list, Quad(world, cell.Min, cell.Max, SpriteUv(cell.U0, cell.V0, cell.U1, cell.V1, Vector2.Zero), _sprite.Texture, color));
    }

    private void EmitTiled(DrawList list, in Matrix4x4 world, Vector2 min, Vector2 max, Color color)
    {
        var tile = _sprite!.Size;
        if (tile.X <= 0 || tile.Y <= 0) return;
        for (float y = min.Y; y < max.Y - 1e-5f; y += tile.Y)
        for (float x = min.X; x < max.X - 1e-5f; x += tile.X)
        {
            float x1 = MathF.Min(x + tile.X, max.X), y1 = MathF.Min(y + tile.Y, max.Y);
            Add(list, Quad(world, new Vector2(x, y), new Vector2(x1, y1),
                SpriteUv(0, 0, (x1 - x) / tile.X, (y1 - y) / tile.Y, Vector2.Zero), _sprite.Texture, color));
        }
    }

    /// <summary>The outline: the sprite's silhouette in the outline colour, offset around it; a glow adds a fainter, wider ring.</summary>
    private void EmitOutline(DrawList list, in Matrix4x4 world, Vector2 min, Vector2 max, SpriteOutline outline, float alpha)
    {
        int rings = outline.Glow > 0 ? 2 : 1;
        for (int ring = rings; ring >= 1; ring--)
        {
            float distance = outline.Width * (ring == 2 ? 1f + outline.Glow : 1f);
            EmitRing(list, world, min, max, distance, outline.Color with { A = outline.Color.A * alpha * (ring == 2 ? 0.4f : 1f) });
        }
    }

    /// <summary>The sprite's silhouette in <paramref name="color"/>, offset <paramref name="distance"/> around it in eight directions.</summary>
    private void EmitRing(DrawList list, in Matrix4x4 world, Vector2 min, Vector2 max, float distance, Color color)
    {
        var silhouette = _sprite!.Texture.Silhouette;
        var uv = SpriteUv(0, 0, 1, 1, Vector2.Zero);
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * distance;
            Add(list, Quad(world, min + d, max + d, uv, silhouette, color));
        }
    }
}

/// <summary>An outline (and optional glow) around the sprite of the renderer on the same object.</summary>
public sealed class SpriteOutline : Behaviour
{
    /// <summary>Outline thickness in world units.</summary>
    public float Width = 0.04f;

    /// <summary>Extra glow ring width, as a multiple of <see cref="Width"/>; 0 for none.</summary>
    public float Glow;

    public Color Color = Color.White;
}
