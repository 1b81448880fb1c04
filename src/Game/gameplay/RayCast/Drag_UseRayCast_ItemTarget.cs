/*
 * Saves the object's order and position on selection, changes its look and collider on the first
 * drag call, and decides the outcome on the drop. A matching drop leads to CompleteTarget; a miss
 * undoes the drag from the values SelectItem saved, so SelectItem must run before DragItem. The
 * drop object found is kept in a field because CompleteTarget takes no argument.
 */
using System.Numerics;
using Engine.Content;

namespace Borvex;

/// <summary>
/// A ray-cast target dragged onto a drop object: dropped where the topmost <see cref="ObjectTriggerByRayCast"/>
/// has its <see cref="idTriger"/>, it completes (by default it disappears and the drop object stays); dropped
/// anywhere else it goes back where it was selected.
/// </summary>
public class Drag_UseRayCast_ItemTarget : UseRayCast_ItemTargetBase, IInputDown, IInputMove, IInputUp
{
    /// <summary>
    /// Higher than RayCastDragObject.MaxOrderSorting (200), so a held target sorts above a held
    /// drag object.
    /// </summary>
    public const int SelectedOrder = 300;

    public bool IsScale;
    public bool HaveUnityEvent = true;
    public SceneEvent UnityEventDrag = new();
    public SceneEvent UnityEventDrop = new();
    public bool isInSpineAnim;
    public bool IsUseDropEvent;
    public int idTriger;
    public bool ActiveStatusObjectDrop;
    public bool ActiveStatusObjectTarget = true;
    public bool IsDraging;
    public int StartOrder;
    public Vector2 StartPos;
    public bool IsSelectAnim;
    public Vector2 CurrentOffset;
    /// <summary>The drop object found under the last drop.</summary>
    [NonSerialized] public ObjectTriggerByRayCast? ObjectTriggerByRayCast;

    public bool IsInSpineAnim { get => isInSpineAnim; set => isInSpineAnim = value; }

    public int IDTriger { get => idTriger; set => idTriger = value; }

    public int GetOrderSorting() => GetOrderSortingItem();

    public void SelectItem(Vector2 mousePos)
    {
        // Must be read before the order is raised below, or a miss would restore 300.
        StartOrder = Renderer?.SortingOrder ?? 0;
        StartPos = RayCastPlacement.StartOf(Transform);
        if (Renderer != null) Renderer.SortingOrder = SelectedOrder;
    }

    public void DragItem(Vector2 mousePos)
    {
        if (!IsDraging)
        {
            if (Col2D != null) Col2D.Enabled = false;
            IsDraging = true;
            UnityEventDrag?.Invoke();
            if (Renderer != null) Renderer.Enabled = true;
            if (IsScale) Transform.LocalScale = new Vector3(1.5f, 1.5f, Transform.LocalScale.Z);
            if (RayCastPlacement.IsSkeletal(GameObject))
            {
                IsSelectAnim = true;
                // Keeps the grab point: start (2, 1) and finger (2.5, 1) give offset (0.5, 0), so
                // a finger at (4, 3) puts the object at (3.5, 3).
                CurrentOffset = mousePos - StartPos;
            }
        }
        Transform.Position = new Vector3(IsSelectAnim ? mousePos - CurrentOffset : mousePos, 0f);
    }

    public void DropItem(Vector2 mousePos)
    {
        IsDraging = false;
        // Only the topmost drop object is compared, so a matching one beneath another with a
        // different id counts as a miss.
        ObjectTriggerByRayCast = RayCastPick.Topmost<ObjectTriggerByRayCast>(mousePos, static o => o.GetOrderSorting());
        if (ObjectTriggerByRayCast != null && ObjectTriggerByRayCast.ID == idTriger)
        {
            CompleteTarget();
            return;
        }
        if (Renderer != null) Renderer.SortingOrder = StartOrder;
        RayCastPlacement.MoveBack(Transform, StartPos);
        if (Col2D != null) Col2D.Enabled = true;
        // Runs once the object is back in place, but before its renderer is hidden and its scale
        // reset.
        if (isInSpineAnim || IsUseDropEvent) UnityEventDrop?.Invoke();
        if (isInSpineAnim && Renderer != null) Renderer.Enabled = false;
        if (IsScale) Transform.LocalScale = Vector3.One;
    }

    public override void CompleteTarget()
    {
        CallbackEnd?.Invoke();
        GameObject.SetActive(ActiveStatusObjectDrop);
        // The field is null until a drop finds something, so completing without one changes only
        // this object.
        ObjectTriggerByRayCast?.GameObject.SetActive(ActiveStatusObjectTarget);
    }
}
