using System.Numerics;

namespace Borvex;

/// <summary>A ray-cast target completed by a tap: a touch that goes down on it and lifts without dragging.</summary>
public class Tap_UseRayCast_ItemTarget : UseRayCast_ItemTargetBase, IInputDown, IInputClick
{
    public int GetOrderSorting() => GetOrderSortingItem();

    public void SelectItem(Vector2 mousePos) { }

    public void ClickItem(Vector3 pos) => CompleteTarget();

    public override void CompleteTarget() => CallbackEnd?.Invoke();
}
