namespace Engine;

/// <summary>
/// The files the game appends to (the log, event files) live in its data folder. A symbolic link or a folder
/// planted under such a name is refused, so no line is ever written through it to somewhere else.
/// </summary>
public static class AppendableFile
{
    /// <summary>Null when <paramref name="path"/> is absent or a plain file; otherwise why nothing may be appended there.</summary>
    public static string? WhyRefused(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return $"it is a symbolic link (to {info.LinkTarget})";
        if (Directory.Exists(path)) return "it is a folder";
        return null;
    }
}
