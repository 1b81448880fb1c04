using Borvex;
using Engine;
using Engine.Content;
using Game.Tests.Services;

namespace Game.Tests.Shell;

/// <summary>The app as the program starts it: the built content and default pack, the game's hooks, "InitScene" first.</summary>
public sealed class AppBoot : IDisposable
{
    /// <summary>The consent dialog is not required unless <paramref name="settings"/> say so, so that online runs reach the home.</summary>
    public AppBoot(bool online = false, string? remoteDocument = null, string? dataPath = null, ServiceSettings? settings = null, string? appDataPath = null, ManualClock? clock = null)
    {
        H = new GameHarness(clock: clock, dataPath: dataPath, appDataPath: appDataPath);
        Source = ServiceSetup.ScriptRemoteConfig(H, settings ?? new ServiceSettings { Reachability = "offline", ConsentStatus = "not_required" });
        Reachability.Override = online;
        if (remoteDocument != null) Source.ThenDocument(remoteDocument);
        var registry = new ContentRegistry();
        registry.Scan(typeof(GameStatics).Assembly);
        H.Engine.Content.Registry = registry;
    }

    public GameHarness H { get; }

    public ScriptedRemoteConfigSource Source { get; }

    public GameController Root => GameController.Instance ?? throw new InvalidOperationException("no root controller");

    public AppBoot Boot()
    {
        H.Engine.Boot(SceneName.INIT_SCENE, typeof(GameStatics).Assembly);
        return this;
    }

    public bool IsActive(string scene) => H.Engine.Scenes.ActiveScene?.Name == scene;

    public void Dispose() => H.Dispose();
}
