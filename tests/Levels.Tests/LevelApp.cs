using Borvex;
using Engine.Content;
using TestKit;

// The game keeps app-wide state in statics, so scripted runs go one at a time in a process; `dotnet test` runs
// the assembly as several processes, each with its share of the tests (TestShards in the project).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: TestFramework("TestKit.ShardedTestFramework", "TestKit")]

namespace Levels.Tests;

/// <summary>The app started as a fresh install, offline with no consent to ask, and run to its home.</summary>
public sealed class LevelApp : IDisposable
{
    private const int StartFrameLimit = 600;

    public LevelApp() : this(new ServiceSettings { Reachability = "offline", ConsentStatus = "not_required" }, adFill: false) => RunToHome();

    private LevelApp(ServiceSettings settings, bool adFill)
    {
        GameStatics.ResetAll();
        Journal.Clear();
        H = new EngineHarness();
        ServicePlatform.Settings = settings;
        // As in a scripted run of the app: no ad fills unless asked for.
        if (!adFill) ServicePlatform.AdNetwork.Settings = AdNetworkSettings.NoFill(settings.Ads);
        Reachability.Override = settings.Reachability == "online";
        var registry = new ContentRegistry();
        registry.Scan(typeof(GameStatics).Assembly);
        H.Engine.Content.Registry = registry;
        H.Engine.Boot(SceneName.INIT_SCENE, typeof(GameStatics).Assembly);
    }

    /// <summary>A fresh install's first launch online (the country known, as online it is): booted, its consent dialog still to be answered before the home.</summary>
    public static LevelApp FirstLaunchOnline() => new(new ServiceSettings { Reachability = "online", ConsentStatus = "required", Country = "GB" }, adFill: true);

    /// <summary>The fresh install run to its home with the ad network filling from the start, for a test of the road through its ads.</summary>
    public static LevelApp WithAds()
    {
        var app = new LevelApp(new ServiceSettings { Reachability = "offline", ConsentStatus = "not_required" }, adFill: true);
        app.RunToHome();
        return app;
    }

    /// <summary>Frames until the home shows, its loading canvas gone.</summary>
    public void RunToHome()
    {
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
