using System.Collections;
using Engine;
using Engine.Content;

namespace Borvex;

/// <summary>Runs its event list once game time has advanced by the given seconds; each call waits on its own.</summary>
public class WaitAction : Behaviour
{
    public SceneEvent? actionDone = new();

    [Bindable]
    public void StartAction(float time)
    {
        // Started at once, so a wait of 0 fires in the frame of the call.
        StartRoutine(Wait(time));
    }

    private IEnumerator Wait(float time)
    {
        float elapsed = 0f;
        while (elapsed < time)
        {
            yield return null;
            elapsed += Engine.Time.DeltaTime;
        }
        actionDone?.Invoke();
    }
}
