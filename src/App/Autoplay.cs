using System.Diagnostics;
using Borvex.LevelRunner;
using Engine;
using StaticResource;

namespace Borvex.App;

/// <summary>
/// "--play SHOW" or "--level KEY" with "--autoplay": the app started as usual, run to its home, then the level's solution script played
/// on the virtual clock; the outcome and its game time are printed, and the exit status says whether it was the
/// expected one.
/// </summary>
public static class Autoplay
{
    public const float StartLimitSeconds = 60f;
    /// <summary>Game time drawn after the script ends before its screenshot: the popup has grown in its late buttons.</summary>
    public const float ScreenshotSeconds = 4.5f;

    /// <summary>A fresh folder for a run without --data-dir, so a scripted run never touches the player's saves: made at
    /// once for this user only, with no shared parent folder that another account could own.</summary>
    public static string FreshDataFolder() => Directory.CreateTempSubdirectory("borvex-autoplay-").FullName;

    /// <summary>
    /// A fresh install's start-up questions are answered here, not by each script: no consent to ask, offline; and the
    /// ad network fills nothing from the start (a script that asks for ads gets them for its run).
    /// </summary>
    public static void AnswerStartUp(GameEngine engine)
    {
        ServicePlatform.Settings = ServiceSettings.Load(engine) with { ConsentStatus = "not_required", Reachability = "offline" };
        ServicePlatform.AdNetwork.Settings = AdNetworkSettings.NoFill(ServicePlatform.Settings.Ads);
    }

    public static int Run(GameEngine engine, AppOptions options)
    {
        if (!ReachHome(engine))
        {
            engine.Log.Error($"The app did not reach its home within {StartLimitSeconds} s of game time");
            return ExitCodes.RunFailed;
        }
        if (LevelChoice.Find(options, out var refusal, out int refusedStatus) is not { } choice)
        {
            engine.Log.Error(refusal!);
            return refusedStatus;
        }
        string key = choice.Record.levelKey;
        // Brain levels ship with the app as step lists, not bundles.
        if (choice.Mode != LevelMode.BRAIN_CHALLENGE && StaticResource.StaticController.Instance?.IsResourceExist(key) != true)
        {
            engine.Log.Error($"--play {choice.Record.ShowId}: the {choice.Mode} level's bundle '{key}' is missing from the content cache");
            return ExitCodes.RunFailed;
        }
        string file = SolutionScripts.PathOf(SolutionScripts.DefaultRoot, key, options.Script ?? SolutionScripts.WinningName);
        if (!File.Exists(file))
        {
            engine.Log.Error($"No solution script '{Path.GetFileNameWithoutExtension(file)}' for level '{key}' (looked for {file})");
            return ExitCodes.BadOptions;
        }
        SolutionScript script;
        try
        {
            script = SolutionScript.Load(file);
        }
        catch (SolutionScriptException e)
        {
            engine.Log.Error(e.Message);
            return ExitCodes.RunFailed;
        }
        var real = Stopwatch.StartNew();
        var board = options.Storyboard != null ? new Storyboard(engine, options.Storyboard) : null;
        board?.ClearEarlierPictures();
        var result = new Borvex.LevelRunner.LevelRunner(engine) { AfterStep = board == null ? null : board.Take }.Run(script, choice.Record, choice.Mode);
        Console.WriteLine($"{key}/{Path.GetFileName(file)}: {result} ({real.Elapsed.TotalSeconds:0.00} s real time)");
        if (board != null) Console.WriteLine($"Storyboard: {board.Written} pictures in {Path.GetFullPath(options.Storyboard!)}");
        // With a screenshot the game runs on a little to show where the script ended.
        if (options.Screenshot == null) engine.Quit();
        if (board is { Failed: true }) return ExitCodes.ScreenshotFailed;
        return result.Passed ? ExitCodes.Ok : ExitCodes.RunFailed;
    }

    /// <summary>Start-up is over: the home scene shows, its loading canvas closed.</summary>
    internal static bool AtHome(GameEngine engine) =>
        engine.Scenes.ActiveScene?.Name == SceneName.HOME_SCENE && GameController.Instance is { IsLoadingCanvas: false };

    internal static bool ReachHome(GameEngine engine)
    {
        double limit = engine.Time.GameTime + StartLimitSeconds;
        while (engine.Time.GameTime < limit && !AtHome(engine)) engine.Frame(Borvex.LevelRunner.LevelRunner.FrameTime);
        return engine.Scenes.ActiveScene?.Name == SceneName.HOME_SCENE;
    }
}
