using System.Security.Cryptography;
using System.Text.Json;
using Engine;

namespace Borvex;

public static partial class Utils
{
    /// <summary>The data folder joined to <paramref name="dataFileName"/> + <paramref name="extensionFile"/>.</summary>
    public static string GetPathDataFile(string dataFileName, string extensionFile) =>
        Path.Combine(GameEngine.Current.Paths.PersistentDataPath, dataFileName + extensionFile);

    /// <summary>Writes the record as encrypted compact JSON, replacing the file atomically (a crash mid-write
    /// leaves the previous version).</summary>
    public static void SaveData<T>(string path, T data) => SaveText(path, DebugTool.ToJson(data));

    /// <summary>Writes JSON text encrypted, replacing the file atomically. A held file (see <see cref="HeldSaveFiles"/>)
    /// is not written; a write that fails is logged once for the file and the session plays on.</summary>
    public static void SaveText(string path, string json)
    {
        if (HeldSaveFiles.IsHeld(path)) return;
        if (HeldSaveFiles.WhyUnreadable(path) is { } why)
        {
            HeldSaveFiles.Hold(path, why);
            return;
        }
        byte[] bytes = EncryptUtil.Encrypt(json);
        try { AtomicFile.WriteAllBytes(path, bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            HeldSaveFiles.Hold(path, $"could not be written ({e.Message})");
        }
    }

    /// <summary>The saved record, or T's default (nothing written) when the file is missing or unreadable.</summary>
    public static T? LoadData<T>(string path) => TryLoad(path, out T? data, out _) ? data : default;

    /// <summary>The saved record; when the file is missing or unreadable, saves and answers <paramref name="dataDefault"/>.</summary>
    public static T LoadData<T>(string path, T dataDefault)
    {
        if (TryLoad(path, out T? data, out bool keepFile)) return data!;
        if (!keepFile) SaveData(path, dataDefault);
        return dataDefault;
    }

    public static void LoadData<T>(string path, out T data, T dataDefault) => data = LoadData(path, dataDefault);

    /// <summary>
    /// Reads, decrypts and parses one save file. A file that fails (wrong key, damaged, not valid JSON for T)
    /// is logged and set aside, and the caller goes on as if it were missing. A file that cannot be read at all
    /// (a folder, no permission, every save held because the key file could not be read) is held: it is not
    /// damaged, so it stays as it is. <paramref name="keepFile"/> tells that the file must not be overwritten.
    /// </summary>
    private static bool TryLoad<T>(string path, out T? data, out bool keepFile)
    {
        data = default;
        keepFile = false;
        if (HeldSaveFiles.IsHeld(path))
        {
            keepFile = true;
            return false;
        }
        if (HeldSaveFiles.WhyUnreadable(path) is { } why)
        {
            HeldSaveFiles.Hold(path, why);
            keepFile = true;
            return false;
        }
        if (!File.Exists(path)) return false;
        byte[] bytes;
        try { bytes = HeldSaveFiles.ReadBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            HeldSaveFiles.Hold(path, $"cannot be read ({e.Message})");
            keepFile = true;
            return false;
        }
        try
        {
            data = DebugTool.FromJson<T>(EncryptUtil.Decrypt(bytes));
            return true;
        }
        catch (Exception e) when (e is CryptographicException or JsonException or ArgumentException or NotSupportedException or IOException)
        {
            string? aside = DamagedFile.SetAside(path);
            keepFile = aside == null;
            GameEngine.Current.Log.Error($"Save file {path} could not be read ({e.GetType().Name}: {e.Message}); " +
                                         (aside == null ? "it is kept as it is" : $"set aside as {aside}") + "; starting from its default");
            return false;
        }
    }
}
