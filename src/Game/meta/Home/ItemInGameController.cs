using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Borvex;

/// <summary>
/// The app root's coin flight: 8 coins fly to the coin icon of the screen shown (<see cref="CoinTransform"/>), each
/// arrival punches the icon, and the last one counts every coin text up. A destroyed icon ends the flight's effects.
/// </summary>
public class ItemInGameController : Behaviour
{
    public const int FlightCoins = 8;

    public float PunchScale = 0.2f;
    public int PunchVibrato = 5;
    public float PunchDuration = 0.2f;
    public Sprite? CoinSprite;
    public Transform? CoinTransform;
    [NonSerialized] public int _countAction;

    public void SetCoinTransform(Transform? target) => CoinTransform = target;

    /// <summary>From a world point (x, y) to the current coin icon.</summary>
    public void PlayCoinFlyEffect(float x, float y, int coinFlyCount, Action? onComplete)
    {
        _countAction = 0;
        var target = CoinTransform;
        if (target == null || GameController.Instance?.MoneyEffectController is not { } effects) return;
        var sprite = CoinSprite ?? GameController.Instance.DataContain?.giftDatabase?.GetIconItem(Item.Gold);
        effects.SpawnEffect_GoDestination(new Vector3(x, y, 0f), sprite, () => OnArrive(target, coinFlyCount, onComplete), EffectPoint.WorldOf(target));
    }

    private void OnArrive(Transform target, int coinFlyCount, Action? onComplete)
    {
        _countAction++;
        if (target == null) return;
        Punch(target, PunchScale, PunchDuration, PunchVibrato);
        if (_countAction < coinFlyCount) return;
        GameController.Instance?.UpdateTextCoinValue(true);
        onComplete?.Invoke();
    }

    /// <summary>The arrival punch of a coin counter's icon.</summary>
    public static void Punch(Transform target, float scale = 0.2f, float duration = 0.2f, int vibrato = 5)
    {
        target.Engine.Tweens.Kill(target);
        target.LocalScale = Vector3.One;
        target.PunchScale(new Vector3(scale), duration, vibrato, 5f).SetLink(target.GameObject);
    }
}
