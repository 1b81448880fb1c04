using Engine;

namespace Borvex;

/// <summary>
/// The save files this session must leave alone. A file that exists but cannot be read (a folder in its
/// place, no permission to read it) may still hold the player's progress, so it is neither overwritten nor
/// set aside: the session plays on with defaults in memory. When the key file cannot be read or written, no
/// save is written at all, because it would be under a key the next start cannot know.
/// </summary>
internal static class HeldSaveFiles
{
    private static readonly HashSet<string> Held = new(StringComparer.Ordinal);
    private static readonly object Lock = new();
    private static bool _all;

    /// <summary>Reads a save file's bytes; tests stand in failures the machine cannot make on demand (root reads anything).</summary>
    internal static Func<string, byte[]> ReadBytes = File.ReadAllBytes;

    static HeldSaveFiles() => GameStatics.RegisterReset(() =>
    {
        lock (Lock)
        {
            Held.Clear();
            _all = false;
        }
        ReadBytes = File.ReadAllBytes;
    });

    public static bool AllHeld
    {
        get { lock (Lock) return _all; }
    }

    public static bool IsHeld(string path)
    {
        lock (Lock) return _all || Held.Contains(Path.GetFullPath(path));
    }

    /// <summary>Holds one file for the rest of the session; the reason is logged once.</summary>
    public static void Hold(string path, string reason)
    {
        lock (Lock)
            if (!Held.Add(Path.GetFullPath(path))) return;
        GameEngine.Current.Log.Error($"Save file {path} {reason}: this session plays on without it, in memory only, and leaves it as it is");
    }

    /// <summary>Holds every save file for the rest of the session.</summary>
    public static void HoldAll()
    {
        lock (Lock) _all = true;
    }

    /// <summary>Why a path that should be a save file cannot be read as one, or null when it is a plain file or absent.</summary>
    public static string? WhyUnreadable(string path) =>
        Directory.Exists(path) ? "is a folder, not a file" : null;
}
