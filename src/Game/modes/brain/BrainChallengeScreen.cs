using Borvex;
using Engine;
using Engine.UI;

namespace Brain;

/// <summary>The brain-challenge tab of the home scene; for now only its coin counter.</summary>
public class BrainChallengeScreen : Behaviour
{
    public Text? CoinValueText;

    public void UpdateCoin(bool isNumberEffect) => CoinText.Show(CoinValueText, isNumberEffect);
}
