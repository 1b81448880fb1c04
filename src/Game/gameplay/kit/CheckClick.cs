using Borvex;
using Engine;
using Engine.Content;

namespace Rudek;

/// <summary>
/// Tells a tap from a drag for the kit's tap handlers: a press held longer than
/// <see cref="ConstInt.ClickSimulatedTime"/> is a drag. It runs after the frame's pointer events and updates,
/// so handlers of a release frame see the press as it was; it also mirrors the global input lock.
/// </summary>
public class CheckClick : Singleton<CheckClick>
{
    private Routine? _cor;
    private Routine? _cor1;
    private double _time;

    /// <summary>True while the global input lock is raised.</summary>
    public bool DisableClick { get; private set; }

    /// <summary>The current or just-ended press is a drag, or a tap a handler has claimed.</summary>
    public bool IsDrag;

    protected override void Awake() => EventManager.DisablePlayerActivities += SetDisableClick;

    protected override void OnDestroy() => EventManager.DisablePlayerActivities -= SetDisableClick;

    public void SetDisableClick(bool disabled) => DisableClick = disabled;

    /// <summary>Marks the current press as handled for <see cref="ConstInt.ClickSimulatedTime"/> seconds.</summary>
    [Bindable]
    public void SetCorrectForAFrame()
    {
        IsDrag = true;
        StopRoutine(_cor);
        _cor = StartRoutine(ResetAfter(WaitCache.GetWaitForSeconds(ConstInt.ClickSimulatedTime)));
    }

    /// <summary>Marks the current press as handled until the end of this frame.</summary>
    public void SetCorrectForAFrame1()
    {
        IsDrag = true;
        StopRoutine(_cor1);
        _cor1 = StartRoutine(ResetAfter(WaitCache.WaitForEndOfFrame));
    }

    private System.Collections.IEnumerator ResetAfter(object wait)
    {
        yield return wait;
        IsDrag = false;
    }

    protected override void LateUpdate()
    {
        var input = Engine.Input;
        if (input.GetMouseButtonDown(0)) _time = Time.GameTime;
        if (input.GetMouseButtonUp(0)) SetCorrectForAFrame1();
        else if (input.GetMouseButton(0) && Time.GameTime - _time > ConstInt.ClickSimulatedTime) IsDrag = true;
    }
}
