using Engine;
using Engine.UI;

namespace Game.Tests.Meta;

/// <summary>Where a UI element lies on the screen, in pixels, for layout tests at the phone's 540 x 960.</summary>
public readonly record struct ScreenBox(float Left, float Bottom, float Right, float Top)
{
    public static ScreenBox Of(Transform element)
    {
        Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
        ((RectTransform)element).GetWorldCorners(c);
        return new ScreenBox(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y), MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y));
    }

    public static ScreenBox Of(GameObject element) => Of(element.Transform);

    /// <summary>Inside <paramref name="outer"/>, allowing half a pixel for rounding.</summary>
    public bool IsInside(ScreenBox outer) =>
        Left >= outer.Left - 0.5f && Right <= outer.Right + 0.5f && Bottom >= outer.Bottom - 0.5f && Top <= outer.Top + 0.5f;

    public bool Overlaps(ScreenBox other) =>
        Left < other.Right - 0.5f && other.Left < Right - 0.5f && Bottom < other.Top - 0.5f && other.Bottom < Top - 0.5f;

    public override string ToString() => $"[{Left:0.#}, {Bottom:0.#}] to [{Right:0.#}, {Top:0.#}]";
}
