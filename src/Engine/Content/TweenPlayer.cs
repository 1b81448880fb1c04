using System.Numerics;
using Engine.Tweening;

namespace Engine.Content;

public enum TweenPresetKind
{
    Move,
    MoveLocal,
    MoveBy,
    Scale,
    Rotate,
    Fade,
    PunchPosition,
    PunchScale,
    PunchRotation,
    ShakePosition,
}

/// <summary>
/// A tween preset placed on an object in content: what to animate, to which value, for how long, after
/// which delay, with which ease and loops, in game or unscaled time. Code or a scene event list plays and
/// stops it; playing again restarts it from where the object is. Fades drive the object's alpha (a canvas
/// group) or tint (sprites, images, texts).
/// </summary>
public sealed class TweenPlayer : Behaviour
{
    public TweenPresetKind Kind;
    /// <summary>The end value (move, scale, rotate in degrees) or the strength (punch, shake); a fade uses <see cref="Alpha"/>.</summary>
    public Vector3 To;
    public float Alpha;
    public float Duration = 0.5f;
    public float Delay;
    public Ease Ease = Ease.OutQuad;
    /// <summary>Loops: 1 plays once, -1 forever.</summary>
    public int Loops = 1;
    public LoopType LoopType;
    public bool Unscaled;
    public bool PlayOnEnable;
    public SceneEvent OnCompleted = new();

    private Tween? _tween;

    public bool IsPlaying => _tween is { IsPlaying: true };

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable() => Stop();

    [Bindable]
    public void Play()
    {
        Stop();
        var tween = Create();
        if (tween == null)
        {
            Engine.Log.Warning($"TweenPlayer on '{Name}': nothing to fade (no alpha or colour target)", this);
            return;
        }
        tween.SetDelay(Delay).SetUpdate(Unscaled).SetLink(GameObject).OnComplete(OnCompleted.Invoke);
        if (Kind is not (TweenPresetKind.PunchPosition or TweenPresetKind.PunchScale or TweenPresetKind.PunchRotation or TweenPresetKind.ShakePosition))
            tween.SetEase(Ease);
        if (Loops != 1) tween.SetLoops(Loops, LoopType);
        _tween = tween;
    }

    /// <summary>Stops where it is.</summary>
    [Bindable]
    public void Stop()
    {
        _tween?.Kill();
        _tween = null;
    }

    /// <summary>Jumps to the end (an endless loop just stops).</summary>
    [Bindable]
    public void Complete()
    {
        _tween?.Complete();
        Stop();
    }

    private Tween? Create()
    {
        var t = Transform;
        return Kind switch
        {
            TweenPresetKind.Move => t.TweenPosition(To, Duration),
            TweenPresetKind.MoveLocal => t.TweenLocalPosition(To, Duration),
            TweenPresetKind.MoveBy => t.TweenPositionBy(To, Duration),
            TweenPresetKind.Scale => t.TweenScale(To, Duration),
            TweenPresetKind.Rotate => t.TweenLocalRotation(To, Duration),
            TweenPresetKind.PunchPosition => t.PunchPosition(To, Duration),
            TweenPresetKind.PunchScale => t.PunchScale(To, Duration),
            TweenPresetKind.PunchRotation => t.PunchRotation(To, Duration),
            TweenPresetKind.ShakePosition => t.ShakePosition(Duration, To),
            _ => GetComponent<IAlphaTarget>() is { } a ? a.TweenAlpha(Alpha, Duration)
                : GetComponent<IColorTarget>() is { } c ? c.TweenAlpha(Alpha, Duration)
                : null,
        };
    }
}
