using Borvex;
using Engine;
using Engine.UI;

namespace Brain;

/// <summary>The brain-challenge tab of the home scene; for now its coin counter and the tab's show and hide.</summary>
public class BrainChallengeScreen : Behaviour
{
    public Text? CoinValueText;

    public void UpdateCoin(bool isNumberEffect) => CoinText.Show(CoinValueText, isNumberEffect);

    /// <summary>Shows the tab with the balance in its counter, which no coin change may have written yet.</summary>
    public void Show()
    {
        GameObject.SetActive(true);
        UpdateCoin(false);
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>Coins from a reward fly to the tab's counter (the counter enabled first).</summary>
    public void CoinFlyEffect(System.Numerics.Vector3 from)
    {
        if (GameController.Instance is not { } root || CoinInfo.GetCoinTrans() is not { } target) return;
        root.MoneyEffectController?.SpawnEffect_GoDestination(from, root.DataContain?.giftDatabase?.GetIconItem(Item.Gold),
            () => ItemInGameController.Punch(target), EffectPoint.WorldOf(target));
    }
}
