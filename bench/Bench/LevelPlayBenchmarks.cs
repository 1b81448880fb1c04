using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Borvex;
using Borvex.LevelRunner;

namespace Bench;

/// <summary>
/// A level in play, headless, on the app started from the built content and its default pack and run to its home:
/// "GameplayScene" loaded with the three-target test level up to its <c>InitLevel</c> done, and the level's winning
/// solution script played to the win popup. <see cref="Quick"/> prints both as figures for budgeting the level
/// runs of CI: the load in milliseconds and the script's game seconds per real second.
/// </summary>
[MemoryDiagnoser]
public class LevelPlayBenchmarks
{
    public const string LevelKey = "test_three_targets";

    private HeadlessApp _app = null!;
    private SolutionScript _script = null!;

    [GlobalSetup]
    public void Setup()
    {
        _app = new HeadlessApp("level");
        _script = SolutionScript.Load(SolutionScripts.PathOf(SolutionScripts.DefaultRoot, LevelKey));
    }

    [GlobalCleanup]
    public void Cleanup() => _app.Dispose();

    /// <summary>The level road from its record: "GameplayScene" loaded, the bundle's level on the stage, <c>InitLevel</c> done.</summary>
    [Benchmark]
    public bool GameplaySceneToInitLevel()
    {
        _app.PutOffInterstitial();
        return new LevelRunner(_app.Engine).PlayToInitLevel(OutsideLevel.Record(LevelKey), LevelMode.NORMAL, out string? failure)
            ? true
            : throw new InvalidOperationException(failure);
    }

    /// <summary>The winning script, from the record to the win popup (the first-win rate popup answered on the way).</summary>
    [Benchmark]
    public LevelRunResult WinningScript()
    {
        UseProfile.CanShowRate = true;
        _app.PutOffInterstitial();
        var result = new LevelRunner(_app.Engine).Run(_script, OutsideLevel.Record(LevelKey), LevelMode.NORMAL);
        return result.Passed ? result : throw new InvalidOperationException(result.ToString());
    }

    /// <summary>Both figures without the harness: median load time and game seconds per real second of the script.</summary>
    public static void Quick(int runs = 20)
    {
        var b = new LevelPlayBenchmarks();
        b.Setup();
        try
        {
            b.GameplaySceneToInitLevel();
            b.WinningScript();
            var loads = new List<double>();
            var gameToInit = new List<double>();
            double game = 0, real = 0;
            for (int i = 0; i < runs; i++)
            {
                double gameStart = b._app.Engine.Time.GameTime;
                var clock = Stopwatch.StartNew();
                b.GameplaySceneToInitLevel();
                loads.Add(clock.Elapsed.TotalMilliseconds);
                gameToInit.Add(b._app.Engine.Time.GameTime - gameStart);
                clock.Restart();
                var result = b.WinningScript();
                real += clock.Elapsed.TotalSeconds;
                game += result.GameSeconds;
            }
            loads.Sort();
            Console.WriteLine($"\"GameplayScene\" to InitLevel done ({LevelKey}): median {loads[runs / 2]:0.0} ms, worst {loads[^1]:0.0} ms, " +
                              $"{gameToInit.Max():0.00} s of game time at most");
            Console.WriteLine($"{LevelKey}/win.json headless: {game / runs:0.00} game s per run in {real / runs * 1000:0.0} ms real, " +
                              $"{game / real:0} game seconds per real second");
        }
        finally { b.Cleanup(); }
    }
}
