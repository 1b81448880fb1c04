namespace Engine;

public sealed class EngineOptions
{
    /// <summary>Writable data folder (saves, preferences, logs). Null: preferences live in memory, no log file.</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>Read-only folder of shipped files; defaults to the program's folder.</summary>
    public string AppDataPath { get; init; } = AppContext.BaseDirectory;

    public IClock WallClock { get; init; } = new SystemClock();

    /// <summary>The device-independent time source (a server-like clock the player cannot wind).</summary>
    public IClock TrustedClock { get; init; } = new SystemClock();

    public int RandomSeed { get; init; } = Environment.TickCount;

    public bool LogToConsole { get; init; }

    /// <summary>Sinks attached before anything runs, so lines from start-up (a damaged preferences file) reach them.</summary>
    public IReadOnlyList<ILogSink> LogSinks { get; init; } = [];

    /// <summary>The language the device reports; null: the operating system's UI culture (<see cref="DeviceLanguage"/>).</summary>
    public SystemLanguage? SystemLanguage { get; init; }

    /// <summary>
    /// Preferences are written by a worker, so no frame waits for the disk (<see cref="Preferences.WritesBehind"/>);
    /// quitting, pausing and losing focus still wait until they are written.
    /// </summary>
    public bool WritePreferencesBehind { get; init; }

    /// <summary>Write "log.txt" in the data folder.</summary>
    public bool LogToFile { get; init; } = true;
}
