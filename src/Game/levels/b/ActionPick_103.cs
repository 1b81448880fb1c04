using Engine;
using Engine.Content;
using Engine.Rendering;

namespace Borvex;

/// <summary>A findable thing of the strip level: when found, it hands its strip picture and where it stands to <see cref="claim"/>.</summary>
public class ActionPick_103 : Behaviour
{
    /// <summary>The picture the strip shows for this thing.</summary>
    public Sprite? spriteCap;

    /// <summary>Bound in the scene to the level's <c>Pick</c>.</summary>
    public SceneEvent<Sprite, Transform> claim = new();

    /// <summary>Bound in the scene to the thing's target completion.</summary>
    [Bindable]
    public void OnMove()
    {
        if (spriteCap == null) return;
        claim.Invoke(spriteCap, Transform);
    }
}
