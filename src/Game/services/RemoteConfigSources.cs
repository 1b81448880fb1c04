using System.Net;
using Engine;

namespace Borvex;

public enum RemoteFetchOutcome
{
    Success,
    Failure,
    Throttled,
    /// <summary>An earlier fetch is still under way; this one brought nothing new.</summary>
    Pending,
}

/// <summary>What one fetch of the remote-configuration document brought.</summary>
/// <remarks><see cref="Origin"/> names where a fetched document came from (a file or an address), for the log.</remarks>
public sealed record RemoteFetchResult(RemoteFetchOutcome Outcome, string? Document = null, DateTime ThrottledUntil = default, string? Message = null, string? Origin = null)
{
    public static RemoteFetchResult Fetched(string document, string? origin = null) => new(RemoteFetchOutcome.Success, document, Origin: origin);

    public static RemoteFetchResult Failed(string message) => new(RemoteFetchOutcome.Failure, Message: message);

    public static RemoteFetchResult ThrottledUntilTime(DateTime untilUtc) => new(RemoteFetchOutcome.Throttled, ThrottledUntil: untilUtc, Message: "throttled");

    public static RemoteFetchResult StillPending() => new(RemoteFetchOutcome.Pending);
}

/// <summary>Where the remote-configuration service gets its document from.</summary>
public interface IRemoteConfigSource
{
    Task<RemoteFetchResult> FetchAsync(CancellationToken token);
}

public static class RemoteConfigSources
{
    /// <summary>The source the settings name: "file", "server" or "none"; an unusable setting fetches nothing.</summary>
    public static IRemoteConfigSource FromSettings(ServiceSettings settings, GameEngine engine)
    {
        switch (settings.RemoteConfigSource.ToLowerInvariant())
        {
            case "file":
                return settings.RemoteConfigFilePath(engine) is { } path ? new FileRemoteConfigSource(path) : new NoRemoteConfigSource();
            case "server":
                return settings.RemoteConfigAddress(engine) is { } address ? new HttpRemoteConfigSource(SharedClient.Value, address, engine.WallClock) : new NoRemoteConfigSource();
            case "none":
                return new NoRemoteConfigSource();
            default:
                engine.Log.Error($"Setting remoteConfigSource '{settings.RemoteConfigSource}' is not file, server or none; remote configuration is not fetched");
                return new NoRemoteConfigSource();
        }
    }

    private static readonly Lazy<HttpClient> SharedClient = new(() => new HttpClient { Timeout = TimeSpan.FromSeconds(30) });
}

/// <summary>Every fetch fails: no source is configured.</summary>
public sealed class NoRemoteConfigSource : IRemoteConfigSource
{
    public Task<RemoteFetchResult> FetchAsync(CancellationToken token) =>
        Task.FromResult(RemoteFetchResult.Failed("no remote-configuration source is configured"));
}

/// <summary>The document is a file in the data folder; a missing file is a failed fetch.</summary>
public sealed class FileRemoteConfigSource(string path) : IRemoteConfigSource
{
    public Task<RemoteFetchResult> FetchAsync(CancellationToken token)
    {
        try
        {
            return Task.FromResult(File.Exists(path)
                ? RemoteFetchResult.Fetched(File.ReadAllText(path), path)
                : RemoteFetchResult.Failed($"no remote-configuration file at {path}"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Task.FromResult(RemoteFetchResult.Failed($"the remote-configuration file {path} could not be read ({e.Message})"));
        }
    }
}

/// <summary>
/// The document is fetched with a GET of one address (the local static-content server, say). A 429 answer
/// is throttling, until its Retry-After time (one hour when it names none); any other failure is an error.
/// </summary>
public sealed class HttpRemoteConfigSource(HttpClient client, Uri address, IClock clock) : IRemoteConfigSource
{
    public static readonly TimeSpan DefaultThrottle = TimeSpan.FromHours(1);

    public async Task<RemoteFetchResult> FetchAsync(CancellationToken token)
    {
        try
        {
            using var response = await client.GetAsync(address, token).ConfigureAwait(false);
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
            {
                var retry = response.Headers.RetryAfter;
                DateTime until = retry?.Date?.UtcDateTime ?? clock.UtcNow + (retry?.Delta ?? DefaultThrottle);
                return RemoteFetchResult.ThrottledUntilTime(until);
            }
            if (!response.IsSuccessStatusCode)
                return RemoteFetchResult.Failed($"HTTP {(int)response.StatusCode} from {address}");
            return RemoteFetchResult.Fetched(await response.Content.ReadAsStringAsync(token).ConfigureAwait(false), address.ToString());
        }
        catch (HttpRequestException e)
        {
            return RemoteFetchResult.Failed(e.Message);
        }
        catch (TaskCanceledException) when (!token.IsCancellationRequested)
        {
            return RemoteFetchResult.Failed($"no answer from {address} in time");
        }
    }
}
