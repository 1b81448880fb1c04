using Engine.Physics;

namespace Borvex;

/// <summary>A target completed by a touch going down on it while the level is in play.</summary>
public class ItemTargetTypeTap : BaseItemTarget, IPointerDown2D
{
    public void OnPointerDown2D(PointerEvent2D e)
    {
        if (ItemTargetPlay.IsPlaying) CompleteTarget();
    }

    public override void CompleteTarget() => CallbackEnd?.Invoke();
}
