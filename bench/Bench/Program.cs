/*
 * Picks one measurement from the first command-line argument and runs it in this process. The
 * "startup" mode is written out here; the other modes hand over to a class of the Bench namespace
 * and return. Names are compared whole and with case, and whatever matches none of them goes on to
 * BenchmarkDotNet with its arguments untouched.
 */
using System.Diagnostics;
using BenchmarkDotNet.Running;
using Engine;
using Engine.Desktop;

if (args.Length > 0 && args[0] == "startup")
{
    // Process start to the first frame drawn, offscreen, on the demo-sized scene of the benchmark.
    var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    // Comes before the engine and the host are made, so that the host finds the offscreen video
    // already chosen.
    DesktopHost.UseOffscreenVideo();
    using var engine = new GameEngine(new EngineOptions { LogToFile = false });
    engine.Scenes.Register("Start", (_, e) => new GameObject(e, "Camera").AddComponent<Engine.Rendering.Camera>());
    engine.Boot("Start");
    using var host = new DesktopHost(engine, new DesktopOptions { Headless = true });
    host.RunOneFrame();
    // The start time was turned into UTC above because subtracting DateTime values ignores their
    // kind; a local time would put the zone's offset into the result.
    Console.WriteLine($"Start-up to the first frame: {(DateTime.UtcNow - started).TotalMilliseconds:0} ms");
    return;
}

// Needs exactly two values after the name; with any other count the arguments fall through to
// BenchmarkSwitcher at the end.
if (args.Length == 3 && args[0] == "coldstart-run")
{
    Bench.ColdStart.MeasureOneRun(args[1], args[2]);
    return;
}

if (args.Length > 0 && args[0] == "coldstart")
{
    Bench.ColdStart.Measure();
    return;
}

if (args.Length > 0 && args[0] == "pack")
{
    Bench.DefaultPackBenchmarks.Quick();
    return;
}

if (args.Length > 0 && args[0] == "level")
{
    Bench.LevelPlayBenchmarks.Quick();
    return;
}

if (args.Length > 0 && args[0] == "levelruns")
{
    Bench.LevelRuns.Quick();
    return;
}

if (args.Length > 0 && args[0] == "replays")
{
    Bench.ReplayMemory.Quick();
    return;
}

if (args.Length > 0 && args[0] == "draw")
{
    Bench.DrawCost.Quick();
    return;
}

if (args.Length > 0 && args[0] == "loadframes")
{
    // Names after the mode become a set, so repeats collapse and giving none passes an empty set.
    Bench.LoadFrames.Quick(args.Skip(1).ToHashSet());
    return;
}

if (args.Length > 0 && args[0] == "frames")
{
    Bench.FrameAllocations.Quick(physicsOnly: args.Length > 1 && args[1] == "physics");
    return;
}

if (args.Length > 0 && args[0] == "physics")
{
    Bench.PhysicsBenchmarks.Quick();
    return;
}

if (args.Length > 0 && args[0] == "tweens")
{
    Bench.TweenPacing.Quick();
    return;
}

if (args.Length > 0 && args[0] == "level31")
{
    Bench.Level31Benchmarks.Quick();
    return;
}

if (args.Length > 0 && args[0] == "contentbuild")
{
    Bench.ContentBuildBenchmarks.Quick();
    return;
}

if (args.Length > 0 && args[0] == "listlevels")
{
    Bench.CatalogueListingBenchmark.Quick();
    return;
}

if (args.Length > 0 && args[0] == "recipes")
{
    Bench.RecipeBenchmarks.Quick();
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Bench.FrameBenchmarks).Assembly).Run(args);
