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

/// <summary>A sprite (or plain colour) in a UI rectangle: simple, sliced or filled part-way.</summary>
public sealed class Image : Graphic, Tweening.IFillTarget
{
    private float _fill = 1f;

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

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        RectTransform.Size = new Vector2(Sprite.Rect.Width, Sprite.Rect.Height);
    }

    internal override void Emit(UIDrawContext context, float alpha)
    {
        var color = Color with { A = Color.A * alpha };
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

    /// <summary>UVs for a fraction of the sprite (v from the bottom), as (left, top, right, bottom).</summary>
    private Vector4 Uv(float u0, float v0, float u1, float v1)
    {
        if (Sprite == null) return new Vector4(u0, 1 - v1, u1, 1 - v0);
        var s = Sprite;
        float tw = s.Texture.Width, th = s.Texture.Height;
        return new Vector4((s.Rect.X + u0 * s.Rect.Width) / tw, (s.Rect.Y + (1 - v1) * s.Rect.Height) / th,
            (s.Rect.X + u1 * s.Rect.Width) / tw, (s.Rect.Y + (1 - v0) * s.Rect.Height) / th);
    }

    private void EmitSliced(UIDrawContext context, in Matrix4x4 world, Vector2 min, Vector2 max, Color color)
    {
        var s = Sprite!;
        var b = s.Border;
        var size = max - min;
        float l = MathF.Min(b.X, size.X / 2), r = MathF.Min(b.Z, size.X / 2), bo = MathF.Min(b.Y, size.Y / 2), t = MathF.Min(b.W, size.Y / 2);
        float[] xs = [min.X, min.X + l, max.X - r, max.X];
        float[] ys = [min.Y, min.Y + bo, max.Y - t, max.Y];
        float[] us = [0, b.X / s.Rect.Width, 1 - b.Z / s.Rect.Width, 1];
        float[] vs = [0, b.Y / s.Rect.Height, 1 - b.W / s.Rect.Height, 1];
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            if (xs[col + 1] - xs[col] <= 0 || ys[row + 1] - ys[row] <= 0) continue;
            context.Add(Quad(world, new Vector2(xs[col], ys[row]), new Vector2(xs[col + 1], ys[row + 1]),
                Uv(us[col], vs[row], us[col + 1], vs[row + 1]), s.Texture, color));
        }
    }
}
