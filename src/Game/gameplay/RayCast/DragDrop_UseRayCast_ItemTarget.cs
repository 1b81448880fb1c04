/*
 * Moves the object to the finger on each drag call and treats the drop as success without checking
 * what lies under it. ItemRayCastManager calls SelectItem, then DragItem for each move, then
 * DropItem, which goes straight to CompleteTarget.
 */
using System.Numerics;
using Engine.Content;
using Engine.Tweening;

namespace Borvex;

/// <summary>A ray-cast target completed by any drag: wherever it is dropped it completes, then vanishes or falls away.</summary>
public class DragDrop_UseRayCast_ItemTarget : UseRayCast_ItemTargetBase, IInputDown, IInputUp, IInputMove
{
    public const float FallDistance = 20f;
    public const float FallSeconds = 1f;

    public SceneEvent StartCallback = new();
    public bool IsHideObject;
    public bool IsDraging;

    public int GetOrderSorting() => GetOrderSortingItem();

    public void SelectItem(Vector2 mousePos) { }

    public void DragItem(Vector2 mousePos)
    {
        // Nothing in this class clears the flag, so a later drag skips this block and
        // StartCallback does not run again.
        if (!IsDraging)
        {
            IsDraging = true;
            if (Renderer != null) Renderer.Enabled = true;
            StartCallback?.Invoke();
        }
        Transform.Position = new Vector3(mousePos, 0f);
    }

    public void DropItem(Vector2 mousePos) => CompleteTarget();

    public override void CompleteTarget()
    {
        CallbackEnd?.Invoke();
        if (IsHideObject)
        {
            GameObject.SetActive(false);
            return;
        }
        // The end height is taken from where the object was dropped: from y = 3 it falls to -17.
        Transform.TweenPositionY(Transform.Position.Y - FallDistance, FallSeconds)
            .OnComplete(() => GameObject.SetActive(false))
            .SetLink(GameObject);
    }
}
