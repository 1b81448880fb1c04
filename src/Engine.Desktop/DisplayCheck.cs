namespace Engine.Desktop;

/// <summary>No screen to open a window on; the message says what was looked for.</summary>
public sealed class NoDisplayException(string reason) : Exception($"No display was found: {reason}")
{
    public string Reason { get; } = reason;
}

/// <summary>Tells before any window is tried whether this machine has a display to open one on.</summary>
public static class DisplayCheck
{
    /// <summary>Why no window can open, or null when one may. Only Linux and the BSDs need a display server named.</summary>
    public static string? MissingDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        // A video driver chosen by hand (offscreen, kmsdrm…) is the user's call.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"))) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return "neither DISPLAY nor WAYLAND_DISPLAY is set";
    }
}
