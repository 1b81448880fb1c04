using Borvex;
using Engine;
using Engine.Content;
using Engine.Rendering;

namespace Game.Tests.Services;

/// <summary>
/// The ad facade on its own object over a scripted simulated network: loads answer at the next frame, creatives
/// can be closed at once, and frames last 1/64 s so that real-time gaps add up exactly.
/// </summary>
public sealed class AdFixture : IDisposable
{
    public const float Frame = 1f / 64f;

    public AdFixture(AdNetworkSettings? settings = null, bool online = true)
    {
        H = new GameHarness();
        var registry = new ContentRegistry();
        registry.Scan(typeof(GameStatics).Assembly);
        H.Engine.Content.Registry = registry;
        H.LoadScene("Ads", (_, e) => new GameObject(e, "Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>());
        Reachability.Override = online;
        Network = new SimulatedAdNetwork(H.Engine, settings ?? Settings());
        ServicePlatform.AdNetwork = Network;
        EventManager.DisablePlayerActivities += locked => Locks.Add(locked);
        Ads = H.Spawn("AdmobAds").AddComponent<AdmobAds>();
        Ads.Init();
        Step(4);
    }

    public GameHarness H { get; }
    public SimulatedAdNetwork Network { get; }
    public AdmobAds Ads { get; }
    public List<bool> Locks { get; } = new();

    /// <summary>Every format fills at once and can be closed at once, unless the profile given says otherwise.</summary>
    public static AdNetworkSettings Settings(AdUnitProfile? interstitial = null, AdUnitProfile? rewarded = null, AdUnitProfile? mobile = null)
    {
        var quick = new AdUnitProfile { LoadLatencySeconds = 0f, ShowSeconds = 0f };
        return new AdNetworkSettings
        {
            Formats = new Dictionary<string, AdUnitProfile>
            {
                [AdNetworkSettings.Interstitial] = interstitial ?? quick,
                [AdNetworkSettings.Rewarded] = rewarded ?? quick,
                [AdNetworkSettings.MobileInterstitial] = mobile ?? quick,
                [AdNetworkSettings.Banner] = quick,
                [AdNetworkSettings.Mrec] = quick,
                [AdNetworkSettings.NativeMrec] = quick,
                [AdNetworkSettings.NativeOverlay] = quick,
                [AdNetworkSettings.AppOpen] = quick,
            },
            // The native full-screen ads stay empty unless a test scripts them, so stage 2 is the mobile-ads interstitial.
            Units = new Dictionary<string, AdUnitProfile>
            {
                [NativeAdsManager.ID_NATIVE] = NoFill,
                [NativeAdsManager.ID_NATIVE_IMAGE] = NoFill,
            },
        };
    }

    public static readonly AdUnitProfile NoFill = new() { FillRate = 0, LoadLatencySeconds = 0f, ShowSeconds = 0f };

    /// <summary>From now on, every unit of the format behaves as the profile says.</summary>
    public void Script(string format, AdUnitProfile profile)
    {
        var formats = new Dictionary<string, AdUnitProfile>(Network.Settings.Formats) { [format] = profile };
        Network.Settings = Network.Settings with { Formats = formats };
    }

    public static readonly AdUnitProfile Quick = new() { LoadLatencySeconds = 0f, ShowSeconds = 0f };

    public void Step(int frames = 1) => H.Step(frames, Frame);

    /// <summary>Real time passes in whole frames; the last frame takes what is left.</summary>
    public void Wait(double seconds)
    {
        int whole = (int)(seconds / Frame);
        H.Step(whole, Frame);
        float rest = (float)(seconds - whole * (double)Frame);
        if (rest > 0f) H.Step(1, rest);
    }

    /// <summary>Past the interstitial gap since the last full-screen ad.</summary>
    public void PassGap() => Wait(AdmobAds.InterGapSec + 0.5);

    /// <summary>Over the ad-break popup's half second and the show's callbacks.</summary>
    public void PassAdBreak() => Step(40);

    /// <summary>The player closes the creative that is up; the hidden callbacks run.</summary>
    public void CloseAd()
    {
        Assert.True(Network.Close(), "no closable ad was up");
        Step(2);
    }

    public string? ShowingFormat => Network.Showing?.Format;

    public bool AdBreakOpen => PopupDelayInter.instance != null && PopupDelayInter.instance.GameObject.ActiveSelf;

    public void Dispose() => H.Dispose();
}
