using Borvex;
using Borvex.LevelRunner;

namespace Bench;

/// <summary>
/// Bytes the main thread allocates per physics step of the busy physics scene, with and without its triggers, and per
/// steady frame at home and in each catalogue level, on the app started headless
/// with the simulated ad network (its banner and MREC running, as a player sees them). Goal: 0 B.
/// </summary>
public static class FrameAllocations
{
    private const int Settle = 300;
    private const int Measured = 600;
    private const int PhysicsSettle = 1000;

    public static void Quick(bool physicsOnly = false)
    {
        Physics(200);
        Physics(0);
        if (physicsOnly) return;
        using var app = new HeadlessApp("frames", ads: true);
        Console.WriteLine($"home: {PerFrame(app):0.0} B per frame over {Measured} frames");
        foreach (var record in GameController.Instance!.LevelDataController.Levels(LevelMode.NORMAL))
        {
            app.PutOffInterstitial();
            if (!new LevelRunner(app.Engine).PlayToInitLevel(record, LevelMode.NORMAL, out string? failure))
            {
                Console.WriteLine($"{record.levelKey}: {failure}");
                continue;
            }
            Console.WriteLine($"{record.levelKey}: {PerFrame(app):0.0} B per frame over {Measured} frames");
            app.GoHome();
        }
    }

    /// <summary>The engine's busy physics scene (tumbling bodies, 12 of them fast, through trigger colliders), a physics step per frame.</summary>
    private static void Physics(int triggers)
    {
        var physics = new PhysicsBenchmarks { DynamicBodies = 100, Triggers = triggers, FastBodies = 12 };
        physics.Setup();
        // The library's contact solver keeps arrays as large as the most contacts it has seen: thrown bodies
        // reach that mark only after a while, so the scene settles longer than the setup's own steps.
        for (int i = 0; i < PhysicsSettle; i++) physics.Frame();
        // What the step allocates, by type, on asking only: the probe's own events allocate on this thread too.
        using var probe = Environment.GetEnvironmentVariable("BENCH_ALLOC_TYPES") == "1" ? new AllocationProbe() : null;
        probe?.Start();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Measured; i++) physics.Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        probe?.Stop();
        Console.WriteLine($"physics scene (12 fast bodies), {triggers} triggers: {allocated / (double)Measured:0.0} B per step over {Measured} steps");
        if (probe != null)
            foreach (var (type, samples) in probe.Samples().Take(5)) Console.WriteLine($"  sampled {samples}x: {type}");
        physics.Cleanup();
    }

    /// <summary>Steps past entrances, then counts what the measured frames allocate on this thread.</summary>
    public static double PerFrame(HeadlessApp app)
    {
        for (int i = 0; i < Settle; i++) app.Engine.Frame(LevelRunner.FrameTime);
        var perFrame = new long[Measured];
        long before = GC.GetAllocatedBytesForCurrentThread(), start = before;
        for (int i = 0; i < Measured; i++)
        {
            app.Engine.Frame(LevelRunner.FrameTime);
            long now = GC.GetAllocatedBytesForCurrentThread();
            perFrame[i] = now - before;
            before = now;
        }
        if (Environment.GetEnvironmentVariable("BENCH_FRAMES_DETAIL") == "1")
            Console.WriteLine("  " + string.Join(", ", perFrame.Select((b, i) => (b, i)).Where(x => x.b != 0).Take(12).Select(x => $"frame {x.i}: {x.b} B")));
        return (before - start) / (double)Measured;
    }
}
