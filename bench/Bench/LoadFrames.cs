using System.Diagnostics;
using Borvex;
using Borvex.LevelRunner;
using Engine.Desktop;

namespace Bench;

/// <summary>
/// The frames of a level load, drawn by the real backend offscreen at 540x960, for every level of the catalogue: from
/// the record to a second in play, each frame timed whole (update, draw, the GPU's uploads), the bundle's worker
/// threads reading on meanwhile as they do under a window. Prints each level's worst frame and the catalogue's. Goal: none over 50 ms.
/// </summary>
public static class LoadFrames
{
    private const int InPlayFrames = 60;
    private const int FrameLimit = 36000;

    public static void Quick()
    {
        DesktopHost.UseOffscreenVideo();
        using var app = new HeadlessApp("loadframes");
        using var host = new DesktopHost(app.Engine, new DesktopOptions { Headless = true, Width = 540, Height = 960 });
        host.RunOneFrame();
        var draw = new DrawTimer(host.Renderer!);
        app.Engine.Rendering.Backend = draw;
        double worstOfAll = 0;
        string worstLevel = "";
        foreach (var mode in Enum.GetValues<LevelMode>())
        foreach (var record in GameController.Instance!.LevelDataController.Levels(mode))
        {
            app.PutOffInterstitial();
            var (worst, drawn, frames) = Load(host, draw, record, mode);
            Console.WriteLine($"{mode} {record.levelKey}: worst frame {worst:0.0} ms ({drawn:0.0} ms of it drawing and uploading) of {frames}");
            if (worst > worstOfAll) (worstOfAll, worstLevel) = (worst, record.levelKey);
            app.GoHome();
        }
        Console.WriteLine($"worst load frame over the catalogue: {worstOfAll:0.0} ms ({worstLevel}; goal 50 ms)");
    }

    private static (double Worst, double Drawn, int Frames) Load(DesktopHost host, DrawTimer draw, RuntimeLevelInfo record, LevelMode mode)
    {
        GameController.Instance!.PlayLevel(record, mode);
        double worst = 0, drawn = 0;
        int frames = 0, inPlay = 0;
        var clock = new Stopwatch();
        while (inPlay < InPlayFrames && frames < FrameLimit)
        {
            clock.Restart();
            draw.Last = 0;
            host.RunOneFrame();
            GlFinishAccess.Run();
            if (clock.Elapsed.TotalMilliseconds > worst) (worst, drawn) = (clock.Elapsed.TotalMilliseconds, draw.Last);
            frames++;
            if (InPlay()) inPlay++;
        }
        return (worst, drawn, frames);
    }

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
        && GameplayController.Instance is { isPlayingGame: true, currentLevel: not null }
        && GameController.Instance is { IsLoadingCanvas: false };
}
