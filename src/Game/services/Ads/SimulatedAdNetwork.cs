using Engine;

namespace Borvex;

/// <summary>
/// The machine's ad network: it stands in for the ad-mediation SDK and the mobile-ads SDK. Loads take their
/// latency in real time; every SDK callback is raised from the network's own per-frame step on the main thread,
/// in the real SDKs' order (a reward before the hidden event). A full-screen ad shows as an overlay above every
/// canvas of the game; the overlay never touches the time scale, which is the facade's business.
/// </summary>
public sealed class SimulatedAdNetwork
{
    private readonly GameEngine _engine;
    private readonly List<SimulatedAdUnit> _units = new();
    /// <summary>The units of one step, copied so a unit's callback may add or forget units; kept to allocate nothing per frame.</summary>
    private readonly List<SimulatedAdUnit> _stepping = new();
    private readonly Queue<Action> _posted = new();
    private GameObject? _host;
    private FullscreenAdOverlay? _overlay;
    private float _showLeft;
    private bool _rewardPaid;

    public SimulatedAdNetwork(GameEngine engine, AdNetworkSettings settings)
    {
        _engine = engine;
        Settings = settings;
        Mediation = new SimulatedMediationSdk(this);
        MobileAds = new SimulatedMobileAdsSdk(this);
    }

    /// <summary>
    /// Read at every load and show, so a test may script the network between steps. Switching to the network that
    /// never fills drops the ads the units hold, so nothing filled before shows after.
    /// </summary>
    public AdNetworkSettings Settings
    {
        get => _settings;
        set
        {
            _settings = value;
            if (value.Network != AdNetworkSettings.NoNetwork) return;
            foreach (var unit in _units)
                if (unit.State == AdUnitState.Ready) unit.State = AdUnitState.Idle;
        }
    }

    private AdNetworkSettings _settings = AdNetworkSettings.Default;

    internal GameEngine Engine => _engine;

    /// <summary>Pixels per dp: the mobile-ads SDK's device scale and the mediation SDK's screen density alike.</summary>
    public float DeviceScale => DeviceScaleOf(_engine.Screen);

    public static float DeviceScaleOf(ScreenInfo screen) => screen.Dpi / 160f;

    public SimulatedMediationSdk Mediation { get; }
    public SimulatedMobileAdsSdk MobileAds { get; }

    /// <summary>The unit whose creative is up, or none.</summary>
    public SimulatedAdUnit? Showing { get; private set; }

    /// <summary>Real seconds left before the creative up can be closed.</summary>
    public float CountdownLeft => Showing == null ? 0f : MathF.Max(0f, _showLeft);

    public bool CanClose => Showing != null && _showLeft <= 0f;

    public FullscreenAdOverlay? Overlay => _overlay;

    internal bool Chance(double rate) => rate >= 1 || (rate > 0 && _engine.Random.Value < rate);

    internal SimulatedAdUnit Unit(string format, string unitId, bool shared)
    {
        EnsureHost();
        if (shared && _units.Find(u => u.Format == format && u.UnitId == unitId) is { } known) return known;
        var unit = new SimulatedAdUnit(this, format, unitId);
        _units.Add(unit);
        return unit;
    }

    internal void Forget(SimulatedAdUnit unit) => _units.Remove(unit);

    /// <summary>Runs the action at the network's next step.</summary>
    internal void Post(Action action)
    {
        EnsureHost();
        _posted.Enqueue(action);
    }

    /// <summary>One frame of the network, in real seconds: posted callbacks, loads, the creative's countdown.</summary>
    public void Step(float realDelta)
    {
        int posted = _posted.Count;
        for (int i = 0; i < posted && _posted.TryDequeue(out var action); i++) action();
        _stepping.AddRange(_units);
        try
        {
            foreach (var unit in _stepping) unit.Step(realDelta);
        }
        finally { _stepping.Clear(); }
        if (Showing is not { } showing) return;
        _showLeft -= realDelta;
        _overlay?.SetCountdown(CountdownLeft, CanClose);
        if (_showLeft <= 0f && showing.Format == AdNetworkSettings.Rewarded && !_rewardPaid && !showing.Profile.RewardAfterHidden)
        {
            _rewardPaid = true;
            showing.RaiseReward();
        }
    }

    /// <summary>The player's close: refused until the countdown is over.</summary>
    public bool Close()
    {
        if (Showing is not { } showing || !CanClose) return false;
        EndShow(showing, raiseHidden: true);
        return true;
    }

    /// <summary>A tap on the creative.</summary>
    public void ClickCreative() => Showing?.RaiseClicked();

    internal void Show(SimulatedAdUnit unit, string placement)
    {
        if (Showing != null || !unit.IsReady || Chance(unit.Profile.DisplayFailureRate))
        {
            int code = unit.IsReady ? SimulatedAdUnit.ErrorCodes.DisplayFailed : SimulatedAdUnit.ErrorCodes.NotReady;
            if (unit.State == AdUnitState.Ready) unit.State = AdUnitState.Idle;
            Post(() => unit.RaiseDisplayFailed(code));
            return;
        }
        var profile = unit.Profile;
        unit.State = AdUnitState.Showing;
        unit.Placement = placement;
        Showing = unit;
        _showLeft = profile.ShowSeconds;
        _rewardPaid = false;
        OverlayFor().Open(unit, placement, CountdownLeft);
        var revenue = new AdRevenue(Settings.NetworkName, unit.UnitId, unit.Format, profile.Revenue, "USD");
        Post(() =>
        {
            unit.RaiseDisplayed();
            unit.RaiseRevenue(revenue);
        });
    }

    internal void EndShow(SimulatedAdUnit unit, bool raiseHidden)
    {
        if (Showing != unit) return;
        Showing = null;
        unit.State = AdUnitState.Idle;
        _overlay?.Hide();
        if (!raiseHidden) return;
        unit.RaiseHidden();
        if (unit.Format == AdNetworkSettings.Rewarded && !_rewardPaid && unit.Profile.RewardAfterHidden)
        {
            _rewardPaid = true;
            Post(unit.RaiseReward);
        }
    }

    private FullscreenAdOverlay OverlayFor()
    {
        return _overlay ??= FullscreenAdOverlay.Create(_engine, this);
    }

    private void EnsureHost()
    {
        if (_host != null) return;
        _host = new GameObject(_engine, "AdNetwork");
        Behaviour.DontDestroyOnLoad(_host);
        _host.AddComponent<AdNetworkDriver>().Network = this;
    }
}

/// <summary>Steps the network once a frame in real time, so loads and countdowns run while the game is paused.</summary>
public sealed class AdNetworkDriver : Behaviour
{
    internal SimulatedAdNetwork? Network;

    protected override void Update() => Network?.Step(Engine.Time.UnscaledDeltaTime);
}

/// <summary>The mediation SDK's face of the network: consent, key, start-up and its units.</summary>
public sealed class SimulatedMediationSdk
{
    private readonly SimulatedAdNetwork _network;

    internal SimulatedMediationSdk(SimulatedAdNetwork network) => _network = network;

    /// <summary>The consent outcome the game passed; none until it does.</summary>
    public bool? HasUserConsent { get; private set; }
    public string SdkKey { get; private set; } = "";
    public bool IsInitialized { get; private set; }
    public bool CreativeDebuggerEnabled { get; set; } = true;

    public event Action? SdkInitialized;

    public void SetHasUserConsent(bool consent) => HasUserConsent = consent;

    public void SetSdkKey(string key) => SdkKey = key;

    public void InitializeSdk() => _network.Post(() =>
    {
        IsInitialized = true;
        SdkInitialized?.Invoke();
    });

    public SimulatedAdUnit Interstitial(string unitId) => _network.Unit(AdNetworkSettings.Interstitial, unitId, shared: true);

    public SimulatedAdUnit Rewarded(string unitId) => _network.Unit(AdNetworkSettings.Rewarded, unitId, shared: true);

    /// <summary>The adaptive banner's height for a width, in dp: 50 dp per 320 dp of width, from 50 to 90 dp.</summary>
    public static float AdaptiveBannerHeightDp(float widthDp) => Math.Clamp(MathF.Round(widthDp * 50f / 320f), 50f, 90f);

    /// <summary>Creates the banner unit at the bottom centre, full width; it loads by itself.</summary>
    public SimulatedViewUnit CreateBanner(string unitId) => new(_network, AdNetworkSettings.Banner, unitId, "Banner", () =>
    {
        var screen = _network.Engine.Screen;
        float scale = _network.DeviceScale;
        float height = AdaptiveBannerHeightDp(screen.Width / scale) * scale;
        return (new System.Numerics.Vector2(0, screen.Height - height), new System.Numerics.Vector2(screen.Width, height));
    });

    /// <summary>Creates the MREC unit (300 x 250 dp) at the bottom centre; it loads by itself.</summary>
    public SimulatedViewUnit CreateMrec(string unitId) => new(_network, AdNetworkSettings.Mrec, unitId, "MREC", () =>
    {
        var screen = _network.Engine.Screen;
        float scale = _network.DeviceScale;
        var size = new System.Numerics.Vector2(300, 250) * scale;
        return (new System.Numerics.Vector2((screen.Width - size.X) / 2f, screen.Height - size.Y), size);
    });
}

/// <summary>The mobile-ads SDK's face of the network: start-up and one-shot interstitials.</summary>
public sealed class SimulatedMobileAdsSdk
{
    private readonly SimulatedAdNetwork _network;

    internal SimulatedMobileAdsSdk(SimulatedAdNetwork network) => _network = network;

    public bool IsInitialized { get; private set; }

    public void Initialize(Action onComplete) => _network.Post(() =>
    {
        IsInitialized = true;
        onComplete();
    });

    /// <summary>Loads a fresh interstitial for the unit; the answer is the loaded ad, or none with an error text.</summary>
    public void LoadInterstitial(string unitId, Action<SimulatedAdUnit?, string?> done) => LoadFullscreen(AdNetworkSettings.MobileInterstitial, unitId, done);

    /// <summary>Loads a native overlay ad for the unit: the SDK draws it from its "small" or "medium" template.</summary>
    public void LoadNativeOverlay(string unitId, Action<SimulatedNativeOverlayAd?, string?> done)
    {
        var unit = _network.Unit(AdNetworkSettings.NativeOverlay, unitId, shared: false);
        unit.Loaded += () => done(new SimulatedNativeOverlayAd(_network, unit), null);
        unit.LoadFailed += code =>
        {
            unit.Destroy();
            done(null, $"code {code}");
        };
        unit.Load();
    }

    /// <summary>An ad loader of native ads for custom layouts: the game binds the ad's assets into its own UI.</summary>
    public SimulatedNativeAdLoader CreateAdLoader(string unitId) => new(_network, unitId);

    /// <summary>Loads an app-open ad for the unit; it shows full screen as an interstitial does.</summary>
    public void LoadAppOpen(string unitId, Action<SimulatedAdUnit?, string?> done) => LoadFullscreen(AdNetworkSettings.AppOpen, unitId, done);

    private void LoadFullscreen(string format, string unitId, Action<SimulatedAdUnit?, string?> done)
    {
        var ad = _network.Unit(format, unitId, shared: false);
        ad.Loaded += () => done(ad, null);
        ad.LoadFailed += code =>
        {
            ad.Destroy();
            done(null, $"code {code}");
        };
        ad.Load();
    }
}
