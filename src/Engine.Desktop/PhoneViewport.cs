namespace Engine.Desktop;

/// <summary>
/// Where the phone's screen sits in the window, in window pixels from the top left. A window wider than the phone's
/// 9:16 shows the phone at full height, centred, with a backdrop at the sides; a narrower one (a taller phone) is
/// the phone's screen whole.
/// </summary>
public readonly record struct PhoneViewport(int X, int Y, int Width, int Height)
{
    public const int AspectWidth = 9, AspectHeight = 16;

    public static PhoneViewport Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        if ((long)windowWidth * AspectHeight <= (long)windowHeight * AspectWidth) return new(0, 0, windowWidth, windowHeight);
        int width = Math.Max(1, (int)Math.Round(windowHeight * (double)AspectWidth / AspectHeight));
        return new((windowWidth - width) / 2, 0, width, windowHeight);
    }

    /// <summary>The whole window is the phone's screen: nothing to place, no backdrop.</summary>
    public bool FillsWindow(int windowWidth, int windowHeight) => X == 0 && Y == 0 && Width == windowWidth && Height == windowHeight;

    public bool Contains(int windowX, int windowY) => windowX >= X && windowX < X + Width && windowY >= Y && windowY < Y + Height;

    /// <summary>A window point as a point of the phone's screen: pixels from its bottom left, kept on the screen.</summary>
    public System.Numerics.Vector2 ToScreen(int windowX, int windowY) => new(
        Math.Clamp(windowX - X, 0, Width - 1),
        Height - Math.Clamp(windowY - Y, 0, Height - 1));
}
