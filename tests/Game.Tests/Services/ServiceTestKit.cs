using System.Text.Json;
using Borvex;
using Engine;

namespace Game.Tests.Services;

/// <summary>A remote-configuration source whose every fetch answers the next scripted outcome; a fetch
/// with nothing scripted stays under way until <see cref="Complete"/>.</summary>
public sealed class ScriptedRemoteConfigSource : IRemoteConfigSource
{
    private readonly Queue<RemoteFetchResult> _script = new();
    private TaskCompletionSource<RemoteFetchResult>? _inFlight;

    public int Fetches { get; private set; }

    public ScriptedRemoteConfigSource Then(RemoteFetchResult result)
    {
        _script.Enqueue(result);
        return this;
    }

    public ScriptedRemoteConfigSource ThenDocument(string json) => Then(RemoteFetchResult.Fetched(json));

    public Task<RemoteFetchResult> FetchAsync(CancellationToken token)
    {
        Fetches++;
        if (_script.TryDequeue(out var result)) return Task.FromResult(result);
        _inFlight = new TaskCompletionSource<RemoteFetchResult>();
        return _inFlight.Task;
    }

    /// <summary>Cancels the fetch that is under way, on this thread.</summary>
    public void Cancel()
    {
        var inFlight = _inFlight ?? throw new InvalidOperationException("No fetch under way");
        var context = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try { inFlight.SetCanceled(); }
        finally { SynchronizationContext.SetSynchronizationContext(context); }
    }

    /// <summary>Ends the fetch that is under way, on this thread, as a platform thread would: outside any
    /// synchronisation context, so the continuations run here and now rather than on the thread pool.</summary>
    public void Complete(RemoteFetchResult result)
    {
        var inFlight = _inFlight ?? throw new InvalidOperationException("No fetch under way");
        var context = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try { inFlight.SetResult(result); }
        finally { SynchronizationContext.SetSynchronizationContext(context); }
    }
}

/// <summary>An analytics platform whose dependency check the test answers.</summary>
public sealed class ScriptedAnalyticsPlatform : IAnalyticsPlatform
{
    public TaskCompletionSource<bool> Dependencies { get; } = new();

    public int Checks { get; private set; }

    public Task<bool> CheckAndFixDependenciesAsync()
    {
        Checks++;
        return Dependencies.Task;
    }

    public event Action<string>? TokenReceived;

    public event Action<string>? MessageReceived;

    public void RaiseToken(string token) => TokenReceived?.Invoke(token);

    public void RaiseMessage(string message) => MessageReceived?.Invoke(message);
}

/// <summary>One parameter read back from the analytics file: its name, kind ("integer", "number", "text") and value.</summary>
public sealed record SentParameter(string Name, string Kind, JsonElement Value)
{
    public object Read() => Kind switch
    {
        "integer" => Value.GetInt64(),
        "number" => Value.GetDouble(),
        _ => Value.GetString()!,
    };
}

public sealed record SentEvent(string Name, IReadOnlyList<SentParameter> Parameters)
{
    public SentParameter this[string name] => Parameters.Single(p => p.Name == name);

    public IEnumerable<string> ParameterNames => Parameters.Select(p => p.Name);
}

/// <summary>Reads the analytics and attribution files of a run's data folder.</summary>
public static class SentFiles
{
    public static IReadOnlyList<SentEvent> Events(GameEngine engine) =>
        Lines(engine, ServicePlatform.AnalyticsFileName)
            .Where(l => l.TryGetProperty("event", out _))
            .Select(l => new SentEvent(l.GetProperty("event").GetString()!, l.GetProperty("params").EnumerateArray().Select(ReadParameter).ToArray()))
            .ToArray();

    public static IReadOnlyList<string> EventNames(GameEngine engine) => Events(engine).Select(e => e.Name).ToArray();

    public static IReadOnlyList<(string Name, string Value)> UserProperties(GameEngine engine) =>
        Lines(engine, ServicePlatform.AnalyticsFileName)
            .Where(l => l.TryGetProperty("userProperty", out _))
            .Select(l => (l.GetProperty("userProperty").GetString()!, l.GetProperty("value").GetString()!))
            .ToArray();

    public static IReadOnlyList<JsonElement> Attribution(GameEngine engine) => Lines(engine, ServicePlatform.AttributionFileName);

    public static IReadOnlyList<JsonElement> Lines(GameEngine engine, string fileName) =>
        new JsonLinesFile(Path.Combine(engine.Paths.PersistentDataPath, fileName)).ReadAll();

    private static SentParameter ReadParameter(JsonElement p)
    {
        var kind = p.EnumerateObject().Single(x => x.Name != "name");
        return new SentParameter(p.GetProperty("name").GetString()!, kind.Name, kind.Value.Clone());
    }
}

/// <summary>Puts the platform stand-ins of a test run in place: settings pinned offline, a scripted remote source.</summary>
public static class ServiceSetup
{
    public static ScriptedRemoteConfigSource ScriptRemoteConfig(GameHarness h, ServiceSettings? settings = null)
    {
        ServicePlatform.Settings = settings ?? new ServiceSettings { Reachability = "offline" };
        var source = new ScriptedRemoteConfigSource();
        ServicePlatform.RemoteConfig = new LocalRemoteConfigService(source, h.Engine.WallClock,
            Path.Combine(h.Engine.Paths.PersistentDataPath, ServicePlatform.RemoteConfigCacheFileName), h.Engine.Log);
        return source;
    }

    /// <summary>Fetches and activates the document at once (the scripted source answers synchronously).</summary>
    public static void Activate(GameHarness h, string document)
    {
        var source = ScriptRemoteConfig(h);
        source.ThenDocument(document);
        var fetch = RemoteConfigController.FetchData();
        Assert.True(fetch.IsCompleted);
        Assert.True(RemoteConfigController.isFetchDone);
    }

    public static RuntimeLevelData Level(int showId, string id, LevelMode mode = LevelMode.NORMAL) =>
        new RuntimeLevelInfo(showId, id).ToRuntimeLevelData(mode);
}
