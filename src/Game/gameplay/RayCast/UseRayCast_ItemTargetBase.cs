using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Borvex;

/// <summary>
/// Base of the item targets that the ray-cast router drives: overlapping targets are told apart by their
/// renderer's sorting order, or, without a renderer, by their depth.
/// </summary>
public class UseRayCast_ItemTargetBase : BaseItemTarget
{
    public Renderer? Renderer;

    [NonSerialized] private bool _warnedDefaultOrder;

    public override void ResetField()
    {
        base.ResetField();
        Renderer = GetComponent<Renderer>();
    }

    /// <summary>The renderer's sorting order; without a renderer the depth × 100, truncated towards zero.</summary>
    public virtual int GetOrderSortingItem()
    {
        int order = Renderer != null ? Renderer.SortingOrder : (int)(Transform.Position.Z * 100f);
        if (order == 0 && !_warnedDefaultOrder)
        {
            // A 0 ties with every other unset target, so which one a touch picks depends on the physics order.
            _warnedDefaultOrder = true;
            Engine.Log.Warning($"Ray-cast target '{Name}': its sorting order is the default 0; set it so overlaps resolve", this);
        }
        return order;
    }

    /// <summary>Fades a sprite renderer in after a find: alpha <paramref name="from"/> (when given) to <paramref name="to"/>.</summary>
    protected void FadeSprite(float to, float? from = null)
    {
        if (Renderer is not SpriteRenderer sprite) return;
        if (from is { } start) sprite.Color = sprite.Color.WithAlpha(start);
        sprite.TweenAlpha(to, ItemTargetTapFade.FadeSeconds).SetEase(Ease.InOutQuad);
    }
}
