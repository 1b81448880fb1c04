/*
 * Init points the shared coin flight at this tab's counter and shows the balance. A tap on either
 * button requests a rewarded video, and only its reward callback pays. OnVideoReward adds the
 * coins first, then the remote setting picks one way of showing them: the claim popup, or a
 * floating text with a coin flight.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Borvex;

/// <summary>The coin shop tab: each rewarded video pays 50 coins, shown by the claim popup or by a coin flight into the tab's counter.</summary>
public class ShopScreen : Behaviour
{
    public const int Pupuler1Value = 50;
    public const string VideoPlacement = "coin_by_ads";
    /// <summary>
    /// Separate from the id the home coin panel uses for its own count-up.
    /// </summary>
    public const string CoinTweenId = "CoinTween";

    public Button? Popular1ButtonSMALL, Popular1ButtonBIG;
    public Transform? CoinTranform;
    public Transform? PosSpawnCoinPopular1;
    public Text? CoinValueText;
    public Text? Popular1ValueText;
    /// <summary>
    /// The last video's payout, not the player's balance.
    /// </summary>
    [NonSerialized] public int CoinValue;

    private static GameController? Root => GameController.Instance;

    protected override void Awake() => AddDualButtonListener(Popular1ButtonSMALL, Popular1ButtonBIG, OnClickPopular1Button);

    public void Show()
    {
        AnalyticsController.ShowShop();
        Init();
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    public void Init()
    {
        // PlayCoinFlyEffect reads its target when called, so without this the coins would fly to
        // whichever icon was set before.
        Root?.ItemInGameController?.SetCoinTransform(CoinTranform);
        if (Popular1ValueText != null) Popular1ValueText.Value = string.Format(CultureInfo.InvariantCulture, "+{0}", Pupuler1Value);
        UpdateCoinValue(false);
    }

    /// <summary>At once, or counting up from the number shown (the text is not set first).</summary>
    public void UpdateCoinValue(bool isNumberEffect) => CoinText.Show(CoinValueText, isNumberEffect, CoinTweenId);

    /// <summary>
    /// Wires one action to both sizes of a button; a missing one is skipped.
    /// </summary>
    public static void AddDualButtonListener(Button? small, Button? big, Action action)
    {
        small?.OnClick.AddListener(action);
        big?.OnClick.AddListener(action);
    }

    public void OnClickPopular1Button()
    {
        // Without an ads service the tap does nothing. The failure message is placed at the big
        // button, or at this tab if there is none.
        if (Root?.AdmobAds is not { } ads) return;
        ads.ShowVideoReward(OnVideoReward, () => Root?.ShowFail((Popular1ButtonBIG != null ? Popular1ButtonBIG.GameObject : GameObject).Transform),
            null, VideoPlacement, GameData.CurrentLevelData);
    }

    private void OnVideoReward()
    {
        if (Root is not { } root) return;
        CoinValue = Pupuler1Value;
        // Coins are added before anything is shown, so the payout does not wait for the popup or
        // the flight.
        root.AddCoin(Pupuler1Value, false);
        if (RemoteConfigFunctionCache.IsShowPopupClaimGold())
        {
            ClaimGoldPopup.Setup(Pupuler1Value, null, null)?.Show();
            return;
        }
        root.MoneyEffectController?.SpawnEffectText_FlyUp(Vector3.Zero, string.Format(CultureInfo.InvariantCulture, "+{0} Coin", Pupuler1Value), UIGameplayController.CoinTextColor);
        // Coins start from the tab's own position when no spawn point is assigned; the eighth
        // arrival updates the coin texts.
        var from = EffectPoint.WorldOf(PosSpawnCoinPopular1 ?? Transform);
        root.ItemInGameController?.PlayCoinFlyEffect(from.X, from.Y, ItemInGameController.FlightCoins, null);
        root.MusicManager?.PlayClaimCoinSound();
    }
}
