/*
 * Called from two sides: the library's begin-contact hook stores body velocities while a step
 * runs, and Report must run once after that step to read the contact list and send the callbacks.
 * Report first gathers every touching pair into lists of its own and only then calls behaviours,
 * so callbacks cannot disturb the walk over the library's contacts. The key sets of this step and
 * the last decide between enter, stay and exit, and swap roles at the end.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Engine.Physics;

/// <summary>
/// Turns the library's touching contacts into enter, stay and exit callbacks by comparing the pairs that
/// touch after this step with those that touched after the last one. Several shapes of one collider pair
/// (a split polygon, a capsule) count as one pair.
/// </summary>
internal sealed class ContactReporter
{
    /// <summary>
    /// A and B keep the library's fixture order, and Normal points from A towards B, so A's side is
    /// given the negated normal.
    /// </summary>
    private readonly record struct Pair(Collider2D A, Collider2D B, long Key, bool Trigger, Vector2 Point, Vector2 Normal, Vector2 VelocityA, Vector2 VelocityB);

    private List<Pair> _current = new();
    private List<Pair> _previous = new();
    private HashSet<long> _currentKeys = new();
    private HashSet<long> _previousKeys = new();
    // Body velocities when a contact began, before the solver took the impact out of them.
    private readonly Dictionary<long, (Collider2D A, Vector2 VelocityA, Vector2 VelocityB)> _began = new();

    /// <summary>The library's begin-contact hook (during the step).</summary>
    public bool OnBeginContact(Contact contact)
    {
        // TryAdd keeps the first velocities when several shapes of one pair begin touching in the
        // same step, since later ones may already include the solver's response.
        if (contact.FixtureA.Tag is Collider2D a && contact.FixtureB.Tag is Collider2D b)
            _began.TryAdd(PhysicsWorld2D.PairKey(a, b), (a, contact.FixtureA.Body.LinearVelocity.ToNumerics(), contact.FixtureB.Body.LinearVelocity.ToNumerics()));
        return true;
    }

    /// <summary>
    /// With keys {7} after one step, {7, 9} after the next and {9} after a third, the second report
    /// sends stay for 7 and enter for 9, and the third sends stay for 9 and exit for 7.
    /// </summary>
    public void Report(World world)
    {
        Collect(world);
        // Callbacks may switch colliders off; what they switch off is reported as an exit next step.
        foreach (var p in _current)
        {
            if (!p.A.Registered || !p.B.Registered) continue;
            if (_previousKeys.Contains(p.Key)) Stay(p);
            else Enter(p);
        }
        foreach (var p in _previous)
            if (!_currentKeys.Contains(p.Key)) Exit(p);
        // Stored velocities serve one report only; left in place, they would block TryAdd when the
        // pair touches again. The swap then reuses the old collections, which Collect empties
        // before filling.
        _began.Clear();
        (_previous, _current) = (_current, _previous);
        (_previousKeys, _currentKeys) = (_currentKeys, _previousKeys);
    }

    private void Collect(World world)
    {
        _current.Clear();
        _currentKeys.Clear();
        var head = world.ContactList;
        // The contact list is circular and its head is a sentinel, so the walk starts after the
        // head and ends on reaching it again.
        for (var c = head.Next; c != head; c = c.Next)
        {
            // The list also holds pairs whose bounding boxes overlap while their shapes do not
            // touch.
            if (!c.IsTouching) continue;
            if (c.FixtureA.Tag is not Collider2D a || c.FixtureB.Tag is not Collider2D b) continue;
            long key = PhysicsWorld2D.PairKey(a, b);
            // The first touching contact of a pair supplies its point and normal; contacts from
            // its other shapes are dropped here.
            if (!_currentKeys.Add(key)) continue;
            bool trigger = a.IsTrigger || b.IsTrigger;
            Vector2 point = default, normal = default;
            if (!trigger)
            {
                // Read now: a callback may end the contact before the pair is reported.
                c.GetWorldManifold(out var n, out var points);
                normal = n.ToNumerics();
                if (c.Manifold.PointCount > 0) point = points[0].ToNumerics();
            }
            var va = c.FixtureA.Body.LinearVelocity.ToNumerics();
            var vb = c.FixtureB.Body.LinearVelocity.ToNumerics();
            // The hook may have seen the pair in the opposite order, so the velocities are swapped
            // when its A is not this contact's A.
            if (_began.TryGetValue(key, out var began)) (va, vb) = ReferenceEquals(began.A, a) ? (began.VelocityA, began.VelocityB) : (began.VelocityB, began.VelocityA);
            _current.Add(new Pair(a, b, key, trigger, point, normal, va, vb));
        }
    }

    private static void Enter(in Pair p)
    {
        if (p.Trigger)
        {
            Trigger<ITriggerEnter2D>(p.A, p.B, static (r, o) => r.OnTriggerEnter2D(o));
            Trigger<ITriggerEnter2D>(p.B, p.A, static (r, o) => r.OnTriggerEnter2D(o));
            return;
        }
        // Relative velocity is other minus self: if A moves at (3, 0) and B rests, A receives (-3,
        // 0) and B receives (3, 0).
        Collision<ICollisionEnter2D>(p.A, p.B, p.Point, -p.Normal, p.VelocityB - p.VelocityA, static (r, c) => r.OnCollisionEnter2D(c));
        Collision<ICollisionEnter2D>(p.B, p.A, p.Point, p.Normal, p.VelocityA - p.VelocityB, static (r, c) => r.OnCollisionEnter2D(c));
    }

    private static void Stay(in Pair p)
    {
        if (p.Trigger)
        {
            Trigger<ITriggerStay2D>(p.A, p.B, static (r, o) => r.OnTriggerStay2D(o));
            Trigger<ITriggerStay2D>(p.B, p.A, static (r, o) => r.OnTriggerStay2D(o));
            return;
        }
        Collision<ICollisionStay2D>(p.A, p.B, p.Point, -p.Normal, p.VelocityB - p.VelocityA, static (r, c) => r.OnCollisionStay2D(c));
        Collision<ICollisionStay2D>(p.B, p.A, p.Point, p.Normal, p.VelocityA - p.VelocityB, static (r, c) => r.OnCollisionStay2D(c));
    }

    private static void Exit(in Pair p)
    {
        if (p.Trigger)
        {
            Trigger<ITriggerExit2D>(p.A, p.B, static (r, o) => r.OnTriggerExit2D(o));
            Trigger<ITriggerExit2D>(p.B, p.A, static (r, o) => r.OnTriggerExit2D(o));
            return;
        }
        // The contact is gone by now, so point and normal are zero and the velocities are read
        // from the bodies as they are at this moment.
        Collision<ICollisionExit2D>(p.A, p.B, default, default, VelocityOf(p.B) - VelocityOf(p.A), static (r, c) => r.OnCollisionExit2D(c));
        Collision<ICollisionExit2D>(p.B, p.A, default, default, VelocityOf(p.A) - VelocityOf(p.B), static (r, c) => r.OnCollisionExit2D(c));
    }

    private static void Trigger<T>(Collider2D self, Collider2D other, Action<T, Collider2D> call) where T : class
    {
        if (self.IsDestroyed) return;
        var go = self.GameObject;
        BehaviourDispatch.Send(go, other, call);
        var host = self.Host;
        // A rigid body on the collider's own object was already served by the first send; only a
        // different object gets a second one.
        if (host != null && host.GameObject != go) BehaviourDispatch.Send(host.GameObject, other, call);
    }

    private static void Collision<T>(Collider2D self, Collider2D other, Vector2 point, Vector2 normal, Vector2 relativeVelocity, Action<T, Collision2D> call) where T : class
    {
        if (self.IsDestroyed) return;
        var go = self.GameObject;
        var host = self.Host;
        var hostObject = host != null && host.GameObject != go ? host.GameObject : null;
        // Looking for a receiver first avoids allocating a record nobody would read.
        if (!BehaviourDispatch.HasReceiver<T>(go) && (hostObject == null || !BehaviourDispatch.HasReceiver<T>(hostObject))) return;
        var record = new Collision2D(self, other, point, normal, relativeVelocity);
        BehaviourDispatch.Send(go, record, call);
        if (hostObject != null) BehaviourDispatch.Send(hostObject, record, call);
    }

    private static Vector2 VelocityOf(Collider2D c) => !c.IsDestroyed && c.Host != null ? c.Host.Velocity : Vector2.Zero;
}
