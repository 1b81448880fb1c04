using Engine;
using Engine.Content;

namespace Rudek;

/// <summary>Replays the object's tween preset after <see cref="_timeStart"/> seconds and then every <see cref="_timeBetweenLoop"/> seconds of game time.</summary>
public class ControlDotweenProLoop : Behaviour
{
    public float _timeStart;
    public float _timeBetweenLoop = 3f;
    public TweenPlayer? _tweenAnimation;

    protected override void Awake() => _tweenAnimation = GetComponent<TweenPlayer>();

    protected override void Start() => InvokeRepeating(nameof(PlayLoopDotween), _timeStart, _timeBetweenLoop);

    public void PlayLoopDotween()
    {
        if (_tweenAnimation == null) return;
        _tweenAnimation.Stop();
        _tweenAnimation.Play();
    }
}

/// <summary>A marker for objects that the game counts; no behaviour.</summary>
public class InGameCountingBox : Behaviour;
