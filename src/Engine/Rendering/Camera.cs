using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// An orthographic camera looking down the z axis: it shows <see cref="OrthographicSize"/> world units
/// above and below its position; the width follows the screen's aspect. Screen points are pixels from
/// the bottom-left corner.
/// </summary>
public sealed class Camera : Behaviour, Tweening.IOrthographicTarget
{
    public float OrthographicSize { get; set; } = 9.6f;

    /// <summary>Cameras draw by ascending depth; later ones over earlier ones.</summary>
    public float Depth { get; set; }

    /// <summary>Bit mask of the layers it shows.</summary>
    public int CullingMask { get; set; } = ~0;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Clears its view with the background colour before drawing (off for overlay cameras).</summary>
    public bool ClearWithBackground { get; set; } = true;

    public float Aspect => Engine.Screen.Height == 0 ? 1f : Engine.Screen.Width / (float)Engine.Screen.Height;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerWorldUnit => Engine.Screen.Height / (2f * OrthographicSize);

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = Transform.Position;
        float k = 1f / PixelsPerWorldUnit;
        return new Vector3(p.X + (screen.X - Engine.Screen.Width / 2f) * k, p.Y + (screen.Y - Engine.Screen.Height / 2f) * k, screen.Z);
    }

    public Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        var w = ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector2(w.X, w.Y);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Transform.Position;
        float k = PixelsPerWorldUnit;
        return new Vector3((world.X - p.X) * k + Engine.Screen.Width / 2f, (world.Y - p.Y) * k + Engine.Screen.Height / 2f, world.Z - p.Z);
    }

    public static Camera? Main => GameEngine.Current.Rendering.MainCamera;

    internal override void OnAttached() => Engine.Rendering.Register(this);

    internal override void OnComponentDestroyed()
    {
        base.OnComponentDestroyed();
        Engine.Rendering.Unregister(this);
    }
}
