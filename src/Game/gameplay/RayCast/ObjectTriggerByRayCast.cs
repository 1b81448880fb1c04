using System.Numerics;
using Engine.Content;

namespace Borvex;

/// <summary>
/// A ray-cast drag object with one event list per outcome: a drop that completes a receiver runs
/// <see cref="UnityEventTrigger"/>; any other drop sends the object back and runs <see cref="UnityEventDrop"/>.
/// It is also the drop object that <see cref="Drag_UseRayCast_ItemTarget"/> looks for.
/// </summary>
public class ObjectTriggerByRayCast : RayCastDragObject
{
    public bool HaveUnityEvent = true;
    public SceneEvent UnityEventDrag = new();
    public SceneEvent UnityEventDrop = new();
    public SceneEvent UnityEventTrigger = new();

    protected override void RunDragBegan() => UnityEventDrag?.Invoke();

    public override void DropItem(Vector2 mousePos)
    {
        if (!EndDrag(mousePos, out var receiver)) return;
        if (receiver != null && receiver.triggerID == id)
        {
            CompleteReceiver(receiver);
            UnityEventTrigger?.Invoke();
            return;
        }
        if (Renderer != null) Renderer.SortingOrder = StartOrder;
        ResetPosItem();
        if (Collider2D != null) Collider2D.Enabled = true;
        UnityEventDrop?.Invoke();
    }
}

/// <summary>A ray-cast drag object that acts as <see cref="ObjectTriggerByRayCast"/> in every way.</summary>
public class ObjectTriggerByRayCast2 : ObjectTriggerByRayCast;
