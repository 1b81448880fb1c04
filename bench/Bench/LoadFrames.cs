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
/// barely moves (the wall clock then counts the time the thread waited for a core).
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
        double worstOfAll = 0, worstCpuOfAll = 0;
        string worstLevel = "", worstCpuLevel = "";
        foreach (var mode in Enum.GetValues<LevelMode>())
        foreach (var record in GameController.Instance!.LevelDataController.Levels(mode))
        {
            if (only.Count > 0 && !only.Contains(record.levelKey)) continue;
            app.PutOffInterstitial();
            var (worst, drawn, worstCpu, frames) = Load(host, draw, record, mode);
            Console.WriteLine($"{mode} {record.levelKey}: worst frame {worst:0.0} ms ({drawn:0.0} ms of it drawing and uploading), " +
                              $"worst in main-thread CPU {worstCpu:0.0} ms, of {frames}");
            if (worst > worstOfAll) (worstOfAll, worstLevel) = (worst, record.levelKey);
            if (worstCpu > worstCpuOfAll) (worstCpuOfAll, worstCpuLevel) = (worstCpu, record.levelKey);
            app.GoHome();
        }
        Console.WriteLine($"worst load frame over the catalogue: {worstOfAll:0.0} ms ({worstLevel}; goal 50 ms); " +
                          $"in main-thread CPU {worstCpuOfAll:0.0} ms ({worstCpuLevel})");
    }

    private static (double Worst, double Drawn, double WorstCpu, int Frames) Load(DesktopHost host, DrawTimer draw, RuntimeLevelInfo record, LevelMode mode)
    {
        GameController.Instance!.PlayLevel(record, mode);
        double worst = 0, drawn = 0, worstCpu = 0;
        int frames = 0, inPlay = 0;
        var clock = new Stopwatch();
        while (inPlay < InPlayFrames && frames < FrameLimit)
        {
            clock.Restart();
            double cpu = ThreadCpuMs();
            draw.Last = 0;
            host.RunOneFrame();
            GlFinishAccess.Run();
            if (clock.Elapsed.TotalMilliseconds > worst) (worst, drawn) = (clock.Elapsed.TotalMilliseconds, draw.Last);
            worstCpu = Math.Max(worstCpu, ThreadCpuMs() - cpu);
            frames++;
            if (InPlay()) inPlay++;
        }
        return (worst, drawn, worstCpu, frames);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private const int ThreadCpuClock = 3;

    /// <summary>CPU time the calling thread has used, in milliseconds.</summary>
    private static double ThreadCpuMs() => ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : 0;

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
