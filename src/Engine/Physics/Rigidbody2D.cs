using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics;

public enum RigidbodyType2D
{
    /// <summary>Moved by forces, gravity and contacts.</summary>
    Dynamic,

    /// <summary>Moved only by its velocity or by code; pushes dynamic bodies, is not pushed.</summary>
    Kinematic,

    /// <summary>Does not move in the simulation (code may still move its transform).</summary>
    Static,
}

public enum ForceMode2D
{
    /// <summary>A force (or torque) over the next physics step; apply it every step for a steady push.</summary>
    Force,

    /// <summary>An instant change of momentum.</summary>
    Impulse,
}

/// <summary>
/// Puts its object under the physics simulation. The colliders on this object and its children (down to
/// a child with a rigid body of its own) are attached to it. Every physics step, a transform that code
/// moved since the last step is copied into the body first (a teleport: velocity is kept), and after the
/// step a moving body's position and z rotation are written back to the transform. Angles are in degrees.
/// </summary>
public sealed class Rigidbody2D : Component, IRestorable
{
    [SerializeField] private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    [SerializeField] private float _gravityScale = 1f;
    [SerializeField] private bool _freezeRotation;
    [SerializeField] private float _mass = 1f;
    [SerializeField] private float _linearDamping;
    [SerializeField] private float _angularDamping = 0.05f;
    private Body? _body;

    // The pose last exchanged with the transform; a different transform pose means code moved it.
    internal PoseTracker Pose;

    // Where the body stood before the physics step under way (the fast-body sweep's start).
    internal nkast.Aether.Physics2D.Common.Sweep StepStart;

    internal bool Simulated { get; private set; }

    private PhysicsWorld2D World => Engine.Physics;

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            if (_body == null) return;
            _body.BodyType = ToAether(value);
            World.ApplyMass(this);
        }
    }

    /// <summary>How strongly gravity pulls this body: 0 floats, 1 is normal, negative rises.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = value;
            if (_body != null) _body.IgnoreGravity = value != 1f;
        }
    }

    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            if (_freezeRotation == value) return;
            _freezeRotation = value;
            if (_body == null) return;
            _body.FixedRotation = value;
            World.ApplyMass(this);
        }
    }

    /// <summary>The body's mass, spread evenly over the area of its colliders.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 0.0001f);
            if (_body != null) World.ApplyMass(this);
        }
    }

    public float LinearDamping
    {
        get => _linearDamping;
        set { _linearDamping = value; if (_body != null) _body.LinearDamping = value; }
    }

    public float AngularDamping
    {
        get => _angularDamping;
        set { _angularDamping = value; if (_body != null) _body.AngularDamping = value; }
    }

    /// <summary>Its kind and its speeds; a body not yet in the simulation keeps none.</summary>
    public IComponentState CaptureState()
    {
        var (kind, velocity, spin) = (_bodyType, Velocity, AngularVelocity);
        return new CapturedState(() =>
        {
            BodyType = kind;
            if (_body == null) return;
            _body.LinearVelocity = velocity.ToAether();
            _body.AngularVelocity = spin * AetherConvert.DegToRad;
        });
    }

    /// <summary>World units per second. Static bodies have none.</summary>
    public Vector2 Velocity
    {
        get => _body?.LinearVelocity.ToNumerics() ?? Vector2.Zero;
        set => Body.LinearVelocity = value.ToAether();
    }

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => (_body?.AngularVelocity ?? 0f) * AetherConvert.RadToDeg;
        set => Body.AngularVelocity = value * AetherConvert.DegToRad;
    }

    /// <summary>The body's world position as the simulation has it.</summary>
    public Vector2 Position => Body.Position.ToNumerics();

    /// <summary>The body's rotation in degrees as the simulation has it.</summary>
    public float Rotation => Body.Rotation * AetherConvert.RadToDeg;

    public bool IsAwake => _body is { Awake: true };

    public void WakeUp() => Body.Awake = true;

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) Body.ApplyLinearImpulse(force.ToAether());
        else Body.ApplyForce(force.ToAether());
    }

    /// <summary>A torque (counter-clockwise positive). With <see cref="ForceMode2D.Force"/> it acts over the next step only.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_bodyType != RigidbodyType2D.Dynamic || _freezeRotation) return;
        if (mode == ForceMode2D.Impulse) Body.ApplyAngularImpulse(torque);
        else Body.ApplyTorque(torque);
    }

    /// <summary>The library body, made on first use at the transform's pose.</summary>
    internal Body Body => _body ??= World.CreateBody(this);

    internal bool HasBody => _body != null;

    internal static BodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    internal void ConfigureNew(Body body)
    {
        body.BodyType = ToAether(_bodyType);
        body.IgnoreGravity = _gravityScale != 1f;
        body.FixedRotation = _freezeRotation;
        body.LinearDamping = _linearDamping;
        body.AngularDamping = _angularDamping;
        body.Tag = this;
        // Fast bodies are swept by the engine's own pass (FastBodySweep), which allocates nothing.
        body.IgnoreCCD = true;
    }

    /// <summary>Starts simulating (the object became active); idempotent.</summary>
    internal void EnsureSimulated()
    {
        if (Simulated || IsDestroyed) return;
        Simulated = true;
        World.ActivateBody(this);
    }

    internal override void OnHierarchyActivated() => EnsureSimulated();

    internal override void OnHierarchyDeactivated()
    {
        if (!Simulated) return;
        Simulated = false;
        World.DeactivateBody(this);
    }

    internal override void OnComponentDestroyed()
    {
        Simulated = false;
        World.RemoveBody(this);
        _body = null;
    }
}
