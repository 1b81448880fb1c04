using Engine;
using Engine.Content;

namespace Borvex;

/// <summary>A relay: scene event lists and the horizontal drag call it, and it runs its own list.</summary>
public class OptionTrigger : Behaviour
{
    public SceneEvent? eventTriggers = new();

    [Bindable]
    public void OnEventTrigger() => eventTriggers?.Invoke();
}
