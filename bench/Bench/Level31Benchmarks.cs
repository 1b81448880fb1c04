using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Borvex;
using Borvex.LevelRunner;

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

    private HeadlessApp _app = null!;
    private RuntimeLevelInfo _record = null!;

    [GlobalSetup]
    public void Setup()
    {
        _app = new HeadlessApp("level31");
        _record = Array.Find(GameController.Instance!.LevelDataController.Levels(LevelMode.NORMAL), r => r.levelKey == LevelKey)
                  ?? throw new InvalidOperationException($"'{LevelKey}' is not in the NORMAL pack");
    }

    [GlobalCleanup]
    public void Cleanup() => _app.Dispose();

    [Benchmark]
    public bool PackToFirstFrame()
    {
        _app.PutOffInterstitial();
        if (!new LevelRunner(_app.Engine).PlayToInitLevel(_record, LevelMode.NORMAL, out string? failure)) throw new InvalidOperationException(failure);
        _app.Engine.Frame(LevelRunner.FrameTime);
        return GameplayController.Instance?.currentLevel is Level_31;
    }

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
