using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;

namespace Borvex;

/// <summary>
/// A draggable prop driven by the ray-cast router that is not itself a step of the level: dropped on the topmost
/// passive receiver (<see cref="Trigger_UseRayCast_ItemTarget"/>) whose trigger id equals its <see cref="id"/>, it
/// completes that receiver; the kinds differ in what they do after the drop. While dragged it draws at
/// <see cref="MaxOrderSorting"/> with its collider off.
/// </summary>
public abstract class RayCastDragObject : Behaviour, IInputMove, IInputUp, IInputDown
{
    public const int MaxOrderSorting = 200;

    public int id;
    public Collider2D? Collider2D;
    public Renderer? Renderer;
    public bool isNotDrag;
    public bool NotCheckAnimDrag;
    public bool HaveOffsetPos;
    public Vector2 OffsetPos;
    public bool turnOnSuccess;
    public int StartOrder;
    public Vector2 StartPos;
    public Vector2 CurrentOffset;
    public bool IsStartingDrag;
    public bool IsSelectAnim;

    public int ID => id;

    public bool IsNotDrag { get => isNotDrag; set => isNotDrag = value; }

    /// <summary>Whether the start order is taken again when the drag begins, not only at the selection.</summary>
    protected virtual bool RetakesStartOrderOnDrag => false;

    /// <summary>Whether going back keeps the object's depth instead of putting it at depth 0.</summary>
    protected virtual bool ResetKeepsDepth => false;

    public virtual void DragItem(Vector2 mousePos)
    {
        if (isNotDrag) return;
        if (!IsStartingDrag)
        {
            IsStartingDrag = true;
            if (RetakesStartOrderOnDrag) StartOrder = Renderer?.SortingOrder ?? 0;
            if (Renderer != null) Renderer.SortingOrder = MaxOrderSorting;
            if (Collider2D != null) Collider2D.Enabled = false;
            if (RayCastPlacement.IsSkeletal(GameObject))
            {
                IsSelectAnim = true;
                if (!NotCheckAnimDrag) CurrentOffset = mousePos - StartPos;
            }
            RunDragBegan();
        }
        var to = IsSelectAnim && !NotCheckAnimDrag ? mousePos - CurrentOffset
            : HaveOffsetPos ? mousePos + OffsetPos
            : mousePos;
        Transform.Position = new Vector3(to, 0f);
    }

    public abstract void DropItem(Vector2 mousePos);

    public virtual int GetOrderSorting() => Renderer?.SortingOrder ?? 0;

    public virtual void SelectItem(Vector2 mousePos)
    {
        StartPos = RayCastPlacement.StartOf(Transform);
        StartOrder = Renderer?.SortingOrder ?? 0;
    }

    /// <summary>Moves the object back to where it was last selected.</summary>
    [Bindable]
    public void ResetPosItem() => RayCastPlacement.MoveBack(Transform, StartPos, ResetKeepsDepth);

    /// <summary>The scene events of a drag that begins.</summary>
    protected abstract void RunDragBegan();

    /// <summary>
    /// Ends a drag: false when none was under way. Otherwise <paramref name="receiver"/> is the topmost receiver
    /// under the point, or null.
    /// </summary>
    protected bool EndDrag(Vector2 mousePos, out Trigger_UseRayCast_ItemTarget? receiver)
    {
        receiver = null;
        if (!IsStartingDrag) return false;
        IsStartingDrag = false;
        receiver = RayCastPick.Topmost<Trigger_UseRayCast_ItemTarget>(mousePos, static r => r.GetOrderSorting());
        return true;
    }

    /// <summary>A correct drop: the object stays, touchable, or goes; then the receiver completes.</summary>
    protected void CompleteReceiver(Trigger_UseRayCast_ItemTarget receiver)
    {
        if (turnOnSuccess)
        {
            RestoreOrderAndCollider();
        }
        else
        {
            GameObject.SetActive(false);
        }
        receiver.CallbackEnd?.Invoke();
    }

    protected void RestoreOrderAndCollider()
    {
        if (Renderer != null) Renderer.SortingOrder = StartOrder;
        if (Collider2D != null) Collider2D.Enabled = true;
    }

    /// <summary>Fills the renderer and the collider from the object (adding a box when it has none), in trigger mode.</summary>
    public void ResetField()
    {
        Renderer = GetComponent<Renderer>();
        Collider2D = GetComponent<Collider2D>() ?? GameObject.AddComponent<BoxCollider2D>();
        Collider2D.IsTrigger = true;
    }
}
