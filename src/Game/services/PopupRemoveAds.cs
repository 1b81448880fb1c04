using Engine;
using Engine.Content;

namespace Borvex;

/// <summary>
/// The ad-free trial offer: its try button plays a rewarded video whose reward switches banners, the MREC, native
/// ads and button-placement interstitials off for 180 s. The popup owns the MREC while it is open; it closes
/// through the "close_remove_ads_popup" placement, and its close callback continues the opener's flow.
/// </summary>
public class PopupRemoveAds : BaseBox
{
    public const string ResourcePath = global::PathPrefabs.POPUP_REMOVE_ADS;
    public const string TrialTextKey = "s_try_removeads";
    private static readonly Color TrialTextColor = new(0f, 1f, 0f, 1f);

    public static PopupRemoveAds? instance;

    public Transform? btnTry;
    public Action? CloseCallback;

    static PopupRemoveAds() => GameStatics.RegisterReset(() => instance = null);

    private static AdmobAds? Ads => GameController.Instance?.AdmobAds;

    /// <summary>Creates the popup from its resource path on first use and keeps the close callback; none (with a log line) when the path holds no popup.</summary>
    public static PopupRemoveAds? Setup(Action? closeCallback)
    {
        if (instance == null)
        {
            var engine = GameEngine.Current;
            var template = engine.Resources.Load<PopupRemoveAds>(ResourcePath);
            if (template == null)
            {
                engine.Log.Error($"Popup: no {nameof(PopupRemoveAds)} at resource path '{ResourcePath}'");
                return null;
            }
            instance = Instantiate(template);
            instance.GameObject.SetActive(false);
            DontDestroyOnLoad(instance.GameObject);
        }
        instance.CloseCallback = closeCallback;
        return instance;
    }

    public override void Show()
    {
        base.Show();
        Ads?.ShowMRec(this);
    }

    [Bindable]
    public void TryRemoveAds()
    {
        var ads = Ads;
        if (ads == null) return;
        ads.ShowVideoReward(OnTrialEarned, () => GameController.Instance?.ShowFail(btnTry ?? Transform), null, "try_removeads", GameData.CurrentLevelData);
    }

    private void OnTrialEarned()
    {
        UseProfile.IsTryRemoveAds = true;
        var root = GameController.Instance;
        root?.MoneyEffectController?.SpawnEffectText_FlyUp(EffectPoint.WorldOf(btnTry ?? Transform), LocalizedTexts.GetText(TrialTextKey), TrialTextColor);
        root?.CountTime();
        EventDispatcher.Instance.PostEvent(EventID.REMOVE_ADS);
        Ads?.DestroyBanner();
        Ads?.HideMRec(this);
        Close();
    }

    /// <summary>Closes through the "close_remove_ads_popup" placement; during the ad-free trial no ad shows.</summary>
    [Bindable]
    public override void Close()
    {
        var ads = Ads;
        if (ads == null)
        {
            Finish();
            return;
        }
        ads.ShowInterstitialClick(false, "close_remove_ads_popup", () => ads.ShowInterstitialAd(true, Finish), isInGame: true);
    }

    private void Finish()
    {
        base.Close();
        CloseCallback?.Invoke();
        Ads?.HideMRec(this);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}

/// <summary>A test button: a click asks for the mobile-ads SDK's adaptive banner, whose empty unit id loads nothing.</summary>
public class AdsTest : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<Engine.UI.Button>() is { } button) button.OnClick.AddListener(() => GameController.Instance?.AdmobAds?.LoadAdaptiveBanner());
    }
}
