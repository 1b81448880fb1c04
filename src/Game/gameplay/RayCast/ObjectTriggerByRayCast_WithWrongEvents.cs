using System.Numerics;
using Engine.Content;

namespace Borvex;

/// <summary>
/// A ray-cast drag object that tells a correct drop (<see cref="OnCorrectDrop"/>) from a drop on another
/// receiver (<see cref="OnDrop"/>, then <see cref="OnWrongDrop"/>) and from a drop on nothing (<see cref="OnDrop"/>).
/// Going back it keeps its depth.
/// </summary>
public class ObjectTriggerByRayCast_WithWrongEvents : RayCastDragObject
{
    public SceneEvent OnDrag = new();
    public SceneEvent OnDrop = new();
    public SceneEvent OnCorrectDrop = new();
    public SceneEvent OnWrongDrop = new();

    protected override bool RetakesStartOrderOnDrag => true;

    protected override bool ResetKeepsDepth => true;

    protected override void RunDragBegan() => OnDrag?.Invoke();

    public override void DropItem(Vector2 mousePos)
    {
        if (!EndDrag(mousePos, out var receiver)) return;
        if (receiver != null && receiver.triggerID == id)
        {
            CompleteReceiver(receiver);
            OnCorrectDrop?.Invoke();
            return;
        }
        RestoreOrderAndCollider();
        ResetPosItem();
        OnDrop?.Invoke();
        if (receiver != null) OnWrongDrop?.Invoke();
    }
}
