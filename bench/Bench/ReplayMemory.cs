using System.Diagnostics;
using Borvex;
using Borvex.LevelRunner;
using Engine.Desktop;

namespace Bench;

/// <summary>
/// Resident memory over replays of the food-serving level drawn by the real backend (offscreen), each frame presented as
/// a window's is: the level from its record, a second of play, then home, twenty times (BENCH_REPLAYS for another
/// count). Goal: after twenty within 10 % of after one, under 250 MB.
/// </summary>
public static class ReplayMemory
{
    private static readonly int Replays = int.TryParse(Environment.GetEnvironmentVariable("BENCH_REPLAYS"), out int n) ? n : 20;
    private const int PlayFrames = 60;

    public static void Quick()
    {
        DesktopHost.UseOffscreenVideo();
        using var app = new HeadlessApp("replays");
        var record = Array.Find(GameController.Instance!.LevelDataController.Levels(LevelMode.NORMAL), r => r.levelKey == Level31Benchmarks.LevelKey)
                     ?? throw new InvalidOperationException($"'{Level31Benchmarks.LevelKey}' is not in the NORMAL pack");
        using var host = new DesktopHost(app.Engine, new DesktopOptions { Headless = true });
        host.RunOneFrame();
        long afterOne = 0;
        for (int i = 1; i <= Replays; i++)
        {
            app.PutOffInterstitial();
            if (!new LevelRunner(app.Engine).PlayToInitLevel(record, LevelMode.NORMAL, out string? failure)) throw new InvalidOperationException(failure);
            for (int f = 0; f < PlayFrames; f++) host.RunOneFrame();
            app.GoHome();
            long resident = Resident(host);
            if (i == 1) afterOne = resident;
            if (i == 1 || i % 5 == 0)
                Console.WriteLine($"after {i,2} replays of {record.levelKey}: {resident / 1048576.0:0} MB resident, " +
                                  $"managed heap {GC.GetTotalMemory(false) / 1048576.0:0} MB ({GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0} MB committed), " +
                                  $"native heap {NativeHeap() / 1048576.0:0} MB, {host.Renderer?.TexturesHeld} GPU textures");
        }
        Console.WriteLine($"growth from one to {Replays} replays: {(Resident(host) - afterOne) * 100.0 / afterOne:0.0} % (goal within 10 %, under 250 MB)");
    }

    /// <summary>
    /// Resident bytes of the C heap (the brk heap in /proc/self/smaps; 0 where there is none): the software GL driver's
    /// threaded rasteriser keeps its working memory there, most of what a level adds beyond the managed heap.
    /// </summary>
    private static long NativeHeap()
    {
        if (!File.Exists("/proc/self/smaps")) return 0;
        long kb = 0;
        bool inHeap = false;
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-')) inHeap = line.EndsWith("[heap]");
            else if (inHeap && line.StartsWith("Rss:")) kb += long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
        }
        return kb * 1024;
    }

    /// <summary>After a full collection and a second of presented frames, so the renderer has given back what the collector took.</summary>
    private static long Resident(DesktopHost host)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        for (int f = 0; f < 60; f++) host.RunOneFrame();
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64;
    }
}
