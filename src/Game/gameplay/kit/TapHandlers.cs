using Borvex;
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.UI;

namespace Rudek;

/// <summary>Base of the tap handlers: follows the global input lock unless told to ignore it.</summary>
public class OnEnterBase : Behaviour
{
    public bool _ignoreAllReturn;
    [NonSerialized] public bool _return;

    public bool Return { get => _return; set => _return = value; }

    protected override void Awake() => EventManager.DisablePlayerActivities += SetReturn;

    protected override void OnDestroy() => EventManager.DisablePlayerActivities -= SetReturn;

    public void SetReturn(bool isLock)
    {
        if (!_ignoreAllReturn) _return = isLock;
    }
}

/// <summary>Down, drag and up on its collider as events; the up is a tap only when the press was no drag.</summary>
public class OnMouseEnterHandler : OnEnterBase, IPointerDown2D, IPointerDrag2D, IPointerUp2D
{
    public SceneEvent OnDownEvent = new();
    public SceneEvent OnMouseDragEvent = new();
    public SceneEvent OnMouseUpEvent = new();

    public virtual void OnPointerDown2D(PointerEvent2D e)
    {
        if (!_return) OnDownEvent.Invoke();
    }

    public virtual void OnPointerDrag2D(PointerEvent2D e)
    {
        if (!_return) OnMouseDragEvent.Invoke();
    }

    public virtual void OnPointerUp2D(PointerEvent2D e)
    {
        if (_return || CheckClick.Instance is { IsDrag: true }) return;
        OnMouseUpEvent.Invoke();
    }
}

/// <summary>A tap that opens or closes: swaps two sets of objects and raises the matching event.</summary>
public class OnMouseEnterSwitchState : OnMouseEnterHandler
{
    public bool _openState;
    public Engine.GameObject[] _openObjs = [];
    public Engine.GameObject[] _closeObjs = [];
    public SceneEvent _openActionEvent = new();
    public SceneEvent _closeActionEvent = new();

    protected override void Start()
    {
        if (OnDownEvent.BoundCallCount > 0) OnDownEvent.AddListener(ChangeOpenState);
        else OnMouseUpEvent.AddListener(ChangeOpenState);
    }

    public override void OnPointerDown2D(PointerEvent2D e) => base.OnPointerDown2D(e);

    public override void OnPointerDrag2D(PointerEvent2D e) => base.OnPointerDrag2D(e);

    public override void OnPointerUp2D(PointerEvent2D e) => base.OnPointerUp2D(e);

    [Bindable]
    public void ChangeOpenState()
    {
        bool wasOpen = _openState;
        _openState = !_openState;
        foreach (var go in _openObjs) go?.SetActive(!wasOpen);
        foreach (var go in _closeObjs) go?.SetActive(wasOpen);
        if (wasOpen) _closeActionEvent.Invoke();
        else _openActionEvent.Invoke();
    }
}

/// <summary>UI hover as events; it ignores the input lock, and its down and up lists are never raised.</summary>
public class OnPointerEnterHandler : Behaviour, IPointerUpHandler, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler
{
    public SceneEvent OnPointerEnterCallback = new();
    public SceneEvent OnPointerExitCallback = new();
    public SceneEvent OnPointerDownCallback = new();
    public SceneEvent OnPointerUpCallback = new();

    public void OnPointerUp(PointerEventData e) { }

    public void OnPointerDown(PointerEventData e) { }

    public void OnPointerEnter(PointerEventData e) => OnPointerEnterCallback.Invoke();

    public void OnPointerExit(PointerEventData e) => OnPointerExitCallback.Invoke();
}
