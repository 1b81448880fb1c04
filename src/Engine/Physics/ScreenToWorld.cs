using System.Numerics;

namespace Engine.Physics;

/// <summary>Converts a screen point (pixels, origin bottom left) to a world point on the z = 0 plane.</summary>
public interface IScreenToWorld
{
    Vector2 ScreenToWorld(Vector2 screen);
}

/// <summary>
/// The conversion used until a camera supplies one: an orthographic camera at the world origin whose
/// half-height is <see cref="OrthographicSize"/> world units (9.6, so the 1920-pixel-high reference
/// screen shows 100 pixels per unit), centred on the screen of <see cref="ScreenInfo"/>.
/// </summary>
public sealed class DefaultScreenToWorld : IScreenToWorld
{
    public const float DefaultOrthographicSize = 9.6f;

    private readonly ScreenInfo _screen;

    public DefaultScreenToWorld(ScreenInfo screen, float orthographicSize = DefaultOrthographicSize)
    {
        _screen = screen;
        OrthographicSize = orthographicSize;
    }

    public float OrthographicSize { get; set; }

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        float height = MathF.Max(1, _screen.Height);
        float unitsPerPixel = 2f * OrthographicSize / height;
        return new Vector2((screen.X - _screen.Width / 2f) * unitsPerPixel, (screen.Y - height / 2f) * unitsPerPixel);
    }

    /// <summary>The inverse, for tests and tools that need the screen point of a world point.</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        float height = MathF.Max(1, _screen.Height);
        float pixelsPerUnit = height / (2f * OrthographicSize);
        return new Vector2(world.X * pixelsPerUnit + _screen.Width / 2f, world.Y * pixelsPerUnit + height / 2f);
    }
}
