using Borvex;
using Borvex.LevelRunner;
using Engine;
using Engine.Content;

namespace Bench;

/// <summary>
/// The app started headless from the built content and its default pack, in a data folder of its own, and run to its
/// home. Offline and with no ad fills, so no interstitial stands between the runs: the figures are the game's own.
/// </summary>
public sealed class HeadlessApp : IDisposable
{
    private readonly string _data;

    public GameEngine Engine { get; }

    public HeadlessApp(string name)
    {
        _data = Path.Combine(Path.GetTempPath(), "borvex-bench-" + name + "-" + Guid.NewGuid().ToString("N"));
        GameStatics.ResetAll();
        ServicePlatform.Settings = new ServiceSettings { Reachability = "offline", ConsentStatus = "not_required", Ads = new AdNetworkSettings { Network = "none" } };
        Reachability.Override = false;
        Engine = new GameEngine(new EngineOptions { PersistentDataPath = _data, AppDataPath = AppContext.BaseDirectory, LogToFile = false });
        var registry = new ContentRegistry();
        registry.Scan(typeof(GameStatics).Assembly);
        Engine.Content.Registry = registry;
        Engine.Boot(SceneName.INIT_SCENE, typeof(GameStatics).Assembly);
        for (int frame = 0; frame < 3600 && !AtHome(); frame++) Engine.Frame(LevelRunner.FrameTime);
        if (!AtHome()) throw new InvalidOperationException("the app did not reach its home");
    }

    private bool AtHome() =>
        Engine.Scenes.ActiveScene?.Name == SceneName.HOME_SCENE && GameController.Instance is { IsLoadingCanvas: false };

    public void Dispose()
    {
        Engine.Quit();
        Engine.Dispose();
        Directory.Delete(_data, true);
    }
}
