using Borvex.LevelRunner;
using Engine;
using Engine.Rendering;

namespace Borvex.App;

/// <summary>
/// "--preview FILE": the chosen level's start frame, as the level list and the win popup show it: the level's camera
/// without the HUD, drawn offscreen at the window's size once the level has been in play for a moment.
/// </summary>
public static class LevelPreview
{
    /// <summary>Long enough for the level's opening tweens to settle, short of any hint or countdown change.</summary>
    public const float SettleSeconds = 0.5f;

    public static int Run(GameEngine engine, AppOptions options)
    {
        if (!Autoplay.ReachHome(engine))
        {
            engine.Log.Error($"The app did not reach its home within {Autoplay.StartLimitSeconds} s of game time");
            return ExitCodes.RunFailed;
        }
        if (LevelChoice.Find(options, out var refusal, out int refusedStatus) is not { } choice)
        {
            engine.Log.Error(refusal!);
            return refusedStatus;
        }
        var runner = new Borvex.LevelRunner.LevelRunner(engine);
        try { runner.Enter(choice.Record, choice.Mode, "--preview"); }
        catch (SolutionScriptException e)
        {
            engine.Log.Error(e.Message);
            return ExitCodes.RunFailed;
        }
        for (double end = engine.Time.GameTime + SettleSeconds; engine.Time.GameTime < end;) engine.Frame(Borvex.LevelRunner.LevelRunner.FrameTime);
        if (engine.Rendering.MainCamera is not { } camera)
        {
            engine.Log.Error($"Level '{choice.Record.levelKey}' shows no camera to picture");
            return ExitCodes.RunFailed;
        }
        var picture = engine.Rendering.RenderCamera(camera);
        var file = options.Preview!;
        try { new RgbaImage(picture.Width, picture.Height, picture.Pixels).SavePng(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"The preview could not be written to {Path.GetFullPath(file)} ({e.Message})");
            return ExitCodes.ScreenshotFailed;
        }
        Console.WriteLine($"Preview of {choice.Record.levelKey}: {picture.Width}x{picture.Height} written to {Path.GetFullPath(file)}");
        engine.Quit();
        return ExitCodes.Ok;
    }
}
