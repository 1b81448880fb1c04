namespace Borvex;

/// <summary>
/// How one simulated ad unit behaves: the share of loads that fill, how long a load takes (real seconds),
/// how often a load or a display fails, what an impression pays and how long the creative runs before it
/// can be closed (real seconds; a rewarded video pays when it has run that long).
/// </summary>
public sealed record AdUnitProfile
{
    public double FillRate { get; init; } = 1;
    public float LoadLatencySeconds { get; init; } = 1f;
    public double LoadFailureRate { get; init; }
    public double DisplayFailureRate { get; init; }
    public double Revenue { get; init; } = 0.002;
    public float ShowSeconds { get; init; } = 5f;

    /// <summary>Delivers a rewarded video's reward after its hidden event instead of before it, as a late SDK report would.</summary>
    public bool RewardAfterHidden { get; init; }
}

/// <summary>
/// The ad stand-in's settings: the network ("simulated", or "none" for one that never fills), the mediation key,
/// the unit ids (placeholders, never real ones) and the behaviour of each format, overridable per unit id.
/// </summary>
public sealed record AdNetworkSettings
{
    public const string Interstitial = "interstitial";
    public const string Rewarded = "rewarded";
    public const string MobileInterstitial = "mobile_interstitial";
    public const string Banner = "banner";
    public const string Mrec = "mrec";
    public const string NativeMrec = "native_mrec";
    public const string NativeOverlay = "native_overlay";
    public const string NativeCustom = "native_custom";
    public const string AppOpen = "app_open";

    /// <summary>The network that never fills and shows nothing, not even an ad it filled before.</summary>
    public const string NoNetwork = "none";

    public string Network { get; init; } = "simulated";

    /// <summary>These settings on the network that never fills: a scripted run's, so no full-screen ad stands between its steps.</summary>
    public static AdNetworkSettings NoFill(AdNetworkSettings settings) => settings with { Network = NoNetwork };
    public string MediationSdkKey { get; init; } = "";
    public string InterstitialAdUnitId { get; init; } = "sim-inter";
    public string RewardedAdUnitId { get; init; } = "sim-rewarded";
    public string MobileInterstitialAdUnitId { get; init; } = "sim-mobile-inter";
    public string BannerAdUnitId { get; init; } = "sim-banner";
    public string MRecAdUnitId { get; init; } = "sim-mrec";
    public string NativeMrecAdUnitId { get; init; } = "sim-native-mrec";
    public string AppOpenAdUnitId { get; init; } = "sim-app-open";

    /// <summary>The maker's native MREC view cannot be created, as on a device without its library.</summary>
    public bool NativeMrecViewFails { get; init; }
    public string NetworkName { get; init; } = "simulated";

    /// <summary>Behaviour by format ("interstitial", "rewarded", "mobile_interstitial", ...); a format not named uses the defaults.</summary>
    public IReadOnlyDictionary<string, AdUnitProfile> Formats { get; init; } = new Dictionary<string, AdUnitProfile>();

    /// <summary>Behaviour of single units by id, over their format's.</summary>
    public IReadOnlyDictionary<string, AdUnitProfile> Units { get; init; } = new Dictionary<string, AdUnitProfile>();

    /// <summary>The shipped defaults: every format fills after a second.</summary>
    public static readonly AdNetworkSettings Default = new();

    public AdUnitProfile ProfileFor(string format, string unitId) =>
        Network == NoNetwork ? new AdUnitProfile { FillRate = 0, DisplayFailureRate = 1 }
        : Units.TryGetValue(unitId, out var unit) ? unit
        : Formats.TryGetValue(format, out var byFormat) ? byFormat
        : new AdUnitProfile();
}
