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
        double worstOfAll = 0;
        string worstLevel = "";
        foreach (var mode in Enum.GetValues<LevelMode>())
        foreach (var record in GameController.Instance!.LevelDataController.Levels(mode))
        {
            app.PutOffInterstitial();
            var (worst, frames) = Load(app, host, record, mode);
            Console.WriteLine($"{mode} {record.levelKey}: worst frame {worst:0.0} ms of {frames}");
            if (worst > worstOfAll) (worstOfAll, worstLevel) = (worst, record.levelKey);
            app.GoHome();
        }
        Console.WriteLine($"worst load frame over the catalogue: {worstOfAll:0.0} ms ({worstLevel}; goal 50 ms)");
    }

    private static (double Worst, int Frames) Load(HeadlessApp app, DesktopHost host, RuntimeLevelInfo record, LevelMode mode)
    {
        GameController.Instance!.PlayLevel(record, mode);
        double worst = 0;
        int frames = 0, inPlay = 0;
        var clock = new Stopwatch();
        while (inPlay < InPlayFrames && frames < FrameLimit)
        {
            clock.Restart();
            host.RunOneFrame();
            GlFinishAccess.Run();
            worst = Math.Max(worst, clock.Elapsed.TotalMilliseconds);
            frames++;
            if (InPlay(app)) inPlay++;
        }
        return (worst, frames);
    }

    private static bool InPlay(HeadlessApp app) =>
        app.Engine.Scenes.ActiveScene?.Name == SceneName.GAME_PLAY_SCENE
        && GameplayController.Instance is { isPlayingGame: true, currentLevel: not null }
        && GameController.Instance is { IsLoadingCanvas: false };
}
