using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;

namespace Borvex;

/// <summary>
/// Settings of the platform stand-ins: where fetched remote configuration comes from, the network state
/// override, the analytics platform's dependency answer and the SDK keys. Read from "service_settings.json"
/// in the app folder (shipped defaults) and then in the data folder (this device's overrides); a key missing
/// from both keeps the default below. The committed files hold no real keys.
/// </summary>
public sealed record ServiceSettings
{
    public const string FileName = "service_settings.json";

    private static readonly Regex FlatFileName = new("^[A-Za-z0-9_][A-Za-z0-9_.-]*$");
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>"file" (a document in the data folder), "server" (a GET of <see cref="RemoteConfigUrl"/>) or "none".</summary>
    public string RemoteConfigSource { get; init; } = "file";

    /// <summary>The remote-configuration document's file name in the data folder; a flat name, no folders.</summary>
    public string RemoteConfigFile { get; init; } = "remote_config.json";

    /// <summary>The full address of the remote-configuration document (http or https).</summary>
    public string RemoteConfigUrl { get; init; } = "";

    /// <summary>"system" (the operating system's network state), "online" or "offline".</summary>
    public string Reachability { get; init; } = "system";

    /// <summary>What the analytics platform's dependency check answers on this machine.</summary>
    public bool AnalyticsDependenciesAvailable { get; init; } = true;

    /// <summary>The attribution SDK's app id and developer key; empty in every committed file.</summary>
    public string AttributionAppId { get; init; } = "";

    public string AttributionDevKey { get; init; } = "";

    /// <summary>The static-content server's base address (http or https); empty: resources outside the default pack cannot be downloaded.</summary>
    public string ContentServerUrl { get; init; } = "";

    /// <summary>The largest download the content cache takes; a bigger body fails the download.</summary>
    public long MaxDownloadBytes { get; init; } = 64L << 20;

    /// <summary>The largest unpacked entry and the largest unpacked whole of a content pack.</summary>
    public long MaxPackEntryBytes { get; init; } = StaticResource.PackLimits.Default.MaxEntryBytes;

    public long MaxPackBytes { get; init; } = StaticResource.PackLimits.Default.MaxPackBytes;
    /// <summary>The ad network stand-in, its unit ids and each format's fill, latency, failures and revenue.</summary>
    public AdNetworkSettings Ads { get; init; } = AdNetworkSettings.Default;
    /// <summary>"required" (the consent dialog shows until the player has chosen) or "not_required".</summary>
    public string ConsentStatus { get; init; } = "required";

    public bool ConsentRequired => !string.Equals(ConsentStatus, "not_required", StringComparison.OrdinalIgnoreCase);

    /// <summary>When not empty, the consent information update fails with this error (for tests).</summary>
    public string ConsentInfoUpdateError { get; init; } = "";

    /// <summary>When not empty, the consent form fails to load with this error (for tests).</summary>
    public string ConsentFormLoadError { get; init; } = "";
    // Links, country, review and notification stand-ins.
    /// <summary>Hosts whose https pages may open in the system browser.</summary>
    public IReadOnlyList<string> LinkAllowList { get; init; } = DefaultLinkHosts;

    private static readonly IReadOnlyList<string> DefaultLinkHosts = ["borvex.example"];

    /// <summary>The country code the country lookup answers; empty: the lookup fails.</summary>
    public string Country { get; init; } = "";

    /// <summary>Whether the in-app review request succeeds.</summary>
    public bool ReviewSucceeds { get; init; } = true;

    /// <summary>Loads the settings over the engine's folders; a damaged file is logged and skipped.</summary>
    public static ServiceSettings Load(GameEngine engine)
    {
        var settings = new ServiceSettings();
        foreach (var folder in new[] { engine.Paths.AppDataPath, engine.Paths.PersistentDataPath })
        {
            string path = Path.Combine(folder, FileName);
            if (File.Exists(path)) settings = settings.Overlay(path, engine.Log);
            else if (Directory.Exists(path)) engine.Log.Warning($"Service settings: {path} is a folder, not a settings file; it is ignored");
        }
        return settings;
    }

    /// <summary>The data-folder path of the remote-configuration file, or null (with a log line) when the
    /// setting is not a flat file name.</summary>
    public string? RemoteConfigFilePath(GameEngine engine)
    {
        if (FlatFileName.IsMatch(RemoteConfigFile) && !RemoteConfigFile.Contains("..", StringComparison.Ordinal))
            return Path.Combine(engine.Paths.PersistentDataPath, RemoteConfigFile);
        engine.Log.Error($"Setting remoteConfigFile '{RemoteConfigFile}' is not a plain file name; remote configuration is not read from a file");
        return null;
    }

    /// <summary>The remote-configuration address, or null (with a log line) when it is not an absolute http(s) address.</summary>
    public Uri? RemoteConfigAddress(GameEngine engine)
    {
        if (Uri.TryCreate(RemoteConfigUrl, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return uri;
        engine.Log.Error($"Setting remoteConfigUrl '{RemoteConfigUrl}' is not an http or https address; remote configuration is not fetched");
        return null;
    }

    /// <summary>The content server's base address; null when none is set, or (with a log line) when it is not an absolute http(s) address.</summary>
    public Uri? ContentServerAddress(Logger log)
    {
        if (ContentServerUrl.Length == 0) return null;
        if (Uri.TryCreate(ContentServerUrl, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Query.Length == 0 && uri.Fragment.Length == 0 && uri.UserInfo.Length == 0)
            return uri;
        log.Error($"Setting contentServerUrl '{ContentServerUrl}' is not an http or https base address; resources outside the default pack are not downloaded");
        return null;
    }

    private ServiceSettings Overlay(string path, Logger log)
    {
        try
        {
            var file = JsonSerializer.Deserialize<SettingsFile>(File.ReadAllText(path), Json);
            if (file == null) return this;
            return this with
            {
                RemoteConfigSource = file.RemoteConfigSource ?? RemoteConfigSource,
                RemoteConfigFile = file.RemoteConfigFile ?? RemoteConfigFile,
                RemoteConfigUrl = file.RemoteConfigUrl ?? RemoteConfigUrl,
                Reachability = file.Reachability ?? Reachability,
                AnalyticsDependenciesAvailable = file.AnalyticsDependenciesAvailable ?? AnalyticsDependenciesAvailable,
                AttributionAppId = file.AttributionAppId ?? AttributionAppId,
                AttributionDevKey = file.AttributionDevKey ?? AttributionDevKey,
                ContentServerUrl = file.ContentServerUrl ?? ContentServerUrl,
                MaxDownloadBytes = Positive(file.MaxDownloadBytes, MaxDownloadBytes, "maxDownloadBytes", path, log),
                MaxPackEntryBytes = Positive(file.MaxPackEntryBytes, MaxPackEntryBytes, "maxPackEntryBytes", path, log),
                MaxPackBytes = Positive(file.MaxPackBytes, MaxPackBytes, "maxPackBytes", path, log),
                Ads = file.Ads ?? Ads,
                ConsentStatus = file.ConsentStatus ?? ConsentStatus,
                ConsentInfoUpdateError = file.ConsentInfoUpdateError ?? ConsentInfoUpdateError,
                ConsentFormLoadError = file.ConsentFormLoadError ?? ConsentFormLoadError,
                LinkAllowList = file.LinkAllowList ?? LinkAllowList,
                Country = file.Country ?? Country,
                ReviewSucceeds = file.ReviewSucceeds ?? ReviewSucceeds,
            };
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Error($"Service settings {path} could not be read ({e.GetType().Name}: {e.Message}); its values are ignored");
            return this;
        }
    }

    private static long Positive(long? value, long fallback, string key, string path, Logger log)
    {
        if (value is not { } v) return fallback;
        if (v > 0) return v;
        log.Error($"Setting {key} in {path} must be above 0; {fallback} is used");
        return fallback;
    }

    /// <summary>One settings file: only the keys it names override.</summary>
    private sealed class SettingsFile
    {
        public string? RemoteConfigSource { get; init; }
        public string? RemoteConfigFile { get; init; }
        public string? RemoteConfigUrl { get; init; }
        public string? Reachability { get; init; }
        public bool? AnalyticsDependenciesAvailable { get; init; }
        public string? AttributionAppId { get; init; }
        public string? AttributionDevKey { get; init; }
        public string? ContentServerUrl { get; init; }
        public long? MaxDownloadBytes { get; init; }
        public long? MaxPackEntryBytes { get; init; }
        public long? MaxPackBytes { get; init; }
        public AdNetworkSettings? Ads { get; init; }
        public string? ConsentStatus { get; init; }
        public string? ConsentInfoUpdateError { get; init; }
        public string? ConsentFormLoadError { get; init; }
        public List<string>? LinkAllowList { get; init; }
        public string? Country { get; init; }
        public bool? ReviewSucceeds { get; init; }
    }
}
