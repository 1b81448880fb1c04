using Engine;
using Engine.Content;

namespace Borvex;

/// <summary>Runs one event list each time its object becomes active and another each time it becomes inactive.</summary>
public class ObjectEventTrigger : Behaviour
{
    public SceneEvent EnableTriggerEvent = new();
    public SceneEvent DisableTriggerEvent = new();

    protected override void OnEnable() => EnableTriggerEvent?.Invoke();

    protected override void OnDisable() => DisableTriggerEvent?.Invoke();
}
