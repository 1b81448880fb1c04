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

    /// <param name="ads">Keep the simulated ad network (banners and the MREC running, as a player sees them) instead of none.</param>
    public HeadlessApp(string name, bool ads = false)
    {
        _data = Path.Combine(Path.GetTempPath(), "borvex-bench-" + name + "-" + Guid.NewGuid().ToString("N"));
        GameStatics.ResetAll();
        ServicePlatform.Settings = new ServiceSettings { Reachability = "offline", ConsentStatus = "not_required", Ads = new AdNetworkSettings { Network = ads ? "simulated" : "none" } };
        Reachability.Override = false;
        Engine = new GameEngine(new EngineOptions { PersistentDataPath = _data, AppDataPath = AppContext.BaseDirectory, LogToFile = false, WritePreferencesBehind = true });
        var registry = new ContentRegistry();
        registry.Scan(typeof(GameStatics).Assembly);
        Engine.Content.Registry = registry;
        Engine.Boot(SceneName.INIT_SCENE, typeof(GameStatics).Assembly);
        RunToHome();
    }

    /// <summary>Back to the home scene from wherever the app is, through its loading canvas.</summary>
    public void GoHome()
    {
        GameController.Instance!.LoadScene(SceneName.HOME_SCENE);
        RunToHome();
    }

    private void RunToHome()
    {
        for (int frame = 0; frame < 3600 && !AtHome(); frame++) Engine.Frame(LevelRunner.FrameTime);
        if (!AtHome()) throw new InvalidOperationException("the app did not reach its home");
    }

    /// <summary>
    /// Restarts the interstitial gap (real time): a run that follows the last by more than the gap would otherwise open
    /// an ad sequence, and with no network its second stage logs that no ad is ready, which fails a scripted run.
    /// </summary>
    public void PutOffInterstitial() => GameController.Instance!.AdmobAds.ResetCountDownInterAds();

    private bool AtHome() =>
        Engine.Scenes.ActiveScene?.Name == SceneName.HOME_SCENE && GameController.Instance is { IsLoadingCanvas: false };

    public void Dispose()
    {
        Engine.Quit();
        Engine.Dispose();
        Directory.Delete(_data, true);
    }
}
