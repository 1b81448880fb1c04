using Borvex;
using Engine.Content;
using TestKit;

// The game keeps app-wide state in statics, so scripted runs go one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Levels.Tests;

/// <summary>The app started as a fresh install, offline with no consent to ask, and run to its home.</summary>
public sealed class LevelApp : IDisposable
{
    private const int StartFrameLimit = 600;

    public LevelApp()
    {
        GameStatics.ResetAll();
        Journal.Clear();
        H = new EngineHarness();
        ServicePlatform.Settings = new ServiceSettings { Reachability = "offline", ConsentStatus = "not_required" };
        Reachability.Override = false;
        var registry = new ContentRegistry();
        registry.Scan(typeof(GameStatics).Assembly);
        H.Engine.Content.Registry = registry;
        H.Engine.Boot(SceneName.INIT_SCENE, typeof(GameStatics).Assembly);
        for (int i = 0; i < StartFrameLimit && !AtHome; i++) H.Step();
        Assert.True(AtHome);
    }

    private bool AtHome => H.Engine.Scenes.ActiveScene?.Name == SceneName.HOME_SCENE && GameController.Instance is { IsLoadingCanvas: false };

    public EngineHarness H { get; }

    public void Dispose()
    {
        H.Dispose();
        GameStatics.ResetAll();
    }
}
