using Engine;

namespace Borvex;

/// <summary>
/// Starts the attribution SDK when it first runs, records the SDK's device id as the analytics user
/// property "attribution_id", listens for conversion data when asked, and reports ad revenue.
/// The app id is set on the scene object (or by the "attributionAppId" setting when left empty); the
/// developer key is the "attributionDevKey" setting and is never logged.
/// </summary>
public class AppFlyerNuvik : Behaviour, IConversionDataListener
{
    public static AppFlyerNuvik? Instance;

    [SerializeField] public string appID = "";
    [SerializeField] public bool isDebug;
    [SerializeField] public bool getConversionData;

    static AppFlyerNuvik() => GameStatics.RegisterReset(() => Instance = null);

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        var sdk = ServicePlatform.Attribution;
        var settings = ServicePlatform.Settings;
        sdk.SetIsDebug(isDebug);
        sdk.InitSdk(settings.AttributionDevKey, appID.Length > 0 ? appID : settings.AttributionAppId, getConversionData ? this : null);
        sdk.StartSdk();
        Engine.Log.Info("Attribution started");
        try { ServicePlatform.Analytics.SetUserProperty("attribution_id", sdk.GetAttributionId()); }
        catch (Exception e) { Engine.Log.Warning($"attribution_id could not be recorded: {e.Message}"); }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Ad revenue to the attribution SDK; nothing for a value of 0 or below.</summary>
    public static void LogRevenue(string? adSource, MediationType mediationType, string? unit, string? format, double value, string currency)
    {
        if (!(value > 0)) return;
        var additional = new Dictionary<string, string>
        {
            ["ad_unit"] = unit ?? "",
            ["ad_type"] = format ?? "",
        };
        int mediationNetwork = mediationType switch
        {
            MediationType.MobileAds => 1,
            MediationType.Mediation => 3,
            _ => 13,
        };
        ServicePlatform.Attribution.LogAdRevenue(new AttributionRevenue(adSource ?? "", mediationNetwork, currency, value), additional);
    }

    public void onConversionDataSuccess(string conversionData)
    {
        ServicePlatform.Attribution.Log("onConversionDataSuccess", conversionData);
        if (isDebug) Engine.Log.Info("Conversion data: " + conversionData);
    }

    public void onConversionDataFail(string error) => ServicePlatform.Attribution.Log("onConversionDataFail", error);

    public void onAppOpenAttribution(string attributionData) => ServicePlatform.Attribution.Log("onAppOpenAttribution", attributionData);

    public void onAppOpenAttributionFailure(string error) => ServicePlatform.Attribution.Log("onAppOpenAttributionFailure", error);
}
