/*
 * Shared groundwork for the physics tests: a base class that owns an engine with a loaded scene,
 * helpers that place boxes, bodies and sprites in it, and a behaviour that records callbacks. A
 * test usually places objects, adds a ContactLog to the one whose callbacks matter, runs Steps and
 * then reads the log. The engine lives as long as the test instance and ends with Dispose.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using TestKit;

namespace Engine.Tests.Physics;

/// <summary>A drawable stand-in: only its place in the drawing order matters here.</summary>
public sealed class TestSprite : Renderer
{
    internal override void Emit(DrawList list) { }
}

/// <summary>Writes every contact and pointer callback it hears as "event:other".</summary>
public sealed class ContactLog : Behaviour, ITriggerEnter2D, ITriggerStay2D, ITriggerExit2D,
    ICollisionEnter2D, ICollisionStay2D, ICollisionExit2D, IPointerDown2D, IPointerDrag2D, IPointerUp2D, IPointerExit2D
{
    /// <summary>
    /// Holds the entries of all callbacks in the order heard, while the two lists below keep the
    /// argument objects for tests that need more than a name.
    /// </summary>
    public readonly List<string> Events = new();
    public readonly List<Collision2D> Collisions = new();
    public readonly List<PointerEvent2D> Pointer = new();

    /// <summary>
    /// Matches by prefix, so "collision-exit:ground" would also count an object named "ground2".
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    public void OnTriggerEnter2D(Collider2D other) => Events.Add($"trigger-enter:{other.Name}");
    public void OnTriggerStay2D(Collider2D other) => Events.Add($"trigger-stay:{other.Name}");
    public void OnTriggerExit2D(Collider2D other) => Events.Add($"trigger-exit:{other.Name}");

    public void OnCollisionEnter2D(Collision2D collision)
    {
        Collisions.Add(collision);
        // Only this entry ends with the tag, so an exact match needs all three parts, as in
        // "collision-enter:wall:Untagged".
        Events.Add($"collision-enter:{collision.GameObject.Name}:{collision.Tag}");
    }

    public void OnCollisionStay2D(Collision2D collision) => Events.Add($"collision-stay:{collision.GameObject.Name}");
    public void OnCollisionExit2D(Collision2D collision) => Events.Add($"collision-exit:{collision.GameObject.Name}");

    /// <summary>
    /// The four pointer callbacks add to both lists, so Pointer follows the order of the pointer
    /// entries in Events.
    /// </summary>
    public void OnPointerDown2D(PointerEvent2D e) { Pointer.Add(e); Events.Add("down"); }
    public void OnPointerDrag2D(PointerEvent2D e) { Pointer.Add(e); Events.Add("drag"); }
    public void OnPointerUp2D(PointerEvent2D e) { Pointer.Add(e); Events.Add("up"); }
    public void OnPointerExit2D(PointerEvent2D e) { Pointer.Add(e); Events.Add("exit"); }
}

/// <summary>An engine with one empty scene and helpers to place physics objects.</summary>
public abstract class PhysicsTestBase : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the harness exists when the scene is
    /// loaded.
    /// </summary>
    protected readonly EngineHarness H = new(withDataFolder: false);

    protected PhysicsTestBase() => H.LoadScene("Physics");

    protected GameEngine Engine => H.Engine;

    protected PhysicsWorld2D World => H.Engine.Physics;

    public void Dispose() => H.Dispose();

    /// <summary>
    /// The position is the centre: a box at y = -1 with height 1 has its top at -0.5. It has no
    /// rigid body until Body is called on it.
    /// </summary>
    protected GameObject Box(string name, Vector2 at, Vector2 size, float z = 0f)
    {
        var go = H.Spawn(name);
        go.Transform.Position = new Vector3(at, z);
        go.AddComponent<BoxCollider2D>().Size = size;
        return go;
    }

    /// <summary>
    /// Adds a new Rigidbody2D on each call, so it is meant to be used once per object.
    /// </summary>
    protected static Rigidbody2D Body(GameObject go, RigidbodyType2D type = RigidbodyType2D.Dynamic, float gravityScale = 1f)
    {
        var rb = go.AddComponent<Rigidbody2D>();
        rb.BodyType = type;
        rb.GravityScale = gravityScale;
        return rb;
    }

    protected static TestSprite Sprite(GameObject go, string layer, int order)
    {
        var s = go.AddComponent<TestSprite>();
        s.SortingLayerName = layer;
        s.SortingOrder = order;
        return s;
    }

    /// <summary>Runs whole physics steps (fixed steps of 0.02 s, one per frame of the same length).</summary>
    protected void Steps(int count) => H.Step(count, Engine.Time.FixedDeltaTime);
}
