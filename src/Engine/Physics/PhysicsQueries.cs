using System.Numerics;
using Engine.Rendering;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>A collider hit by a ray or line: where, the surface normal there, and how far along.</summary>
public readonly record struct RaycastHit2D(Collider2D Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction);

// Queries. Each first syncs moved transforms, takes an optional layer mask (layers of the colliders'
// objects; all layers by default), and sees triggers while QueriesHitTriggers is set. Results are
// fresh lists; the overloads that take a list fill it instead (no allocation).
public sealed partial class PhysicsWorld2D
{
    /// <summary>Rays of infinite length are cut at this distance.</summary>
    public const float MaxRayDistance = 10000f;

    private readonly List<Collider2D> _found = new();
    private readonly List<(Collider2D Collider, RenderOrder Rank)> _rankScratch = new();
    private readonly List<RaycastHit2D> _rayHits = new();
    private QueryReportFixtureDelegate? _pointCallback;
    private QueryReportFixtureDelegate? _shapeCallback;
    private RayCastReportFixtureDelegate? _rayCallback;
    private List<Collider2D> _queryResults = null!;
    private AVec _queryPoint;
    private int _queryMask;
    private Shape? _queryShape;
    private nkast.Aether.Physics2D.Common.Transform _queryTransform;
    private float _rayLength;

    /// <summary>The topmost collider containing the point, or null. See <see cref="OverlapPointAll(Vector2, int)"/> for "topmost".</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = PhysicsLayers.AllLayers)
    {
        OverlapPointAll(point, _found, layerMask);
        var top = _found.Count > 0 ? _found[0] : null;
        _found.Clear();
        return top;
    }

    /// <summary>
    /// Every collider containing the point, topmost first. The ranking: a collider's
    /// <see cref="Collider2D.RankOverride"/> when set; otherwise the drawing order of the
    /// <see cref="Renderer"/> on its own object, or of the nearest parent that has one (enabled or not):
    /// sorting layer, then order in layer, then depth (smaller z is nearer, on top) — the one drawn last
    /// is first. A collider with no renderer on itself or any parent ranks above every drawn one
    /// (<see cref="ColliderRanking.Unrendered"/>), so an invisible full-stage blocker takes every touch;
    /// among such colliders the nearer (smaller z) is first. Equal ranks put the collider enabled later first.
    /// </summary>
    public List<Collider2D> OverlapPointAll(Vector2 point, int layerMask = PhysicsLayers.AllLayers)
    {
        var results = new List<Collider2D>();
        OverlapPointAll(point, results, layerMask);
        return results;
    }

    /// <inheritdoc cref="OverlapPointAll(Vector2, int)"/>
    public int OverlapPointAll(Vector2 point, List<Collider2D> results, int layerMask = PhysicsLayers.AllLayers)
    {
        results.Clear();
        SyncTransforms();
        CollectPoint(point, layerMask, results);
        ColliderRanking.SortTopFirst(results, _rankScratch);
        return results.Count;
    }

    /// <summary>
    /// The nearest collider along a ray from <paramref name="origin"/>, or null. A collider that contains
    /// the origin is hit at distance 0. A zero direction hits what contains the origin, topmost first.
    /// </summary>
    public RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = PhysicsLayers.AllLayers)
    {
        CastRay(origin, direction, distance, layerMask);
        return FirstRayHit();
    }

    /// <summary>Every collider along the ray, nearest first (see <see cref="Raycast"/>).</summary>
    public List<RaycastHit2D> RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = PhysicsLayers.AllLayers)
    {
        CastRay(origin, direction, distance, layerMask);
        var hits = new List<RaycastHit2D>(_rayHits);
        _rayHits.Clear();
        return hits;
    }

    /// <summary>The collider nearest to <paramref name="start"/> on the segment to <paramref name="end"/>, or null.</summary>
    public RaycastHit2D? Linecast(Vector2 start, Vector2 end, int layerMask = PhysicsLayers.AllLayers)
    {
        var d = end - start;
        CastRay(start, d, d.Length(), layerMask);
        return FirstRayHit();
    }

    /// <summary>Every collider on the segment, nearest to <paramref name="start"/> first.</summary>
    public List<RaycastHit2D> LinecastAll(Vector2 start, Vector2 end, int layerMask = PhysicsLayers.AllLayers)
    {
        var d = end - start;
        CastRay(start, d, d.Length(), layerMask);
        var hits = new List<RaycastHit2D>(_rayHits);
        _rayHits.Clear();
        return hits;
    }

    /// <summary>The topmost collider overlapping the circle, or null.</summary>
    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = PhysicsLayers.AllLayers) =>
        First(OverlapCircleAll(center, radius, _found, layerMask));

    /// <summary>Every collider overlapping the circle, topmost first.</summary>
    public List<Collider2D> OverlapCircleAll(Vector2 center, float radius, int layerMask = PhysicsLayers.AllLayers)
    {
        var results = new List<Collider2D>();
        OverlapCircleAll(center, radius, results, layerMask);
        return results;
    }

    public List<Collider2D> OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask = PhysicsLayers.AllLayers)
    {
        var shape = new CircleShape(MathF.Max(radius, 1e-4f), 1f);
        return OverlapShape(shape, new nkast.Aether.Physics2D.Common.Transform(center.ToAether(), 0f), results, layerMask);
    }

    /// <summary>The topmost collider overlapping the box (size, rotated by <paramref name="angle"/> degrees), or null.</summary>
    public Collider2D? OverlapBox(Vector2 center, Vector2 size, float angle = 0f, int layerMask = PhysicsLayers.AllLayers) =>
        First(OverlapBoxAll(center, size, angle, _found, layerMask));

    /// <summary>Every collider overlapping the box, topmost first.</summary>
    public List<Collider2D> OverlapBoxAll(Vector2 center, Vector2 size, float angle = 0f, int layerMask = PhysicsLayers.AllLayers)
    {
        var results = new List<Collider2D>();
        OverlapBoxAll(center, size, angle, results, layerMask);
        return results;
    }

    public List<Collider2D> OverlapBoxAll(Vector2 center, Vector2 size, float angle, List<Collider2D> results, int layerMask = PhysicsLayers.AllLayers)
    {
        var half = Vector2.Max(Vector2.Abs(size) / 2f, new Vector2(1e-4f));
        var shape = new PolygonShape(PolygonTools.CreateRectangle(half.X, half.Y), 1f);
        return OverlapShape(shape, new nkast.Aether.Physics2D.Common.Transform(center.ToAether(), angle * AetherConvert.DegToRad), results, layerMask);
    }

    private Collider2D? First(List<Collider2D> found)
    {
        var top = found.Count > 0 ? found[0] : null;
        found.Clear();
        return top;
    }

    private bool Accepts(Fixture fixture, out Collider2D collider)
    {
        if (fixture.Tag is Collider2D c && (QueriesHitTriggers || !c.IsTrigger) && PhysicsLayers.InMask(c.GameObject.Layer, _queryMask))
        {
            collider = c;
            return true;
        }
        collider = null!;
        return false;
    }

    private void CollectPoint(Vector2 point, int layerMask, List<Collider2D> results)
    {
        _queryResults = results;
        _queryMask = layerMask;
        _queryPoint = point.ToAether();
        var box = new AABB(new AVec(point.X - 1e-3f, point.Y - 1e-3f), new AVec(point.X + 1e-3f, point.Y + 1e-3f));
        _native?.QueryAABB(_pointCallback ??= PointFixture, ref box);
    }

    private bool PointFixture(Fixture fixture)
    {
        if (Accepts(fixture, out var c) && fixture.TestPoint(ref _queryPoint) && !_queryResults.Contains(c)) _queryResults.Add(c);
        return true;
    }

    private List<Collider2D> OverlapShape(Shape shape, nkast.Aether.Physics2D.Common.Transform xf, List<Collider2D> results, int layerMask)
    {
        results.Clear();
        SyncTransforms();
        _queryResults = results;
        _queryMask = layerMask;
        _queryShape = shape;
        _queryTransform = xf;
        shape.ComputeAABB(out AABB box, ref xf, 0);
        _native?.QueryAABB(_shapeCallback ??= ShapeFixture, ref box);
        _queryShape = null;
        ColliderRanking.SortTopFirst(results, _rankScratch);
        return results;
    }

    private bool ShapeFixture(Fixture fixture)
    {
        if (!Accepts(fixture, out var c) || _queryResults.Contains(c)) return true;
        fixture.Body.GetTransform(out var bodyTransform);
        if (Collision.TestOverlap(_queryShape!, 0, fixture.Shape, 0, ref _queryTransform, ref bodyTransform)) _queryResults.Add(c);
        return true;
    }

    private void CastRay(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        _rayHits.Clear();
        SyncTransforms();
        bool hasDirection = direction.LengthSquared() > 1e-12f;
        var dir = hasDirection ? Vector2.Normalize(direction) : Vector2.Zero;
        // Colliders that contain the origin are hit where the ray starts.
        CollectPoint(origin, layerMask, _found);
        ColliderRanking.SortTopFirst(_found, _rankScratch);
        foreach (var c in _found) _rayHits.Add(new RaycastHit2D(c, origin, -dir, 0f, 0f));
        _found.Clear();
        float length = MathF.Min(distance, MaxRayDistance);
        if (!hasDirection || length <= 0f) return;
        _queryMask = layerMask;
        _rayLength = length;
        var end = origin + dir * length;
        _native?.RayCast(_rayCallback ??= RayFixture, origin.ToAether(), end.ToAether());
        _rayHits.Sort(static (a, b) => a.Fraction.CompareTo(b.Fraction));
    }

    private float RayFixture(Fixture fixture, AVec point, AVec normal, float fraction)
    {
        if (!Accepts(fixture, out var c)) return -1f;
        for (int i = 0; i < _rayHits.Count; i++)
        {
            if (!ReferenceEquals(_rayHits[i].Collider, c)) continue;
            if (fraction < _rayHits[i].Fraction) _rayHits[i] = new RaycastHit2D(c, point.ToNumerics(), normal.ToNumerics(), fraction * _rayLength, fraction);
            return 1f;
        }
        _rayHits.Add(new RaycastHit2D(c, point.ToNumerics(), normal.ToNumerics(), fraction * _rayLength, fraction));
        return 1f;
    }

    private RaycastHit2D? FirstRayHit()
    {
        RaycastHit2D? first = _rayHits.Count > 0 ? _rayHits[0] : null;
        _rayHits.Clear();
        return first;
    }
}
