using System.Diagnostics;
using Borvex.App;
using Engine;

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
if (!options.Headless) engine.Log.Warning("The desktop window is not built yet; running without one");
if (options.Screenshot != null) engine.Log.Warning("Screenshots need the desktop window; none will be written");

DemoScene.Register(engine);
string firstScene = options.Scene ?? DemoScene.Name;
if (!engine.Scenes.Exists(firstScene))
{
    Console.Error.WriteLine($"No scene named '{firstScene}'");
    return 2;
}
engine.Log.Info($"Data folder: {dataDir}");
engine.Boot(firstScene, typeof(Borvex.GameStatics).Assembly);

bool stop = false;
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop = true;
};

const float frame = 1f / 60f;
var clock = Stopwatch.StartNew();
while (!stop && !engine.QuitRequested && (options.Seconds is not { } limit || engine.Time.GameTime < limit - 1e-6))
{
    engine.Frame(frame);
    if (!options.Headless)
    {
        // Paced to real time at 60 frames a second.
        double ahead = engine.Time.UnscaledTime - clock.Elapsed.TotalSeconds;
        if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }
}
engine.Quit();
return 0;
