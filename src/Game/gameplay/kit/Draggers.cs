using System.Numerics;
using Borvex;
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Tweening;

namespace Rudek;

/// <summary>
/// Base of the kit's draggers: pointer handlers on the object's own collider whose begin, drag and done
/// events the scene binds to companions. It follows the global input lock unless told not to.
/// </summary>
public class DraggerBase : Behaviour, IPointerDown2D, IPointerDrag2D, IPointerUp2D
{
    [NonSerialized] public bool _return;
    public bool _notListenToNormalSetReturn;
    [NonSerialized] public Collider2D? _collider2D;
    public SceneEvent _doneDragEvent = new();
    public SceneEvent _onBeginDrag = new();
    public SceneEvent _onDrag = new();

    public SceneEvent DoneDragEvent => _doneDragEvent;
    public SceneEvent OnBeginDrag => _onBeginDrag;
    public SceneEvent OnDrag => _onDrag;

    protected override void Awake()
    {
        _collider2D = GetComponent<Collider2D>();
        if (!_notListenToNormalSetReturn) EventManager.DisablePlayerActivities += Disable;
    }

    protected override void OnDestroy()
    {
        if (!_notListenToNormalSetReturn) EventManager.DisablePlayerActivities -= Disable;
    }

    public void Disable(bool isLock) => _return = isLock;

    public virtual void OnPointerDrag2D(PointerEvent2D e) { }

    public virtual void OnPointerDown2D(PointerEvent2D e) { }

    public virtual void OnPointerUp2D(PointerEvent2D e) { }
}

/// <summary>Drags its object after the pointer, keeping the grab offset, at most <see cref="_speed"/> units a second.</summary>
public class DraggerFreely : DraggerBase
{
    public const float DefaultSpeed = 50f;

    [NonSerialized] public Vector3 _dragOffset;
    public float _speed = DefaultSpeed;

    public override void OnPointerDown2D(PointerEvent2D e)
    {
        if (_return) return;
        _dragOffset = Transform.Position - ExtensionMethods.GetMousePos();
        _onBeginDrag.Invoke();
    }

    public override void OnPointerDrag2D(PointerEvent2D e)
    {
        if (_return) return;
        var goal = ExtensionMethods.GetMousePos() + _dragOffset;
        Transform.Position = MoveTowards(Transform.Position, goal, _speed * Time.DeltaTime);
        _onDrag.Invoke();
    }

    public override void OnPointerUp2D(PointerEvent2D e)
    {
        if (_return) return;
        _doneDragEvent.Invoke();
    }

    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        float distance = delta.Length();
        return distance <= maxStep || distance == 0f ? to : from + delta / distance * maxStep;
    }
}

/// <summary>Slides its object sideways with the pointer: a whole screen width moves it <see cref="speed"/> local units, clamped.</summary>
public class DraggerHorizontal : DraggerBase
{
    public const float DefaultSpeed = 15f;

    [NonSerialized] public Vector3 first;
    [NonSerialized] public Vector3 second;
    public float speed = DefaultSpeed;
    public Vector2 _minMaxX;

    public override void OnPointerDown2D(PointerEvent2D e)
    {
        if (_return) return;
        first = ViewportX(e.ScreenPosition.X);
    }

    public override void OnPointerDrag2D(PointerEvent2D e)
    {
        if (_return) return;
        second = ViewportX(e.ScreenPosition.X);
        var local = Transform.LocalPosition + (second - first) * speed;
        first = second;
        local.X = Math.Clamp(local.X, _minMaxX.X, _minMaxX.Y);
        Transform.LocalPosition = local;
    }

    public override void OnPointerUp2D(PointerEvent2D e) { }

    private Vector3 ViewportX(float screenX) => new(Engine.Screen.Width > 0 ? screenX / Engine.Screen.Width : 0f, 0f, 0f);
}

/// <summary>A free dragger that snaps onto its destination when released close enough after a real drag.</summary>
public class DraggerFreelyReachDes : DraggerFreely
{
    public const float DefaultThreshold = 0.5f;
    public const float SnapSeconds = 0.2f;

    public SceneEvent _onDragCorrect = new();
    public SceneEvent _onStartDragCorrect = new();
    public Transform? _destination;
    public float _targetDistanceThreshold = DefaultThreshold;

    public Transform? Destination { get => _destination; set => _destination = value; }

    public override void OnPointerDown2D(PointerEvent2D e) => base.OnPointerDown2D(e);

    public override void OnPointerDrag2D(PointerEvent2D e) => base.OnPointerDrag2D(e);

    /// <summary>A quick tap (not a drag) does nothing at all.</summary>
    public override void OnPointerUp2D(PointerEvent2D e)
    {
        if (CheckClick.Instance is not { IsDrag: true } || _return) return;
        LogicMouseUp();
    }

    /// <summary>The release without the drag and lock tests, for scene or level code.</summary>
    [Bindable]
    public void LogicMouseUp()
    {
        _doneDragEvent.Invoke();
        TweenToDes();
    }

    public virtual bool Check() => _destination != null && WithinReach(_destination);

    [Bindable]
    public void TweenToDes()
    {
        if (_destination == null || !WithinReach(_destination)) return;
        _onStartDragCorrect.Invoke();
        Transform.TweenPosition(_destination.Position, SnapSeconds).SetEase(Ease.InOutQuad).SetLink(GameObject)
            .OnComplete(_onDragCorrect.Invoke);
    }

    private bool WithinReach(Transform destination)
    {
        var d = destination.Position - Transform.Position;
        return new Vector2(d.X, d.Y).Length() <= _targetDistanceThreshold;
    }
}
