using System.Numerics;

namespace Engine.Rendering;

/// <summary>Quads and nine-slice cells: the geometry world renderers and UI images share.</summary>
public static class SpriteGeometry
{
    /// <summary>One cell of a sliced picture: its local box and the fraction of the sprite it shows (v from the bottom).</summary>
    public readonly record struct Cell(Vector2 Min, Vector2 Max, float U0, float V0, float U1, float V1);

    /// <summary>A quad of a local box placed by a world matrix, with a UV box (left, top, right, bottom).</summary>
    public static DrawCommand Quad(in Matrix4x4 world, Vector2 min, Vector2 max, Vector4 uv, Texture? texture, Color color) => new()
    {
        Kind = DrawKind.Quad,
        Texture = texture,
        Color = color,
        P0 = ToWorld(world, min),
        P1 = ToWorld(world, new Vector2(max.X, min.Y)),
        P2 = ToWorld(world, max),
        P3 = ToWorld(world, new Vector2(min.X, max.Y)),
        Uv = uv,
    };

    public static Vector2 ToWorld(in Matrix4x4 world, Vector2 local)
    {
        var p = Vector3.Transform(new Vector3(local, 0f), world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>UVs of a fraction (u0, v0)-(u1, v1) of a sprite's rect (v from the bottom), as (left, top, right, bottom).</summary>
    public static Vector4 Uv(Sprite sprite, float u0, float v0, float u1, float v1, Vector2 offset = default)
    {
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        var r = sprite.Rect;
        // Texture rows run top-down; the sprite's v runs bottom-up.
        return new Vector4((r.X + u0 * r.Width) / tw + offset.X, (r.Y + (1 - v1) * r.Height) / th - offset.Y,
            (r.X + u1 * r.Width) / tw + offset.X, (r.Y + (1 - v0) * r.Height) / th - offset.Y);
    }

    /// <summary>
    /// The nine cells of a sliced box, written into <paramref name="cells"/> (room for nine); answers how many.
    /// Corners keep the border size (<paramref name="unitsPerPixel"/> local units per sprite pixel, shrunk when
    /// the box is smaller), edges and centre stretch. Empty cells are left out.
    /// </summary>
    public static int NineSlice(Sprite sprite, Vector2 min, Vector2 max, float unitsPerPixel, Span<Cell> cells)
    {
        var b = sprite.Border; // left, bottom, right, top in pixels
        var size = max - min;
        float l = MathF.Min(b.X * unitsPerPixel, size.X / 2), r = MathF.Min(b.Z * unitsPerPixel, size.X / 2);
        float bo = MathF.Min(b.Y * unitsPerPixel, size.Y / 2), t = MathF.Min(b.W * unitsPerPixel, size.Y / 2);
        Span<float> xs = [min.X, min.X + l, max.X - r, max.X];
        Span<float> ys = [min.Y, min.Y + bo, max.Y - t, max.Y];
        Span<float> us = [0, b.X / sprite.Rect.Width, 1 - b.Z / sprite.Rect.Width, 1];
        Span<float> vs = [0, b.Y / sprite.Rect.Height, 1 - b.W / sprite.Rect.Height, 1];
        int count = 0;
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            if (xs[col + 1] - xs[col] <= 0 || ys[row + 1] - ys[row] <= 0) continue;
            cells[count++] = new Cell(new Vector2(xs[col], ys[row]), new Vector2(xs[col + 1], ys[row + 1]), us[col], vs[row], us[col + 1], vs[row + 1]);
        }
        return count;
    }
}
