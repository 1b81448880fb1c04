using Brain;
using Engine;
using Engine.UI;

namespace Borvex;

/// <summary>The home scene's fixed buttons, coin panel and tab screens.</summary>
public class UIHomeManager : Behaviour
{
    public Button? UnlockAllLevelButton;
    public Text? CoinValueText;
    public BrainChallengeScreen? BrainChallengeScreen;
    public HomeScreen? HomeScreen;
    public ShopScreen? ShopScreen;

    public void ActiveUnlockAllLevel(bool isActive) => UnlockAllLevelButton?.GameObject.SetActive(isActive);

    public void UpdateCoinValue(bool isNumberEffect) => CoinText.Show(CoinValueText, isNumberEffect);
}
