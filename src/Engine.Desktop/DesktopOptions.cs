namespace Engine.Desktop;

public sealed record DesktopOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Borvex";

    /// <summary>
    /// A window wider than the phone's 9:16 shows the phone's screen at full height in its middle, with a backdrop at
    /// the sides; off, the engine's screen is the whole window whatever its shape.
    /// </summary>
    public bool KeepPhoneAspect { get; init; } = true;

    /// <summary>No window: draws offscreen, steps a fixed 1/60 s per frame as fast as it can.</summary>
    public bool Headless { get; init; }

    /// <summary>Stop after this much game time.</summary>
    public float? Seconds { get; init; }

    /// <summary>Write the last frame here as a PNG before quitting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// A run that steps the engine itself (a scripted autoplay drawing a storyboard), called once when the graphics
    /// are up; the host closes when it returns. Null: the host steps one frame per update.
    /// </summary>
    public Func<int>? Drive { get; init; }

    /// <summary>Stop after this many frames (tests).</summary>
    public int? MaxFrames { get; init; }
}
