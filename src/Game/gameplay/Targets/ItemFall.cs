using Engine;
using Engine.Tweening;

namespace Borvex;

/// <summary>How a dropped item leaves the stage: it sinks out of view, then its object goes.</summary>
public static class ItemFall
{
    public const float Distance = 20f;
    public const float Seconds = 1f;

    /// <summary>Tweens the item's y down by <see cref="Distance"/> world units, then deactivates it; the tween dies with it.</summary>
    public static Tween FallAndHide(GameObject item)
    {
        var t = item.Transform;
        return t.TweenPositionY(t.Position.Y - Distance, Seconds)
            .OnComplete(() => item.SetActive(false))
            .SetLink(item);
    }
}
