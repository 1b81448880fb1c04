using System.Collections.Frozen;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;

namespace Borvex;

/// <summary>
/// The one place the game reads remote-configuration values. Every read names its key and the caller's
/// default: a key of the fixed ad table gives the fixed value; else a key the service holds gives the
/// service's value; else the caller's default. A value that does not parse as the read's type gives the
/// caller's default too. Also runs the fetch and activation of the run and raises <see cref="isFetchDone"/>.
/// </summary>
public static class RemoteConfigController
{
    /// <summary>Ad settings built into the app; they win over remote values and callers' defaults.</summary>
    public static readonly FrozenDictionary<string, string> FixedAdConfig = new Dictionary<string, string>
    {
        ["enable_mrec"] = "true",
        ["enable_admob_banner"] = "true",
        ["enable_native_banner"] = "true",
        ["native_banner_refresh"] = "20",
        ["cooldown_admob_refresh"] = "30",
        ["minimum_time_show_collapse"] = "5",
        ["enable_native_inter"] = "true",
        ["enable_inter_start"] = "false",
        ["skip_inter_on_open_first_level"] = "false",
        ["skip_aoa_on_open_game"] = "true",
        ["is_app_open_ads_enable"] = "false",
        ["delay_show_app_open_ads"] = "30",
    }.ToFrozenDictionary(StringComparer.Ordinal);

    // Tests reach the behaviour behind the frozen table through these; every reset of the statics clears them.
    private static readonly Dictionary<string, string> _fixedOverrides = new(StringComparer.Ordinal);

    /// <summary>For tests: a value that stands in for the fixed table's own until the next reset of the statics.</summary>
    public static void OverrideFixedValue(string key, string value) => _fixedOverrides[key] = value;

    private static bool TryFixed(string key, out string text) =>
        _fixedOverrides.TryGetValue(key, out text!) || FixedAdConfig.TryGetValue(key, out text!);

    public static readonly TimeSpan FetchCacheAge = TimeSpan.FromHours(6);

    private static readonly Regex TruePattern = new("^(1|true|t|yes|y|on)$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
    private static readonly Regex FalsePattern = new("^(0|false|f|no|n|off|)$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    // The key set is rebuilt off the main thread while the main thread reads it: a new set is built and
    // then swapped in whole, so a reader sees the old set or the new one.
    private static volatile FrozenSet<string> _remoteKeys = FrozenSet<string>.Empty;
    private static volatile bool _isFetchDone;
    private static volatile Logger? _log;
    private static bool _isInit;
    private static bool _isInitSuccess;

    static RemoteConfigController() => GameStatics.RegisterReset(() =>
    {
        _remoteKeys = FrozenSet<string>.Empty;
        _isFetchDone = false;
        _isInit = false;
        _isInitSuccess = false;
        _log = null;
        _fixedOverrides.Clear();
    });

    /// <summary>Keys the remote-configuration service currently holds; empty until the first <see cref="ReloadRemoteKeys"/>.</summary>
    public static IReadOnlySet<string> remoteKeys => _remoteKeys;

    /// <summary>Set once the fetch of this run has come to an end, successful or not; never reset.</summary>
    public static bool isFetchDone => _isFetchDone;

    public static bool isInit => _isInit;

    public static bool isInitSuccess => _isInitSuccess;

    private static IRemoteConfigService Service => ServicePlatform.RemoteConfig;

    // ---- typed reads ----

    public static string GetStringConfig(string key, string defaultValue)
    {
        if (TryFixed(key, out var fixedText)) return fixedText;
        return TryRemoteText(key, out var text) ? text : defaultValue;
    }

    public static bool GetBoolConfig(string key, bool defaultValue)
    {
        if (TryFixed(key, out var fixedText)) return ReadBool(key, fixedText, defaultValue);
        return TryRemoteText(key, out var text) ? ReadBool(key, text, defaultValue) : defaultValue;
    }

    public static int GetIntConfig(string key, int defaultValue)
    {
        if (TryFixed(key, out var fixedText)) return ReadInt(key, fixedText, defaultValue);
        if (!_remoteKeys.Contains(key))
        {
            DebugLog("FKC! " + key);
            return defaultValue;
        }
        return TryRemoteText(key, out var text) ? ReadInt(key, text, defaultValue) : defaultValue;
    }

    public static float GetFloatConfig(string key, float defaultValue)
    {
        if (TryFixed(key, out var fixedText)) return ReadFloat(key, fixedText, defaultValue);
        return TryRemoteText(key, out var text) ? ReadFloat(key, text, defaultValue) : defaultValue;
    }

    // A text of another type gives the caller's default, so a typed read of any key never throws.
    private static bool ReadBool(string key, string text, bool defaultValue)
    {
        if (TruePattern.IsMatch(text)) return true;
        if (FalsePattern.IsMatch(text)) return false;
        DebugLog($"Value of {key} is not a bool: '{text}'");
        return defaultValue;
    }

    private static int ReadInt(string key, string text, int defaultValue)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return value;
        DebugLog($"Value of {key} is not an int: '{text}'");
        return defaultValue;
    }

    private static float ReadFloat(string key, string text, float defaultValue)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value)) return value;
        DebugLog($"Value of {key} is not a float: '{text}'");
        return defaultValue;
    }

    /// <summary>A record read from the key's JSON text; false (and T's default) when the key is missing, its
    /// text is empty or it does not read as a T. The fixed ad table holds no records.</summary>
    public static bool GetJsonConfig<T>(string key, out T? value)
    {
        value = default;
        if (!TryRemoteText(key, out var text) || text.Length == 0) return false;
        try
        {
            value = DebugTool.FromJson<T>(text);
            return value != null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            Log?.Error(string.Format(CultureInfo.InvariantCulture, "GetJsonConfig {0} , key {1}, exception: {2}", typeof(T).Name, key, e.Message));
            value = default;
            return false;
        }
    }

    /// <summary>The service's text for a key it holds; false for a key outside the known set or a failing service.</summary>
    private static bool TryRemoteText(string key, out string text)
    {
        text = "";
        if (!_remoteKeys.Contains(key)) return false;
        try
        {
            text = Service.GetValue(key) ?? "";
            return true;
        }
        catch (Exception e)
        {
            DebugLog($"Remote value of {key} could not be read: {e.Message}");
            return false;
        }
    }

    // ---- fetch and activation ----

    /// <summary>Fetches (values younger than 6 hours come from the service's cache) and handles the outcome.
    /// The task ends when the completion handler has run; the activation it may start runs on its own.</summary>
    public static Task FetchData()
    {
        CaptureLog();
        DebugLog("Fetching data...");
        return StartFetch(FetchCacheAge);
    }

    /// <summary>Fetches from the source, ignoring the cache.</summary>
    public static void FetchDataNow()
    {
        CaptureLog();
        DebugLog("Fetching data Now...");
        _ = StartFetch(TimeSpan.Zero);
    }

    private static Task StartFetch(TimeSpan cacheAge)
    {
        Task fetch;
        try { fetch = Service.FetchAsync(cacheAge); }
        catch (Exception e) { fetch = Task.FromException(e); }
        // Run the handler on whichever thread ends the fetch, as the platform's continuation would.
        return fetch.ContinueWith(FetchComplete, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void FetchComplete(Task fetchTask)
    {
        if (fetchTask.IsCanceled)
        {
            DebugLog("Fetch canceled.");
            _isFetchDone = true;
        }
        else if (fetchTask.IsFaulted)
        {
            DebugLog("Fetch encountered an error.");
            _ = fetchTask.Exception;
            _isFetchDone = true;
        }
        else DebugLog("Fetch completed successfully!");

        var info = Service.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                _ = FetchAndActivateAsync(fetchTask, info);
                return;
            case LastFetchStatus.Failure:
                if (info.LastFetchFailureReason == FetchFailureReason.Throttled)
                    DebugLog("Fetch throttled until " + DateText.ToText(info.ThrottledEndTime.ToLocalTime()));
                else if (info.LastFetchFailureReason == FetchFailureReason.Error)
                {
                    DebugLog("Fetch failed for unknown reason");
                    // The platform's line names no reason; ours does (which file or address, and why).
                    if (fetchTask.Exception?.GetBaseException().Message is { } reason) Log?.Warning("Remote configuration fetch failed: " + reason);
                }
                _isFetchDone = true;
                return;
            case LastFetchStatus.Pending:
                DebugLog("Latest Fetch call still pending.");
                _isFetchDone = true;
                return;
            default:
                return;
        }
    }

    private static async Task FetchAndActivateAsync(Task fetchTask, ConfigInfo info)
    {
        try { await Service.FetchAndActivateAsync().ConfigureAwait(false); }
        catch (Exception e)
        {
            // The activation ends here and leaves the done flag as it is; the old values stay in force.
            Log?.Error($"Remote configuration could not be activated ({e.GetType().Name}: {e.Message})");
            return;
        }
        if (!fetchTask.IsFaulted && fetchTask.IsCompleted) ReloadRemoteKeys();
        _isFetchDone = true;
        DebugLog(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", DateText.ToText(info.FetchTime.ToLocalTime())));
    }

    /// <summary>Replaces the known key set with the service's current keys.</summary>
    public static void ReloadRemoteKeys()
    {
        FrozenSet<string> keys;
        try { keys = Service.Keys.ToFrozenSet(StringComparer.Ordinal); }
        catch (Exception e)
        {
            Log?.Error($"Remote keys could not be read ({e.Message}); the known keys stay as they were");
            return;
        }
        _remoteKeys = keys;
    }

    public static void RemoteConfigInit()
    {
        if (_isInit) return;
        _isInit = true;
        _isInitSuccess = true;
        DebugLog("RemoteConfig configured and ready!");
    }

    /// <summary>One information line in the engine's log (silent once the logger is switched off).</summary>
    public static void DebugLog(string message) => Log?.Info(message);

    // Fetch handlers may run on a worker thread, where there is no current engine: keep the main thread's log.
    private static Logger? Log => GameEngine.CurrentOrNull?.Log ?? _log;

    private static void CaptureLog() => _log = GameEngine.CurrentOrNull?.Log ?? _log;
}
