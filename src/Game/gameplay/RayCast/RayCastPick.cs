using System.Numerics;
using Engine;

namespace Borvex;

/// <summary>
/// The objects under a world point as the ray-cast kit sees them: a zero-direction ray of length 10 hits every
/// collider containing the point, topmost first; the components of one kind on those objects are then ranked
/// by a priority, highest first, with a stable sort so equal priorities keep the physics order.
/// </summary>
public static class RayCastPick
{
    public const float RayLength = 10f;

    /// <summary>The first of the ranked candidates of kind <typeparamref name="T"/> under <paramref name="point"/>, or null.</summary>
    public static T? Topmost<T>(Vector2 point, Func<T, int> priority) where T : class
    {
        var engine = GameEngine.CurrentOrNull;
        if (engine == null) return null;
        T? best = null;
        int bestPriority = 0;
        foreach (var hit in engine.Physics.RaycastAll(point, Vector2.Zero, RayLength))
        {
            if (hit.Collider == null || hit.Collider.GameObject.GetComponent<T>() is not { } candidate) continue;
            int p = priority(candidate);
            // Strictly greater: the first of equal priorities, in the physics order, stays.
            if (best != null && p <= bestPriority) continue;
            best = candidate;
            bestPriority = p;
        }
        return best;
    }
}
