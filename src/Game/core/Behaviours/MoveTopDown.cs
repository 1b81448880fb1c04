using Engine;
using Engine.Tweening;

/// <summary>
/// An endless bob of a UI element: 10 units up over 0.5 s, back down over 0.5 s, and again from wherever it
/// is. Disabling stops it where it stands; the next bob starts from there.
/// </summary>
public class MoveTopDown : Behaviour
{
    private const float Height = 10f;
    private const float HalfPeriod = 0.5f;

    private IAnchoredTarget? _target;

    protected override void OnEnable()
    {
        _target ??= GetComponent<IAnchoredTarget>();
        if (_target == null)
        {
            Engine.Log.Warning($"MoveTopDown on '{Name}' needs a rect transform", this);
            return;
        }
        Bob(up: true);
    }

    protected override void OnDisable()
    {
        if (_target != null) Engine.Tweens.Kill(_target);
        Engine.Tweens.Kill(Transform);
    }

    private void Bob(bool up)
    {
        if (_target == null) return;
        _target.TweenAnchoredPositionY(up ? Height : -Height, HalfPeriod).SetRelative().OnComplete(() => Bob(!up));
    }
}
