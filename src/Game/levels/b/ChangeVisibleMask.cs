using Engine;
using Engine.Content;
using Engine.Rendering;

namespace Borvex;

/// <summary>Switches a sprite between being seen only through a sprite mask (the magnifier's lens) and being seen everywhere.</summary>
public class ChangeVisibleMask : Behaviour
{
    public SpriteRenderer? render;

    protected override void Awake() => render ??= GetComponent<SpriteRenderer>();

    [Bindable]
    public void VisibleInsideMask()
    {
        if (render != null) render.MaskInteraction = MaskInteraction.VisibleInsideMask;
    }

    [Bindable]
    public void VisibleNone()
    {
        if (render != null) render.MaskInteraction = MaskInteraction.None;
    }
}
