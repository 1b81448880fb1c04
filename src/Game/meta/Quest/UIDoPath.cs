/*
 * Moves a rect through four corner transforms as one looping tween sequence, and puts it back when
 * disabled. Awake must run before DoPath, which does nothing without the rect it finds.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Rudek;

/// <summary>The pointing hand on a claimable quest row: it walks the four corners of its path, turning a quarter at each.</summary>
public class UIDoPath : Behaviour
{
    public Transform?[] _pos = [];
    public float _timeX = 0.3f;
    public float _timeY = 0.3f;
    public Ease _ease = Ease.InOutQuad;
    public int _loopTimes = -1;
    public LoopType _loopType = LoopType.Restart;

    private RectTransform? _rect;
    private Vector3 _oriPos;
    private Sequence? _sequence;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        // The resting place that OnDisable returns to.
        if (_rect != null) _oriPos = _rect.LocalPosition;
    }

    public void DoPath()
    {
        if (_rect == null || _pos.Length < 4 || _pos.Take(4).Any(p => p == null)) return;
        _sequence?.Kill();
        var rect = _rect;
        var sequence = Engine.Tweens.Sequence();
        float[] turns = [90f, 180f, 270f, 0f];
        for (int i = 0; i < 4; i++)
        {
            // Declared inside the loop so that each callback keeps its own angle when it runs
            // later.
            float turn = turns[i];
            // Legs 0 and 2 last _timeX, legs 1 and 3 _timeY; the turn comes on arrival, the fourth
            // one back to 0.
            sequence.Append(rect.TweenLocalPosition(_pos[i]!.LocalPosition, i % 2 == 0 ? _timeX : _timeY).SetEase(_ease)
                .OnComplete(() => rect.LocalEulerAngles = new Vector3(0f, 0f, turn)));
        }
        _sequence = sequence.SetLoops(_loopTimes, _loopType).SetLink(GameObject);
    }

    protected override void OnDisable()
    {
        // Killed before the reset, or completing the tween could move the rect again afterwards.
        _sequence?.Kill(complete: true);
        _sequence = null;
        if (_rect != null)
        {
            _rect.LocalPosition = _oriPos;
            _rect.LocalEulerAngles = Vector3.Zero;
        }
    }

    protected override void OnDestroy() => _sequence?.Kill();
}
