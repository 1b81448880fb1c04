using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Borvex;
using Borvex.LevelRunner;
using Engine;
using Engine.Content;

namespace Bench;

/// <summary>
/// The food-serving level from its catalogue record to its first frame in play, headless, on the app started from
/// the built content and its default pack: the bundle read from the content cache, its baked sprites decoded, the
/// level on the stage, <c>InitLevel</c> done and one frame run. Target: under 0.2 s.
/// </summary>
[MemoryDiagnoser]
public class Level31Benchmarks
{
    public const string LevelKey = "level_31";

    private string _data = null!;
    private GameEngine _engine = null!;
    private RuntimeLevelInfo _record = null!;

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "borvex-bench-level31", Guid.NewGuid().ToString("N"));
        GameStatics.ResetAll();
        ServicePlatform.Settings = new ServiceSettings { Reachability = "offline", ConsentStatus = "not_required", Ads = new AdNetworkSettings { Network = "none" } };
        Reachability.Override = false;
        _engine = new GameEngine(new EngineOptions { PersistentDataPath = _data, AppDataPath = AppContext.BaseDirectory, LogToFile = false });
        var registry = new ContentRegistry();
        registry.Scan(typeof(GameStatics).Assembly);
        _engine.Content.Registry = registry;
        _engine.Boot(SceneName.INIT_SCENE, typeof(GameStatics).Assembly);
        for (int frame = 0; frame < 3600 && !AtHome(); frame++) _engine.Frame(LevelRunner.FrameTime);
        if (!AtHome()) throw new InvalidOperationException("the app did not reach its home");
        _record = Array.Find(GameController.Instance!.LevelDataController.Levels(LevelMode.NORMAL), r => r.levelKey == LevelKey)
                  ?? throw new InvalidOperationException($"'{LevelKey}' is not in the NORMAL pack");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Quit();
        _engine.Dispose();
        Directory.Delete(_data, true);
    }

    [Benchmark]
    public bool PackToFirstFrame()
    {
        if (!new LevelRunner(_engine).PlayToInitLevel(_record, LevelMode.NORMAL, out string? failure)) throw new InvalidOperationException(failure);
        _engine.Frame(LevelRunner.FrameTime);
        return GameplayController.Instance?.currentLevel is Level_31;
    }

    private bool AtHome() =>
        _engine.Scenes.ActiveScene?.Name == SceneName.HOME_SCENE && GameController.Instance is { IsLoadingCanvas: false };

    /// <summary>The figure without the harness: median and worst of <paramref name="runs"/> loads after a warm-up.</summary>
    public static void Quick(int runs = 20)
    {
        var b = new Level31Benchmarks();
        b.Setup();
        try
        {
            b.PackToFirstFrame();
            var times = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                var clock = Stopwatch.StartNew();
                b.PackToFirstFrame();
                times.Add(clock.Elapsed.TotalMilliseconds);
            }
            times.Sort();
            Console.WriteLine($"{LevelKey} from the pack to its first frame: median {times[runs / 2]:0.0} ms, worst {times[^1]:0.0} ms (target 200 ms)");
        }
        finally { b.Cleanup(); }
    }
}
