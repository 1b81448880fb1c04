using System.Diagnostics;
using System.Runtime.InteropServices;
using Borvex;
using Borvex.LevelRunner;
using Engine.Desktop;

namespace Bench;

/// <summary>
/// The frames of a level load, drawn by the real backend offscreen at 540x960, for every level of the catalogue: from
/// the record to a second in play, each frame timed whole (update, draw, the GPU's uploads), the bundle's worker
/// threads reading on meanwhile as they do under a window. Prints each level's worst frame and the catalogue's. Goal: none over 50 ms.
/// Beside the wall-clock worst it prints the worst frame in main-thread CPU time, which a machine busy with other work
/// barely moves (the wall clock then counts the time the thread waited for a core). BENCH_SLOW_FRAMES=1 prints every frame over 50 ms.
/// </summary>
public static class LoadFrames
{
    private const int InPlayFrames = 60;
    private const int FrameLimit = 36000;

    /// <summary>Walks the catalogue's levels, or only those whose content keys are given (<c>loadframes Level_12 Brain_Sort_1</c>).</summary>
    public static void Quick(IReadOnlyCollection<string> only)
    {
        DesktopHost.UseOffscreenVideo();
        using var app = new HeadlessApp("loadframes");
        using var host = new DesktopHost(app.Engine, new DesktopOptions { Headless = true, Width = 540, Height = 960 });
        host.RunOneFrame();
        var draw = new DrawTimer(host.Renderer!);
        app.Engine.Rendering.Backend = draw;
        double worstOfAll = 0, worstCpuOfAll = 0, loadsMs = 0;
        string worstLevel = "", worstCpuLevel = "";
        int levels = 0;
        bool eachSlow = Environment.GetEnvironmentVariable("BENCH_SLOW_FRAMES") == "1";
        foreach (var mode in Enum.GetValues<LevelMode>())
        foreach (var record in GameController.Instance!.LevelDataController.Levels(mode))
        {
            if (only.Count > 0 && !only.Contains(record.levelKey)) continue;
            app.PutOffInterstitial();
            var load = Load(host, draw, record, mode, eachSlow);
            Console.WriteLine($"{mode} {record.levelKey}: load {load.Ms:0} ms wall ({load.CpuMs:0} ms main-thread CPU) in {load.Frames} frames; " +
                              $"worst {load.Worst}; worst in CPU {load.WorstCpu}");
            if (load.Worst.Wall > worstOfAll) (worstOfAll, worstLevel) = (load.Worst.Wall, record.levelKey);
            if (load.WorstCpu.Cpu > worstCpuOfAll) (worstCpuOfAll, worstCpuLevel) = (load.WorstCpu.Cpu, record.levelKey);
            loadsMs += load.Ms;
            levels++;
            app.GoHome();
        }
        Console.WriteLine($"worst load frame over the catalogue: {worstOfAll:0.0} ms ({worstLevel}; goal 50 ms); " +
                          $"in main-thread CPU {worstCpuOfAll:0.0} ms ({worstCpuLevel}); mean load {loadsMs / Math.Max(1, levels):0} ms wall; " +
                          $"resident {Environment.WorkingSet / 1048576.0:0} MB at the end");
    }

    /// <summary>
    /// One timed frame: the wall clock and what it spent: main-thread CPU and all threads' CPU, time the thread was ready but waited for a
    /// core (a busy machine), the renderer's share (the software GL's own threads included), waits for a picture still
    /// decoding, the GC's pauses; and where the load stood.
    /// </summary>
    private readonly record struct Frame(int Index, string Stage, double Wall, double Cpu, double ProcessCpu, double RunQueue, double Drawn,
        double DecodeWait, double GcPause, int Collections, int FullCollections)
    {
        public override string ToString() =>
            $"frame {Index} ({Stage}): {Wall:0.0} ms wall, {Cpu:0.0} CPU ({ProcessCpu:0.0} on all threads), {RunQueue:0.0} waiting for a core, {Drawn:0.0} drawing and uploading, " +
            $"{DecodeWait:0.0} waiting for decodes, GC {GcPause:0.0} in {Collections} collections ({FullCollections} full)";
    }

    private readonly record struct LevelLoad(double Ms, double CpuMs, int Frames, Frame Worst, Frame WorstCpu);

    /// <summary>From the record to <see cref="InPlayFrames"/> frames in play; the load's time counts the frames before play.</summary>
    private static LevelLoad Load(DesktopHost host, DrawTimer draw, RuntimeLevelInfo record, LevelMode mode, bool eachSlow)
    {
        GameController.Instance!.PlayLevel(record, mode);
        Frame worst = default, worstCpu = default;
        double loadMs = 0, loadCpu = 0;
        int frames = 0, inPlay = 0;
        var clock = new Stopwatch();
        while (inPlay < InPlayFrames && frames < FrameLimit)
        {
            long decodeWait = Engine.Rendering.Texture.DecodeWaitTicks;
            double queued = RunQueueMs();
            var pause = GC.GetTotalPauseDuration();
            int collections = GC.CollectionCount(0), full = GC.CollectionCount(2);
            clock.Restart();
            double cpu = ThreadCpuMs(), processCpu = ProcessCpuMs();
            draw.Last = 0;
            host.RunOneFrame();
            GlFinishAccess.Run();
            double wall = clock.Elapsed.TotalMilliseconds;
            cpu = ThreadCpuMs() - cpu;
            processCpu = ProcessCpuMs() - processCpu;
            string stage = InPlay() ? inPlay == 0 ? "first in play" : "in play" : GameController.Instance is { IsLoadingCanvas: true } ? "loading" : "between";
            var frame = new Frame(frames, stage, wall, cpu, processCpu, RunQueueMs() - queued, draw.Last,
                (Engine.Rendering.Texture.DecodeWaitTicks - decodeWait) * 1000.0 / Stopwatch.Frequency,
                (GC.GetTotalPauseDuration() - pause).TotalMilliseconds, GC.CollectionCount(0) - collections, GC.CollectionCount(2) - full);
            if (eachSlow && wall > 50) Console.WriteLine($"  {record.levelKey} slow {frame}");
            if (wall > worst.Wall) worst = frame;
            if (cpu > worstCpu.Cpu) worstCpu = frame;
            frames++;
            if (InPlay()) inPlay++;
            else (loadMs, loadCpu) = (loadMs + wall, loadCpu + cpu);
        }
        return new LevelLoad(loadMs, loadCpu, frames, worst, worstCpu);
    }

    /// <summary>Time the calling thread has spent ready to run but waiting for a core, in milliseconds (Linux's schedstat).</summary>
    private static double RunQueueMs()
    {
        try
        {
            var fields = File.ReadAllText("/proc/thread-self/schedstat").Split(' ');
            return fields.Length > 1 && long.TryParse(fields[1], out long ns) ? ns / 1e6 : 0;
        }
        catch (IOException) { return 0; }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private const int ProcessCpuClock = 2, ThreadCpuClock = 3;

    /// <summary>CPU time the calling thread has used, in milliseconds.</summary>
    private static double ThreadCpuMs() => CpuMs(ThreadCpuClock);

    /// <summary>CPU time all the process's threads have used (the software GL's rasteriser threads among them), in milliseconds.</summary>
    private static double ProcessCpuMs() => CpuMs(ProcessCpuClock);

    private static double CpuMs(int clock) => ClockGetTime(clock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : 0;

    /// <summary>The renderer's share of a frame: drawing, the uploads of textures drawn for the first time and those uploaded ahead.</summary>
    private sealed class DrawTimer(MonoGameRenderer renderer) : Engine.Rendering.IRenderBackend, Engine.Rendering.ITextureUploader
    {
        public double Last;

        public void Render(Engine.Rendering.RenderFrame frame)
        {
            var clock = Stopwatch.StartNew();
            renderer.Render(frame);
            GlFinishAccess.Run();
            Last += clock.Elapsed.TotalMilliseconds;
        }

        public void UploadAhead(Queue<Engine.Rendering.Texture> pending)
        {
            var clock = Stopwatch.StartNew();
            renderer.UploadAhead(pending);
            GlFinishAccess.Run();
            Last += clock.Elapsed.TotalMilliseconds;
        }
    }

    private static bool InPlay() =>
        Engine.GameEngine.Current.Scenes.ActiveScene?.Name == SceneName.GAME_PLAY_SCENE
        && GameplayController.Instance is { isPlayingGame: true } && LevelRunner.LevelInPlay() != null
        && GameController.Instance is { IsLoadingCanvas: false };
}
