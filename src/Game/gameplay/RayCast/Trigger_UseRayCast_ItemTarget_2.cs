using Engine.Content;

namespace Borvex;

/// <summary>One outcome of a <see cref="Trigger_UseRayCast_ItemTarget_2"/>: the events run when the chosen id is <see cref="ID"/>.</summary>
[Serializable]
public record TriggerItemMulEvent
{
    public int ID;
    public SceneEvent UnityEvent = new();
}

/// <summary>
/// A passive ray-cast target whose completion runs one of several event lists: the first entry whose id equals
/// the id the scene chose last (<see cref="SetTriggerItemMulID"/>); none at the default −1.
/// </summary>
public class Trigger_UseRayCast_ItemTarget_2 : UseRayCast_ItemTargetBase
{
    public TriggerItemMulEvent[] TriggerItemMulEvents = [];
    public int TriggerItemMulID = -1;

    private readonly Action _runChosenEvents;

    public Trigger_UseRayCast_ItemTarget_2() => _runChosenEvents = RunChosenEvents;

    [Bindable]
    public void SetTriggerItemMulID(int id) => TriggerItemMulID = id;

    protected override void OnEnable()
    {
        base.OnEnable();
        CallbackEnd += _runChosenEvents;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        CallbackEnd -= _runChosenEvents;
    }

    private void RunChosenEvents()
    {
        foreach (var entry in TriggerItemMulEvents ?? [])
        {
            if (entry == null || entry.ID != TriggerItemMulID) continue;
            entry.UnityEvent?.Invoke();
            return;
        }
    }
}
