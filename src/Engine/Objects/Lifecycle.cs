using System.Reflection;

namespace Engine;

/// <summary>
/// Runs the component lifecycle: Awake/OnEnable on activation (root first), deferred Start, the per-frame
/// update lists, OnDisable on deactivation. Activation can be suspended while a scene or a cloned tree is
/// being assembled, so that every object of it exists before the first Awake runs.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameEngine _engine;
    private readonly List<Behaviour> _pendingStarts = new();
    private readonly List<GameObject> _suspendedRoots = new();
    private int _suspendDepth;

    internal readonly BehaviourList Updates = new(BehaviourList.Kind.Update);
    internal readonly BehaviourList LateUpdates = new(BehaviourList.Kind.LateUpdate);
    internal readonly BehaviourList FixedUpdates = new(BehaviourList.Kind.FixedUpdate);

    public Lifecycle(GameEngine engine) => _engine = engine;

    public bool IsSuspended => _suspendDepth > 0;

    /// <summary>Holds Awake/OnEnable until the returned scope ends; then they run root first.</summary>
    public SuspendScope Suspend()
    {
        _suspendDepth++;
        return new SuspendScope(this);
    }

    internal readonly struct SuspendScope(Lifecycle owner) : IDisposable
    {
        public void Dispose() => owner.Resume();
    }

    private void Resume()
    {
        if (--_suspendDepth > 0) return;
        var roots = _suspendedRoots.ToArray();
        _suspendedRoots.Clear();
        foreach (var root in roots)
            if (!root.IsDestroyed && root.ActiveInHierarchy) RunActivation(root);
    }

    public void ComponentAdded(Component component)
    {
        var go = component.GameObject;
        if (!go.ActiveInHierarchy) return;
        if (IsSuspended)
        {
            NoteSuspended(go);
            return;
        }
        ActivateComponent(component);
    }

    public void ActivateHierarchy(GameObject root)
    {
        SetActiveFlags(root, true);
        if (IsSuspended) NoteSuspended(root);
        else RunActivation(root);
    }

    public void DeactivateHierarchy(GameObject root)
    {
        var affected = new List<GameObject>();
        CollectActive(root, affected);
        foreach (var go in affected) go.ActiveInHierarchy = false;
        foreach (var go in affected) DeactivateComponents(go);
    }

    /// <summary>Runs OnDisable for a subtree that is about to be destroyed, leaving the active flags alone.</summary>
    public void DeactivateForDestroy(GameObject root)
    {
        if (!root.ActiveInHierarchy) return;
        DeactivateHierarchy(root);
    }

    public void Enable(Behaviour b)
    {
        if (b.Live) return;
        b.Live = true;
        b.InvokeOnEnable();
        if (!b.Live || b.IsDestroyed) return;
        if (b.Started) Register(b);
        else if (!b.StartQueued)
        {
            b.StartQueued = true;
            _pendingStarts.Add(b);
        }
    }

    public void Disable(Behaviour b)
    {
        if (!b.Live) return;
        b.Live = false;
        Unregister(b);
        b.InvokeOnDisable();
    }

    /// <summary>Runs every queued Start. Starts queued by a Start (say, by activating objects) run after it returns.</summary>
    public void RunPendingStarts()
    {
        if (_pendingStarts.Count == 0) return;
        for (int i = 0; i < _pendingStarts.Count; i++)
        {
            var b = _pendingStarts[i];
            b.StartQueued = false;
            if (b.IsDestroyed || !b.Live || b.Started) continue;
            b.Started = true;
            try { b.InvokeStart(); }
            catch (Exception e) { _engine.Log.Exception(e, b); }
            if (b.Live && !b.IsDestroyed) Register(b);
        }
        _pendingStarts.Clear();
    }

    public void Unregister(Behaviour b)
    {
        Updates.Remove(b);
        LateUpdates.Remove(b);
        FixedUpdates.Remove(b);
    }

    private void Register(Behaviour b)
    {
        var traits = BehaviourTraits.For(b.GetType());
        if (traits.HasUpdate) Updates.Add(b);
        if (traits.HasLateUpdate) LateUpdates.Add(b);
        if (traits.HasFixedUpdate) FixedUpdates.Add(b);
    }

    /// <summary>While suspended: these roots activate first, in this order, when the suspension ends.</summary>
    public void ActivateFirst(IReadOnlyList<GameObject> roots)
    {
        var rest = _suspendedRoots.Where(r => !roots.Contains(r)).ToList();
        _suspendedRoots.Clear();
        _suspendedRoots.AddRange(roots);
        _suspendedRoots.AddRange(rest);
    }

    private void NoteSuspended(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (!_suspendedRoots.Contains(root)) _suspendedRoots.Add(root);
    }

    /// <summary>Recomputes the active-in-hierarchy flags of a subtree from its parent (after silent edits).</summary>
    public void RefreshActiveFlags(GameObject root)
    {
        var parent = root.Transform.Parent;
        SetActiveFlags(root, parent == null || parent.GameObject.ActiveInHierarchy);
    }

    private static void SetActiveFlags(GameObject go, bool parentActive)
    {
        go.ActiveInHierarchy = parentActive && go.ActiveSelf;
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) SetActiveFlags(children[i].GameObject, go.ActiveInHierarchy);
    }

    private static void CollectActive(GameObject go, List<GameObject> into)
    {
        if (!go.ActiveInHierarchy) return;
        into.Add(go);
        foreach (var child in go.Transform.ChildList) CollectActive(child.GameObject, into);
    }

    /// <summary>Awake (once) and OnEnable for every component of an active subtree, root first. Idempotent.</summary>
    private void RunActivation(GameObject go)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy) return;
            ActivateComponent(components[i]);
        }
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) RunActivation(children[i].GameObject);
    }

    private void ActivateComponent(Component component)
    {
        if (component.IsDestroyed) return;
        component.OnHierarchyActivated();
        if (component is not Behaviour b) return;
        if (!b.Awoken)
        {
            b.Awoken = true;
            try { b.InvokeAwake(); }
            catch (Exception e) { _engine.Log.Exception(e, b); }
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        }
        if (b.Enabled && !b.Live)
        {
            try { Enable(b); }
            catch (Exception e) { _engine.Log.Exception(e, b); }
        }
    }

    private void DeactivateComponents(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (c is Behaviour b && b.Live)
            {
                try { Disable(b); }
                catch (Exception e) { _engine.Log.Exception(e, b); }
            }
            c.OnHierarchyDeactivated();
        }
    }
}

/// <summary>Which per-frame methods a behaviour type overrides, so only those are called each frame.</summary>
internal sealed class BehaviourTraits
{
    private static readonly Dictionary<Type, BehaviourTraits> Cache = new();
    private static readonly object CacheLock = new();

    public bool HasUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }
    public bool HasFixedUpdate { get; private init; }

    public static BehaviourTraits For(Type type)
    {
        lock (CacheLock)
        {
            if (Cache.TryGetValue(type, out var traits)) return traits;
            traits = new BehaviourTraits
            {
                HasUpdate = Overrides(type, "Update"),
                HasLateUpdate = Overrides(type, "LateUpdate"),
                HasFixedUpdate = Overrides(type, "FixedUpdate"),
            };
            Cache[type] = traits;
            return traits;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return method != null && method.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>
/// An update list that tolerates additions and removals while it is being walked: removals leave a hole
/// that is compacted after the walk, so the per-frame path allocates nothing.
/// </summary>
internal sealed class BehaviourList
{
    public enum Kind { Update, LateUpdate, FixedUpdate }

    private readonly Kind _kind;
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;
    private int _walking;

    public BehaviourList(Kind kind) => _kind = kind;

    public int Count => _count - _holes;

    public void Add(Behaviour b)
    {
        if (Slot(b) >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        SetSlot(b, _count);
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int slot = Slot(b);
        if (slot < 0) return;
        _items[slot] = null;
        SetSlot(b, -1);
        _holes++;
        if (_walking == 0) Compact();
    }

    public void Run(GameEngine engine)
    {
        _walking++;
        try
        {
            // Items added during the walk are appended and reached in the same walk.
            for (int i = 0; i < _count; i++)
            {
                var b = _items[i];
                if (b == null) continue;
                try
                {
                    switch (_kind)
                    {
                        case Kind.Update: b.InvokeUpdate(); break;
                        case Kind.LateUpdate: b.InvokeLateUpdate(); break;
                        default: b.InvokeFixedUpdate(); break;
                    }
                }
                catch (Exception e) { engine.Log.Exception(e, b); }
            }
        }
        finally
        {
            if (--_walking == 0 && _holes > 0) Compact();
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var b = _items[read];
            if (b == null) continue;
            _items[write] = b;
            SetSlot(b, write);
            write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }

    private int Slot(Behaviour b) => _kind switch
    {
        Kind.Update => b.UpdateSlot,
        Kind.LateUpdate => b.LateUpdateSlot,
        _ => b.FixedUpdateSlot,
    };

    private void SetSlot(Behaviour b, int slot)
    {
        switch (_kind)
        {
            case Kind.Update: b.UpdateSlot = slot; break;
            case Kind.LateUpdate: b.LateUpdateSlot = slot; break;
            default: b.FixedUpdateSlot = slot; break;
        }
    }
}
