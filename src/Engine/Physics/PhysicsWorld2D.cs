using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

/// <summary>
/// The engine's one 2D physics world (<c>engine.Physics</c>). It steps on the engine's fixed step, after
/// the behaviours' FixedUpdate: first every transform that code moved since the last step is copied into
/// its body (dragging), then the simulation advances, moving bodies are written back to their transforms,
/// and the contact callbacks are delivered. A time scale of 0 runs no fixed steps, so nothing moves.
/// One world unit is one physics unit (a metre); gravity is (0, -9.81) unless changed.
/// </summary>
public sealed partial class PhysicsWorld2D : IFrameSystem
{
    private readonly GameEngine _engine;
    private World? _native;
    private Vector2 _gravity = new(0f, -9.81f);
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<HingeJoint2D> _joints = new();
    private readonly HashSet<long> _ignoredPairs = new();
    private readonly ShapeSink _sink;
    private readonly ContactReporter _contacts = new();
    private readonly QueryReportFixtureDelegate _wakeCallback;
    private FastBodySweep? _fastBodies;
    private Body? _ground;
    private bool _attachmentsDirty;
    private int _sequence;

    internal PhysicsWorld2D(GameEngine engine)
    {
        _engine = engine;
        _sink = new ShapeSink(this);
        _wakeCallback = WakeFixture;
        Layers.MatrixChanged += RefilterAll;
        Pointer = new PointerRouter2D(engine);
    }

    public Vector2 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_native != null) _native.Gravity = value.ToAether();
        }
    }

    /// <summary>Whether the library's world has been made: it is made when the first body, shape or joint needs it (a query
    /// before then finds nothing), so a start and a scene without physics never pay for it.</summary>
    internal bool IsMade => _native != null;

    private World Native => _native ?? MakeNative();

    private World MakeNative()
    {
        var world = new World(_gravity.ToAether());
        world.ContactManager.ContactFilter = AllowedPair;
        world.ContactManager.BeginContact = _contacts.OnBeginContact;
        world.ContactManager.PreSolve = KeepTriggersApart;
        _fastBodies = new FastBodySweep(world, AllowedPair);
        return _native = world;
    }

    /// <summary>Layer names and the layer collision matrix.</summary>
    public PhysicsLayers Layers { get; } = new();

    /// <summary>The per-collider pointer events (down, drag, up, exit), run in the pointer phase of the frame.</summary>
    public PointerRouter2D Pointer { get; }

    /// <summary>Whether point, ray and overlap queries see triggers. On by default.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    internal Logger Log => _engine.Log;

    void IFrameSystem.Run(GameEngine engine) => Step(engine.Time.FixedDeltaTime);

    /// <summary>Advances the world by <paramref name="deltaSeconds"/> (the engine calls it once per fixed step).</summary>
    public void Step(float deltaSeconds)
    {
        if (deltaSeconds <= 0f) return;
        SyncTransforms();
        if (_native == null || _fastBodies == null) return;
        ApplyGravityScales();
        for (int i = 0; i < _bodies.Count; i++) FastBodySweep.Begin(_bodies[i]);
        _native.Step(deltaSeconds);
        for (int i = 0; i < _bodies.Count; i++) _fastBodies.End(_bodies[i]);
        WriteBackPoses();
        _contacts.Report(_native);
    }

    /// <summary>
    /// Copies transforms moved by code into the physics: body poses, static colliders' poses, shapes whose
    /// scale or place on their body changed, layer changes and rigid bodies added or removed. Runs before
    /// every step and every query, so a query sees objects where the transforms put them.
    /// </summary>
    public void SyncTransforms()
    {
        if (_attachmentsDirty) ResolveAttachments();
        for (int i = 0; i < _bodies.Count; i++) PullPose(_bodies[i]);
        for (int i = 0; i < _colliders.Count; i++) SyncCollider(_colliders[i]);
    }

    /// <summary>
    /// A transform changed parent: a collider below it may now belong to another rigid body (or to none), so the
    /// next sync re-attaches whatever moved, as when a body comes or goes.
    /// </summary>
    internal void HierarchyChanged()
    {
        if (_colliders.Count > 0) _attachmentsDirty = true;
    }

    // ---- per-pair ignore ----

    /// <summary>Makes two colliders pass through each other (no collisions, no trigger calls) or not. Kept until one is destroyed.</summary>
    public void IgnoreCollision(Collider2D a, Collider2D b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        long key = PairKey(a, b);
        bool changed = ignore ? _ignoredPairs.Add(key) : _ignoredPairs.Remove(key);
        // New fixtures make the library filter the pair afresh.
        if (changed && a.Registered) RebuildCollider(a);
    }

    public bool GetIgnoreCollision(Collider2D a, Collider2D b) => _ignoredPairs.Contains(PairKey(a, b));

    internal static long PairKey(Collider2D a, Collider2D b)
    {
        int x = a.InstanceId, y = b.InstanceId;
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    private bool AllowedPair(Fixture a, Fixture b)
    {
        if (_ignoredPairs.Count == 0) return true;
        return a.Tag is not Collider2D ca || b.Tag is not Collider2D cb || !_ignoredPairs.Contains(PairKey(ca, cb));
    }

    /// <summary>
    /// Trigger shapes are solid to the library (its sensor overlap test allocates two vertex lists per pair and step),
    /// so their touching comes from the same allocation-free shape tests as any contact; here, before the solver, each
    /// touching pair with a trigger is switched off for this step, so a trigger never pushes or is pushed.
    /// </summary>
    private static void KeepTriggersApart(nkast.Aether.Physics2D.Dynamics.Contacts.Contact contact, ref Manifold oldManifold)
    {
        if (IsTrigger(contact.FixtureA) || IsTrigger(contact.FixtureB)) contact.Enabled = false;
    }

    private static bool IsTrigger(Fixture fixture) => fixture.Tag is Collider2D { IsTrigger: true };

    internal void PrepareShape(nkast.Aether.Physics2D.Collision.Shapes.Shape shape)
    {
        if (_fastBodies == null) MakeNative();
        _fastBodies!.Prepare(shape);
    }

    internal void ApplyFilter(Collider2D collider, Fixture fixture)
    {
        int layer = PhysicsLayers.IsValid(collider.GameObject.Layer) ? collider.GameObject.Layer : PhysicsLayers.DefaultLayer;
        fixture.CollisionCategories = (Category)(1 << layer);
        fixture.CollidesWith = (Category)Layers.CollisionMaskOf(layer);
    }

    private void RefilterAll()
    {
        foreach (var c in _colliders)
            foreach (var f in c.Fixtures) ApplyFilter(c, f);
    }

    // ---- bodies ----

    internal Body CreateBody(Rigidbody2D rb)
    {
        var pose = PoseTracker.Read(rb.Transform);
        var body = Native.CreateBody(pose.Position.ToAether(), pose.Angle * AetherConvert.DegToRad);
        rb.ConfigureNew(body);
        rb.Pose = pose;
        body.Enabled = rb.Simulated;
        return body;
    }

    internal void ActivateBody(Rigidbody2D rb)
    {
        var body = rb.Body;
        var pose = PoseTracker.Read(rb.Transform);
        body.SetTransform(pose.Position.ToAether(), pose.Angle * AetherConvert.DegToRad);
        rb.Pose = pose;
        body.Enabled = true;
        if (!_bodies.Contains(rb)) _bodies.Add(rb);
        _attachmentsDirty = true;
    }

    internal void DeactivateBody(Rigidbody2D rb)
    {
        if (rb.HasBody) rb.Body.Enabled = false;
        _bodies.Remove(rb);
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        _bodies.Remove(rb);
        if (!rb.HasBody) return;
        var body = rb.Body;
        // Colliders left behind (on objects that stay) become static until re-attached at the next sync.
        foreach (var c in _colliders)
            if (ReferenceEquals(c.Host, rb)) DestroyFixtures(c);
        foreach (var joint in _joints) joint.BodyRemoved(rb);
        Native.Remove(body);
        Forget(body);
        _attachmentsDirty = true;
    }

    /// <summary>Spreads the rigid body's mass over the area of its shapes, which also gives a fitting inertia.</summary>
    internal void ApplyMass(Rigidbody2D? rb)
    {
        if (rb == null || !rb.HasBody) return;
        var body = rb.Body;
        if (body.BodyType != BodyType.Dynamic) return;
        float area = 0f;
        foreach (var f in body.FixtureList) area += f.Shape.MassData.Area;
        if (area <= 0f) return;
        float density = rb.Mass / area;
        foreach (var f in body.FixtureList) f.Shape.Density = density;
        body.ResetMassData();
    }

    private void PullPose(Rigidbody2D rb)
    {
        var now = PoseTracker.Read(rb.Transform);
        if (now.SameAs(rb.Pose)) return;
        rb.Pose = now;
        var body = rb.Body;
        if (body.BodyType == BodyType.Static) WakeTouching(body);
        body.SetTransform(now.Position.ToAether(), now.Angle * AetherConvert.DegToRad);
        if (body.BodyType == BodyType.Static) WakeTouching(body);
        else body.Awake = true;
    }

    private void WriteBackPoses()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body.BodyType == BodyType.Static || !body.Awake) continue;
            var position = body.Position;
            float angle = body.Rotation * AetherConvert.RadToDeg;
            var t = rb.Transform;
            bool moved = MathF.Abs(position.X - rb.Pose.Position.X) > 1e-6f || MathF.Abs(position.Y - rb.Pose.Position.Y) > 1e-6f;
            bool turned = !rb.FreezeRotation && MathF.Abs(angle - rb.Pose.Angle) > 1e-5f;
            if (!moved && !turned) continue;
            if (moved) t.Position = new Vector3(position.X, position.Y, t.Position.Z);
            if (turned)
            {
                var euler = t.EulerAngles;
                t.EulerAngles = new Vector3(euler.X, euler.Y, angle);
            }
            rb.Pose = PoseTracker.Read(t);
        }
    }

    private void ApplyGravityScales()
    {
        var gravity = Native.Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            float scale = rb.GravityScale;
            if (scale == 1f || scale == 0f) continue;
            var body = rb.Body;
            if (body.BodyType != BodyType.Dynamic || !body.Awake) continue;
            body.ApplyForce(gravity * (scale * body.Mass));
        }
    }

    /// <summary>A static body moved by code wakes what it overlaps (before and after the move), so sleeping bodies notice it.</summary>
    private void WakeTouching(Body body)
    {
        body.GetTransform(out var xf);
        foreach (var f in body.FixtureList)
        {
            // Computed from the shape: the fixture's cached bounds can lag behind a static body's move.
            f.Shape.ComputeAABB(out AABB box, ref xf, 0);
            Native.QueryAABB(_wakeCallback, ref box);
        }
    }

    private static bool WakeFixture(Fixture fixture)
    {
        if (fixture.Body.BodyType != BodyType.Static) fixture.Body.Awake = true;
        return true;
    }

    // ---- colliders ----

    internal void AddCollider(Collider2D c)
    {
        if (c.Registered) return;
        c.Registered = true;
        c.Sequence = ++_sequence;
        _colliders.Add(c);
        Attach(c);
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        var host = c.Host;
        DestroyFixtures(c);
        _colliders.Remove(c);
        if (host != null) ApplyMass(host);
    }

    internal void ForgetCollider(Collider2D c)
    {
        RemoveCollider(c);
        if (_ignoredPairs.Count == 0) return;
        int id = c.InstanceId;
        _ignoredPairs.RemoveWhere(k => (int)(k >> 32) == id || (int)k == id);
    }

    internal void RebuildCollider(Collider2D c)
    {
        var body = c.Host != null ? c.Host.Body : c.OwnBody;
        if (body == null) return;
        RemoveFixtures(c);
        Build(c, body);
        ApplyMass(c.Host);
    }

    private void Attach(Collider2D c)
    {
        var rb = c.GetComponentInParent<Rigidbody2D>();
        if (rb != null)
        {
            rb.EnsureSimulated();
            c.Host = rb;
            Build(c, rb.Body);
            ApplyMass(rb);
            return;
        }
        var pose = PoseTracker.Read(c.Transform);
        var own = Native.CreateBody(pose.Position.ToAether(), pose.Angle * AetherConvert.DegToRad, BodyType.Static);
        own.Tag = c;
        own.IgnoreCCD = true;
        c.OwnBody = own;
        c.OwnPose = pose;
        Build(c, own);
    }

    private void Build(Collider2D c, Body body)
    {
        c.Placement = PlacementOf(c);
        c.BuiltLayer = c.GameObject.Layer;
        _sink.Begin(c, body, c.Placement);
        try { c.BuildShapes(_sink); }
        finally { _sink.End(); }
    }

    private static ShapePlacement PlacementOf(Collider2D c)
    {
        var t = c.Transform;
        var lossy = t.LossyScale;
        var scale = new Vector2(lossy.X, lossy.Y);
        if (c.Host == null || c.Host.GameObject == c.GameObject) return new ShapePlacement(Vector2.Zero, 0f, scale);
        var bodyPose = PoseTracker.Read(c.Host.Transform);
        var pose = PoseTracker.Read(t);
        float a = -bodyPose.Angle * AetherConvert.DegToRad;
        var d = pose.Position - bodyPose.Position;
        var local = new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
        return new ShapePlacement(local, pose.Angle - bodyPose.Angle, scale);
    }

    private void SyncCollider(Collider2D c)
    {
        int layer = c.GameObject.Layer;
        if (layer != c.BuiltLayer)
        {
            c.BuiltLayer = layer;
            foreach (var f in c.Fixtures) ApplyFilter(c, f);
        }
        var placement = PlacementOf(c);
        if (!ShapePlacement.Close(placement.Key, c.Placement.Key)) RebuildCollider(c);
        if (c.OwnBody == null) return;
        var now = PoseTracker.Read(c.Transform);
        if (now.SameAs(c.OwnPose)) return;
        c.OwnPose = now;
        // What it leaves must wake too: a sleeping body would never notice the contact ended.
        WakeTouching(c.OwnBody);
        c.OwnBody.SetTransform(now.Position.ToAether(), now.Angle * AetherConvert.DegToRad);
        WakeTouching(c.OwnBody);
    }

    private void RemoveFixtures(Collider2D c)
    {
        foreach (var f in c.Fixtures)
        {
            if (f.Body != null) f.Body.Remove(f);
            f.Tag = null;
        }
        c.Fixtures.Clear();
    }

    /// <summary>
    /// Unties a removed body from its component: the library keeps its last step's bodies and contacts in its
    /// arrays, and through their tags they would keep a destroyed level (and all its art) alive.
    /// </summary>
    private static void Forget(Body body) => body.Tag = null;

    private void DestroyFixtures(Collider2D c)
    {
        RemoveFixtures(c);
        if (c.OwnBody != null)
        {
            Native.Remove(c.OwnBody);
            Forget(c.OwnBody);
        }
        c.OwnBody = null;
        c.Host = null;
    }

    private void ResolveAttachments()
    {
        _attachmentsDirty = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var wanted = c.GetComponentInParent<Rigidbody2D>();
            bool attached = c.Host != null || c.OwnBody != null;
            if (attached && ReferenceEquals(wanted, c.Host)) continue;
            var old = c.Host;
            DestroyFixtures(c);
            Attach(c);
            if (old != null) ApplyMass(old);
        }
    }

    // ---- joints ----

    /// <summary>The static body that joints without a connected body hang from (the world origin).</summary>
    internal Body Ground => _ground ??= Native.CreateBody(AVec.Zero, 0f, BodyType.Static);

    internal void AddJoint(HingeJoint2D joint)
    {
        if (!_joints.Contains(joint)) _joints.Add(joint);
    }

    internal void RemoveJoint(HingeJoint2D joint) => _joints.Remove(joint);

    internal void AddNative(Joint joint) => Native.Add(joint);

    internal void RemoveNative(Joint joint)
    {
        if (joint.World != null) Native.Remove(joint);
    }
}
