using System.Collections;
using Engine;
using Nuvik.Serialization;

namespace Borvex.App;

/// <summary>
/// Starts the app and, once the home shows, visits its tabs and opens a chest: the shop tab from 1 s, where 50
/// coins are shown by the claim popup at 1.5 s and claimed at 2.5 s, the brain tab from 4 s, the quest tab from
/// 5 s, home again from 6 s, then a chest of coins and hints that opens by itself after its entrance and stays
/// open. A log line names each step with its game time.
/// </summary>
public sealed class HomeDemo : ShellDemo
{
    public const string SceneName = "HomeDemo";

    protected override IEnumerator AfterHome()
    {
        var ui = HomeController.Instance?.UIHomManager;
        if (ui == null) yield break;
        yield return Step(1f, "the shop tab", ui.OnClickShopButton);
        var claim = ClaimGoldPopup.Setup(ShopScreen.Pupuler1Value, null, null);
        yield return Step(0.5f, "the claim popup", () =>
        {
            GameController.Instance?.AddCoin(ShopScreen.Pupuler1Value, false);
            claim?.Show();
        });
        yield return Step(1f, "the claim", () => claim?.OnClaimButtonClick());
        yield return Step(1.5f, "the brain tab", ui.OnClickChallengeButton);
        yield return Step(1f, "the quest tab", ui.OnClickDailyQuestButton);
        yield return Step(1f, "home", ui.OnClickHomeButton);
        var chest = OpenChestBox.Setup(TypeChest.BrainChallenge_2, new SerializableDictionary<Item, int> { [Item.Gold] = 100, [Item.Hint] = 2 });
        yield return Step(1f, "the chest", () => chest?.Show());
        yield return Step(1f, "the chest opened", () => chest?.OnClickOpenChest());
    }

    private IEnumerator Step(float wait, string what, Action act)
    {
        yield return new WaitForSecondsRealtime(wait);
        act();
        Engine.Log.Notice($"{SceneName}: {what} at {Engine.Time.GameTime:0.00} s");
    }
}
