/*
 * Runs one endless linear tween on its own transform while the object is enabled. Each enable puts
 * rotation and X back to rest, kills the old tween and starts a new one; disabling kills it.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Borvex;

/// <summary>Light rays behind a reward or a chest: they turn, or sway sideways, forever.</summary>
public class GlowTag : Behaviour
{
    public float duration;
    public float moveValue;
    public bool isRotate;
    [NonSerialized] public bool IsGetDefault;
    [NonSerialized] public float PositionXDefault;

    protected override void OnEnable() => Init();

    public void Init()
    {
        // The rest X is read only on the first enable. Later enables restore it, because a sway
        // cut off midway leaves the object displaced and reading X again would shift the rest each
        // time.
        if (!IsGetDefault)
        {
            PositionXDefault = Transform.LocalPosition.X;
            IsGetDefault = true;
        }
        else Transform.LocalPosition = Transform.LocalPosition with { X = PositionXDefault };
        Transform.LocalEulerAngles = Vector3.Zero;
        Engine.Tweens.Kill(Transform);
        // A zero duration leaves the rays still at their rest.
        if (duration == 0f) return;
        if (isRotate)
            Transform.TweenRotation(new Vector3(0, 0, 180), duration).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetLink(GameObject);
        else
            Transform.TweenLocalPositionX(PositionXDefault + moveValue, duration).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetLink(GameObject);
    }

    protected override void OnDisable() => Engine.Tweens.Kill(Transform);
}
