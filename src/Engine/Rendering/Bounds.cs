using System.Numerics;

namespace Engine.Rendering;

/// <summary>An axis-aligned box in world space (x, y): what a renderer covers, for layout, fitting and hit tests.</summary>
public readonly record struct Bounds(Vector2 Min, Vector2 Max)
{
    public Vector2 Center => (Min + Max) / 2;

    public Vector2 Size => Max - Min;

    public Vector2 Extents => Size / 2;

    /// <summary>A box of no size at a point: the bounds of a renderer with nothing to draw.</summary>
    public static Bounds At(Vector2 point) => new(point, point);

    public bool Contains(Vector2 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y;

    public bool Intersects(Bounds other) =>
        Min.X <= other.Max.X && other.Min.X <= Max.X && Min.Y <= other.Max.Y && other.Min.Y <= Max.Y;

    /// <summary>The smallest box holding both.</summary>
    public Bounds Encapsulate(Bounds other) => new(Vector2.Min(Min, other.Min), Vector2.Max(Max, other.Max));

    public Bounds Encapsulate(Vector2 point) => new(Vector2.Min(Min, point), Vector2.Max(Max, point));

    /// <summary>The world box around a local box (min, max) placed by a world matrix, rotation and scale included.</summary>
    public static Bounds OfLocalBox(in Matrix4x4 world, Vector2 min, Vector2 max)
    {
        var box = At(SpriteGeometry.ToWorld(world, min));
        box = box.Encapsulate(SpriteGeometry.ToWorld(world, new Vector2(max.X, min.Y)));
        box = box.Encapsulate(SpriteGeometry.ToWorld(world, max));
        return box.Encapsulate(SpriteGeometry.ToWorld(world, new Vector2(min.X, max.Y)));
    }
}
