using System.Collections.Frozen;
using System.Text.Json;
using Engine;

namespace Borvex;

public enum LastFetchStatus
{
    /// <summary>No fetch has ended yet in this run.</summary>
    None,
    Success,
    Failure,
    Pending,
}

public enum FetchFailureReason
{
    Invalid,
    Throttled,
    Error,
}

/// <summary>What the remote-configuration service knows of its last fetch.</summary>
public sealed record ConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime, DateTime FetchTime)
{
    public static readonly ConfigInfo Initial = new(LastFetchStatus.None, FetchFailureReason.Invalid, default, default);
}

/// <summary>A fetch that did not bring values; the service's <see cref="ConfigInfo"/> tells why.</summary>
public sealed class RemoteConfigFetchException(string message) : Exception(message);

/// <summary>
/// The remote-configuration service of the analytics platform, as the game uses it: fetch with a cache
/// age, a combined fetch-and-activate, the last-fetch information, and the keys and text values of the
/// activated set. Completion may arrive on any thread.
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>Fetches unless values fetched less than <paramref name="cacheAge"/> ago are held. The task fails
    /// when the fetch brought nothing (failure or throttling); <see cref="Info"/> is current when it ends.</summary>
    Task FetchAsync(TimeSpan cacheAge);

    /// <summary>Fetches (with the service's own cache age) and activates the fetched values; true when the
    /// activated set changed. Fails when the fetched document cannot be activated.</summary>
    Task<bool> FetchAndActivateAsync();

    ConfigInfo Info { get; }

    /// <summary>The keys of the activated values.</summary>
    IReadOnlyCollection<string> Keys { get; }

    /// <summary>The activated value's text; empty for a key it does not hold.</summary>
    string GetValue(string key);
}

/// <summary>
/// Our remote-configuration service: fetches a JSON document (an object of key to value) from an
/// <see cref="IRemoteConfigSource"/>, keeps what it fetched until activation, and keeps the activated
/// document in the data folder so a later run starts with it, as the platform's own cache does.
/// Text values are taken as they stand; numbers and booleans as their JSON text; objects and arrays as
/// their compact JSON (for records read with a JSON read).
/// </summary>
public sealed class LocalRemoteConfigService : IRemoteConfigService
{
    /// <summary>The service's own cache age, used by fetch-and-activate.</summary>
    public static readonly TimeSpan DefaultCacheAge = TimeSpan.FromHours(12);

    private readonly IRemoteConfigSource _source;
    private readonly IClock _clock;
    private readonly string _cachePath;
    private readonly Logger _log;
    private readonly object _lock = new();
    private volatile FrozenDictionary<string, string> _activated = FrozenDictionary<string, string>.Empty;
    private volatile ConfigInfo _info = ConfigInfo.Initial;
    private string? _fetchedDocument;
    private string? _fetchedOrigin;
    private DateTime _fetchedAt;

    public LocalRemoteConfigService(IRemoteConfigSource source, IClock clock, string cachePath, Logger log)
    {
        _source = source;
        _clock = clock;
        _cachePath = cachePath;
        _log = log;
        LoadCache();
    }

    public ConfigInfo Info => _info;

    public IReadOnlyCollection<string> Keys => _activated.Keys;

    public string GetValue(string key) => _activated.TryGetValue(key, out var value) ? value : "";

    public async Task FetchAsync(TimeSpan cacheAge)
    {
        DateTime now = _clock.UtcNow;
        lock (_lock)
        {
            if (_fetchedDocument != null && now - _fetchedAt < cacheAge)
            {
                _info = _info with { LastFetchStatus = LastFetchStatus.Success, FetchTime = _fetchedAt };
                return;
            }
        }
        RemoteFetchResult result;
        try { result = await _source.FetchAsync(CancellationToken.None).ConfigureAwait(false); }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            result = RemoteFetchResult.Failed(e.Message);
        }
        lock (_lock)
        {
            switch (result.Outcome)
            {
                case RemoteFetchOutcome.Success:
                    _fetchedDocument = result.Document ?? "";
                    _fetchedOrigin = result.Origin;
                    _fetchedAt = now;
                    _info = new ConfigInfo(LastFetchStatus.Success, FetchFailureReason.Invalid, default, now);
                    return;
                case RemoteFetchOutcome.Pending:
                    _info = _info with { LastFetchStatus = LastFetchStatus.Pending };
                    return;
                case RemoteFetchOutcome.Throttled:
                    _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Throttled, ThrottledEndTime = result.ThrottledUntil };
                    break;
                default:
                    _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
                    break;
            }
        }
        throw new RemoteConfigFetchException(result.Message ?? "fetch failed");
    }

    public async Task<bool> FetchAndActivateAsync()
    {
        await FetchAsync(DefaultCacheAge).ConfigureAwait(false);
        string document;
        string? origin;
        DateTime fetchedAt;
        lock (_lock)
        {
            document = _fetchedDocument ?? "";
            origin = _fetchedOrigin;
            fetchedAt = _fetchedAt;
        }
        // Parse first, then swap the whole set: readers see the old values or the new ones, never a mix.
        FrozenDictionary<string, string> values;
        try { values = ParseDocument(document); }
        catch (JsonException e) when (origin != null)
        {
            throw new JsonException($"the document {origin} is damaged: {e.Message}", e);
        }
        bool changed = !SameValues(values, _activated);
        _activated = values;
        SaveCache(document, fetchedAt);
        return changed;
    }

    /// <summary>The document's values by key; a document that is not a JSON object fails activation.</summary>
    public static FrozenDictionary<string, string> ParseDocument(string document)
    {
        using var doc = JsonDocument.Parse(document, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException($"The remote-configuration document is a JSON {doc.RootElement.ValueKind}, not an object of values");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            values[entry.Name] = entry.Value.ValueKind switch
            {
                JsonValueKind.String => entry.Value.GetString() ?? "",
                JsonValueKind.Null => "",
                _ => entry.Value.GetRawText(),
            };
        }
        return values.ToFrozenDictionary(StringComparer.Ordinal);
    }

    private static bool SameValues(IReadOnlyDictionary<string, string> a, IReadOnlyDictionary<string, string> b) =>
        a.Count == b.Count && a.All(pair => b.TryGetValue(pair.Key, out var other) && other == pair.Value);

    private sealed record CacheFile(string Document, DateTime FetchedAtUtc);

    private void LoadCache()
    {
        if (!File.Exists(_cachePath)) return;
        try
        {
            var cache = JsonSerializer.Deserialize<CacheFile>(File.ReadAllText(_cachePath));
            if (cache == null) return;
            _activated = ParseDocument(cache.Document);
            _fetchedDocument = cache.Document;
            _fetchedAt = cache.FetchedAtUtc;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Error($"Remote-configuration cache {_cachePath} could not be read ({e.GetType().Name}: {e.Message}); starting without cached values");
        }
    }

    private void SaveCache(string document, DateTime fetchedAt)
    {
        try { AtomicFile.WriteAllText(_cachePath, JsonSerializer.Serialize(new CacheFile(document, fetchedAt))); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Remote-configuration cache {_cachePath} could not be written ({e.Message})");
        }
    }
}
