using System.Numerics;
using Engine.Rendering;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics;

/// <summary>
/// A 2D shape on an object, attached to the <see cref="Rigidbody2D"/> on its object or nearest parent;
/// without one it is a static collider that follows its transform when code moves it. It is in the
/// physics while it is enabled on an active object. The shape is in the object's local space (so the
/// object's scale applies) shifted by <see cref="Offset"/>; changing size or offset rebuilds it at once.
/// </summary>
public abstract class Collider2D : Behaviour, IRestorable
{
    [SerializeField] private Vector2 _offset;
    [SerializeField] private bool _isTrigger;
    [SerializeField] private float _friction = 0.4f;
    [SerializeField] private float _bounciness;

    internal readonly List<Fixture> Fixtures = new();
    /// <summary>The rigid body carrying the fixtures, or null when the collider has its own static body.</summary>
    internal Rigidbody2D? Host;
    internal Body? OwnBody;
    internal PoseTracker OwnPose;
    internal ShapePlacement Placement;
    internal int BuiltLayer;
    /// <summary>Enable order; a later collider ranks above an earlier one in the same place of the drawing order.</summary>
    internal int Sequence;
    internal bool Registered;

    private PhysicsWorld2D World => Engine.Physics;

    public Vector2 Offset
    {
        get => _offset;
        set
        {
            if (_offset == value) return;
            _offset = value;
            ShapeChanged();
        }
    }

    /// <summary>Whether it is in the physics, its offset, its trigger mode and its shape's size.</summary>
    public IComponentState CaptureState()
    {
        var (enabled, offset, trigger) = (Enabled, _offset, _isTrigger);
        var shape = CaptureShape();
        return new CapturedState(() =>
        {
            (Offset, IsTrigger) = (offset, trigger);
            shape();
            Enabled = enabled;
        });
    }

    /// <summary>Puts the shape's own size back; the kinds with a size override it.</summary>
    private protected virtual Action CaptureShape() => static () => { };

    /// <summary>A trigger reports overlaps (trigger callbacks) and never pushes or is pushed.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            // The world switches a trigger's contacts off before each solve; what rested on it (or passed through it) wakes.
            foreach (var f in Fixtures) f.Body.Awake = true;
        }
    }

    public float Friction
    {
        get => _friction;
        set { _friction = value; foreach (var f in Fixtures) f.Friction = value; }
    }

    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = value; foreach (var f in Fixtures) f.Restitution = value; }
    }

    /// <summary>
    /// Where this collider ranks for point queries and pointer events, in place of its renderer's drawing
    /// order; see <see cref="PhysicsWorld2D.OverlapPointAll(Vector2, int)"/> for the whole rule.
    /// </summary>
    public RenderOrder? RankOverride { get; set; }

    /// <summary>The rigid body this collider is attached to, or null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody => Host;

    /// <summary>This collider's rank among the colliders under a point (later = on top).</summary>
    public RenderOrder Rank => ColliderRanking.RankOf(this);

    /// <summary>Whether the world point lies inside this collider (false while it is not in the physics).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (!Registered) return false;
        World.SyncTransforms();
        var p = point.ToAether();
        foreach (var f in Fixtures)
            if (f.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>
    /// Whether this collider touches, after the last physics step, any collider on one of the
    /// <paramref name="layerMask"/> layers (the pairs that make contacts: one side dynamic).
    /// </summary>
    public bool IsTouchingLayers(int layerMask = PhysicsLayers.AllLayers)
    {
        if (!Registered) return false;
        foreach (var own in Fixtures)
        {
            for (var edge = own.Body.ContactList; edge != null; edge = edge.Next)
            {
                var contact = edge.Contact;
                if (!contact.IsTouching) continue;
                var other = contact.FixtureA == own ? contact.FixtureB : contact.FixtureB == own ? contact.FixtureA : null;
                if (other?.Tag is Collider2D collider && collider != this && collider.Registered
                    && (layerMask & (1 << collider.GameObject.Layer)) != 0)
                    return true;
            }
        }
        return false;
    }

    /// <summary>Adds this collider's shapes, in its own local space before scale, to <paramref name="sink"/>.</summary>
    internal abstract void BuildShapes(ShapeSink sink);

    /// <summary>Called by subclasses when a size changes.</summary>
    protected void ShapeChanged()
    {
        if (Registered) World.RebuildCollider(this);
    }

    protected sealed override void OnEnable() => World.AddCollider(this);

    protected sealed override void OnDisable() => World.RemoveCollider(this);

    internal override void OnComponentDestroyed()
    {
        base.OnComponentDestroyed();
        World.ForgetCollider(this);
    }
}

/// <summary>Turns a collider's local shapes into fixtures on its body, placed and filtered.</summary>
internal sealed class ShapeSink
{
    private readonly PhysicsWorld2D _world;

    public ShapeSink(PhysicsWorld2D world) => _world = world;

    public Collider2D Collider { get; private set; } = null!;
    public Body Body { get; private set; } = null!;
    private ShapePlacement _placement;

    public void Begin(Collider2D collider, Body body, ShapePlacement placement)
    {
        Collider = collider;
        Body = body;
        _placement = placement;
    }

    /// <summary>Lets go of the collider: held past its build, the last one built would keep its whole scene alive.</summary>
    public void End()
    {
        Collider = null!;
        Body = null!;
    }

    public void AddCircle(Vector2 center, float radius)
    {
        float r = _placement.ScaleRadius(radius);
        if (r <= 1e-4f) return;
        var shape = new nkast.Aether.Physics2D.Collision.Shapes.CircleShape(r, 1f)
        {
            Position = _placement.Apply(center).ToAether(),
        };
        Add(shape);
    }

    public void AddBox(Vector2 center, Vector2 size)
    {
        var h = size / 2f;
        Span<Vector2> corners =
        [
            center + new Vector2(-h.X, -h.Y), center + new Vector2(h.X, -h.Y),
            center + new Vector2(h.X, h.Y), center + new Vector2(-h.X, h.Y),
        ];
        AddPolygon(corners);
    }

    /// <summary>Adds a simple polygon; a concave one (or one with more corners than a shape holds) is split into convex parts.</summary>
    public void AddPolygon(ReadOnlySpan<Vector2> points)
    {
        if (points.Length < 3) return;
        var vertices = new nkast.Aether.Physics2D.Common.Vertices(points.Length);
        foreach (var p in points) vertices.Add(_placement.Apply(p).ToAether());
        if (MathF.Abs(vertices.GetSignedArea()) < 1e-6f) return;
        vertices.ForceCounterClockWise();
        if (vertices.IsConvex() && vertices.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
        {
            Add(new nkast.Aether.Physics2D.Collision.Shapes.PolygonShape(vertices, 1f));
            return;
        }
        List<nkast.Aether.Physics2D.Common.Vertices> parts;
        try
        {
            parts = nkast.Aether.Physics2D.Common.Decomposition.Triangulate.ConvexPartition(
                vertices, nkast.Aether.Physics2D.Common.Decomposition.TriangulationAlgorithm.Bayazit);
        }
        catch (Exception e)
        {
            _world.Log.Warning($"Polygon of '{Collider.Name}' could not be split into convex parts ({e.Message}); it has no shape");
            return;
        }
        foreach (var part in parts)
        {
            if (part.Count < 3 || MathF.Abs(part.GetSignedArea()) < 1e-6f) continue;
            part.ForceCounterClockWise();
            Add(new nkast.Aether.Physics2D.Collision.Shapes.PolygonShape(part, 1f));
        }
    }

    private void Add(nkast.Aether.Physics2D.Collision.Shapes.Shape shape)
    {
        var fixture = Body.CreateFixture(shape);
        fixture.Tag = Collider;
        fixture.Friction = Collider.Friction;
        fixture.Restitution = Collider.Bounciness;
        _world.ApplyFilter(Collider, fixture);
        _world.PrepareShape(fixture.Shape);
        Collider.Fixtures.Add(fixture);
    }
}
