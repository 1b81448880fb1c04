/*
 * Checks remote configuration from the fetch to the values the game reads. Most tests script a
 * source, call RemoteConfigController.FetchData and then look at isFetchDone, the keys, the log
 * and the number of fetches. A later run is imitated by clearing the statics or by a relaunch; it
 * must call ReloadRemoteKeys to see the values activated earlier. The last tests cover the file
 * and HTTP sources and the settings that choose between them.
 */
using System.Net;
using Borvex;
using Engine;

namespace Game.Tests.Services;

public class RemoteConfigFetchTests : IDisposable
{
    private readonly GameHarness _h = new();

    public void Dispose() => _h.Dispose();

    private IEnumerable<string> Info => _h.LogLines(LogLevel.Info);

    [Fact]
    public void SuccessfulFetch_ActivatesReloadsTheKeysAndRaisesTheFlag()
    {
        // The source must be in place before FetchData. Its answer is already waiting, so the
        // fetch ends within the call and needs no await.
        var source = ServiceSetup.ScriptRemoteConfig(_h).ThenDocument("""{"normal_gameplay_timer": "90"}""");

        var fetch = RemoteConfigController.FetchData();

        Assert.True(fetch.IsCompletedSuccessfully);
        Assert.True(RemoteConfigController.isFetchDone);
        // The document holds the text "90", which activation has turned into a number in GameData.
        Assert.Equal(90, GameData.TIME_LEVEL_COUNTDOWN);
        Assert.Equal(1, source.Fetches);
        Assert.Contains("Fetching data...", Info);
        Assert.Contains("Fetch completed successfully!", Info);
        Assert.Contains(Info, l => l.StartsWith("Remote data loaded and ready (last fetch time ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Kept in UTC; the expected line converts it to local time as the log does, so the test does
    /// not depend on the machine's time zone.
    /// </summary>
    private static readonly DateTime ThrottledUntil = new(2026, 1, 15, 11, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Pairs the outcome to script with the log line it must produce; "pending" is handled by the
    /// default arm of the switch in the test.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "error", "Fetch failed for unknown reason" },
        { "throttled", "Fetch throttled until " + DateText.ToText(ThrottledUntil.ToLocalTime()) },
        { "pending", "Latest Fetch call still pending." },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void FailedThrottledOrPendingFetch_KeepsTheOldValues_AndStillRaisesTheFlag(string outcome, string line)
    {
        ServiceSetup.Activate(_h, """{"normal_gameplay_timer": "90"}""");
        // The next run, 7 hours on (past the 6-hour cache age): statics cleared, the service's cache file kept.
        _h.Clock.Advance(TimeSpan.FromHours(7));
        GameStatics.ResetAll();
        var source = ServiceSetup.ScriptRemoteConfig(_h);
        // Brings back the earlier run's value of 90 from the cache, so there is something that an
        // unsuccessful fetch could lose.
        RemoteConfigController.ReloadRemoteKeys();
        source.Then(outcome switch
        {
            "error" => RemoteFetchResult.Failed("server said no"),
            "throttled" => RemoteFetchResult.ThrottledUntilTime(ThrottledUntil),
            _ => RemoteFetchResult.StillPending(),
        });

        RemoteConfigController.FetchData();

        Assert.Equal(1, source.Fetches);
        // The flag says that the fetch is over, not that new values came, so code waiting on it
        // can go on with the old ones.
        Assert.True(RemoteConfigController.isFetchDone);
        Assert.Contains(line, Info);
        Assert.Equal(90, GameData.TIME_LEVEL_COUNTDOWN);
    }

    [Fact]
    public async Task ACanceledFetch_SaysSo_KeepsTheOldValues_AndRaisesTheFlag()
    {
        ServiceSetup.Activate(_h, """{"normal_gameplay_timer": "90"}""");
        _h.Clock.Advance(TimeSpan.FromHours(7));
        GameStatics.ResetAll();
        var source = ServiceSetup.ScriptRemoteConfig(_h);
        RemoteConfigController.ReloadRemoteKeys();
        // No answer is scripted, so the fetch stays open and the flag stays down until Cancel.
        var fetch = RemoteConfigController.FetchData();
        Assert.False(RemoteConfigController.isFetchDone);

        source.Cancel();
        // The await must not throw: the cancellation is handled inside FetchData, whose own task
        // ends normally. The five seconds bound a fetch that never ends.
        await fetch.WaitAsync(TimeSpan.FromSeconds(5));

        Assert.Contains("Fetch canceled.", Info);
        Assert.True(RemoteConfigController.isFetchDone);
        Assert.Equal(90, GameData.TIME_LEVEL_COUNTDOWN);
    }

    [Fact]
    public void ActivationThatFails_LeavesTheFlagDown_AndTheOldKeys()
    {
        // Valid JSON, but an array where an object of keys is needed, so the fetch itself succeeds
        // and the activation fails.
        var source = ServiceSetup.ScriptRemoteConfig(_h).ThenDocument("""["not", "an", "object"]""");

        var fetch = RemoteConfigController.FetchData();

        Assert.True(fetch.IsCompletedSuccessfully);
        // Here the flag stays down, unlike after a failed, throttled, pending or canceled fetch;
        // code that waits for it must allow for that.
        Assert.False(RemoteConfigController.isFetchDone);
        Assert.Empty(RemoteConfigController.remoteKeys);
        Assert.Contains(_h.LogLines(LogLevel.Error), l => l.StartsWith("Remote configuration could not be activated", StringComparison.Ordinal));
        Assert.Equal(1, source.Fetches);
    }

    [Fact]
    public async Task FetchEndingOnAnotherThread_RaisesTheFlagThere()
    {
        var source = ServiceSetup.ScriptRemoteConfig(_h);
        var fetch = RemoteConfigController.FetchData();
        Assert.False(RemoteConfigController.isFetchDone);

        // The answer is delivered from a pool thread and no frame is stepped afterwards, so the
        // controller has to finish without help from the main loop.
        await Task.Run(() => source.Complete(RemoteFetchResult.Fetched("""{"start_hint_count": "4"}""")));

        await fetch.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(RemoteConfigController.isFetchDone);
        Assert.Equal(4, RemoteConfigController.GetIntConfig("start_hint_count", 0));
    }

    [Fact]
    public void ValuesFetchedWithinSixHours_ComeFromTheCache_AndLastIntoTheNextRun()
    {
        ServiceSetup.Activate(_h, """{"value_gift_hint": "5"}""");
        using var next = _h.Relaunch();
        // Five hours is inside the six-hour cache age, so the values activated by the first run
        // still count as fresh.
        _h.Clock.Advance(TimeSpan.FromHours(5));
        var source = ServiceSetup.ScriptRemoteConfig(next);

        // The next run knows the activated keys once it reloads them, before any fetch.
        Assert.Equal(3, RemoteConfigController.GetIntConfig("value_gift_hint", 3));
        RemoteConfigController.ReloadRemoteKeys();
        Assert.Equal(5, RemoteConfigController.GetIntConfig("value_gift_hint", 3));

        RemoteConfigController.FetchData();
        // The source is not asked at all, yet the flag still goes up, as it does after a real
        // fetch.
        Assert.Equal(0, source.Fetches);
        Assert.True(RemoteConfigController.isFetchDone);
    }

    [Fact]
    public void FetchNow_IgnoresTheCache()
    {
        // The value 5 has just been activated and is fresh, so FetchData would stop at the cache;
        // FetchDataNow still asks the source and gets 6.
        ServiceSetup.Activate(_h, """{"value_gift_hint": "5"}""");
        var source = ServiceSetup.ScriptRemoteConfig(_h).ThenDocument("""{"value_gift_hint": "6"}""");

        RemoteConfigController.FetchDataNow();

        Assert.Equal(1, source.Fetches);
        Assert.Equal(6, RemoteConfigController.GetIntConfig("value_gift_hint", 3));
        Assert.Contains("Fetching data Now...", Info);
    }

    [Fact]
    public void Init_IsOnce()
    {
        // The second call must leave no trace: the ready line appears once in the log.
        RemoteConfigController.RemoteConfigInit();
        RemoteConfigController.RemoteConfigInit();
        Assert.True(RemoteConfigController.isInit);
        Assert.Single(Info, "RemoteConfig configured and ready!");
    }

    [Fact]
    public void FileSource_ReadsTheNamedFileOfTheDataFolder_AndRefusesAPath()
    {
        // remote_config.json is the default file name, so the settings need to name only the kind
        // of source.
        File.WriteAllText(Path.Combine(_h.DataPath!, "remote_config.json"), """{"on_voice": "yes"}""");
        ServicePlatform.Settings = new ServiceSettings { RemoteConfigSource = "file" };

        RemoteConfigController.FetchData();
        Assert.True(RemoteConfigController.GetBoolConfig("on_voice", false));

        // The name leads out of the data folder, so no path is formed, and the settings yield the
        // source that provides nothing.
        var escaping = new ServiceSettings { RemoteConfigFile = "../outside.json" };
        Assert.Null(escaping.RemoteConfigFilePath(_h.Engine));
        Assert.IsType<NoRemoteConfigSource>(RemoteConfigSources.FromSettings(escaping, _h.Engine));
    }

    [Fact]
    public void MissingFile_IsAFailedFetch()
    {
        // The source is chosen but its file is not written, so the read fails. The failure ends
        // like a server error, with the flag up, and the warning names the full path that was
        // tried.
        ServicePlatform.Settings = new ServiceSettings { RemoteConfigSource = "file" };
        RemoteConfigController.FetchData();
        Assert.True(RemoteConfigController.isFetchDone);
        Assert.Contains("Fetch encountered an error.", Info);
        Assert.Contains("Fetch failed for unknown reason", Info);
        var path = Path.Combine(_h.DataPath!, "remote_config.json");
        Assert.Contains(_h.LogLines(LogLevel.Warning), l => l.Contains(path, StringComparison.Ordinal));
    }

    [Fact]
    public void ADamagedFile_IsNamedWhenItCannotBeActivated()
    {
        var path = Path.Combine(_h.DataPath!, "remote_config.json");
        // The closing brace is missing. The file can still be read as text, so the damage shows up
        // at activation, and the error must name the file.
        File.WriteAllText(path, """{"on_voice": "yes", """);
        ServicePlatform.Settings = new ServiceSettings { RemoteConfigSource = "file" };
        _ = RemoteConfigController.FetchData();
        // The fetch is not awaited, so the test waits up to ten seconds for the error line before
        // checking what it says.
        Assert.True(SpinWait.SpinUntil(() => _h.LogLines(LogLevel.Error).Any(), TimeSpan.FromSeconds(10)));
        Assert.Contains(_h.LogLines(LogLevel.Error), l => l.Contains(path, StringComparison.Ordinal) && l.Contains("damaged", StringComparison.Ordinal));
        Assert.False(RemoteConfigController.GetBoolConfig("on_voice", false));
    }

    [Fact]
    public void Settings_AreReadFromTheDataFolder_AndADamagedFileIsSkipped()
    {
        // The file may hold comments and a trailing comma, as this text does. A key it leaves out
        // keeps its default, as RemoteConfigFile does below.
        File.WriteAllText(Path.Combine(_h.DataPath!, ServiceSettings.FileName), """
            // this device's overrides
            { "remoteConfigSource": "server", "remoteConfigUrl": "http://127.0.0.1:8085/remote_config", }
            """);
        var settings = ServiceSettings.Load(_h.Engine);
        Assert.Equal("server", settings.RemoteConfigSource);
        Assert.Equal("remote_config.json", settings.RemoteConfigFile);
        Assert.IsType<HttpRemoteConfigSource>(RemoteConfigSources.FromSettings(settings, _h.Engine));

        File.WriteAllText(Path.Combine(_h.DataPath!, ServiceSettings.FileName), "{ broken");
        // Compared by value: a file that cannot be parsed gives the same settings as no overrides,
        // plus an error line that names it.
        Assert.Equal(new ServiceSettings(), ServiceSettings.Load(_h.Engine));
        Assert.Contains(_h.LogLines(LogLevel.Error), l => l.Contains(ServiceSettings.FileName, StringComparison.Ordinal));
    }

    /// <summary>
    /// Answers in place of the network and notes each address asked for. An answer function that
    /// throws stands for a connection that could not be made.
    /// </summary>
    private sealed class FakeHandler(Func<HttpRequestMessage, HttpResponseMessage> answer) : HttpMessageHandler
    {
        public List<Uri> Requests { get; } = new();

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Requests.Add(request.RequestUri!);
            return Task.FromResult(answer(request));
        }
    }

    [Fact]
    public async Task HttpSource_MapsTheServersAnswers()
    {
        var address = new Uri("http://127.0.0.1:8085/remote_config");
        HttpResponseMessage Document() => new(HttpStatusCode.OK) { Content = new StringContent("""{"k": "v"}""") };
        HttpResponseMessage Busy()
        {
            var r = new HttpResponseMessage(HttpStatusCode.TooManyRequests);
            // The server gives a wait rather than a time, so the source must add the ten minutes
            // to its clock. The harness clock does not move by itself, which allows an exact
            // comparison.
            r.Headers.RetryAfter = new System.Net.Http.Headers.RetryConditionHeaderValue(TimeSpan.FromMinutes(10));
            return r;
        }
        HttpResponseMessage Missing() => new(HttpStatusCode.NotFound);

        var handler = new FakeHandler(_ => Document());
        var ok = await new HttpRemoteConfigSource(new HttpClient(handler), address, _h.Clock).FetchAsync(default);
        Assert.Equal(RemoteFetchOutcome.Success, ok.Outcome);
        Assert.Equal("""{"k": "v"}""", ok.Document);
        Assert.Equal(address, Assert.Single(handler.Requests));

        var busy = await new HttpRemoteConfigSource(new HttpClient(new FakeHandler(_ => Busy())), address, _h.Clock).FetchAsync(default);
        Assert.Equal(RemoteFetchOutcome.Throttled, busy.Outcome);
        Assert.Equal(_h.Clock.UtcNow + TimeSpan.FromMinutes(10), busy.ThrottledUntil);

        var missing = await new HttpRemoteConfigSource(new HttpClient(new FakeHandler(_ => Missing())), address, _h.Clock).FetchAsync(default);
        Assert.Equal(RemoteFetchOutcome.Failure, missing.Outcome);
        // The status code goes into the message, so a log line built from it can tell a missing
        // document from other failures.
        Assert.Contains("404", missing.Message);

        // The exception from the connection must not escape FetchAsync; it becomes a Failure like
        // a bad status.
        var down = await new HttpRemoteConfigSource(new HttpClient(new FakeHandler(_ => throw new HttpRequestException("refused"))), address, _h.Clock).FetchAsync(default);
        Assert.Equal(RemoteFetchOutcome.Failure, down.Outcome);
    }
}
