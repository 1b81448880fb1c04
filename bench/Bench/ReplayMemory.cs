using System.Diagnostics;
using System.Runtime.InteropServices;
using Borvex;
using Borvex.LevelRunner;
using Engine.Desktop;

namespace Bench;

/// <summary>
/// Resident memory over replays of the food-serving level drawn by the real backend (offscreen), each frame presented as
/// a window's is: the level from its record, a second of play, then home, twenty times (BENCH_REPLAYS for another
/// count). Goal: after twenty within 10 % of after one, under 250 MB; the first and last replays are measured in the
/// level too. Each figure is split by kind of memory: the C heap's
/// main arena, other anonymous memory (the managed heap's share is named) and mapped files (BENCH_SMAPS=DIR keeps each
/// figure's /proc/self/smaps there). What the C library keeps per thread can be seen by running with MALLOC_ARENA_MAX=1.
/// </summary>
public static class ReplayMemory
{
    private static readonly int Replays = int.TryParse(Environment.GetEnvironmentVariable("BENCH_REPLAYS"), out int n) ? n : 20;
    private const int PlayFrames = 60;

    public static void Quick()
    {
        NativeHeap.LimitArenas(); // as the app does first thing
        DesktopHost.UseOffscreenVideo();
        using var app = new HeadlessApp("replays");
        var record = Array.Find(GameController.Instance!.LevelDataController.Levels(LevelMode.NORMAL), r => r.levelKey == Level31Benchmarks.LevelKey)
                     ?? throw new InvalidOperationException($"'{Level31Benchmarks.LevelKey}' is not in the NORMAL pack");
        using var host = new DesktopHost(app.Engine, new DesktopOptions { Headless = true });
        host.RunOneFrame();
        var gc = GC.GetConfigurationVariables();
        Console.WriteLine("GC: " + string.Join(", ", gc.Where(v => v.Key is "GCgen0size" or "GCConserveMemory" or "ConcurrentGCEnabled" or "ServerGC" or "GCRetainVM").Select(v => $"{v.Key}={v.Value}")));
        Report("before any level", Resident(host), host);
        long afterOne = 0;
        for (int i = 1; i <= Replays; i++)
        {
            app.PutOffInterstitial();
            if (!new LevelRunner(app.Engine).PlayToInitLevel(record, LevelMode.NORMAL, out string? failure)) throw new InvalidOperationException(failure);
            for (int f = 0; f < PlayFrames; f++) host.RunOneFrame();
            if (i == 1 || i == Replays) Report($"in replay {i,2} of {record.levelKey}", Resident(host), host);
            app.GoHome();
            long resident = Resident(host);
            if (i == 1) afterOne = resident;
            if (i == 1 || i % 5 == 0) Report($"after {i,2} replays of {record.levelKey}", resident, host);
        }
        Console.WriteLine($"growth from one to {Replays} replays: {(Resident(host) - afterOne) * 100.0 / afterOne:0.0} % (goal within 10 %, under 250 MB)");
    }

    private static void Report(string when, long resident, DesktopHost host)
    {
        var (heap, anonymous, files) = ResidentByKind();
        var (inUse, free) = CHeapBlocks();
        Console.WriteLine($"{when}: {resident / 1048576.0:0} MB resident = C heap {heap / 1048576.0:0} MB (all arenas: {inUse / 1048576.0:0} MB in use, " +
                          $"{free / 1048576.0:0} MB free; {host.Renderer?.HeapTrims} trims) + other anonymous " +
                          $"{anonymous / 1048576.0:0} MB (of which managed heap committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0} MB, " +
                          $"{GC.GetTotalMemory(false) / 1048576.0:0} MB live) + mapped files {files / 1048576.0:0} MB; {host.Renderer?.TexturesHeld} GPU textures");
        if (Environment.GetEnvironmentVariable("BENCH_SMAPS") is { Length: > 0 } folder)
            File.Copy("/proc/self/smaps", Path.Combine(folder, $"smaps {when.Trim()}.txt"), true);
    }

    /// <summary>
    /// Resident bytes by kind of mapping in /proc/self/smaps (zeros where there is none): the brk heap (the C heap's
    /// main arena, where the software GL driver keeps most of its working memory), other anonymous memory (the
    /// managed heap, other threads' C arenas, large C blocks) and mapped files (libraries: the driver's compiler alone
    /// is about 54 MB).
    /// </summary>
    private static (long Heap, long Anonymous, long Files) ResidentByKind()
    {
        if (!File.Exists("/proc/self/smaps")) return (0, 0, 0);
        long heap = 0, anonymous = 0, files = 0;
        int kind = 0;
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
            {
                var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                string name = fields.Length > 5 ? fields[5].Trim() : "";
                kind = name == "[heap]" ? 0 : name.Length == 0 ? 1 : name.StartsWith('/') ? 2 : 3;
            }
            else if (line.StartsWith("Rss:"))
            {
                long bytes = long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
                if (kind == 0) heap += bytes;
                else if (kind == 1) anonymous += bytes;
                else if (kind == 2) files += bytes;
            }
        }
        return (heap, anonymous, files);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, OrdBlks, SmBlks, HBlks, HBlkHd, USmBlks, FSmBlks, UOrdBlks, FOrdBlks, KeepCost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 GetMallInfo2();

    /// <summary>
    /// Bytes the C library counts in use and free over all its arenas (glibc 2.33 and later; zeros elsewhere): free
    /// bytes are what a trim can give back at most, the rest is held by the game and its libraries.
    /// </summary>
    private static (long InUse, long Free) CHeapBlocks()
    {
        try
        {
            var info = GetMallInfo2();
            return ((long)(info.UOrdBlks + info.HBlkHd), (long)info.FOrdBlks);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return (0, 0);
        }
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
