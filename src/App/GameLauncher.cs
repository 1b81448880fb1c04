using System.Diagnostics;
using Engine;
using Engine.Desktop;

namespace Borvex.App;

/// <summary>
/// Starts the engine and runs it, headless or in a window. Every way it can fail ends in one line saying what
/// happened and what to do, and in its own exit status; never in a stack trace.
/// </summary>
public static class GameLauncher
{
    public const string GameFolderName = "Borvex";

    public const string HeadlessConsentMessage =
        "The consent dialog is waiting for an answer, and a headless run cannot click it: set \"consentStatus\": " +
        "\"not_required\" in service_settings.json in the data folder to skip it, or run with --autoplay";

    public static string NoDisplayMessage(string reason) =>
        $"No display was found ({reason}): run with --headless to play without a window";

    public static int Run(AppOptions options, QuitSignals signals)
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            // Last resort for a failure off the main thread: one line, not the runtime's trace.
            Console.Error.WriteLine($"The game stopped: {Describe(e.ExceptionObject as Exception)}");
            Environment.Exit(ExitCodes.RunFailed);
        };
        GameEngine.PrepareStart(typeof(GameStatics).Assembly);
        string? freshData = options.Scripted && options.DataDir == null ? Autoplay.FreshDataFolder() : null;
        if (freshData != null) options = options with { DataDir = freshData };
        var engine = CreateEngine(options, out int status);
        if (engine == null) return status;
        StartupTimeline.Mark("engine");
        try
        {
            signals.Attach(engine);
            int outcome = RunEngine(engine, options);
            if (outcome == ExitCodes.Ok && engine.Scenes.FailedLoads.Count > 0)
            {
                Console.Error.WriteLine($"The run ended, but scene(s) {string.Join(", ", engine.Scenes.FailedLoads)} could not be loaded (see above)");
                outcome = ExitCodes.SceneLoadFailed;
            }
            signals.WindowClosed(outcome);
            return outcome;
        }
        finally
        {
            try { engine.Dispose(); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Console.Error.WriteLine($"The game could not close cleanly: {Describe(e)}");
            }
            if (freshData != null) DeleteFreshData(freshData);
        }
    }

    private static void DeleteFreshData(string folder)
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
        catch (IOException e) { Console.Error.WriteLine($"The run's data folder {folder} was left behind: {e.Message}"); }
    }

    private static GameEngine? CreateEngine(AppOptions options, out int status)
    {
        status = ExitCodes.Ok;
        // A folder given on the command line is taken from the current folder, as any command-line path is.
        string dataDir = options.DataDir != null ? Path.GetFullPath(options.DataDir) : AppPaths.DefaultPersistentDataPath(GameFolderName);
        if (!Path.IsPathRooted(dataDir))
        {
            // The user data folder is unknown (no home folder): a relative default would scatter saves.
            Console.Error.WriteLine("No user data folder is known (is HOME set?): choose one with --data-dir DIR");
            status = ExitCodes.DataFolder;
            return null;
        }
        try
        {
            return new GameEngine(new EngineOptions
            {
                PersistentDataPath = dataDir,
                AppDataPath = AppContext.BaseDirectory,
                LogToConsole = true,
            });
        }
        catch (DataFolderException e)
        {
            string name = options.DataDir == null ? "The default data folder" : "The data folder";
            Console.Error.WriteLine($"{e.Describe(name)}: choose a writable folder with --data-dir DIR");
            status = ExitCodes.DataFolder;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Console.Error.WriteLine($"The game could not start: {Describe(e)}");
            status = ExitCodes.StartFailed;
        }
        return null;
    }

    private static int RunEngine(GameEngine engine, AppOptions options)
    {
        string firstScene = options.Scene ?? Borvex.SceneName.INIT_SCENE;
        try
        {
            // Content may name the game's components; the app folder's "content" holds its scenes and templates.
            engine.Content.Registry.Scan(typeof(GameStatics).Assembly);
            engine.Screen.Width = options.Size.Width;
            engine.Screen.Height = options.Size.Height;
            DemoScene.Register(engine);
            PhysicsDemoScene.Register(engine);
            UiDemoScene.Register(engine);
            SkeletonDemo.Register(engine);
            GalleryScene.Register(engine);
            AdsDemoScene.Register(engine);
            ShellDemoScene.Register(engine);
            if (!engine.Scenes.Exists(firstScene))
            {
                engine.Log.Error($"No scene named '{firstScene}'");
                return ExitCodes.BadOptions;
            }
            engine.Log.Info($"Data folder: {engine.Paths.PersistentDataPath}");
            if (options.Scripted) Autoplay.AnswerStartUp(engine);
            else if (options.Headless) ConsentDialog.Opened += () => engine.Log.Notice(HeadlessConsentMessage);
            engine.Boot(firstScene, typeof(GameStatics).Assembly);
            StartupTimeline.Mark("first scene");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            engine.Log.Error($"The scene '{firstScene}' could not start: {Describe(e)}");
            return ExitCodes.StartFailed;
        }

        if (options.ListLevels) return RunFrames(engine, () => LevelList.Run(engine));
        if (options.Preview != null) return RunInHost(engine, options, () => LevelPreview.Run(engine, options));
        if (options.Autoplay && options.Storyboard != null) return RunInHost(engine, options, () => Autoplay.Run(engine, options));
        if (options.Autoplay)
        {
            int outcome = RunFrames(engine, () => Autoplay.Run(engine, options));
            // The screenshot shows where the script ended: a few more frames drawn, then the last one saved.
            if (options.Screenshot == null || engine.QuitRequested) return outcome;
            int shot = RunInHost(engine, options with { Seconds = (float)engine.Time.GameTime + Autoplay.ScreenshotSeconds });
            return outcome != ExitCodes.Ok ? outcome : shot;
        }
        var starter = options.Play != null || options.Level != null ? LevelStarter.Attach(engine, options) : null;
        // Headless without a screenshot needs no graphics at all: just the engine on its virtual clock.
        int status = options.Headless && options.Screenshot == null ? RunWithoutGraphics(engine, options) : RunInHost(engine, options);
        return starter?.Refused ?? status;
    }

    private static int RunWithoutGraphics(GameEngine engine, AppOptions options)
    {
        var clock = Stopwatch.StartNew();
        try
        {
            while (!engine.QuitRequested && (options.Seconds is not { } limit || engine.Time.GameTime < limit - 1e-6))
                engine.Frame(1f / 60f);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            engine.Log.Error($"The game stopped in frame {engine.Time.FrameCount}: {Describe(e)}");
            return ExitCodes.RunFailed;
        }
        engine.Log.Notice($"Ran {engine.Time.FrameCount} frames in {clock.Elapsed.TotalSeconds:0.00}s of real time");
        engine.Quit();
        return ExitCodes.Ok;
    }

    /// <summary>Frames stepped here, outside any host, on the virtual clock: a failure in one is a line and status 1.</summary>
    private static int RunFrames(GameEngine engine, Func<int> run)
    {
        try
        {
            return run();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            engine.Log.Error($"The game stopped in frame {engine.Time.FrameCount}: {Describe(e)}");
            return ExitCodes.RunFailed;
        }
    }

    /// <param name="drive">A run that steps the engine itself once the graphics are up (a storyboard's autoplay); its status is the run's.</param>
    private static int RunInHost(GameEngine engine, AppOptions options, Func<int>? drive = null)
    {
        DesktopHost? host = null;
        try
        {
            StartupTimeline.Mark("host");
            host = new DesktopHost(engine, new DesktopOptions
            {
                Width = options.Size.Width,
                Height = options.Size.Height,
                Headless = options.Headless,
                Seconds = options.Seconds,
                ScreenshotPath = options.Screenshot,
                Drive = drive,
            });
            host.Run();
            if (host.DriveStatus is { } driven) return driven;
            return host.ScreenshotFailed ? ExitCodes.ScreenshotFailed : ExitCodes.Ok;
        }
        catch (NoDisplayException e)
        {
            engine.Log.Error(NoDisplayMessage(e.Reason));
            return ExitCodes.NoGraphics;
        }
        catch (Exception e) when (e is not OutOfMemoryException && host is not { Started: true })
        {
            engine.Log.Error($"Could not start the graphics ({Describe(e)}). On a machine without a display, " +
                             "use --headless (screenshots draw offscreen).");
            return ExitCodes.NoGraphics;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            engine.Log.Error($"The game stopped in frame {host!.FramesRun + 1} (the graphics had started): {Describe(e)}");
            return ExitCodes.RunFailed;
        }
        finally
        {
            try { host?.Dispose(); }
            catch (Exception e) when (e is not OutOfMemoryException) { engine.Log.Warning($"The window did not close cleanly: {Describe(e)}"); }
        }
    }

    /// <summary>An exception as one line: its kind and message, never its trace.</summary>
    public static string Describe(Exception? e) =>
        e == null ? "unknown failure" : $"{e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}";
}
