using System.Numerics;

namespace Engine;

/// <summary>The drawable surface in pixels; the backend keeps it equal to the window's drawable size.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1080;

    public int Height { get; set; } = 1920;

    public float Dpi { get; set; } = 160f;

    private (Vector2 Position, Vector2 Size)? _safeArea;

    /// <summary>The area free of notches and bars, in pixels from the bottom-left; on the desktop the whole
    /// surface unless set (tests and device profiles set one with insets).</summary>
    public (Vector2 Position, Vector2 Size) SafeArea
    {
        get => _safeArea ?? (Vector2.Zero, new Vector2(Width, Height));
        set => _safeArea = value;
    }
}
