using Engine;
using Engine.Content;
using Engine.Tweening;

namespace Borvex;

/// <summary>Runs its event list after a delay in unscaled time, so a slowed or paused game still gets it; each call schedules one run.</summary>
public class UnityEventDelay : Behaviour
{
    public SceneEvent UnityEvent = new();

    [Bindable]
    public void CallUnityEventDelay(float timeDelay) =>
        Engine.Tweens.DelayedCall(timeDelay, () => UnityEvent?.Invoke(), ignoreTimeScale: true).SetLink(GameObject);
}
