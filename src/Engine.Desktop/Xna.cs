using XColor = Microsoft.Xna.Framework.Color;

namespace Engine.Desktop;

/// <summary>The one place where engine values become MonoGame values.</summary>
internal static class Xna
{
    /// <summary>A straight-alpha engine colour as the premultiplied colour MonoGame blends with.</summary>
    public static XColor Premultiplied(Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public static XColor Opaque(Color c) => new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), 1f);

    public static Microsoft.Xna.Framework.Vector2 Vector(System.Numerics.Vector2 v) => new(v.X, v.Y);
}
