using System.Diagnostics;
using Borvex.App;
using Engine;
using Engine.Desktop;

var options = AppOptions.Parse(args, out var error);
if (options == null)
{
    if (!string.IsNullOrEmpty(error)) Console.Error.WriteLine(error);
    Console.Error.WriteLine(AppOptions.Usage);
    return string.IsNullOrEmpty(error) ? 0 : 2;
}

string dataDir = options.DataDir ?? AppPaths.DefaultPersistentDataPath("Borvex");
using var engine = new GameEngine(new EngineOptions
{
    PersistentDataPath = dataDir,
    AppDataPath = AppContext.BaseDirectory,
    LogToConsole = true,
});
// Content may name the game's components; the app folder's "content" holds its scenes and templates.
engine.Content.Registry.Scan(typeof(Borvex.GameStatics).Assembly);
engine.Screen.Width = options.Size.Width;
engine.Screen.Height = options.Size.Height;

DemoScene.Register(engine);
PhysicsDemoScene.Register(engine);
UiDemoScene.Register(engine);
SkeletonDemo.Register(engine);
GalleryScene.Register(engine);
string firstScene = options.Scene ?? Borvex.SceneName.INIT_SCENE;
if (!engine.Scenes.Exists(firstScene))
{
    Console.Error.WriteLine($"No scene named '{firstScene}'");
    return 2;
}
engine.Log.Info($"Data folder: {dataDir}");
engine.Boot(firstScene, typeof(Borvex.GameStatics).Assembly);

// Headless without a screenshot needs no graphics at all: just the engine on its virtual clock.
if (options.Headless && options.Screenshot == null)
{
    RunWithoutGraphics(engine, options);
    return 0;
}

try
{
    using var host = new DesktopHost(engine, new DesktopOptions
    {
        Width = options.Size.Width,
        Height = options.Size.Height,
        Headless = options.Headless,
        Seconds = options.Seconds,
        ScreenshotPath = options.Screenshot,
    });
    host.Run();
}
catch (Exception e) when (e is not OutOfMemoryException)
{
    engine.Log.Error($"Could not start the graphics ({e.GetType().Name}: {e.Message}). " +
                     "On a machine without a display, use --headless (screenshots draw offscreen).");
    return 1;
}
return 0;

static void RunWithoutGraphics(GameEngine engine, AppOptions options)
{
    bool stop = false;
    Console.CancelKeyPress += (_, e) =>
    {
        e.Cancel = true;
        stop = true;
    };
    var clock = Stopwatch.StartNew();
    while (!stop && !engine.QuitRequested && (options.Seconds is not { } limit || engine.Time.GameTime < limit - 1e-6))
        engine.Frame(1f / 60f);
    engine.Log.Info($"Ran {engine.Time.FrameCount} frames in {clock.Elapsed.TotalSeconds:0.00}s of real time");
    engine.Quit();
}
