using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Borvex;

/// <summary>The coin icon's answer to each arriving coin of a flight.</summary>
public static class CoinFlight
{
    public const int Coins = 8;

    public static readonly Color RewardTextColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>Stops the icon's tweens, puts its scale back and punches it.</summary>
    public static void Punch(Transform icon)
    {
        if (icon == null) return;
        icon.Engine.Tweens.Kill(icon);
        icon.LocalScale = Vector3.One;
        icon.PunchScale(new Vector3(0.2f), 0.2f, 5, 5f);
    }
}
