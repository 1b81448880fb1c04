using Engine;

namespace Borvex;

/// <summary>
/// The one entry of the game to advertising, on the root object. It drives the mediation SDK (interstitial,
/// rewarded, banner and MREC units) and the mobile-ads SDK (the stage-2 interstitial, native and app-open ads).
/// Interstitials run as two stages: stage 1 shows a mediation interstitial behind the ad-break popup, at most one
/// every <see cref="InterGapSec"/> s, and its close callback asks for stage 2, which shows only when stage 1 opened
/// the sequence. A request never blocks its caller: when nothing can show, its close callback runs at once.
/// </summary>
public partial class AdmobAds : Behaviour
{
    public const float InterGapSec = 15f;
    public const float InterstitialRetrySeconds = 3f;
    public const float ShowingResetSeconds = 1f;
    private const string EnableNativeInterKey = "enable_native_inter";
    private const string EnableAdmobBannerKey = "enable_admob_banner";
    private const string EnableMrecKey = "enable_mrec";

    /// <summary>The mobile-ads SDK has started.</summary>
    public static bool IsMobileAdsStarted;

    /// <summary>When the last full-screen ad started or ended, in real seconds since start.</summary>
    public double _lastInterAt;
    public bool _interSequenceOpen;
    public bool isShowingAds;
    public Action? actionInterstitialClose;
    public bool _isLoading;
    public Action? _actionClose;
    public Action? _actionRewardVideo;
    public Action? _actionNotLoadedVideo;
    public string actionWatchVideo = "";
    public NativeAdsManager? NativeAdsManager;
    public Action? actionInterstitialCloseAd;
    public SimulatedAdUnit? _interstitialAd;
    public NativeInterAd? _nativeInterVideo;
    public NativeInterAd? _nativeInterImage;
    public DateTime oldTime = DateTime.MinValue;

    public string InterstitialAdUnitId = "";
    public string RewardedAdUnitId = "";
    public string _adUnitIdInter = "";
    public string ID_NATIVE = NativeAdsManager.ID_NATIVE;
    public string ID_NATIVE_IMAGE = NativeAdsManager.ID_NATIVE_IMAGE;

    private SimulatedAdUnit? _maxInterstitial;
    private SimulatedAdUnit? _rewarded;

    static AdmobAds() => GameStatics.RegisterReset(() => IsMobileAdsStarted = false);

    public bool IsInit { get; private set; }

    private static SimulatedAdNetwork Network => ServicePlatform.AdNetwork;

    private double Now => Engine.Time.RealtimeSinceStartup;

    protected override void Update() => UpdateNativeBannerRefresh(Engine.Time.UnscaledDeltaTime);

    // ---- start-up ----

    /// <summary>Starts both SDKs; called once by the root controller after consent.</summary>
    public void Init()
    {
        if (IsInit) return;
        IsInit = true;
        var settings = Network.Settings;
        InterstitialAdUnitId = settings.InterstitialAdUnitId;
        RewardedAdUnitId = settings.RewardedAdUnitId;
        _adUnitIdInter = settings.MobileInterstitialAdUnitId;
        BanerAdUnitId = settings.BannerAdUnitId;
        MRecAdUnitId = settings.MRecAdUnitId;
        NativeMrecAdUnitId = settings.NativeMrecAdUnitId;

        _lastInterAt = Now;
        isAdaptiveBanner = false;
        var mediation = Network.Mediation;
        mediation.SdkInitialized += OnMediationInitialized;
        mediation.SetHasUserConsent(UseProfile.IsTrackedPremission);
        mediation.SetSdkKey(settings.MediationSdkKey);
        mediation.InitializeSdk();
        Network.MobileAds.Initialize(() => HandToMainThread(OnMobileAdsStarted));
    }

    internal static void HandToMainThread(Action action)
    {
        if (SubThreadController.Instance != null) SubThreadController.RunOnMainThread(action);
        else action();
    }

    private void OnMediationInitialized()
    {
        InitInterstitial();
        InitRewarded();
        InitializeBannerMax();
        if (RemoteConfigController.GetBoolConfig(EnableMrecKey, false)) InitializeMRecAds();
        Network.Mediation.CreativeDebuggerEnabled = false;
    }

    private void OnMobileAdsStarted()
    {
        AppOpenAdManager.Instance.Ads = this;
        AppOpenAdManager.Instance.LoadAd(null);
        if (GameController.Instance is { Loading: { } loading }) loading.ActionCloseLoading = SetupBottomBanner;
        isAdaptiveBanner = RemoteConfigController.GetBoolConfig(EnableAdmobBannerKey, true);
        IsMobileAdsStarted = true;
        NativeAdsManager ??= NativeAdsManager.Instance;
        NativeAdsManager?.OnMobileAdsReady();
        LoadInterstitialAd();
        InitNativeMrec();
    }

    // ---- mediation interstitial ----

    private void InitInterstitial()
    {
        var unit = _maxInterstitial = Network.Mediation.Interstitial(InterstitialAdUnitId);
        unit.Loaded += () => { };
        unit.LoadFailed += OnInterstitialLoadFailed;
        unit.DisplayFailed += OnInterstitialDisplayFailed;
        unit.Hidden += OnInterstitialHidden;
        unit.Clicked += () => _isLoading = false;
        unit.Displayed += OnInterstitialDisplayed;
        RequestInterstitial();
        unit.RevenuePaid += OnMediationRevenue;
    }

    public void RequestInterstitial()
    {
        if (_isLoading || _maxInterstitial == null) return;
        _isLoading = true;
        _maxInterstitial.Load();
    }

    public bool IsLoadedInterstitial() => _maxInterstitial != null && _maxInterstitial.IsReady;

    private void OnInterstitialLoadFailed(int code)
    {
        _isLoading = false;
        RunOnce(ref actionInterstitialClose);
        Invoke(nameof(RequestInterstitial), InterstitialRetrySeconds);
    }

    private void OnInterstitialDisplayed()
    {
        _isLoading = false;
        Engine.Time.TimeScale = 0f;
    }

    /// <summary>
    /// Nothing showed, so nothing is up: the showing flag clears at once. When the ad stood in for a rewarded video,
    /// its reward is dropped and its close runs once, which releases the input lock and continues the caller.
    /// </summary>
    private void OnInterstitialDisplayFailed(int code)
    {
        _isLoading = false;
        isShowingAds = false;
        SetOtherAdShowing(OtherAd.MaxInter, false);
        _actionRewardVideo = null;
        RunOnce(ref _actionClose);
        RunOnce(ref actionInterstitialClose);
        RequestInterstitial();
    }

    private void OnInterstitialHidden()
    {
        _isLoading = false;
        Engine.Time.TimeScale = 1f;
        RunOnce(ref _actionRewardVideo);
        RunOnce(ref _actionClose);
        RunOnce(ref actionInterstitialClose);
        SetOtherAdShowing(OtherAd.MaxInter, false);
        _lastInterAt = Now;
        RequestInterstitial();
        Invoke(nameof(ResetShowingAds), ShowingResetSeconds);
    }

    private void ResetShowingAds() => isShowingAds = false;

    public void ResetCountDownInterAds() => _lastInterAt = Now;

    // ---- stage 1 ----

    /// <summary>Opens a sequence when asked to be immediate or when more than the gap has passed; the outcome is kept for stage 2.</summary>
    private bool OpenInterSequence(bool isShowImmediatly)
    {
        _interSequenceOpen = isShowImmediatly || Now - _lastInterAt > InterGapSec;
        return _interSequenceOpen;
    }

    /// <summary>
    /// Stage 1 for button placements; false while the ad-free trial runs. The trial closes a sequence left open
    /// (by the rewarded stand-in that earned it), so the caller's stage 2 shows nothing either.
    /// </summary>
    public virtual bool ShowInterstitialClick(bool isShowImmediatly, string actionWatchLog, Action? actionIniterClose, Action? actionIniterShow = null,
        string level = "", bool isInGame = false, bool isKey = false)
    {
        if (UseProfile.IsTryRemoveAds)
        {
            _interSequenceOpen = false;
            actionIniterClose?.Invoke();
            return false;
        }
        if (OpenInterSequence(isShowImmediatly)) ShowInterstitialHandle(actionWatchLog, actionIniterClose, "", isInGame, null);
        else actionIniterClose?.Invoke();
        return true;
    }

    /// <summary>Stage 1 for the in-level ad break and the rewarded stand-in; it does not consult the ad-free trial.</summary>
    public bool ShowInterstitial(bool isShowImmediatly, string actionWatchLog, Action? actionIniterClose, Action? actionIniterShow = null,
        string level = "", bool isShowBreakAds = false, Action? actionAfterRequest = null, Action? actionOnShown = null)
    {
        if (OpenInterSequence(isShowImmediatly))
        {
            ShowInterstitialHandle(actionWatchLog, actionIniterClose, level, isShowBreakAds, isShowImmediatly ? actionOnShown : null);
            actionAfterRequest?.Invoke();
        }
        else actionIniterClose?.Invoke();
        return true;
    }

    private void ShowInterstitialHandle(string placement, Action? actionClose, string level, bool withAdBreak, Action? onShown)
    {
        if (!IsLoadedInterstitial())
        {
            actionClose?.Invoke();
            RequestInterstitial();
            return;
        }
        isShowingAds = true;
        oldTime = Engine.WallClock.Now;
        actionInterstitialClose = actionClose;
        void ShowAction()
        {
            SetOtherAdShowing(OtherAd.MaxInter, true);
            _maxInterstitial!.Show(placement);
            onShown?.Invoke();
            _lastInterAt = Now;
            AnalyticsController.LogWatchInter(placement, level, true);
            UseProfile.NumberOfAdsInDay += 1;
        }
        if (withAdBreak && PopupDelayInter.Setup() is { } popup) popup.Show(ShowAction);
        else ShowAction();
    }

    /// <summary>The mediation interstitial behind the ad-break popup, whatever the gap, the sequence and the trial.</summary>
    public void ShowInterAutoClaim(string actionWatchLog, Action? actionIniterClose, Action? actionFail = null) =>
        ShowInterstitialHandle(actionWatchLog, actionIniterClose, "", true, null);

    public void ClosePopupAdBreak()
    {
        var popup = PopupDelayInter.instance;
        if (popup != null && popup.GameObject.ActiveSelf) popup.Close();
    }

    // ---- stage 2 ----

    /// <summary>Shows the stage-2 ad when stage 1 left the sequence open; its close continues the caller's flow.</summary>
    public bool ShowInterstitialAd(bool isShowImmediatly, Action? actionIniterClose, string action = "", string level = "")
    {
        void CloseAction()
        {
            actionIniterClose?.Invoke();
            ClosePopupAdBreak();
        }
        bool wasOpen = _interSequenceOpen;
        _interSequenceOpen = false;
        if (!wasOpen || !isShowImmediatly)
        {
            CloseAction();
            return true;
        }
        if (!IsStageTwoReady())
        {
            Engine.Log.Error("Interstitial ad is not ready yet.");
            CloseAction();
            return true;
        }
        actionInterstitialCloseAd = CloseAction;
        UseProfile.NumberOfAdsInDay += 1;
        AnalyticsController.LogWatchInter(action, level, true);
        if (_interstitialAd is { IsReady: true } mobile) mobile.Show(action);
        else
        {
            ShowNativeInter(ReadyNativeInter()!, CloseAction);
            LoadInterstitialAd();
        }
        _lastInterAt = Now;
        return true;
    }

    private bool IsStageTwoReady() => ReadyNativeInter() != null || _interstitialAd is { IsReady: true };

    /// <summary>The ready native full-screen ad, the video one first.</summary>
    public NativeInterAd? ReadyNativeInter() =>
        _nativeInterVideo != null && _nativeInterVideo.IsReady() ? _nativeInterVideo
        : _nativeInterImage != null && _nativeInterImage.IsReady() ? _nativeInterImage
        : null;

    public void ShowNativeInter(NativeInterAd nativeInter, Action? actionClose)
    {
        isShowingAds = true;
        Engine.Time.TimeScale = 0f;
        SetOtherAdShowing(OtherAd.NativeInter, true);
        nativeInter.Show(() =>
        {
            isShowingAds = false;
            Engine.Time.TimeScale = 1f;
            SetOtherAdShowing(OtherAd.NativeInter, false);
            _lastInterAt = Now;
            actionClose?.Invoke();
            nativeInter.Load();
        });
    }

    /// <summary>Loads the stage-2 ads: the native full-screen ads, and a mobile-ads interstitial unless one can show.</summary>
    public void LoadInterstitialAd()
    {
        if (RemoteConfigController.GetBoolConfig(EnableNativeInterKey, true))
        {
            _nativeInterVideo ??= new NativeInterAd(ID_NATIVE) { _retryDelay = 30f };
            _nativeInterImage ??= new NativeInterAd(ID_NATIVE_IMAGE) { _retryDelay = 30f };
            _nativeInterVideo.Load();
            _nativeInterImage.Load();
            if (_interstitialAd is { IsReady: true }) return;
        }
        _interstitialAd?.Destroy();
        _interstitialAd = null;
        if (string.IsNullOrEmpty(_adUnitIdInter)) return;
        Network.MobileAds.LoadInterstitial(_adUnitIdInter, (ad, error) =>
        {
            if (ad == null)
            {
                Engine.Log.Error("interstitial ad failed to load an ad with error : " + error);
                return;
            }
            _interstitialAd = ad;
            RegisterMobileInterstitialEvents(ad);
        });
    }

    private void RegisterMobileInterstitialEvents(SimulatedAdUnit ad)
    {
        ad.Displayed += () =>
        {
            isShowingAds = true;
            Engine.Time.TimeScale = 0f;
        };
        ad.Hidden += () =>
        {
            isShowingAds = false;
            Engine.Time.TimeScale = 1f;
            _lastInterAt = Now;
            LoadInterstitialAd();
            RunOnce(ref actionInterstitialCloseAd);
            ClosePopupAdBreak();
        };
        ad.DisplayFailed += code =>
        {
            Engine.Log.Error("Interstitial ad failed to open full screen content with error : " + code);
            RunOnce(ref actionInterstitialCloseAd);
            LoadInterstitialAd();
        };
        ad.RevenuePaid += revenue => AnalyticsController.LogAdsRevenue(Network.Settings.NetworkName, "inter", "inter",
            (float)revenue.ValueMicros / 1_000_000f, revenue.CurrencyCode, MediationType.MobileAds, true);
    }

    // ---- brain-challenge steps ----

    /// <summary>Both stages between brain-challenge steps; nothing during the ad-free trial or inside the gap.</summary>
    public virtual void ShowInterByNextStepInBrainMode(string actionWatchLog, RuntimeLevelData runtimeLevelData, Action? closeInterAction)
    {
        if (UseProfile.IsTryRemoveAds)
        {
            _interSequenceOpen = false;
            closeInterAction?.Invoke();
            return;
        }
        _interSequenceOpen = Now - _lastInterAt > InterGapSec;
        if (!_interSequenceOpen)
        {
            closeInterAction?.Invoke();
            return;
        }
        string level = runtimeLevelData.ShowId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (IsLoadedInterstitial())
        {
            void ShowAction()
            {
                actionInterstitialClose = () => ShowInterstitialAd(true, closeInterAction, actionWatchLog, level);
                SetOtherAdShowing(OtherAd.MaxInter, true);
                _maxInterstitial!.Show(actionWatchLog);
                _lastInterAt = Now;
                AnalyticsController.LogWatchInter(actionWatchLog, level, true);
            }
            if (PopupDelayInter.Setup() is { } popup) popup.Show(ShowAction);
            else ShowAction();
            return;
        }
        RequestInterstitial();
        ShowInterstitialAd(true, closeInterAction, actionWatchLog, level);
    }

    // ---- revenue ----

    private void OnMediationRevenue(AdRevenue revenue) =>
        AnalyticsController.LogAdsRevenue(revenue.NetworkName, revenue.AdUnitIdentifier, revenue.AdFormat, revenue.Revenue, "USD", MediationType.Mediation, false);

    /// <summary>Clears the pending callback before running it, so a callback that sets a new one keeps it.</summary>
    private static void RunOnce(ref Action? pending)
    {
        var action = pending;
        pending = null;
        action?.Invoke();
    }
}
