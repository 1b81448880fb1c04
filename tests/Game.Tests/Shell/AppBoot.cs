using Borvex;
using Engine;
using Engine.Content;
using Game.Tests.Services;

namespace Game.Tests.Shell;

/// <summary>The app as the program starts it: the built content and default pack, the game's hooks, "InitScene" first.</summary>
public sealed class AppBoot : IDisposable
{
    public AppBoot(bool online = false, string? remoteDocument = null, string? dataPath = null)
    {
        H = new GameHarness(dataPath: dataPath);
        Source = ServiceSetup.ScriptRemoteConfig(H);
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
