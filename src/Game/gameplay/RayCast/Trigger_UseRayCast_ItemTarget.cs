namespace Borvex;

/// <summary>
/// A passive ray-cast receiver: it has no input of its own and is completed by a ray-cast drag object whose id
/// equals its <see cref="triggerID"/>, dropped on it while it is the topmost receiver there.
/// </summary>
public class Trigger_UseRayCast_ItemTarget : UseRayCast_ItemTargetBase
{
    public int triggerID;

    public int TriggerID { get => triggerID; set => triggerID = value; }

    /// <summary>The receiver's rank among the receivers under a drop point.</summary>
    public int GetOrderSorting() => GetOrderSortingItem();
}
