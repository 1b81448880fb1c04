namespace StaticResource;

/// <summary>Whether a folder's file system tells names apart by case, found by asking it.</summary>
public static class FileNameCase
{
    /// <summary>Set by tests to stand for a file system of the other kind; null asks the folder.</summary>
    internal static bool? IgnoresCaseOverride { get; set; }

    static FileNameCase() => Borvex.GameStatics.RegisterReset(() => IgnoresCaseOverride = null);

    /// <summary>The comparison under which two ids name the same file in <paramref name="folder"/>.</summary>
    public static StringComparer ComparerFor(string folder) =>
        IgnoresCase(folder) ? StringComparer.OrdinalIgnoreCase : StringComparer.Ordinal;

    private static bool IgnoresCase(string folder)
    {
        if (IgnoresCaseOverride is { } pinned) return pinned;
        var probe = Path.Combine(folder, ".case-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllBytes(probe, []);
            return File.Exists(Path.Combine(folder, Path.GetFileName(probe).ToUpperInvariant()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        finally
        {
            try { File.Delete(probe); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
