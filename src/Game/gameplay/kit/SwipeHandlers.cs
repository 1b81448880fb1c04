using System.Numerics;
using Borvex;
using Engine;
using Engine.Content;
using Engine.Physics;

namespace Rudek;

/// <summary>
/// Base of the swipe detectors: a press on the object records the start; the release anywhere is read in the
/// frame update. The zero start means no swipe is under way; the input lock forgets the start.
/// </summary>
public abstract class SwipeDetector : Behaviour, IPointerDown2D
{
    private const float ZeroTolerance = 1e-10f;

    public float _threshhold;
    [NonSerialized] public Vector3 _start;
    [NonSerialized] public bool _return;

    protected bool HasStart => _start.LengthSquared() > ZeroTolerance;

    protected override void Awake() => EventManager.DisablePlayerActivities += SetReturn;

    protected override void OnDestroy() => EventManager.DisablePlayerActivities -= SetReturn;

    public void SetReturn(bool isLock)
    {
        _return = isLock;
        _start = Vector3.Zero;
    }

    public virtual void OnPointerDown2D(PointerEvent2D e) => _start = ExtensionMethods.GetMousePos();

    protected override void Update()
    {
        if (_return || !Engine.Input.GetMouseButtonUp(0) || !HasStart) return;
        var pointer = ExtensionMethods.GetMousePos();
        if (IgnoresRelease(pointer)) return;
        if (Vector3.Distance(pointer, _start) >= _threshhold) Swipe(pointer);
        _start = Vector3.Zero;
    }

    /// <summary>A release off the detector's axis: ignored, and the start stays recorded.</summary>
    protected virtual bool IgnoresRelease(Vector3 pointer) => false;

    protected abstract void Swipe(Vector3 pointer);
}

/// <summary>Any swipe of at least the threshold.</summary>
public class DragThresholdCheck : SwipeDetector
{
    public SceneEvent? _swipe = new();

    protected override void Swipe(Vector3 pointer) => _swipe?.Invoke();

    [Bindable]
    public void SetCallbackNull() => _swipe = null;
}

/// <summary>A vertical swipe, up or down.</summary>
public class DragDocCheck : SwipeDetector
{
    public SceneEvent? _swipeUp = new();
    public SceneEvent? _swipeDown = new();

    protected override bool IgnoresRelease(Vector3 pointer) => MathF.Abs(pointer.X - _start.X) > _threshhold;

    protected override void Swipe(Vector3 pointer)
    {
        if (pointer.Y < _start.Y) _swipeDown?.Invoke();
        else _swipeUp?.Invoke();
    }

    [Bindable]
    public void SetCallbackUpNull() => _swipeUp = null;

    [Bindable]
    public void SetCallbackDownNull() => _swipeDown = null;
}

/// <summary>A horizontal swipe, left or right.</summary>
public class DragNgangCheck : SwipeDetector
{
    public SceneEvent? _swipeLeft = new();
    public SceneEvent? _swipeRight = new();

    protected override bool IgnoresRelease(Vector3 pointer) => MathF.Abs(pointer.Y - _start.Y) > _threshhold;

    protected override void Swipe(Vector3 pointer)
    {
        if (pointer.X < _start.X) _swipeLeft?.Invoke();
        else _swipeRight?.Invoke();
    }

    [Bindable]
    public void SetCallbackLeftNull() => _swipeLeft = null;

    [Bindable]
    public void SetCallbackRightNull() => _swipeRight = null;
}

/// <summary>Raises up or down on every drag frame, by where the pointer is against the start; no threshold.</summary>
public class DragDocUpdateCheck : Behaviour, IPointerDown2D, IPointerDrag2D, IPointerUp2D
{
    private const float ZeroTolerance = 1e-10f;

    /// <summary>Kept for the scene data; this detector has no distance threshold.</summary>
    public float _threshhold;
    public SceneEvent _swipeUpUpdate = new();
    public SceneEvent _swipeDownUpdate = new();
    [NonSerialized] public Vector3 _start;
    [NonSerialized] public bool _return;

    protected override void Awake() => EventManager.DisablePlayerActivities += SetReturn;

    protected override void OnDestroy() => EventManager.DisablePlayerActivities -= SetReturn;

    public void SetReturn(bool isLock)
    {
        _return = isLock;
        _start = Vector3.Zero;
    }

    public void OnPointerDown2D(PointerEvent2D e)
    {
        if (!_return) _start = ExtensionMethods.GetMousePos();
    }

    public void OnPointerDrag2D(PointerEvent2D e)
    {
        if (_return || _start.LengthSquared() <= ZeroTolerance) return;
        if (ExtensionMethods.GetMousePos().Y < _start.Y) _swipeDownUpdate.Invoke();
        else _swipeUpUpdate.Invoke();
    }

    public void OnPointerUp2D(PointerEvent2D e) => _start = Vector3.Zero;
}

/// <summary>Turns its object with the finger around its own centre, keeping the grab angle.</summary>
public class RotateHandler360 : Behaviour, IPointerDown2D, IPointerDrag2D, IPointerUp2D
{
    [NonSerialized] public Engine.Rendering.Camera? myCam;
    [NonSerialized] public Vector3 screenPos;
    [NonSerialized] public float angleOffset;
    public SceneEvent _OnMouseDown = new();
    public SceneEvent _OnMouseUp = new();
    [NonSerialized] public bool _return;

    protected override void Awake() => EventManager.DisablePlayerActivities += SetReturn;

    protected override void OnDestroy() => EventManager.DisablePlayerActivities -= SetReturn;

    protected override void Start() => myCam = Engine.Rendering.MainCamera;

    public void SetReturn(bool isLock) => _return = isLock;

    public void OnPointerDown2D(PointerEvent2D e)
    {
        if (_return) return;
        screenPos = myCam?.WorldToScreenPoint(Transform.Position) ?? Transform.Position;
        var right = Transform.Right;
        angleOffset = (MathF.Atan2(right.Y, right.X) - AngleTo(e.ScreenPosition)) * 180f / MathF.PI;
        _OnMouseDown.Invoke();
    }

    public void OnPointerDrag2D(PointerEvent2D e)
    {
        if (_return) return;
        Transform.EulerAngles = new Vector3(0f, 0f, AngleTo(e.ScreenPosition) * 180f / MathF.PI + angleOffset);
    }

    public void OnPointerUp2D(PointerEvent2D e)
    {
        if (_return) return;
        _OnMouseUp.Invoke();
    }

    private float AngleTo(Vector2 screen) => MathF.Atan2(screen.Y - screenPos.Y, screen.X - screenPos.X);
}
