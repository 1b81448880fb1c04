using Engine;

namespace Borvex;

/// <summary>
/// The stand-ins for the phone's platform services, made on first use from <see cref="Settings"/> over the
/// current engine's data folder. Tests replace any of them before the game first asks.
/// </summary>
public static class ServicePlatform
{
    public const string AnalyticsFileName = "analytics_events.jsonl";
    public const string AttributionFileName = "attribution_events.jsonl";
    public const string RemoteConfigCacheFileName = "remote_config_cache.json";

    private static ServiceSettings? _settings;
    private static IAnalyticsService? _analytics;
    private static IAttributionSdk? _attribution;
    private static IRemoteConfigService? _remoteConfig;
    private static IAnalyticsPlatform? _analyticsPlatform;
    private static ISocialSdk? _social;
    private static SimulatedAdNetwork? _adNetwork;
    private static IConsentComponent? _consent;
    private static ILinkOpener? _links;
    private static ILocalNotifications? _notifications;

    static ServicePlatform() => GameStatics.RegisterReset(() =>
    {
        _settings = null;
        _analytics = null;
        _attribution = null;
        _remoteConfig = null;
        _analyticsPlatform = null;
        _social = null;
        _adNetwork = null;
        _consent = null;
        _links = null;
        _notifications = null;
        CreateReviewClient = DefaultReviewClient;
    });

    private static GameEngine Engine => GameEngine.Current;

    public static ServiceSettings Settings
    {
        get => _settings ??= ServiceSettings.Load(Engine);
        set => _settings = value;
    }

    /// <summary>The analytics service: events and user properties as JSON lines in the data folder.</summary>
    public static IAnalyticsService Analytics
    {
        get => _analytics ??= new JsonLinesAnalyticsService(new JsonLinesFile(DataFile(AnalyticsFileName)));
        set => _analytics = value;
    }

    /// <summary>The attribution SDK: its start, in-app events and revenue reports as JSON lines in the data folder.</summary>
    public static IAttributionSdk Attribution
    {
        get => _attribution ??= new JsonLinesAttributionSdk(new JsonLinesFile(DataFile(AttributionFileName)), Engine);
        set => _attribution = value;
    }

    /// <summary>The remote-configuration service, fetching from the source that the settings name.</summary>
    public static IRemoteConfigService RemoteConfig
    {
        get => _remoteConfig ??= new LocalRemoteConfigService(RemoteConfigSources.FromSettings(Settings, Engine),
            Engine.WallClock, DataFile(RemoteConfigCacheFileName), Engine.Log);
        set => _remoteConfig = value;
    }

    /// <summary>The analytics platform's dependency check and push messaging.</summary>
    public static IAnalyticsPlatform AnalyticsPlatform
    {
        get => _analyticsPlatform ??= new LocalAnalyticsPlatform(Settings.AnalyticsDependenciesAvailable, Engine);
        set => _analyticsPlatform = value;
    }

    public static ISocialSdk Social
    {
        get => _social ??= new LoggedSocialSdk(Engine.Log);
        set => _social = value;
    }

    /// <summary>The ad network: the mediation and mobile-ads SDKs' stand-in, as the "ads" settings describe it.</summary>
    public static SimulatedAdNetwork AdNetwork
    {
        get => _adNetwork ??= new SimulatedAdNetwork(Engine, Settings.Ads);
        set => _adNetwork = value;
    }

    /// <summary>The consent component: an in-game dialog that keeps the player's choice.</summary>
    public static IConsentComponent Consent
    {
        get => _consent ??= new DialogConsentComponent(Settings, Engine);
        set => _consent = value;
    }

    /// <summary>The one link opener of the game.</summary>
    public static ILinkOpener Links
    {
        get => _links ??= new DesktopLinkOpener(Settings.LinkAllowList, Engine.Log);
        set => _links = value;
    }

    public const string NotificationsFileName = "notifications.json";

    /// <summary>The local notifications: scheduled reminders kept in a JSON file in the data folder.</summary>
    public static ILocalNotifications Notifications
    {
        get => _notifications ??= new FileLocalNotifications(DataFile(NotificationsFileName), Engine.Log);
        set => _notifications = value;
    }

    /// <summary>Makes a client of the store's in-app review; tests replace the factory.</summary>
    public static Func<IReviewClient> CreateReviewClient { get; set; } = DefaultReviewClient;

    private static IReviewClient DefaultReviewClient() => new LoggedReviewClient(Settings.ReviewSucceeds, Engine.Log);

    private static string DataFile(string name) => Path.Combine(Engine.Paths.PersistentDataPath, name);
}
