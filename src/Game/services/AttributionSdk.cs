using System.Globalization;
using System.Text.Json;
using Engine;

namespace Borvex;

/// <summary>The attribution SDK's callbacks for conversion data and app-open attribution.</summary>
public interface IConversionDataListener
{
    void onConversionDataSuccess(string conversionData);

    void onConversionDataFail(string error);

    void onAppOpenAttribution(string attributionData);

    void onAppOpenAttributionFailure(string error);
}

/// <summary>An ad-revenue report of the attribution SDK.</summary>
public sealed record AttributionRevenue(string MonetizationNetwork, int MediationNetwork, string Currency, double Revenue);

/// <summary>What the game uses of the attribution SDK.</summary>
public interface IAttributionSdk
{
    void SetIsDebug(bool isDebug);

    void InitSdk(string devKey, string appId, IConversionDataListener? listener);

    void StartSdk();

    string GetAttributionId();

    void SendEvent(string name, IReadOnlyDictionary<string, string>? values);

    void LogAdRevenue(AttributionRevenue revenue, IReadOnlyDictionary<string, string> additionalParameters);

    void UpdateServerUninstallToken(string token);

    /// <summary>The SDK's own log.</summary>
    void Log(string method, string message);
}

/// <summary>
/// Our attribution SDK: every call becomes one JSON line {"call": ..., ...} in the data folder. The
/// developer key is never written, only whether one was given. The device id is made once per install and
/// kept in a file of the SDK's own. Started with a listener, it answers with organic conversion data on
/// the next frame, as the real SDK answers later.
/// </summary>
public sealed class JsonLinesAttributionSdk(JsonLinesFile file, GameEngine engine) : IAttributionSdk
{
    public const string DeviceIdFileName = "attribution_device_id";

    private IConversionDataListener? _listener;
    private bool _started;
    private string? _deviceId;

    public JsonLinesFile File { get; } = file;

    public void SetIsDebug(bool isDebug) => File.Append(w =>
    {
        w.WriteString("call", "setIsDebug");
        w.WriteBoolean("value", isDebug);
    });

    public void InitSdk(string devKey, string appId, IConversionDataListener? listener)
    {
        _listener = listener;
        File.Append(w =>
        {
            w.WriteString("call", "initSdk");
            w.WriteString("appId", appId);
            w.WriteBoolean("devKeySet", !string.IsNullOrEmpty(devKey));
            w.WriteBoolean("conversionListener", listener != null);
        });
    }

    public void StartSdk()
    {
        bool firstStart = !System.IO.File.Exists(DeviceIdPath);
        _ = GetAttributionId(); // kept from this first start on, so the next launch is not a new install
        File.Append(w => w.WriteString("call", "startSdk"));
        if (_started || _listener is not { } listener) return;
        _started = true;
        string data = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["af_status"] = "Organic",
            ["is_first_launch"] = firstStart ? "true" : "false",
        });
        engine.MainThread.Post(() => listener.onConversionDataSuccess(data));
    }

    public string GetAttributionId() => _deviceId ??= LoadOrMakeDeviceId();

    public void SendEvent(string name, IReadOnlyDictionary<string, string>? values) => File.Append(w =>
    {
        w.WriteString("call", "sendEvent");
        w.WriteString("name", name);
        w.WriteStartObject("values");
        foreach (var (key, value) in values ?? new Dictionary<string, string>()) w.WriteString(key, value);
        w.WriteEndObject();
    });

    public void LogAdRevenue(AttributionRevenue revenue, IReadOnlyDictionary<string, string> additionalParameters) => File.Append(w =>
    {
        w.WriteString("call", "logAdRevenue");
        w.WriteString("monetizationNetwork", revenue.MonetizationNetwork);
        w.WriteNumber("mediationNetwork", revenue.MediationNetwork);
        w.WriteString("currency", revenue.Currency);
        if (double.IsFinite(revenue.Revenue)) w.WriteNumber("revenue", revenue.Revenue);
        else w.WriteString("revenue", revenue.Revenue.ToString(CultureInfo.InvariantCulture));
        w.WriteStartObject("additionalParameters");
        foreach (var (key, value) in additionalParameters) w.WriteString(key, value);
        w.WriteEndObject();
    });

    public void UpdateServerUninstallToken(string token) => File.Append(w =>
    {
        w.WriteString("call", "updateServerUninstallToken");
        w.WriteBoolean("tokenSet", !string.IsNullOrEmpty(token));
    });

    public void Log(string method, string message) => File.Append(w =>
    {
        w.WriteString("call", "log");
        w.WriteString("method", method);
        w.WriteString("message", message);
    });

    private string DeviceIdPath => Path.Combine(engine.Paths.PersistentDataPath, DeviceIdFileName);

    private string LoadOrMakeDeviceId()
    {
        try
        {
            if (System.IO.File.Exists(DeviceIdPath))
            {
                string stored = System.IO.File.ReadAllText(DeviceIdPath).Trim();
                if (stored.Length > 0) return stored;
            }
            string made = Guid.NewGuid().ToString("N");
            AtomicFile.WriteAllText(DeviceIdPath, made);
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"Attribution device id could not be kept ({e.Message})");
            return Guid.NewGuid().ToString("N");
        }
    }
}
