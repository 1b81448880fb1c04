using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Borvex;

/// <summary>
/// The coin shop as a popup, opened wherever coins fall short, also inside a level: each rewarded video pays 50
/// coins that fly into its own counter. In a level it holds the input and the countdown while open and gives back
/// what it took. Closing without a reward first offers an interstitial; once a reward was earned no longer.
/// </summary>
public class ShopPopup : BaseBox
{
    public const int Pupuler1Value = ShopScreen.Pupuler1Value;
    public const string ClosePlacement = "close_shop_popup_not_buy_item";

    public static ShopPopup? Instance;

    public Button? Popular1ButtonSMALL, Popular1ButtonBIG, CloseButton;
    public Transform? CoinTranform;
    public Sprite? CoinSprite;
    public Text? CoinValueText;
    public Text? Popular1ValueText;
    public Transform? PosSpawnCoinPopular1;
    [NonSerialized] public Action? CallbackCloseShop;
    [NonSerialized] public int CoinValue;
    [NonSerialized] public bool IsBuyed;
    [NonSerialized] public int CountAction;
    private readonly LevelFreeze _freeze = new();

    static ShopPopup() => GameStatics.RegisterReset(() => Instance = null);

    private static GameController? Root => GameController.Instance;

    public static ShopPopup? Setup(Action? onClose)
    {
        AnalyticsController.ShowShop();
        if (PopupTemplates.Load(ref Instance, PathPrefabs.POPUP_SHOP) is not { } popup) return null;
        popup.Init(onClose);
        return popup;
    }

    protected override void OnAwake()
    {
        ShopScreen.AddDualButtonListener(Popular1ButtonSMALL, Popular1ButtonBIG, OnClickPopular1Button);
        CloseButton?.OnClick.AddListener(Close);
    }

    public void Init(Action? onClose)
    {
        CallbackCloseShop = onClose;
        if (Popular1ValueText != null) Popular1ValueText.Value = string.Format(CultureInfo.InvariantCulture, "+{0}", Pupuler1Value);
        UpdateCoinValue(false);
        _freeze.Hold();
    }

    public void UpdateCoinValue(bool isNumberEffect) => CoinText.Show(CoinValueText, isNumberEffect, UIHomeManager.CoinTweenId);

    public void OnClickPopular1Button()
    {
        if (Root?.AdmobAds is not { } ads) return;
        ads.ShowVideoReward(OnVideoReward, () => Root?.ShowFail((Popular1ButtonBIG != null ? Popular1ButtonBIG.GameObject : GameObject).Transform),
            null, ShopScreen.VideoPlacement, GameData.CurrentLevelData);
    }

    private void OnVideoReward()
    {
        if (Root is not { } root) return;
        CountAction = 0;
        IsBuyed = true;
        CoinValue = Pupuler1Value;
        root.MoneyEffectController?.SpawnEffectText_FlyUp(Vector3.Zero, string.Format(CultureInfo.InvariantCulture, "+{0} Coin", Pupuler1Value), UIGameplayController.CoinTextColor);
        root.AddCoin(Pupuler1Value, false);
        var from = EffectPoint.WorldOf(PosSpawnCoinPopular1 ?? Transform);
        var target = CoinTranform;
        if (target != null)
            root.MoneyEffectController?.SpawnEffect_GoDestination(from, CoinSprite, () => OnCoinArrived(target), EffectPoint.WorldOf(target));
        root.MusicManager?.PlayClaimCoinSound();
    }

    private void OnCoinArrived(Transform target)
    {
        CountAction++;
        if (target == null) return;
        ItemInGameController.Punch(target);
        if (CountAction < ItemInGameController.FlightCoins) return;
        Root?.UpdateTextCoinValue(true);
        UpdateCoinValue(true);
    }

    /// <summary>Behind an interstitial unless a reward was earned, then the immediate stage; only then does it close.</summary>
    public override void Close()
    {
        if (IsBuyed) CloseAfterInterstitialClick();
        else if (Root?.AdmobAds is { } ads) ads.ShowInterstitialClick(false, ClosePlacement, CloseAfterInterstitialClick, null, "", true, false);
        else CloseAfterInterstitialClick();
    }

    private void CloseAfterInterstitialClick()
    {
        if (Root?.AdmobAds is { } ads) ads.ShowInterstitialAd(true, FinishClose, "", "");
        else FinishClose();
    }

    private void FinishClose()
    {
        base.Close();
        CallbackCloseShop?.Invoke();
        _freeze.Release();
    }
}
