/*
 * Gives a draggable object its side effects: a reach test, placement on a destination, return to
 * the start, pick-up poses and sprite ordering. The behaviours are driven through bindable methods
 * that scene events can call at the start and end of a drag. While dragging, the reach handler
 * writes its verdict into the correct handler each frame, and that handler reads it once, at
 * release, to decide whether to raise its event. The other three keep their own state and don't
 * depend on that pair.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

namespace Rudek;

/// <summary>Keeps its correct handler told, during a drag, whether the object is within reach of its destination; places the object there.</summary>
public class DragReachTransformHandler : Behaviour
{
    public const float DefaultThreshold = 0.5f;
    public const float TweenSeconds = 0.5f;

    [NonSerialized] public bool _isDrag;
    /// <summary>The correct handler of the same object; written in content.</summary>
    public DragCorrectHandler? _correctHandler;
    public float _threshold = DefaultThreshold;
    public Transform? _des;
    public SceneEvent _onCorrect = new();
    public SceneEvent _onTweenCorrectDone = new();
    /// <summary>
    /// Local position at the last dragged frame; it stops following once the drag flag is off, so
    /// it survives a later move back to the origin.
    /// </summary>
    [NonSerialized] public Vector3 _lastPos;

    protected override void Update()
    {
        // Leaving here keeps the last verdict in the correct handler, so clearing the drag flag
        // just before OnEndDrag doesn't lose it.
        if (!_isDrag) return;
        // World distance with the limit included, and depth counts: at threshold 0.5 an offset of
        // (0, 0.5, 0) is in reach, while (0.3, 0, 0.5), about 0.58, is not.
        if (_correctHandler != null && _des != null)
            _correctHandler.DragCorrect1 = Vector3.Distance(Transform.Position, _des.Position) <= _threshold;
        _lastPos = Transform.LocalPosition;
    }

    [Bindable]
    public void SetIsDrag(bool isDrag) => _isDrag = isDrag;

    /// <summary>Moves the object from where the drag left it onto its destination (they share a parent).</summary>
    [Bindable]
    public void TweenToCorrect()
    {
        _onCorrect.Invoke();
        DisableCollider();
        // Undoes any move made since the last dragged frame, such as ReturnOriginDes putting the
        // object back, so the tween starts from the drop point.
        Transform.LocalPosition = _lastPos;
        // Without a destination, _onCorrect has fired and the collider is off, but
        // _onTweenCorrectDone is never raised.
        if (_des == null) return;
        Transform.TweenLocalPosition(_des.LocalPosition, TweenSeconds).SetEase(Ease.InOutQuad).SetLink(GameObject)
            .OnComplete(_onTweenCorrectDone.Invoke);
    }

    /// <summary>
    /// Uses world positions, so unlike the tween it needs no shared parent; it doesn't raise
    /// _onTweenCorrectDone.
    /// </summary>
    [Bindable]
    public void SnapToCorrect()
    {
        _onCorrect.Invoke();
        DisableCollider();
        if (_des != null) Transform.Position = _des.Position;
    }

    [Bindable]
    public void SetDes(Transform destination) => _des = destination;

    private void DisableCollider()
    {
        if (GetComponent<Collider2D>() is { } collider) collider.Enabled = false;
    }
}

/// <summary>Raises its event when a drag ends within reach; the reach flag is kept by the object's reach handler.</summary>
public class DragCorrectHandler : Behaviour
{
    [NonSerialized] public bool _dragCorrect;
    public SceneEvent _dragCorrectEvent = new();
    /// <summary>
    /// Latched by the first release within reach; nothing in this class clears it, so Check stays
    /// true through later drags.
    /// </summary>
    [NonSerialized] public bool _dragCorrectEnd;

    public bool DragCorrect1 { get => _dragCorrect; set => _dragCorrect = value; }

    [Bindable]
    public void OnEndDrag()
    {
        if (!_dragCorrect) return;
        _dragCorrectEnd = true;
        _dragCorrectEvent.Invoke();
    }

    [Bindable]
    public void OnStartDrag() { }

    public bool Check() => _dragCorrectEnd;
}

/// <summary>Puts a dragged object back where its drag began.</summary>
public class ReturnOriginDes : Behaviour
{
    [NonSerialized] public Vector3 _pinPos;

    protected override void Start() => _pinPos = Transform.LocalPosition;

    /// <summary>
    /// Must run before the drag moves the object, or the moved position becomes the origin; the
    /// value from Start serves only until the first call.
    /// </summary>
    [Bindable]
    public void OnStartDrag() => _pinPos = Transform.LocalPosition;

    [Bindable]
    public void OnEndDrag() => Transform.LocalPosition = _pinPos;
}

/// <summary>Turns and scales an object as it is picked up and put down.</summary>
public class PickUpTween : Behaviour
{
    public bool _pickupTween;
    public bool _pickdownTween;
    public float _tweenUpTime;
    public float _tweenDownTime;
    public Vector3 _pickUpRotation;
    public Vector3 _pickDownRotation;
    public Vector3 _pickUpScale = Vector3.One;
    /// <summary>
    /// Poses are absolute, not relative to the authored one: with this default, an object authored
    /// at scale 0.5 is put down at scale 1.
    /// </summary>
    public Vector3 _pickDownScale = Vector3.One;

    [Bindable]
    public void TweenPickUp() => Pose(_pickupTween, _pickUpRotation, _pickUpScale, _tweenUpTime);

    [Bindable]
    public void TweenPickDown() => Pose(_pickdownTween, _pickDownRotation, _pickDownScale, _tweenDownTime);

    private void Pose(bool animate, Vector3 rotation, Vector3 scale, float seconds)
    {
        // Stops a pose still in progress first, otherwise a quick release would leave the pick-up
        // and put-down tweens writing the same transform.
        Engine.Tweens.Kill(Transform);
        if (!animate)
        {
            Transform.EulerAngles = rotation;
            Transform.LocalScale = scale;
            return;
        }
        Transform.TweenRotation(rotation, seconds).SetEase(Ease.InOutQuad).SetLink(GameObject);
        Transform.TweenScale(scale, seconds).SetEase(Ease.InOutQuad).SetLink(GameObject);
    }
}

/// <summary>Raises a dragged sprite (and its label) above the scene while dragged; fades sprites in.</summary>
public class SpriteHandler : Behaviour
{
    public const int DragOrder = 100;
    public const int DragLabelOrder = 101;
    public const float ShowSeconds = 0.2f;

    /// <summary>
    /// Zero selects the defaults, 100 for the sprite and 101 for its label; any other value, say 7,
    /// is given to both.
    /// </summary>
    public int _desiredLayer;
    public SpriteRenderer? _spriteRenderer;
    public WorldText? _tmpText;
    /// <summary>
    /// Captured once in Start, not at each pick-up, so a drag's end also discards order or
    /// visibility changes made in between.
    /// </summary>
    [NonSerialized] public int _startLayer;
    [NonSerialized] public bool _startEnabled;
    [NonSerialized] public bool _startTxtEnabled;

    protected override void Awake() => _spriteRenderer ??= GetComponent<SpriteRenderer>();

    protected override void Start()
    {
        _spriteRenderer ??= GetComponent<SpriteRenderer>();
        if (_spriteRenderer == null) return;
        _startLayer = _spriteRenderer.SortingOrder;
        _startEnabled = _spriteRenderer.Enabled;
        if (_tmpText != null) _startTxtEnabled = _tmpText.GameObject.ActiveSelf;
    }

    [Bindable]
    public void OnStartDrag()
    {
        if (_spriteRenderer == null) return;
        _spriteRenderer.SortingOrder = _desiredLayer == 0 ? DragOrder : _desiredLayer;
        if (_tmpText != null)
        {
            _tmpText.SortingOrder = _desiredLayer == 0 ? DragLabelOrder : _desiredLayer;
            _tmpText.GameObject.SetActive(true);
        }
        _spriteRenderer.Enabled = true;
    }

    [Bindable]
    public void OnEndDrag()
    {
        if (_spriteRenderer == null) return;
        _spriteRenderer.SortingOrder = _startLayer;
        if (_tmpText != null)
        {
            // The label returns to one above the sprite, not to its own earlier order: a sprite
            // that started at 3 puts it at 4.
            _tmpText.SortingOrder = _startLayer + 1;
            _tmpText.GameObject.SetActive(_startTxtEnabled);
        }
        _spriteRenderer.Enabled = _startEnabled;
    }

    [Bindable]
    public void ShowSprite() => _spriteRenderer?.DoShowSpr(ShowSeconds, Ease.Linear, false);
}
