using System.Globalization;
using Engine;

namespace Borvex;

/// <summary>Moves a file that cannot be read out of the way, under a name no earlier set-aside file has,
/// so the game can start that file afresh while the old bytes stay on disk for recovery.</summary>
internal static class DamagedFile
{
    /// <summary>The new path, or null (logged) when the file could not be moved.</summary>
    public static string? SetAside(string path)
    {
        var engine = GameEngine.Current;
        string stem = path + ".damaged-" + engine.WallClock.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        for (int attempt = 0; attempt < 100; attempt++)
        {
            string aside = attempt == 0 ? stem : $"{stem}-{attempt}";
            if (File.Exists(aside)) continue;
            try
            {
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                engine.Log.Error($"Could not set {path} aside: {e.Message}");
                return null;
            }
        }
        engine.Log.Error($"Could not set {path} aside: too many set-aside copies");
        return null;
    }
}
