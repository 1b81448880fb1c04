using System.Diagnostics;
using Engine;
using Engine.Tweening;

namespace Bench;

/// <summary>
/// The tween pass of <see cref="TweenBenchmarks"/> (2,000 looping ping-pong tweens) timed two ways: hot, passes back to
/// back, as warm as the caches get; and paced, one pass a 60 Hz frame with the thread asleep between, as a game runs
/// it (the caches cold again each frame). Both in ns per tween, the middle of several rounds.
/// </summary>
public static class TweenPacing
{
    private const int Tweens = 2000;
    private const int Rounds = 7;

    public static void Quick()
    {
        var bench = new TweenBenchmarks { Tweens = Tweens };
        bench.Setup();
        var hot = new double[Rounds];
        var paced = new double[Rounds];
        for (int r = 0; r < Rounds; r++)
        {
            hot[r] = Hot(bench);
            paced[r] = Paced(bench);
        }
        bench.Cleanup();
        Array.Sort(hot);
        Array.Sort(paced);
        Console.WriteLine($"tweens, hot: {hot[Rounds / 2]:0.00} ns per tween (rounds {hot[0]:0.00}-{hot[^1]:0.00})");
        Console.WriteLine($"tweens, paced at 60 Hz: {paced[Rounds / 2]:0.00} ns per tween (rounds {paced[0]:0.00}-{paced[^1]:0.00})");
    }

    /// <summary>Passes back to back in short runs (under a millisecond each, so a busy machine seldom cuts into
    /// one), the middle run's cost per tween.</summary>
    private static double Hot(TweenBenchmarks bench)
    {
        const int runs = 101, passes = 20;
        for (int i = 0; i < 200; i++) bench.TweenPass();
        var perTween = new double[runs];
        for (int r = 0; r < runs; r++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < passes; i++) bench.TweenPass();
            perTween[r] = Stopwatch.GetElapsedTime(start).TotalNanoseconds / passes / Tweens;
        }
        Array.Sort(perTween);
        return perTween[runs / 2];
    }

    private static double Paced(TweenBenchmarks bench)
    {
        const int frames = 60;
        double total = 0;
        for (int i = 0; i < frames; i++)
        {
            Thread.Sleep(16);
            long start = Stopwatch.GetTimestamp();
            bench.TweenPass();
            total += Stopwatch.GetElapsedTime(start).TotalNanoseconds;
        }
        return total / frames / Tweens;
    }
}
