using System.Numerics;

namespace Engine.Physics;

// Contact callbacks. A behaviour receives them by implementing the interfaces below. They are delivered
// after each physics step, to every live (enabled, active) behaviour on the collider's own object and,
// when the collider is attached to a rigid body on another (parent) object, on that object too. A pair
// counts as a trigger contact when either collider is a trigger, otherwise as a collision. Contacts need
// a dynamic rigid body on at least one side: static and kinematic bodies (and colliders without a rigid
// body, which are static) make no contacts among themselves.
//
// Enter: the first step the pair touches. Stay: every later step while it still touches. Exit: the first
// step after it stopped touching, also when a collider was disabled, deactivated or destroyed (then only
// the side that is still alive hears it).

/// <summary>A trigger contact began; <paramref name="other"/> is the other side's collider.</summary>
public interface ITriggerEnter2D
{
    void OnTriggerEnter2D(Collider2D other);
}

/// <summary>A trigger contact goes on; called once per physics step while the colliders overlap.</summary>
public interface ITriggerStay2D
{
    void OnTriggerStay2D(Collider2D other);
}

/// <summary>A trigger contact ended.</summary>
public interface ITriggerExit2D
{
    void OnTriggerExit2D(Collider2D other);
}

/// <summary>A collision began.</summary>
public interface ICollisionEnter2D
{
    void OnCollisionEnter2D(Collision2D collision);
}

/// <summary>A collision goes on; called once per physics step while the colliders touch.</summary>
public interface ICollisionStay2D
{
    void OnCollisionStay2D(Collision2D collision);
}

/// <summary>A collision ended; <see cref="Collision2D.Point"/> and <see cref="Collision2D.Normal"/> are zero.</summary>
public interface ICollisionExit2D
{
    void OnCollisionExit2D(Collision2D collision);
}

/// <summary>
/// One side's view of a collision: its own collider, the other collider, the other object and its tag,
/// a contact point and the normal that pushes this side away from the other.
/// </summary>
public sealed class Collision2D
{
    internal Collision2D(Collider2D self, Collider2D other, Vector2 point, Vector2 normal, Vector2 relativeVelocity)
    {
        Self = self;
        Other = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The receiver's own collider.</summary>
    public Collider2D Self { get; }

    /// <summary>The other collider.</summary>
    public Collider2D Other { get; }

    /// <summary>The other collider's object.</summary>
    public GameObject GameObject => Other.GameObject;

    public Transform Transform => Other.Transform;

    /// <summary>The other object's tag.</summary>
    public string Tag => Other.GameObject.Tag;

    /// <summary>The rigid body the other collider is attached to, or null.</summary>
    public Rigidbody2D? Rigidbody => Other.AttachedRigidbody;

    /// <summary>A world point where the colliders touch.</summary>
    public Vector2 Point { get; }

    /// <summary>Unit normal from the other collider towards this one.</summary>
    public Vector2 Normal { get; }

    /// <summary>The other side's velocity minus this side's.</summary>
    public Vector2 RelativeVelocity { get; }

    public bool CompareTag(string tag) => Other.GameObject.Tag == tag;
}
