using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
}

/// <summary>An outline around the <see cref="Image"/> on the same object: its silhouette in <see cref="Color"/>, <see cref="Width"/> rect units wide; off while disabled.</summary>
public sealed class ImageOutline : Behaviour
{
    public Color Color = Color.White;

    public float Width = 4f;
}

/// <summary>A sprite (or plain colour) in a UI rectangle: simple, sliced or filled part-way.</summary>
public sealed class Image : Graphic, Tweening.IFillTarget
{
    [SerializeField] private float _fill = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>0: fill from the left (or bottom); 1: from the right (or top).</summary>
    public int FillOrigin { get; set; }

    public float FillAmount
    {
        get => _fill;
        set => _fill = Math.Clamp(value, 0f, 1f);
    }

    public bool PreserveAspect { get; set; }

    /// <summary>The image's material; null draws with the default one. Its texture offset shifts the sprite's UVs.</summary>
    public Material? Material { get; set; }

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        RectTransform.Size = new Vector2(Sprite.Rect.Width, Sprite.Rect.Height);
    }

    internal override void Emit(UIDrawContext context, float alpha)
    {
        var drawn = DrawnColor;
        var color = drawn with { A = drawn.A * alpha };
        if (color.A <= 0f) return;
        var world = RectTransform.LocalToWorldMatrix;
        var (min, size) = RectTransform.Rect;
        var max = min + size;
        if (PreserveAspect && Sprite != null && Sprite.Rect.Height > 0)
        {
            float aspect = Sprite.Rect.Width / (float)Sprite.Rect.Height;
            var fitted = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
            min += (size - fitted) / 2;
            max = min + fitted;
        }
        var texture = Sprite?.Texture;
        if (GetComponent<ImageOutline>() is { Enabled: true, Width: > 0 } outline)
            EmitOutline(context, world, min, max, outline.Color with { A = outline.Color.A * alpha }, outline.Width);
        if (Type == ImageType.Sliced && Sprite != null && Sprite.Border != Vector4.Zero)
        {
            EmitSliced(context, world, min, max, color);
            return;
        }
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (Type == ImageType.Filled)
        {
            if (_fill <= 0f) return;
            if (FillMethod == FillMethod.Horizontal)
            {
                if (FillOrigin == 0) { u1 = _fill; max.X = min.X + (max.X - min.X) * _fill; }
                else { u0 = 1 - _fill; min.X = max.X - (max.X - min.X) * _fill; }
            }
            else
            {
                if (FillOrigin == 0) { v1 = _fill; max.Y = min.Y + (max.Y - min.Y) * _fill; }
                else { v0 = 1 - _fill; min.Y = max.Y - (max.Y - min.Y) * _fill; }
            }
        }
        context.Add(Quad(world, min, max, Uv(u0, v0, u1, v1), texture, color));
    }

    /// <summary>The image's silhouette in the outline colour, offset <paramref name="width"/> around it in eight directions, under the image.</summary>
    private void EmitOutline(UIDrawContext context, in Matrix4x4 world, Vector2 min, Vector2 max, Color color, float width)
    {
        if (color.A <= 0f) return;
        var silhouette = Sprite?.Texture.Silhouette;
        var uv = Uv(0, 0, 1, 1);
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * width;
            context.Add(Quad(world, min + d, max + d, uv, silhouette, color));
        }
    }

    /// <summary>UVs for a fraction of the sprite (v from the bottom), as (left, top, right, bottom); a plain box without one.</summary>
    private Vector4 Uv(float u0, float v0, float u1, float v1) =>
        Sprite == null ? new Vector4(u0, 1 - v1, u1, 1 - v0) : SpriteGeometry.Uv(Sprite, u0, v0, u1, v1, Material?.TextureOffset ?? Vector2.Zero);

    private void EmitSliced(UIDrawContext context, in Matrix4x4 world, Vector2 min, Vector2 max, Color color)
    {
        Span<SpriteGeometry.Cell> cells = stackalloc SpriteGeometry.Cell[9];
        int count = SpriteGeometry.NineSlice(Sprite!, min, max, 1f, cells);
        foreach (var cell in cells[..count])
            context.Add(Quad(world, cell.Min, cell.Max, Uv(cell.U0, cell.V0, cell.U1, cell.V1), Sprite!.Texture, color));
    }
}
