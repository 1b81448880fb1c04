using Borvex;
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Tweening;

namespace Rudek;

/// <summary>
/// The sliced-picture template: strips slide sideways until the picture is whole, then the check button wins
/// (every strip on its piece 1) or loses the level. Its first second is quiet.
/// </summary>
public class LevelPictureController : RudekBaseLevelCamera
{
    public const float QuietSeconds = 1f;
    public const int CorrectPiece = 1;

    [NonSerialized] public PictureVerticleArrage[] _arrages = [];
    public GameObject? _hint;

    protected override void Awake()
    {
        EventManager.ShowDragPictureHint += Showhint;
        Enabled = false;
        Invoke(nameof(EnableMe), QuietSeconds);
        _arrages = GetComponentsInChildren<PictureVerticleArrage>(includeInactive: true);
        base.Awake();
    }

    protected override void OnLevelDestroyed()
    {
        EventManager.RaiseDisablePlayerActivities(false);
        EventManager.ShowDragPictureHint -= Showhint;
    }

    public void Showhint() => _hint?.SetActive(true);

    public void EnableMe() => Enabled = true;

    /// <summary>The level's check button.</summary>
    [Bindable]
    public void ButtonCheck()
    {
        if (Array.TrueForAll(_arrages, a => a.CurrentIndex == CorrectPiece))
        {
            Win();
            return;
        }
        GameplayController.Instance?.GameLose(2, true, GameplayController.ReplaySeconds);
        _canvas?.GameObject.SetActive(false);
    }

    public void Win()
    {
        EventManager.RaiseDisablePlayerActivities(true);
        Enabled = false;
        OnWin(WinDelay);
    }
}

/// <summary>
/// One horizontal strip of the sliced picture: n pieces, piece 1 the correct one, pieces 0 and n−1 copies that
/// let the strip wrap. A slide locks input until it lands.
/// </summary>
public class PictureVerticleArrage : Behaviour
{
    public Transform? _objectToDrag;
    [NonSerialized] public int _currentIndex;
    public BoxCollider2D[] _boxCollider2Ds = [];
    public float[] _positions = [];
    public float _tweenTime = 0.5f;
    public Ease _ease = Ease.InOutQuad;

    public int CurrentIndex => _currentIndex;

    private int Count => _boxCollider2Ds.Length;

    protected override void Start()
    {
        // Never the solved piece: a random real piece from 2 to n−3.
        int last = Math.Max(2, Count - 3);
        Snap(Engine.Random.Range(2, last + 1));
    }

    /// <summary>Puts the strip on piece <paramref name="index"/> at once.</summary>
    public void Snap(int index)
    {
        _currentIndex = index;
        JumpTo(index);
    }

    [Bindable]
    public void SwipeRight()
    {
        int target = _currentIndex - 1;
        Slide(target, target <= 0 ? Count - 2 : null);
        _currentIndex = Wrap(target);
    }

    [Bindable]
    public void SwipeLeft()
    {
        int target = _currentIndex + 1;
        Slide(target, target > Count - 2 ? 1 : null);
        _currentIndex = Wrap(target);
    }

    private int Wrap(int index) => index <= 0 ? Count - 2 : index >= Count - 1 ? 1 : index;

    private void Slide(int index, int? jumpAfter)
    {
        if (_objectToDrag == null || index < 0 || index >= _positions.Length) return;
        EventManager.RaiseDisablePlayerActivities(true);
        _objectToDrag.TweenLocalPositionX(_positions[index], _tweenTime).SetEase(_ease).SetLink(GameObject).OnComplete(() =>
        {
            if (jumpAfter is int jump) JumpTo(jump);
            EventManager.RaiseDisablePlayerActivities(false);
        });
    }

    private void JumpTo(int index)
    {
        if (_objectToDrag == null || index < 0 || index >= _positions.Length) return;
        var local = _objectToDrag.LocalPosition;
        _objectToDrag.LocalPosition = new System.Numerics.Vector3(_positions[index], local.Y, 0f);
    }
}
