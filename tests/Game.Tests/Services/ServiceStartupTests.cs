/*
 * Follows the service start-up from registration through reachability sampling, dependency check
 * and remote fetch, all on the harness's virtual clock. The constructor scripts a fetch result and
 * subscribes to the reachability and fetch-done subjects; a test then sets Reachability.Override,
 * calls Start and runs the clock to just before or just after a moment of interest. Results are
 * read from static state, the log and the files of sent events. Platform, source and override must
 * be in place before the step that uses them, so a test sets them ahead of Start or of the sample
 * concerned.
 */
using Borvex;
using Rudek;
using Engine;
using TavikGameCore;
using static Borvex.AnalyticsParameter;

namespace Game.Tests.Services;

/// <summary>The service start-up on the virtual clock: first sample 1 s after start, one a second after
/// that, and one 60-second time-out counted from the start over the whole chain.</summary>
public class ServiceStartupTests : IDisposable
{
    private readonly GameHarness _h = new();
    private readonly ScriptedRemoteConfigSource _source;
    private readonly List<bool> _reachability = new();
    private bool _fetchDoneSignalled;

    public ServiceStartupTests()
    {
        _source = ServiceSetup.ScriptRemoteConfig(_h);
        _source.ThenDocument("""{"start_hint_count": "2"}""");
        // Subscribed before Start, so the list also catches the first published state.
        GameServices.InternetSubject.Subscribe(new Observer<bool>(_reachability.Add));
        GameServices.FetchDoneSubject.Subscribe(new Observer<bool>(v => _fetchDoneSignalled = v));
    }

    public void Dispose() => _h.Dispose();

    private sealed class Observer<T>(Action<T> next) : IObserver<T>
    {
        public void OnNext(T value) => next(value);
        public void OnError(Exception error) { }
        public void OnCompleted() { }
    }

    /// <summary>
    /// Registration creates the services; the instance is fetched afterwards for tests that need
    /// its members.
    /// </summary>
    private static GameServices Start()
    {
        ApplicationStart.RegisterServices();
        return SingletonClass<GameServices>.Instance;
    }

    private bool PlatformStarted => AnalyticsController.AnalyticsReady;

    private IEnumerable<string> Errors => _h.LogLines(LogLevel.Error);

    /// <summary>The time-out is an ordinary state of an offline start, told as information.</summary>
    private IEnumerable<string> Infos => _h.LogLines(LogLevel.Info);

    private const string TimedOut = "Analytics platform dependency check failed: the service start-up timed out after 60 s";

    [Fact]
    public void OnlineAtOnce_StartsAtTheFirstSample_AndFetches()
    {
        Reachability.Override = true;
        Start();
        // Two events sent before readiness: the queued one is held and delivered later, while
        // ShowShop is dropped, so the sent file ends up with a single name.
        AnalyticsController.LogEventQueued("queued_before_ready", Text("p", "1"));
        AnalyticsController.ShowShop();

        // Stops at 0.95 s, just short of the first sample at 1 s; the next 0.1 s carries the clock
        // to 1.05 s and past it.
        _h.RunFor(0.95f);
        Assert.False(PlatformStarted);
        Assert.Equal(0, _source.Fetches);

        _h.RunFor(0.1f);
        Assert.True(PlatformStarted);
        Assert.True(RemoteConfigController.isInit);
        Assert.Equal(1, _source.Fetches);
        Assert.True(RemoteConfigController.isFetchDone);
        Assert.True(_fetchDoneSignalled);
        Assert.Equal(2, RemoteConfigController.GetIntConfig("start_hint_count", 0));
        Assert.Equal(new[] { "queued_before_ready" }, SentFiles.EventNames(_h.Engine));

        // Takes the clock beyond 60 s to show that a finished start-up no longer times out. The
        // many samples in between add nothing to the list, because an unchanged state is not
        // published again.
        _h.RunFor(70f);
        Assert.DoesNotContain(TimedOut, Infos);
        Assert.Equal(new[] { true }, _reachability);
    }

    [Fact]
    public void OnlineAfterThirtySeconds_StillStarts_AtTheNextSample()
    {
        Reachability.Override = false;
        // The samples run on real time: a paused game (a full-screen ad) does not hold them.
        _h.Engine.Time.TimeScale = 0f;
        Start();
        // The last offline sample falls at 29 s. Going online at 29.5 s changes nothing by 29.9 s;
        // the sample at 30 s notices it, which the run to 30.1 s covers.
        _h.RunFor(29.5f);
        Assert.False(PlatformStarted);

        Reachability.Override = true;
        _h.RunFor(0.4f);
        Assert.False(PlatformStarted);
        _h.RunFor(0.2f);
        Assert.True(PlatformStarted);
        Assert.True(RemoteConfigController.isFetchDone);
        Assert.Equal(new[] { false, true }, _reachability);
    }

    [Fact]
    public void OfflineForTheFirstMinute_RunsWithoutAnalyticsOrFetch_AndTheFetchFlagStaysDown()
    {
        Reachability.Override = false;
        Start();
        _h.RunFor(60.5f);
        Assert.Contains(TimedOut, Infos);

        // Going online after the time-out does not revive the chain, even with two more minutes of
        // samples.
        Reachability.Override = true;
        _h.RunFor(120f);

        Assert.False(PlatformStarted);
        Assert.False(RemoteConfigController.isInit);
        Assert.Equal(0, _source.Fetches);
        Assert.False(RemoteConfigController.isFetchDone);
        Assert.False(_fetchDoneSignalled);
        // Reachability is still published for the whole run.
        Assert.Equal(new[] { false, true }, _reachability);
        // Events go nowhere: dropped, or held for a readiness that never comes.
        AnalyticsController.LogEventQueued("held");
        AnalyticsController.ShowDailyQuest();
        Assert.Empty(SentFiles.EventNames(_h.Engine));
        // The constructor's document holds 2 for this key; the default 0 shows it was never
        // fetched.
        Assert.Equal(0, RemoteConfigController.GetIntConfig("start_hint_count", 0));
    }

    [Fact]
    public void TheTimeOutCountsFromLaunch_NotFromTheFirstOnlineSample()
    {
        var platform = new ScriptedAnalyticsPlatform();
        ServicePlatform.AnalyticsPlatform = platform;
        Reachability.Override = false;
        Start();
        // The device comes online at 58.5 s, so the sample at 59 s starts the check, and its
        // result is left open.
        _h.RunFor(58.5f);
        Reachability.Override = true;
        _h.RunFor(1f);
        Assert.Equal(1, platform.Checks);

        // Reaches 60.5 s. A time-out counted from the online sample at 59 s would not be due until
        // 119 s, so the log line here proves the count began at launch.
        _h.RunFor(1f);
        Assert.Contains(TimedOut, Infos);
        // The dependency result arrives after the time-out and must be ignored: no platform start
        // and no fetch.
        platform.Dependencies.SetResult(true);
        _h.RunFor(1f);
        Assert.False(PlatformStarted);
        Assert.Equal(0, _source.Fetches);
    }

    [Fact]
    public void AFetchStillRunningAtTheTimeOut_GoesOn_AndStillRaisesTheFlag()
    {
        // Replaces the constructor's source with one that has no scripted answer, so the fetch
        // hangs until Complete is called.
        var source = ServiceSetup.ScriptRemoteConfig(_h);
        Reachability.Override = true;
        Start();
        _h.RunFor(61f);
        Assert.True(PlatformStarted);
        Assert.Equal(1, source.Fetches);
        Assert.Contains(TimedOut, Infos);
        Assert.False(RemoteConfigController.isFetchDone);

        source.Complete(RemoteFetchResult.Fetched("""{"start_hint_count": "3"}"""));
        _h.RunFor(0.1f);

        Assert.True(RemoteConfigController.isFetchDone);
        Assert.Equal(3, RemoteConfigController.GetIntConfig("start_hint_count", 0));
        // The late fetch raises isFetchDone and its values can be read, but the fetch-done subject
        // stays silent once the chain has timed out.
        Assert.False(_fetchDoneSignalled);
    }

    [Fact]
    public void MissingDependencies_EndTheChain_WithoutRetry()
    {
        // Reachability comes from the settings here and not from the override; the platform is
        // built with its dependencies marked unavailable.
        ServicePlatform.Settings = new ServiceSettings { Reachability = "online", AnalyticsDependenciesAvailable = false };
        ServicePlatform.AnalyticsPlatform = new LocalAnalyticsPlatform(false, _h.Engine);
        Start();
        _h.RunFor(70f);

        Assert.False(PlatformStarted);
        Assert.Equal(0, _source.Fetches);
        Assert.Contains("Analytics platform dependencies are not all resolved", Errors);
        Assert.Contains("Analytics platform dependency check failed: Could not resolve all analytics platform dependencies", Errors);
        // The failed check ends the chain well before 60 s, so no time-out may be reported on top
        // of it.
        Assert.DoesNotContain(TimedOut, Infos);
    }

    [Fact]
    public void PushMessaging_PassesTheTokenToAttribution_WithoutLoggingIt()
    {
        var platform = new ScriptedAnalyticsPlatform();
        // Completed before Start, so the check passes at the first sample and push messages can be
        // raised after 1.1 s.
        platform.Dependencies.SetResult(true);
        ServicePlatform.AnalyticsPlatform = platform;
        Reachability.Override = true;
        var services = Start();
        _h.RunFor(1.1f);

        platform.RaiseToken("secret-token-123");
        platform.RaiseMessage("hello");

        Assert.True(services.SendToken);
        // The attribution record has to name the call, while the two searches below make sure the
        // token's text is in neither the log nor that file.
        Assert.Contains(SentFiles.Attribution(_h.Engine), l => l.GetProperty("call").GetString() == "updateServerUninstallToken");
        Assert.Contains("Received a new message", Errors);
        Assert.DoesNotContain(_h.Log.Entries, e => e.Message.Contains("secret-token-123", StringComparison.Ordinal));
        Assert.DoesNotContain(SentFiles.Lines(_h.Engine, ServicePlatform.AttributionFileName), l => l.GetRawText().Contains("secret-token-123", StringComparison.Ordinal));
    }

    [Fact]
    public void SocialSdk_IsActivatedAtStart_OnlineOrNot()
    {
        var social = new LoggedSocialSdk(_h.Engine.Log);
        ServicePlatform.Social = social;
        Reachability.Override = false;
        Start();
        Assert.True(social.IsInitialized);
        // Exactly one activation, although the device never comes online.
        Assert.Equal(1, social.Activations);
    }

    [Fact]
    public void Startup_ReloadsTheKnownKeys_OnlyWhenThisIsNotTheFirstInstall()
    {
        // Stores a document holding 5 in the first run, which the relaunched games below can fall
        // back on.
        ServiceSetup.Activate(_h, """{"start_hint_count": "5"}""");
        using var next = _h.Relaunch();
        ServiceSetup.ScriptRemoteConfig(next);
        Reachability.Override = false;
        ApplicationStart.RegisterServices();
        // The first-install flag is still set in this run, so the stored keys are left unloaded.
        Assert.Empty(RemoteConfigController.remoteKeys);

        // Cleared before the next relaunch, because start-up reads the flag while the services
        // register.
        UseProfile.IsFirstTimeInstall = false;
        using var third = next.Relaunch();
        ServiceSetup.ScriptRemoteConfig(third);
        Reachability.Override = false;
        ApplicationStart.RegisterServices();
        // The third run is offline and fetches nothing, so 5 can come from nowhere but the stored
        // document, through the key reload at start-up.
        Assert.Equal(5, RemoteConfigController.GetIntConfig("start_hint_count", 0));
    }
}
