using Engine;

namespace Borvex;

/// <summary>Entries of the set of full-screen ads (and the MREC) that are up.</summary>
public enum OtherAd
{
    Mrec = 0,
    MaxInter = 1,
    Rewarded = 2,
    AppOpen = 3,
    NativeInter = 4,
}

/// <summary>The source that fills the MREC slot.</summary>
public enum MrecSource
{
    None = 0,
    Native = 1,
    Max = 2,
}

/// <summary>The source that fills the bottom banner slot.</summary>
public enum BottomAd
{
    None = 0,
    Native = 1,
    Max = 2,
}

/// <summary>
/// The ads that sit on the screen: the bottom banner (mediation or native) and the MREC (the maker's native view or
/// the mediation MREC), and the exclusivity set through which every full-screen ad hides them while it shows. The
/// MREC shows while at least one screen owns it; the banner never shows with the MREC or a full-screen ad.
/// </summary>
public partial class AdmobAds
{
    public const int MrecWidthDp = 300;
    public const int MrecHeightDp = 250;
    public const int MrecPopupGapDp = 20;
    private const string EnableNativeBannerKey = "enable_native_banner";
    private const float BannerReshowSeconds = 0.3f;

    public string BanerAdUnitId = "";
    public string MRecAdUnitId = "";
    public string NativeMrecAdUnitId = "";
    public string ID_NATIVE_IMAGE2 = NativeAdsManager.ID_NATIVE_IMAGE2;
    public bool isAdaptiveBanner;
    public const string AdaptiveBannerAdUnitId = "";
    public Routine? reloadBannerCoru;
    public bool isLoadedMrec;
    public bool isShowMrec;
    public MrecSource _mrecShown;
    public NativeMrecAd? _nativeMrec;
    private readonly HashSet<object> _mrecOwners = new();
    public NativeBannerAd? _nativeBanner;
    public bool isAdsMaxBanner;
    public bool _maxBannerHasAd;
    public readonly HashSet<OtherAd> _otherAdsShowing = new();
    public BottomAd _bottomAd;
    public float _nativeBannerRefreshTimer;
    private SimulatedViewUnit? _maxBanner;
    private SimulatedViewUnit? _maxMrec;

    public SimulatedViewUnit? MaxBanner => _maxBanner;
    public SimulatedViewUnit? MaxMrec => _maxMrec;
    public int MrecOwnerCount => _mrecOwners.Count;

    private static float DeviceScale => Network.DeviceScale;

    // ---- the exclusivity set ----

    public void SetOtherAdShowing(OtherAd ad, bool showing)
    {
        if (showing)
        {
            if (!_otherAdsShowing.Add(ad)) return;
            HideBanner();
            if (ad != OtherAd.Mrec) HideMrecSource(_mrecShown);
        }
        else
        {
            if (!_otherAdsShowing.Remove(ad)) return;
            if (_otherAdsShowing.Count == 0) ShowBanner();
            else if (ad != OtherAd.Mrec && _otherAdsShowing.Count == 1 && _otherAdsShowing.Contains(OtherAd.Mrec)) ShowMrecSource(_mrecShown);
        }
        UpdateBackdrop();
    }

    public bool IsFullscreenAdShowing()
    {
        foreach (var ad in _otherAdsShowing)
            if (ad != OtherAd.Mrec) return true;
        return false;
    }

    private void UpdateBackdrop() => MrecSolidBackdrop.Set(isShowMrec && _mrecShown != MrecSource.None && !IsFullscreenAdShowing());

    // ---- MREC ----

    public bool EnableMrec() => RemoteConfigController.GetBoolConfig(EnableMrecKey, false);

    public bool IsShowMrec() => EnableMrec() && IsAvaiableAdsMrec();

    public bool IsAvaiableAdsMrec() => isLoadedMrec || _nativeMrec is { HasAd: true };

    /// <summary>Adds the owner (none stands for the facade) and shows the MREC; nothing during the ad-free trial.</summary>
    public virtual void ShowMRec(object? owner)
    {
        if (UseProfile.IsTryRemoveAds || !EnableMrec()) return;
        _mrecOwners.Add(owner ?? this);
        RefreshMrec();
    }

    /// <summary>Removes the owner; the MREC hides only when no owner is left.</summary>
    public virtual void HideMRec(object? owner)
    {
        _mrecOwners.Remove(owner ?? this);
        if (_mrecOwners.Count > 0) return;
        SetOtherAdShowing(OtherAd.Mrec, false);
        var shown = _mrecShown;
        isShowMrec = false;
        _mrecShown = MrecSource.None;
        UpdateBackdrop();
        HideMrecSource(shown);
        _nativeMrec?.Hide();
        if (shown == MrecSource.Native) _nativeMrec?.Load();
    }

    private void RefreshMrec()
    {
        isShowMrec = true;
        var native = _nativeMrec;
        var pick = native is { HasAd: true }
            ? (native.LoadFailed && isLoadedMrec ? MrecSource.Max : MrecSource.Native)
            : (isLoadedMrec ? MrecSource.Max : MrecSource.None);
        if (pick != _mrecShown) HideMrecSource(_mrecShown);
        _mrecShown = pick;
        UpdateBackdrop();
        if (pick == MrecSource.Native)
        {
            native!.Show();
            SetOtherAdShowing(OtherAd.Mrec, true);
            EventDispatcher.Instance.PostEvent(EventID.SHOW_MREC);
            return;
        }
        if (pick == MrecSource.Max) _maxMrec?.Show();
        else native?.Show();
        if (native != null && (!native.HasAd || native.LoadFailed)) native.Load();
        if (pick != MrecSource.Max) return;
        SetOtherAdShowing(OtherAd.Mrec, true);
        EventDispatcher.Instance.PostEvent(EventID.SHOW_MREC);
    }

    private void RefreshMrecWhenWaiting()
    {
        if (isShowMrec && _mrecShown == MrecSource.None) RefreshMrec();
    }

    private void ShowMrecSource(MrecSource source)
    {
        if (source == MrecSource.Native) _nativeMrec?.Show();
        else if (source == MrecSource.Max) _maxMrec?.Show();
    }

    private void HideMrecSource(MrecSource source)
    {
        if (source == MrecSource.Native) _nativeMrec?.Hide();
        else if (source == MrecSource.Max) _maxMrec?.Hide();
    }

    /// <summary>Top-left corner of a bottom-centred MREC, in dp.</summary>
    public System.Numerics.Vector2 MrecPositionDp()
    {
        var screen = Engine.Screen;
        float density = DeviceScale;
        return new System.Numerics.Vector2((screen.Width / density - MrecWidthDp) * 0.5f, screen.Height / density - MrecHeightDp);
    }

    /// <summary>Moves the mediation MREC's top-left corner to (x, y) dp from the screen's top-left.</summary>
    public virtual void UpdateMRecPosition(float xDp, float yDp) => _maxMrec?.MoveTo(new System.Numerics.Vector2(xDp, yDp) * DeviceScale);

    public float PopupAboveMrecBottomPx() => (MrecHeightDp + MrecPopupGapDp) * DeviceScale;

    public float MrecHeightPx() => MrecHeightDp * DeviceScale;

    /// <summary>The mediation MREC, when the mediation SDK is initialised; the game never asks it to load.</summary>
    public void InitializeMRecAds()
    {
        if (UseProfile.IsTryRemoveAds || !EnableMrec() || _maxMrec is { IsDestroyed: false }) return;
        var mrec = _maxMrec = Network.Mediation.CreateMrec(MRecAdUnitId);
        mrec.Loaded += () =>
        {
            isLoadedMrec = true;
            RefreshMrecWhenWaiting();
        };
        mrec.LoadFailed += _ => isLoadedMrec = false;
        mrec.Clicked += () => Engine.Log.Info("MREC clicked");
        mrec.RevenuePaid += OnMediationRevenue;
    }

    /// <summary>The maker's native MREC view, when the mobile-ads SDK has started.</summary>
    private void InitNativeMrec()
    {
        if (UseProfile.IsTryRemoveAds || !EnableMrec() || _nativeMrec != null) return;
        var position = MrecPositionDp();
        var native = _nativeMrec = new NativeMrecAd(NativeMrecAdUnitId, Network.Settings.NetworkName + "_native_mrec", MrecWidthDp, MrecHeightDp,
            (int)Math.Round(position.X, MidpointRounding.ToEven), (int)Math.Round(position.Y, MidpointRounding.ToEven));
        native.Changed += () =>
        {
            if (native.HasAd && !native.LoadFailed) RefreshMrecWhenWaiting();
        };
        native.Load();
        if (isShowMrec) RefreshMrec();
    }

    // ---- bottom banner ----

    public void ShowBanner()
    {
        if (UseProfile.IsTryRemoveAds || _otherAdsShowing.Count > 0) return;
        if (_nativeBanner == null)
        {
            if (isAdsMaxBanner) _maxBanner?.Show();
            else _maxBanner?.Hide();
            return;
        }
        if (_maxBannerHasAd) GiveSlotToMaxBanner();
        else if (_nativeBanner.HasAd())
        {
            _bottomAd = BottomAd.Native;
            _nativeBanner.Show();
            _maxBanner?.Hide();
        }
        else GiveSlotToMaxBanner();
        BannerSpace.RefreshAll();
    }

    private void GiveSlotToMaxBanner()
    {
        _bottomAd = BottomAd.Max;
        _nativeBanner?.Standby();
        _maxBanner?.Show();
    }

    public void HideBanner()
    {
        _maxBanner?.Hide();
        _nativeBanner?.Hide();
    }

    /// <summary>
    /// Destroys the MREC and the banners when the ad-free trial starts. The MREC is left able to come back: the
    /// mediation unit's loaded flag goes with the unit, and the next set-up makes the units and the native view again.
    /// </summary>
    public void DestroyBanner()
    {
        _maxMrec?.Destroy();
        _maxMrec = null;
        isLoadedMrec = false;
        _nativeMrec?.Destroy();
        _nativeMrec = null;
        _mrecShown = MrecSource.None;
        _mrecOwners.Clear();
        isShowMrec = false;
        UpdateBackdrop();
        _maxBanner?.Hide();
        _nativeBanner?.Destroy();
        BannerSpace.RefreshAll();
    }

    /// <summary>After the ad-free trial: the MREC's units are made again, so it can show without a restart.</summary>
    public void RestoreMrecAfterTrial()
    {
        if (Network.Mediation.IsInitialized) InitializeMRecAds();
        if (IsMobileAdsStarted) InitNativeMrec();
        ShowBanner();
    }

    public float MaxBannerHeightPx()
    {
        var screen = Engine.Screen;
        return SimulatedMediationSdk.AdaptiveBannerHeightDp(screen.Width / DeviceScale) * DeviceScale;
    }

    /// <summary>The height of the banner that fills the slot, in pixels; none when no banner fills it.</summary>
    public float? BannerSlotHeightPx()
    {
        if (_bottomAd == BottomAd.Max && _maxBannerHasAd) return MaxBannerHeightPx();
        if (_bottomAd == BottomAd.Native && _nativeBanner != null && _nativeBanner.HasAd()) return NativeBannerAd.HeightPx(Engine.Screen);
        return null;
    }

    /// <summary>The mobile-ads SDK's adaptive banner is built in but inert: its unit id is empty, so a load returns at once.</summary>
    public void LoadAdaptiveBanner()
    {
        if (string.IsNullOrEmpty(AdaptiveBannerAdUnitId)) return;
        Engine.Log.Info("Adaptive banner load " + AdaptiveBannerAdUnitId);
    }

    /// <summary>The mediation banner, when the mediation SDK is initialised; the game never asks it to load.</summary>
    public void InitializeBannerMax()
    {
        if (_maxBanner != null) return;
        var banner = _maxBanner = Network.Mediation.CreateBanner(BanerAdUnitId);
        banner.Loaded += () =>
        {
            isAdsMaxBanner = true;
            _maxBannerHasAd = true;
            StopRoutine(reloadBannerCoru);
            reloadBannerCoru = null;
            ShowBanner();
        };
        banner.LoadFailed += _ =>
        {
            isAdsMaxBanner = false;
            StopRoutine(reloadBannerCoru);
            reloadBannerCoru = StartRoutine(Helper.StartAction(ShowBanner, BannerReshowSeconds));
        };
        banner.Clicked += () => Engine.Log.Info("Banner clicked");
        banner.RevenuePaid += OnMediationRevenue;
    }

    /// <summary>At the close of the loading canvas after the mobile-ads start: the native banner joins the slot.</summary>
    public void SetupBottomBanner()
    {
        if (RemoteConfigController.GetBoolConfig(EnableNativeBannerKey, true))
        {
            if (_nativeBanner == null)
            {
                _nativeBanner = new NativeBannerAd(ID_NATIVE_IMAGE2);
                _nativeBanner.Changed += ShowBanner;
            }
            _nativeBanner.Load();
        }
        if (_nativeBanner != null) ShowBanner();
    }

    /// <summary>The native banner's refresh in real time while it fills the slot.</summary>
    private void UpdateNativeBannerRefresh(float unscaledDelta)
    {
        if (_nativeBanner is not { } banner || !banner.IsShowing()) return;
        _nativeBannerRefreshTimer += unscaledDelta;
        if (_nativeBannerRefreshTimer < RemoteConfigController.GetFloatConfig(NativeBannerAd.RefreshKey, 20f)) return;
        _nativeBannerRefreshTimer = 0f;
        banner.Load();
    }

    /// <summary>A native ad's revenue report; a failure while reporting is logged and dropped.</summary>
    internal static void ReportNativeRevenue(string unitName, long valueMicros, string currencyCode)
    {
        try
        {
            AnalyticsController.LogAdsRevenue(Network.Settings.NetworkName, unitName, "native", valueMicros / 1_000_000.0, currencyCode, MediationType.MobileAds, true);
        }
        catch (Exception e)
        {
            GameEngine.Current.Log.Warning("Native revenue report failed: " + e.Message);
        }
    }
}
