using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Which shapes overlap a trigger after a step, found by a pass of our own over the library's broad phase. The
/// library's own sensor contacts test their overlap with a distance query that allocates two vertex lists per pair
/// and step; here the pairs come from the broad phase and its allocation-free shape tests, so a step with triggers
/// allocates nothing. The library never makes a contact for a trigger (see <see cref="PhysicsWorld2D"/>'s pair filter).
/// </summary>
internal sealed class TriggerOverlaps
{
    private readonly World _world;
    private readonly Func<Fixture, Fixture, bool> _allowed;
    private readonly BroadPhaseQueryCallback _visit;
    private readonly List<(Fixture Trigger, Fixture Other)> _found = new();
    private Fixture? _trigger;

    public TriggerOverlaps(World world, Func<Fixture, Fixture, bool> allowed)
    {
        _world = world;
        _allowed = allowed;
        _visit = Visit;
    }

    /// <summary>Every (trigger shape, other shape) pair that overlaps now and may meet, for the triggers among <paramref name="colliders"/>.</summary>
    public List<(Fixture Trigger, Fixture Other)> Find(List<Collider2D> colliders)
    {
        _found.Clear();
        var broadPhase = _world.ContactManager.BroadPhase;
        foreach (var collider in colliders)
        {
            if (!collider.IsTrigger) continue;
            foreach (var fixture in collider.Fixtures)
            {
                _trigger = fixture;
                for (int i = 0; i < fixture.ProxyCount; i++)
                {
                    var box = fixture.Proxies[i].AABB;
                    broadPhase.Query(_visit, ref box);
                }
            }
        }
        _trigger = null;
        return _found;
    }

    private bool Visit(int proxyId)
    {
        var other = _world.ContactManager.BroadPhase.GetProxy(proxyId).Fixture;
        var trigger = _trigger!;
        if (ReferenceEquals(other.Body, trigger.Body) || !MayMeet(trigger, other)) return true;
        if (Overlap(trigger, other)) _found.Add((trigger, other));
        return true;
    }

    /// <summary>The library's own rules for making a contact: bodies that may collide, layers, then ours.</summary>
    private bool MayMeet(Fixture a, Fixture b) =>
        BodiesMayCollide(a.Body, b.Body)
        && (a.CollisionCategories & b.CollidesWith) != Category.None && (b.CollisionCategories & a.CollidesWith) != Category.None
        && _allowed(a, b);

    /// <summary>One of them moves by forces, and no joint between them keeps them apart.</summary>
    private static bool BodiesMayCollide(Body a, Body b)
    {
        if (a.BodyType != BodyType.Dynamic && b.BodyType != BodyType.Dynamic) return false;
        for (var edge = a.JointList; edge != null; edge = edge.Next)
            if (ReferenceEquals(edge.Other, b) && !edge.Joint.CollideConnected) return false;
        return true;
    }

    private static bool Overlap(Fixture a, Fixture b)
    {
        a.Body.GetTransform(out var xfA);
        b.Body.GetTransform(out var xfB);
        var manifold = new Manifold();
        switch (a.Shape, b.Shape)
        {
            case (PolygonShape pa, PolygonShape pb):
                Collision.CollidePolygons(ref manifold, pa, ref xfA, pb, ref xfB);
                break;
            case (PolygonShape pa, CircleShape cb):
                Collision.CollidePolygonAndCircle(ref manifold, pa, ref xfA, cb, ref xfB);
                break;
            case (CircleShape ca, PolygonShape pb):
                Collision.CollidePolygonAndCircle(ref manifold, pb, ref xfB, ca, ref xfA);
                break;
            case (CircleShape ca, CircleShape cb):
                Collision.CollideCircles(ref manifold, ca, ref xfA, cb, ref xfB);
                break;
            default:
                return false;
        }
        return manifold.PointCount > 0;
    }
}
