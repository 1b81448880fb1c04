using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// Which of several colliders under a point is on top. A collider ranks by, in this order:
/// its <see cref="Collider2D.RankOverride"/> when set; else the drawing order (<see cref="Renderer.RenderOrder"/>:
/// sorting layer, order in layer, then depth) of the renderer on its own object, or failing that of the
/// nearest parent with one (enabled or not); else, having no renderer, it ranks above everything drawn
/// (<see cref="Unrendered"/>), so an invisible full-stage blocker takes every touch; such colliders rank
/// among themselves by depth (nearer the camera, i.e. smaller z, on top). Equal ranks: the collider
/// enabled later is on top.
/// </summary>
public static class ColliderRanking
{
    /// <summary>The rank of a collider with no renderer at depth <paramref name="z"/>: above every real sorting layer.</summary>
    public static RenderOrder Unrendered(float z) => new(int.MaxValue, int.MaxValue, z);

    public static RenderOrder RankOf(Collider2D collider)
    {
        if (collider.RankOverride is { } rank) return rank;
        for (var t = collider.Transform; t != null; t = t.Parent)
        {
            var renderer = t.GameObject.GetComponent<Renderer>();
            if (renderer != null) return renderer.RenderOrder;
        }
        return Unrendered(collider.Transform.Position.Z);
    }

    /// <summary>Sorts top first: highest rank, then the later-enabled collider.</summary>
    internal static void SortTopFirst(List<Collider2D> colliders, List<(Collider2D Collider, RenderOrder Rank)> scratch)
    {
        if (colliders.Count < 2) return;
        scratch.Clear();
        foreach (var c in colliders) scratch.Add((c, RankOf(c)));
        scratch.Sort(static (a, b) =>
        {
            int byRank = b.Rank.CompareTo(a.Rank);
            return byRank != 0 ? byRank : b.Collider.Sequence.CompareTo(a.Collider.Sequence);
        });
        colliders.Clear();
        foreach (var entry in scratch) colliders.Add(entry.Collider);
    }
}
