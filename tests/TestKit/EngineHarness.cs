using System.Numerics;
using Engine;

namespace TestKit;

/// <summary>
/// A fresh engine for one test: its own data folder, a log kept in memory, scenes built in code,
/// frames stepped on the virtual clock and touches fed as a player would.
/// </summary>
public class EngineHarness : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly bool _ownsDataPath;

    /// <param name="dataPath">An existing data folder to run over (a relaunch of the app); the harness then
    /// leaves it in place when disposed. Null: a fresh folder of its own, deleted on dispose.</param>
    public EngineHarness(bool withDataFolder = true, ManualClock? clock = null, int seed = 1234, string? dataPath = null, string? appDataPath = null, SystemLanguage language = SystemLanguage.English)
    {
        _ownsDataPath = dataPath == null;
        DataPath = dataPath ?? (withDataFolder ? Path.Combine(Path.GetTempPath(), "borvex-tests-" + Guid.NewGuid().ToString("N")) : null);
        Clock = clock ?? new ManualClock(new DateTime(2026, 1, 15, 10, 0, 0));
        Engine = new GameEngine(new EngineOptions
        {
            PersistentDataPath = DataPath,
            AppDataPath = appDataPath ?? AppContext.BaseDirectory,
            WallClock = Clock,
            TrustedClock = Clock,
            RandomSeed = seed,
            SystemLanguage = language,
            LogToFile = false,
            LogSinks = [Log],
        });
    }

    public GameEngine Engine { get; }

    public MemoryLogSink Log { get; } = new();

    public ManualClock Clock { get; }

    public string? DataPath { get; }

    public Scene ActiveScene => Engine.Scenes.ActiveScene ?? throw new InvalidOperationException("No scene loaded");

    /// <summary>Registers a scene built by <paramref name="build"/> and loads it at once.</summary>
    public Scene LoadScene(string name, Action<Scene, GameEngine>? build = null)
    {
        if (!Engine.Scenes.Exists(name)) Engine.Scenes.Register(name, build ?? ((_, _) => { }));
        Engine.Scenes.LoadSceneNow(name);
        return ActiveScene;
    }

    public GameObject Spawn(string name, Transform? parent = null)
    {
        var go = new GameObject(Engine, name);
        if (parent != null) go.Transform.SetParent(parent, false);
        return go;
    }

    public void Step(int frames = 1, float dt = FrameTime)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(dt);
    }

    public void RunFor(float seconds, float dt = FrameTime) => Engine.RunFor(seconds, dt);

    /// <summary>Touch down and up at a screen point over two frames.</summary>
    public void Tap(Vector2 screenPoint, int finger = 0)
    {
        Engine.Input.FeedTouchDown(finger, screenPoint);
        Step();
        Engine.Input.FeedTouchUp(finger, screenPoint);
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, int finger = 0)
    {
        Engine.Input.FeedTouchDown(finger, from);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            Engine.Input.FeedTouchMove(finger, Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        Engine.Input.FeedTouchUp(finger, to);
        Step();
    }

    public IEnumerable<string> LogLines(LogLevel level) => Log.Entries.Where(e => e.Level == level).Select(e => e.Message);

    public virtual void Dispose()
    {
        Engine.Dispose();
        if (_ownsDataPath && DataPath != null && Directory.Exists(DataPath))
        {
            try { Directory.Delete(DataPath, recursive: true); }
            catch (IOException) { }
        }
        GC.SuppressFinalize(this);
    }
}
