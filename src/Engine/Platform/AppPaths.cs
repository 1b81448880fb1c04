namespace Engine;

/// <summary>The folders the game sees: a writable data folder for saves, logs and caches, and the read-only app folder of shipped files.</summary>
public sealed class AppPaths
{
    public AppPaths(string persistentDataPath, string appDataPath)
    {
        PersistentDataPath = Path.GetFullPath(persistentDataPath);
        AppDataPath = Path.GetFullPath(appDataPath);
    }

    public string PersistentDataPath { get; }

    /// <summary>Files shipped with the app (the default content pack); read-only.</summary>
    public string AppDataPath { get; }

    /// <summary>
    /// The OS user data folder for the game, used when no data folder is given. Not created here: the
    /// engine prepares it and says clearly when it cannot (a read-only home).
    /// </summary>
    public static string DefaultPersistentDataPath(string gameFolderName) =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), gameFolderName);
}
