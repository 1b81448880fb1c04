using System.Globalization;
using Engine.Tweening;
using Engine.UI;

namespace Borvex;

/// <summary>Every coin counter of the app shows the balance the same way: at once, or counting up from what it shows over 0.5 s.</summary>
public static class CoinText
{
    public const float CountDuration = 0.5f;

    public static void Show(Text? text, bool isNumberEffect)
    {
        if (text == null) return;
        int coin = GameData.Coin;
        text.Engine.Tweens.Kill(text);
        if (isNumberEffect && int.TryParse(text.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int shown) && shown != coin)
            text.CountTo(shown, coin, CountDuration).SetEase(Ease.Linear).SetLink(text.GameObject);
        else text.Value = coin.ToString(CultureInfo.InvariantCulture);
    }
}
