using Engine;
using Engine.Content;

namespace Borvex;

/// <summary>An object that changes its rig's look once the magnifier has passed over it: <see cref="action"/> gets the rig and the set-up.</summary>
public class ShowByMagnifyGlass : Behaviour
{
    public SpineController2? _controller2;
    public SpineInfo? info;

    /// <summary>Bound in the scene, usually to <see cref="SetUp"/>.</summary>
    public SceneEvent<SpineController2, SpineInfo> action = new();

    public void Show()
    {
        if (_controller2 == null || info == null) return;
        action.Invoke(_controller2, info);
    }

    /// <summary>Applies <paramref name="setUp"/> (its slots, then its animations) to <paramref name="rig"/>.</summary>
    [Bindable]
    public void SetUp(SpineController2 rig, SpineInfo setUp) => rig._3SetSpineAll(setUp);
}
