using Engine;
using Engine.UI;

namespace Borvex;

/// <summary>The in-level HUD; for now only its coin counter.</summary>
public class UIGameplayController : Behaviour
{
    public Text? CoinValueText;

    public void UpdateCoinValue(bool isNumberEffect) => CoinText.Show(CoinValueText, isNumberEffect);
}
