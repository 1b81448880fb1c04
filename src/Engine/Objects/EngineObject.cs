using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Base of every object the engine owns (scene objects, components, assets). Once destroyed, a
/// reference to it compares equal to null and converts to false, so game code can treat a slot that
/// points at a destroyed object exactly like an empty one. Note that <c>is null</c> and <c>?.</c>
/// bypass this; use <c>== null</c> or the bool conversion.
/// </summary>
public abstract class EngineObject
{
    private static int _nextInstanceId;
    private string _name = "";

    protected EngineObject(GameEngine engine)
    {
        Engine = engine;
        InstanceId = Interlocked.Increment(ref _nextInstanceId);
    }

    /// <summary>The engine that owns this object.</summary>
    public GameEngine Engine { get; }

    public int InstanceId { get; }

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the object is gone (after the end-of-frame destruction, or an immediate one).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True between a deferred Destroy call and the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>True from the start of its teardown: OnDisable and OnDestroy are running or about to.</summary>
    internal bool IsBeingDestroyed { get; set; }

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Destroys the object at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj == null) return;
        obj.Engine.Destruction.Schedule(obj, delay);
    }

    /// <summary>Destroys the object now, running its teardown callbacks before returning.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj == null) return;
        obj.Engine.Destruction.DestroyNow(obj);
    }

    /// <summary>Keeps a root scene object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        if (obj == null) return;
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go == null) return;
        go.Engine.Scenes.MoveToPersistent(go);
    }

    public static T Instantiate<T>(T original) where T : EngineObject =>
        ObjectCloner.Instantiate(original, null, false, null, null);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject =>
        ObjectCloner.Instantiate(original, parent, worldPositionStays, null, null);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        where T : EngineObject =>
        ObjectCloner.Instantiate(original, parent, false, position, rotation);

    /// <summary>Destroy hook for subclasses: tear down engine-side state. Called once.</summary>
    internal virtual void DestroyInternal() => MarkDestroyed();

    /// <summary>The same object, or a destroyed one against null. Two distinct objects never compare equal,
    /// destroyed or not, so a list still finds the one it was asked for.</summary>
    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a is null) return b!.IsDestroyed;
        if (b is null) return a.IsDestroyed;
        return false;
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public override bool Equals(object? obj) => obj is null ? IsDestroyed : obj is EngineObject other && this == other;

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
