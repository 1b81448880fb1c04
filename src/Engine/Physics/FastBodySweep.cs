using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Engine.Physics;

/// <summary>
/// Keeps fast bodies from passing through thin walls, in place of the library's own continuous pass (which builds two
/// vertex lists for every pair near a wall at every step). Before a step each moving body's pose is noted; after it, a
/// dynamic body that moved more than half its thinnest shape is swept from that pose to the new one against the static
/// and kinematic shapes on its path (found through the library's broad phase), and put back where it first touches
/// one, still moving, so the next step's contact stops or bounces it. A wall it already touches at the start is the
/// contact solver's, as are other dynamic bodies.
/// </summary>
internal sealed class FastBodySweep
{
    /// <summary>A shape's distance proxy (built once: a shape never changes after its fixture is made) and its half thickness.</summary>
    private sealed class ShapeInfo
    {
        public DistanceProxy Proxy;
        public float Core;
    }

    private readonly World _world;
    private readonly Func<Fixture, Fixture, bool> _allowedPair;
    private readonly ConditionalWeakTable<Shape, ShapeInfo> _shapes = new();
    private readonly QueryReportFixtureDelegate _candidate;
    private readonly TOIInput _input = new();

    /// <summary>A body's centre as a shape: a dot a few slops wide at its turning centre.</summary>
    private readonly DistanceProxy _centre = new(new CircleShape(4f * Settings.LinearSlop, 1f), 0);

    // The body being swept, and the first touch found on its path (as a fraction of the step).
    private Body? _body;
    private Sweep _sweep;
    private float _firstTouch;

    public FastBodySweep(World world, Func<Fixture, Fixture, bool> allowedPair)
    {
        _world = world;
        _allowedPair = allowedPair;
        _candidate = Candidate;
    }

    /// <summary>Notes where a moving body starts the step.</summary>
    public static void Begin(Rigidbody2D rb)
    {
        var body = rb.Body;
        rb.StepStart = new Sweep { LocalCenter = body.LocalCenter, C0 = body.WorldCenter, A0 = body.Rotation };
    }

    /// <summary>After the step: sweeps the body if it moved fast enough to have crossed something.</summary>
    public void End(Rigidbody2D rb)
    {
        var body = rb.Body;
        if (body.BodyType != BodyType.Dynamic || !body.Awake || !body.Enabled || body.FixtureList.Count == 0) return;
        var sweep = Path(rb);
        float moved = (sweep.C - sweep.C0).Length();
        if (moved <= 0.5f * ThinnestShape(body)) return;

        var box = SweptBounds(body, ref sweep);
        _body = body;
        _sweep = sweep;
        _firstTouch = 1f;
        _world.QueryAABB(_candidate, ref box);
        _body = null;
        if (_firstTouch >= 1f) return;

        var touch = PoseAt(ref sweep, _firstTouch);
        body.SetTransform(touch.p, sweep.A0 + _firstTouch * (sweep.A - sweep.A0));
    }

    /// <summary>The body's motion over the step just taken (a body not noted before it did not move).</summary>
    private static Sweep Path(Rigidbody2D rb)
    {
        var body = rb.Body;
        var sweep = rb.StepStart;
        if (sweep.LocalCenter != body.LocalCenter) sweep = new Sweep { LocalCenter = body.LocalCenter, C0 = body.WorldCenter, A0 = body.Rotation };
        sweep.C = body.WorldCenter;
        sweep.A = body.Rotation;
        return sweep;
    }

    private static Sweep StandingStill(Body body) =>
        new() { LocalCenter = body.LocalCenter, C0 = body.WorldCenter, C = body.WorldCenter, A0 = body.Rotation, A = body.Rotation };

    private float ThinnestShape(Body body)
    {
        float thinnest = float.MaxValue;
        for (int i = 0; i < body.FixtureList.Count; i++)
            thinnest = MathF.Min(thinnest, Info(body.FixtureList[i].Shape).Core);
        return thinnest;
    }

    private static AABB SweptBounds(Body body, ref Sweep sweep)
    {
        var start = PoseAt(ref sweep, 0f);
        var end = PoseAt(ref sweep, 1f);
        AABB box = default;
        bool first = true;
        for (int i = 0; i < body.FixtureList.Count; i++)
        {
            var shape = body.FixtureList[i].Shape;
            shape.ComputeAABB(out AABB from, ref start, 0);
            shape.ComputeAABB(out AABB to, ref end, 0);
            from.Combine(ref to);
            if (first) box = from;
            else box.Combine(ref from);
            first = false;
        }
        return box;
    }

    /// <summary>The body's pose a fraction <paramref name="t"/> into the step (its origin, from its turning centre).</summary>
    private static ATransform PoseAt(ref Sweep sweep, float t)
    {
        var q = Complex.FromAngle(sweep.A0 + t * (sweep.A - sweep.A0));
        var center = sweep.C0 + t * (sweep.C - sweep.C0);
        var local = sweep.LocalCenter;
        return new ATransform { p = center - Complex.Multiply(ref local, ref q), q = q };
    }

    private bool Candidate(Fixture other)
    {
        var body = _body!;
        var otherBody = other.Body;
        if (otherBody == body || otherBody.BodyType == BodyType.Dynamic || other.Tag is Collider2D { IsTrigger: true }) return true;
        if (JoinedWithoutContact(body, otherBody)) return true;
        var otherSweep = otherBody.Tag is Rigidbody2D { BodyType: RigidbodyType2D.Kinematic } kinematic ? Path(kinematic) : StandingStill(otherBody);
        for (int i = 0; i < body.FixtureList.Count; i++)
        {
            var own = body.FixtureList[i];
            if (!MayTouch(own, other)) continue;
            _input.ProxyA = Info(own.Shape).Proxy;
            _input.ProxyB = Info(other.Shape).Proxy;
            _input.SweepA = _sweep;
            _input.SweepB = otherSweep;
            _input.TMax = 1f;
            var input = _input;
            TimeOfImpact.CalculateTimeOfImpact(out TOIOutput output, ref input);
            if (output.State == TOIOutputState.Touching && output.T > 0f)
            {
                _firstTouch = MathF.Min(_firstTouch, output.T);
                continue;
            }
            // Touching from the start, the contact solver has the pair; but a spinning body can still turn about its
            // contact and carry its centre through a thin wall, so the centre itself must not enter the wall.
            input.ProxyA = _centre;
            input.SweepA = new Sweep { C0 = _sweep.C0, C = _sweep.C, A0 = _sweep.A0, A = _sweep.A };
            TimeOfImpact.CalculateTimeOfImpact(out output, ref input);
            if (output.State == TOIOutputState.Touching && output.T > 0f) _firstTouch = MathF.Min(_firstTouch, output.T);
        }
        return true;
    }

    private bool MayTouch(Fixture a, Fixture b) =>
        (a.CollidesWith & b.CollisionCategories) != 0 && (b.CollidesWith & a.CollisionCategories) != 0 && _allowedPair(a, b);

    private static bool JoinedWithoutContact(Body body, Body other)
    {
        for (var edge = body.JointList; edge != null; edge = edge.Next)
            if (edge.Other == other && !edge.Joint.CollideConnected) return true;
        return false;
    }

    /// <summary>Builds a new shape's proxy when its fixture is made, so no step allocates it.</summary>
    public void Prepare(Shape shape) => Info(shape);

    /// <summary>The proxy and half thickness of a shape (circles and convex polygons: one child each).</summary>
    private ShapeInfo Info(Shape shape)
    {
        if (_shapes.TryGetValue(shape, out var known)) return known;
        var info = new ShapeInfo { Proxy = new DistanceProxy(shape, 0), Core = CoreOf(shape) };
        _shapes.AddOrUpdate(shape, info);
        return info;
    }

    private static float CoreOf(Shape shape)
    {
        if (shape is CircleShape circle) return circle.Radius;
        if (shape is not PolygonShape polygon) return shape.Radius;
        var centroid = polygon.MassData.Centroid;
        float core = float.MaxValue;
        for (int i = 0; i < polygon.Vertices.Count; i++)
            {
            var normal = polygon.Normals[i];
            var offset = polygon.Vertices[i] - centroid;
            core = MathF.Min(core, normal.X * offset.X + normal.Y * offset.Y);
        }
        return MathF.Max(core, polygon.Radius);
    }
}
