using System.Globalization;
using Engine.Tweening;
using Engine.UI;

namespace Borvex;

/// <summary>Every coin counter of the app shows the balance the same way: at once, or counting up from what it shows over 0.5 s.</summary>
public static class CoinText
{
    public const float CountDuration = 0.5f;

    /// <summary>The count-up id the home counter, the quest tab, the shop popup and the HUD share: one count-up stops another.</summary>
    public const int SharedCountUpId = 12141254;

    public static void Show(Text? text, bool isNumberEffect)
    {
        if (text == null) return;
        text.Engine.Tweens.Kill(text);
        Count(text, isNumberEffect)?.SetLink(text.GameObject);
    }

    /// <summary>
    /// As <see cref="Show(Text?, bool)"/>, under a count-up id that counters sharing it stop one another by; a
    /// stopped count-up jumps to its end, so no counter is left showing a number on the way.
    /// </summary>
    public static void Show(Text? text, bool isNumberEffect, int tweenId)
    {
        if (text == null) return;
        text.Engine.Tweens.Kill(tweenId, complete: true);
        Count(text, isNumberEffect)?.SetId(tweenId).SetLink(text.GameObject);
    }

    public static void Show(Text? text, bool isNumberEffect, string tweenId)
    {
        if (text == null) return;
        text.Engine.Tweens.Kill(tweenId, complete: true);
        Count(text, isNumberEffect)?.SetId(tweenId).SetLink(text.GameObject);
    }

    private static Tween? Count(Text text, bool isNumberEffect)
    {
        int coin = GameData.Coin;
        if (isNumberEffect && int.TryParse(text.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int shown) && shown != coin)
            return text.CountTo(shown, coin, CountDuration).SetEase(Ease.Linear);
        text.Value = coin.ToString(CultureInfo.InvariantCulture);
        return null;
    }
}
