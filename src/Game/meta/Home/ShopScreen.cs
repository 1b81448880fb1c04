using Engine;
using Engine.UI;

namespace Borvex;

/// <summary>The coin shop tab; the daily-quest tab shares its coin counter.</summary>
public class ShopScreen : Behaviour
{
    public Text? CoinValueText;

    public void UpdateCoinValue(bool isNumberEffect) => CoinText.Show(CoinValueText, isNumberEffect);
}
