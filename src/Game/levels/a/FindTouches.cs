using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

namespace Borvex;

/// <summary>What the find levels that read the finger themselves share: the world point of a touch and what lies under it.</summary>
public static class FindTouches
{
    /// <summary>The world point under a screen position through the main camera, or null without one.</summary>
    public static Vector2? WorldPoint(Vector2 screen) => Camera.Main is { } camera ? camera.ScreenToWorldPoint(screen) : null;

    /// <summary>The colliders under <paramref name="point"/> (a zero-direction ray, as the ray-cast kit casts).</summary>
    public static List<RaycastHit2D> HitsAt(GameEngine engine, Vector2 point) =>
        engine.Physics.RaycastAll(point, Vector2.Zero, RayCastPick.RayLength);

    /// <summary>The first enabled component <typeparamref name="T"/> on a hit object: a hidden thing wins over the picture behind it.</summary>
    public static T? FirstOn<T>(List<RaycastHit2D> hits) where T : Behaviour
    {
        foreach (var hit in hits)
            if (hit.Collider?.GameObject.GetComponent<T>() is { Enabled: true } found) return found;
        return null;
    }

    /// <summary>The centre of the thing's collider in the world (the hint's point); its position without one.</summary>
    public static Vector3 ColliderCentre(BaseItemTarget target)
    {
        var collider = target.GetComponent<Collider2D>();
        return collider != null ? target.Transform.TransformPoint(new Vector3(collider.Offset, 0)) : target.Transform.Position;
    }

    /// <summary>A found thing: its picture fades in and its colliders go, so it cannot be tapped again.</summary>
    public static void ShowFound(BaseItemTarget target, float seconds)
    {
        if (target.GetComponent<SpriteRenderer>() is { } sprite)
            sprite.TweenAlpha(1f, seconds).SetEase(Ease.InOutQuad).SetLink(target.GameObject);
        foreach (var collider in target.GetComponents<Collider2D>()) collider.Enabled = false;
    }

    /// <summary>The first record of <paramref name="records"/> whose thing is not found yet; an empty record when none is left.</summary>
    public static BaseItemTargetInfo FirstUnfound(BaseItemTargetInfo[] records)
    {
        foreach (var record in records)
            if (record?.BaseItemTarget is { IsActive: false }) return record;
        return new BaseItemTargetInfo();
    }

    /// <summary>Records whose thing has a target id other than 0: such a thing is marked found without counting.</summary>
    public static int NotCounting(BaseItemTargetInfo[] records) => records.Count(r => r?.BaseItemTarget is { id: not 0 });
}
