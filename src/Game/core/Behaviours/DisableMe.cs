using Engine;
using TavikGameCore.Poolable;

/// <summary>Each time its object is enabled, waits <see cref="time"/> seconds of game time, then returns the object to its pool (<see cref="isPool"/>) or switches it off.</summary>
public class DisableMe : Behaviour
{
    public bool isPool;
    public float time;

    protected override void OnEnable() => StartRoutine(Helper.StartAction(Finish, time));

    protected override void OnDestroy() => StopAllRoutines();

    private void Finish()
    {
        if (isPool) ManagerPool.Despawn(Transform);
        else GameObject.SetActive(false);
    }
}
