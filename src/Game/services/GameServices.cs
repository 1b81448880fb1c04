using System.Reactive.Subjects;
using Engine;

namespace Borvex;

/// <summary>
/// Starts the analytics platform (analytics, remote configuration, push messaging) and the social-network
/// SDK. Reachability is sampled once a second of real time; the first online sample starts the chain:
/// dependency check, then analytics and remote configuration, then the fetch. The whole chain runs under
/// one time-out of 60 s counted from <see cref="Init"/>; a device offline for that whole minute runs
/// without the analytics platform and without a fetch. Nothing is retried in a run.
/// All timers run on the engine's unscaled clock and resume on the main thread.
/// </summary>
public class GameServices : IService
{
    public const int PollMilliseconds = 1000;
    public const int TimeoutMilliseconds = 60_000;

    static GameServices() => GameStatics.RegisterReset(ResetStreams);

    /// <summary>The device's reachability, published when it changes (first value at the first sample).</summary>
    public static Subject<bool> InternetSubject { get; private set; } = new();

    /// <summary>Receives true and completes when the start-up chain has finished the fetch.</summary>
    public static AsyncSubject<bool> FetchDoneSubject { get; private set; } = new();

    private static void ResetStreams()
    {
        InternetSubject = new Subject<bool>();
        FetchDoneSubject = new AsyncSubject<bool>();
    }

    /// <summary>A push-messaging registration token was received and passed on.</summary>
    public bool SendToken { get; private set; }

    private bool _started;

    public void Init()
    {
        if (_started) return;
        _started = true;
        var engine = GameEngine.Current;
        double startedAt = engine.Time.UnscaledTime;
        engine.RunInContext(() =>
        {
            _ = PublishReachability(engine, startedAt);
            StartServiceChain(engine, startedAt);
        });
        InitSocialSdk();
    }

    public static bool IntenetAvaiable => Reachability.IsOnline;

    public static Task<bool> CheckAndFixDependenciesAsync() => ServicePlatform.AnalyticsPlatform.CheckAndFixDependenciesAsync();

    /// <summary>Waits until <paramref name="sample"/> whole seconds after <paramref name="startedAt"/>, so
    /// samples stay one second apart whatever the frame times.</summary>
    private static Delays.DelayAwaitable UntilSample(GameEngine engine, double startedAt, int sample, CancellationToken token)
    {
        double due = startedAt + sample * (PollMilliseconds / 1000.0);
        int ms = (int)Math.Ceiling((due - engine.Time.UnscaledTime) * 1000.0 - 1e-6);
        return engine.Delays.Wait(Math.Max(ms, 0), token);
    }

    private static async Task PublishReachability(GameEngine engine, double startedAt)
    {
        bool? last = null;
        for (int sample = 1; ; sample++)
        {
            await UntilSample(engine, startedAt, sample, CancellationToken.None);
            bool online = IntenetAvaiable;
            if (last == online) continue;
            last = online;
            try { InternetSubject.OnNext(online); }
            catch (Exception e) { engine.Log.Exception(e); }
        }
    }

    private void StartServiceChain(GameEngine engine, double startedAt)
    {
        var stop = new CancellationTokenSource();
        var timeout = engine.Delays.Wait(TimeoutMilliseconds, stop.Token).GetAwaiter();
        timeout.OnCompleted(() =>
        {
            // The chain stops where it stands; a fetch already under way goes on and still marks itself done.
            stop.Cancel();
            engine.Log.Info("Analytics platform dependency check failed: the service start-up timed out after 60 s");
        });
        _ = RunServiceChain(engine, startedAt, stop);
    }

    private async Task RunServiceChain(GameEngine engine, double startedAt, CancellationTokenSource stop)
    {
        var token = stop.Token;
        try
        {
            // A cancelled wait never resumes: at the time-out this method simply ends here.
            for (int sample = 1; ; sample++)
            {
                await UntilSample(engine, startedAt, sample, token);
                if (IntenetAvaiable) break;
            }
            bool available = await CheckAndFixDependenciesAsync().WaitAsync(token);
            if (!available)
            {
                engine.Log.Error("Analytics platform dependencies are not all resolved");
                throw new InvalidOperationException("Could not resolve all analytics platform dependencies");
            }
            InitializeAnalyticsServices();
            await RemoteConfigController.FetchData().WaitAsync(token);
            FetchDoneSubject.OnNext(true);
            FetchDoneSubject.OnCompleted();
            stop.Cancel();
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // Timed out: already reported.
        }
        catch (Exception e)
        {
            stop.Cancel();
            engine.Log.Error($"Analytics platform dependency check failed: {e.Message}");
        }
    }

    /// <summary>Wires push messaging, marks remote configuration initialised and the analytics facade ready.</summary>
    public void InitializeAnalyticsServices()
    {
        var platform = ServicePlatform.AnalyticsPlatform;
        platform.TokenReceived += OnTokenReceived;
        platform.MessageReceived += OnMessageReceived;
        RemoteConfigController.RemoteConfigInit();
        AnalyticsController.AnalyticsReady = true;
    }

    public void OnTokenReceived(string token)
    {
        GameEngine.CurrentOrNull?.Log.Info("Received a push-messaging registration token");
        try { ServicePlatform.Attribution.UpdateServerUninstallToken(token); }
        catch (Exception e) { GameEngine.CurrentOrNull?.Log.Error($"Uninstall token not passed on: {e.Message}"); }
        SendToken = true;
    }

    public void OnMessageReceived(string message) => GameEngine.CurrentOrNull?.Log.Error("Received a new message");

    public void InitSocialSdk()
    {
        var social = ServicePlatform.Social;
        if (social.IsInitialized)
        {
            social.ActivateApp();
            return;
        }
        social.Init(InitCallback, OnHideGame);
    }

    private static void InitCallback()
    {
        var social = ServicePlatform.Social;
        if (social.IsInitialized) social.ActivateApp();
        else GameEngine.CurrentOrNull?.Log.Warning("Failed to initialise the social-network SDK");
    }

    private static void OnHideGame(bool isGameShown) { }
}
