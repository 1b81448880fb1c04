using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Engine.Physics;

/// <summary>Lower and upper angle, in degrees, that a hinge may turn to from where it started.</summary>
public readonly record struct JointAngleLimits2D(float Min, float Max);

/// <summary>
/// Pins this object's rigid body to a point it turns about: on <see cref="ConnectedBody"/>, or on the
/// world when there is none. <see cref="Anchor"/> is in this object's local space; <see cref="ConnectedAnchor"/>
/// is in the connected body's local space (a world point without one) and, with
/// <see cref="AutoConfigureConnectedAnchor"/>, is taken from where the anchor is when the joint is made.
/// The joint angle is this body's rotation relative to the connected body, 0 when the joint is made;
/// with <see cref="UseLimits"/> it stays within <see cref="Limits"/>. The joint exists while this
/// behaviour is enabled; changing a setting remakes it at the bodies' current poses. It ends when
/// either body is destroyed. There is no motor.
/// </summary>
public sealed class HingeJoint2D : Behaviour
{
    [SerializeField] private Rigidbody2D? _connectedBody;
    [SerializeField] private Vector2 _anchor;
    [SerializeField] private Vector2 _connectedAnchor;
    [SerializeField] private bool _autoConfigure = true;
    [SerializeField] private bool _useLimits;
    [SerializeField] private JointAngleLimits2D _limits = new(0f, 360f);
    [SerializeField] private bool _enableCollision;
    private RevoluteJoint? _joint;
    private Rigidbody2D? _body;

    private PhysicsWorld2D World => Engine.Physics;

    public Rigidbody2D? ConnectedBody
    {
        get => _connectedBody;
        set { _connectedBody = value; Remake(); }
    }

    public Vector2 Anchor
    {
        get => _anchor;
        set { _anchor = value; Remake(); }
    }

    public Vector2 ConnectedAnchor
    {
        get => _connectedAnchor;
        set { _connectedAnchor = value; _autoConfigure = false; Remake(); }
    }

    public bool AutoConfigureConnectedAnchor
    {
        get => _autoConfigure;
        set { _autoConfigure = value; Remake(); }
    }

    public bool UseLimits
    {
        get => _useLimits;
        set
        {
            _useLimits = value;
            if (_joint != null) _joint.LimitEnabled = value;
        }
    }

    public JointAngleLimits2D Limits
    {
        get => _limits;
        set
        {
            _limits = value;
            if (_joint != null) ApplyLimits(_joint);
        }
    }

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set { _enableCollision = value; Remake(); }
    }

    /// <summary>This body's rotation relative to the connected one since the joint was made, in degrees.</summary>
    public float JointAngle => (_joint?.JointAngle ?? 0f) * AetherConvert.RadToDeg;

    /// <summary>The joint is in the simulation (enabled, with a rigid body on this object).</summary>
    public bool IsConnected => _joint != null;

    protected override void OnEnable()
    {
        World.AddJoint(this);
        Make();
    }

    protected override void OnDisable()
    {
        Drop();
        World.RemoveJoint(this);
    }

    internal void BodyRemoved(Rigidbody2D rb)
    {
        if (ReferenceEquals(rb, _body) || ReferenceEquals(rb, _connectedBody)) Drop();
    }

    private void Remake()
    {
        if (!IsActiveAndEnabled) return;
        Drop();
        Make();
    }

    private void Make()
    {
        var own = GetComponent<Rigidbody2D>();
        if (own == null)
        {
            Engine.Log.Error($"HingeJoint2D on '{Name}' needs a Rigidbody2D on the same object", this);
            return;
        }
        World.SyncTransforms();
        own.EnsureSimulated();
        var ownBody = own.Body;
        var anchorWorld = Transform.TransformPoint(new Vector3(_anchor, 0f));
        var anchorPoint = new Vector2(anchorWorld.X, anchorWorld.Y);
        var connected = _connectedBody != null ? _connectedBody : null;
        if (connected != null) connected.EnsureSimulated();
        var otherBody = connected != null ? connected.Body : World.Ground;
        Vector2 connectedWorld;
        if (_autoConfigure)
        {
            connectedWorld = anchorPoint;
            if (connected != null)
            {
                var local = connected.Transform.InverseTransformPoint(anchorWorld);
                _connectedAnchor = new Vector2(local.X, local.Y);
            }
            else _connectedAnchor = anchorPoint;
        }
        else if (connected != null)
        {
            var w = connected.Transform.TransformPoint(new Vector3(_connectedAnchor, 0f));
            connectedWorld = new Vector2(w.X, w.Y);
        }
        else connectedWorld = _connectedAnchor;

        var joint = new RevoluteJoint(otherBody, ownBody,
            otherBody.GetLocalPoint(connectedWorld.ToAether()), ownBody.GetLocalPoint(anchorPoint.ToAether()))
        {
            CollideConnected = _enableCollision,
            LimitEnabled = _useLimits,
        };
        ApplyLimits(joint);
        World.AddNative(joint);
        _joint = joint;
        _body = own;
        ownBody.Awake = true;
    }

    private void ApplyLimits(RevoluteJoint joint)
    {
        float min = MathF.Min(_limits.Min, _limits.Max) * AetherConvert.DegToRad;
        float max = MathF.Max(_limits.Min, _limits.Max) * AetherConvert.DegToRad;
        joint.SetLimits(min, max);
    }

    private void Drop()
    {
        if (_joint != null)
        {
            World.RemoveNative(_joint);
            // A body resting on its joint may sleep; without the joint it must notice it is free.
            if (_body != null && _body.HasBody) _body.Body.Awake = true;
        }
        _joint = null;
        _body = null;
    }
}
