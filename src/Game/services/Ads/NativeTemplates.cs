using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Borvex;

/// <summary>The parts both native layouts share: the request, the bindings of assets into texts and images, the facade's state.</summary>
public abstract class NativeLayoutBase : Behaviour
{
    /// <summary>Created at start and not read: the unit ids live with the manager.</summary>
    public sealed record AdUnitSettings(string Native = NativeAdsManager.ID_NATIVE);

    public SimulatedNativeAd? nativeAd;
    public bool nativeAdLoaded;
    public bool isInited;
    public GameObject? nativeUI;
    public GameObject? Ad_Title;
    public GameObject? Ad_Description;
    public GameObject? Ad_Calltoactiontext;
    public GameObject? Ad_Icon;
    public GameObject? Ad_Choices;
    public AdUnitSettings? Units;

    /// <summary>The unit the layouts request; empty hides them.</summary>
    public static string AdUnit = NativeAdsManager.ID_NATIVE;

    static NativeLayoutBase() => GameStatics.RegisterReset(() => AdUnit = NativeAdsManager.ID_NATIVE);

    protected static AdmobAds? Ads => GameController.Instance?.AdmobAds;

    protected static bool IsShowMrec => Ads is { } ads && ads.IsShowMrec();

    protected void SetShown(bool shown)
    {
        if (nativeUI != null) nativeUI.SetActive(shown);
    }

    /// <summary>Waits for network and the manager (after a first wait when asked), checking every <paramref name="everySeconds"/> s of game time, then starts.</summary>
    protected IEnumerator AutoStart(float everySeconds, bool waitFirst = false)
    {
        if (waitFirst) yield return new WaitForSeconds(everySeconds);
        while (true)
        {
            if (Reachability.IsOnline)
            {
                if (isInited) yield break;
                if (NativeAdsManager.Instance is { nativeAdsLoaded: true })
                {
                    Init();
                    yield break;
                }
            }
            yield return new WaitForSeconds(everySeconds);
        }
    }

    public abstract void Init();

    /// <summary>Sends a request to the unit; false (with the layout hidden) when the unit is empty.</summary>
    protected bool Request(Action<SimulatedNativeAd> loaded, Action<string> failed, bool withImpression)
    {
        if (string.IsNullOrEmpty(AdUnit))
        {
            SetShown(false);
            return false;
        }
        var loader = ServicePlatform.AdNetwork.MobileAds.CreateAdLoader(AdUnit);
        loader.OnNativeAdLoaded += ad => AdmobAds.HandToMainThread(() => loaded(ad));
        loader.OnAdFailedToLoad += error => AdmobAds.HandToMainThread(() => failed(error));
        if (withImpression) loader.OnNativeAdImpression += () => { };
        loader.LoadAd();
        return true;
    }

    protected static void PayWith(SimulatedNativeAd ad) =>
        ad.Paid += revenue => AdmobAds.ReportNativeRevenue("native", revenue.ValueMicros, revenue.CurrencyCode);

    protected static void SetText(GameObject? slot, string text)
    {
        if (slot?.GetComponent<Text>() is { } label) label.Value = text;
    }

    /// <summary>A texture into an image slot, as a sprite over the whole texture (centre pivot, 100 pixels per unit).</summary>
    protected static void SetTexture(GameObject? slot, Texture? texture)
    {
        if (slot?.GetComponent<Image>() is { } image && texture != null) image.Sprite = new Sprite(texture, null, new Vector2(0.5f, 0.5f), 100f);
    }
}

/// <summary>
/// A large native layout on a screen or popup: it requests when network and the manager are ready, binds every asset
/// in the next frame, and requests again 60 s after each bind. It stays hidden while an MREC is shown or the
/// ad-free trial runs; after a failed request it stays hidden until it is created again.
/// </summary>
public class Native_Large_Static_Ad_Script : NativeLayoutBase
{
    public const float RefreshSeconds = 60f;
    public const float WaitSeconds = 1f;

    public GameObject? Ad_Advertiser;
    public GameObject? Ad_Store;
    public GameObject? Ad_Price;
    public GameObject? Ad_Image;

    protected override void OnEnable()
    {
        if (UseProfile.IsTryRemoveAds) SetShown(false);
        if (IsShowMrec) SetShown(false);
    }

    protected override void Start()
    {
        Units = new AdUnitSettings();
        StartRoutine(AutoStart(WaitSeconds));
        EventDispatcher.Instance.RegisterListener(EventID.SHOW_MREC, this, () => SetShown(false));
    }

    protected override void OnDestroy() => EventDispatcher.Instance.RemoveAllListeners(this);

    public override void Init()
    {
        if (NativeAdsManager.Instance is { } manager)
        {
            if (UseProfile.IsTryRemoveAds || IsShowMrec) return;
            Engine.Log.Info("Init " + Name);
            manager.InitNativeAds(RequestNativeAd);
        }
        isInited = true;
    }

    public void RequestNativeAd()
    {
        Engine.Log.Info("requestedthenate");
        Engine.Log.Info("adUnit: " + AdUnit);
        Request(OnLoaded, _ =>
        {
            Engine.Log.Info("nateadfailed");
            SetShown(false);
        }, withImpression: false);
    }

    public void Refreshad() => RequestNativeAd();

    private void OnLoaded(SimulatedNativeAd ad)
    {
        if (!UseProfile.IsTryRemoveAds && !IsShowMrec && Ads is not { isShowMrec: true }) SetShown(true);
        Engine.Log.Info("Native ad loaded.");
        nativeAd = ad;
        nativeAdLoaded = true;
        PayWith(ad);
    }

    protected override void Update()
    {
        if (!nativeAdLoaded || nativeAd is not { } ad) return;
        nativeAdLoaded = false;
        SetShown(!UseProfile.IsTryRemoveAds && !IsShowMrec);
        Engine.Log.Info("nativeAdLoaded");
        SetText(Ad_Advertiser, ad.GetAdvertiserText());
        SetText(Ad_Store, ad.GetStore());
        SetText(Ad_Price, ad.GetPrice());
        SetText(Ad_Description, ad.GetBodyText());
        SetText(Ad_Title, ad.GetHeadlineText());
        SetText(Ad_Calltoactiontext, ad.GetCallToActionText());
        SetTexture(Ad_Icon, ad.GetIconTexture());
        SetTexture(Ad_Choices, ad.GetAdChoicesLogoTexture());
        var images = ad.GetImageTextures();
        if (images.Count > 0) SetTexture(Ad_Image, images[0]);
        if (Ad_Icon != null) ad.RegisterIconImageGameObject(Ad_Icon);
        if (Ad_Title != null) ad.RegisterHeadlineTextGameObject(Ad_Title);
        if (Ad_Advertiser != null) ad.RegisterAdvertiserTextGameObject(Ad_Advertiser);
        if (Ad_Store != null) ad.RegisterStoreGameObject(Ad_Store);
        if (Ad_Price != null) ad.RegisterPriceGameObject(Ad_Price);
        if (Ad_Description != null) ad.RegisterBodyTextGameObject(Ad_Description);
        if (Ad_Choices != null) ad.RegisterAdChoicesLogoGameObject(Ad_Choices);
        if (Ad_Calltoactiontext != null) ad.RegisterCallToActionGameObject(Ad_Calltoactiontext);
        if (Ad_Image != null) ad.RegisterImageGameObjects([Ad_Image]);
        StartRoutine(Helper.StartAction(Refreshad, RefreshSeconds));
    }
}

/// <summary>
/// A small native layout: it binds an ad as soon as it arrives and requests again 20 s after each bind while it is
/// enabled; a failed request sends it back to waiting for network and the manager, every 5 s at most.
/// </summary>
public class Native_Small_Static_Ad_Format : NativeLayoutBase
{
    public const float WaitSeconds = 5f;

    public GameObject? mainPanel;
    public bool disconnectInternet;
    public float reloadTime = 20f;
    public GameObject? goButton;
    public DateTime lastTimeShow;
    private Routine? reloadNative;

    protected override void Awake()
    {
        lastTimeShow = Engine.WallClock.Now;
        StartRoutine(AutoStart(WaitSeconds));
    }

    protected override void OnEnable()
    {
        if (UseProfile.IsTryRemoveAds) SetShown(false);
        long elapsed = global::TimeManager.CaculateTime(lastTimeShow, Engine.WallClock.Now);
        if (elapsed >= reloadTime || disconnectInternet)
        {
            RequestNativeAd();
            return;
        }
        StopRoutine(reloadNative);
        reloadNative = StartRoutine(Helper.StartAction(Refreshad, reloadTime - elapsed));
    }

    protected override void OnDisable()
    {
        StopAllRoutines();
        reloadNative = null;
    }

    public override void Init()
    {
        if (NativeAdsManager.Instance is { } manager)
        {
            if (UseProfile.IsTryRemoveAds) return;
            manager.InitNativeAds(RequestNativeAd);
        }
        isInited = true;
    }

    public void RequestNativeAd()
    {
        Engine.Log.Info("requestedthenate");
        Request(OnLoaded, OnFailed, withImpression: true);
    }

    public void Refreshad() => RequestNativeAd();

    private void OnFailed(string error)
    {
        Engine.Log.Info("nateadfailed");
        isInited = false;
        disconnectInternet = true;
        SetShown(false);
        // Waiting first keeps a layout that keeps failing at one request every 5 s.
        if (IsActiveAndEnabled) StartRoutine(AutoStart(WaitSeconds, waitFirst: true));
    }

    private void OnLoaded(SimulatedNativeAd ad)
    {
        Engine.Log.Info("Native ad loaded.=========" + ad.GetPrice());
        if (goButton != null)
        {
            if (goButton.GetComponent<Image>() is { } image) image.RaycastTarget = false;
            goButton.GetComponent<Button>()?.OnClick.RemoveAllListeners();
        }
        nativeAd = ad;
        disconnectInternet = false;
        nativeAdLoaded = true;
        Bind(ad);
        if (!UseProfile.IsTryRemoveAds) SetShown(true);
        PayWith(ad);
    }

    private void Bind(SimulatedNativeAd ad)
    {
        SetTexture(Ad_Icon, ad.GetIconTexture());
        var choices = ad.GetAdChoicesLogoTexture();
        SetTexture(Ad_Choices, choices);
        if (Ad_Choices != null) Ad_Choices.SetActive(choices != null);
        SetText(Ad_Title, ad.GetHeadlineText());
        SetText(Ad_Description, ad.GetBodyText());
        SetText(Ad_Calltoactiontext, ad.GetCallToActionText());
        Engine.Log.Info("price " + ad.GetPrice());
        if (Ad_Icon != null) ad.RegisterIconImageGameObject(Ad_Icon);
        if (Ad_Title != null) ad.RegisterHeadlineTextGameObject(Ad_Title);
        if (Ad_Description != null) ad.RegisterBodyTextGameObject(Ad_Description);
        if (Ad_Choices != null) ad.RegisterAdChoicesLogoGameObject(Ad_Choices);
        if (Ad_Calltoactiontext != null) ad.RegisterCallToActionGameObject(Ad_Calltoactiontext);
        if (mainPanel != null) mainPanel.SetActive(true);
        StopRoutine(reloadNative);
        reloadNative = IsActiveAndEnabled ? StartRoutine(Helper.StartAction(Refreshad, reloadTime)) : null;
        lastTimeShow = Engine.WallClock.Now;
    }
}
