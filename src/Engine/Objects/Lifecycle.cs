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
    private readonly BehaviourList _pendingStarts = new(BehaviourList.Kind.Start);
    private List<GameObject> _suspendedRoots = new();
    private HashSet<GameObject> _suspendedSet = new(ReferenceEqualityComparer.Instance);
    private int _suspendDepth;
    private List<GameObject>? _spareAffected;

    internal readonly BehaviourList Updates = new(BehaviourList.Kind.Update);
    internal readonly BehaviourList LateUpdates = new(BehaviourList.Kind.LateUpdate);
    internal readonly BehaviourList FixedUpdates = new(BehaviourList.Kind.FixedUpdate);

    public Lifecycle(GameEngine engine) => _engine = engine;

    public bool IsSuspended => _suspendDepth > 0;

    /// <summary>Behaviours enabled but not yet started.</summary>
    public int PendingStartCount => _pendingStarts.Count;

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
        // Fresh lists: an Awake may instantiate, and that suspends and resumes again.
        var roots = _suspendedRoots;
        var noted = _suspendedSet;
        _suspendedRoots = new List<GameObject>();
        _suspendedSet = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        foreach (var go in roots)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            // Noted as a root and parented since (a cloned child): its root, noted too, wakes it in tree order.
            if (go.Transform.Parent != null && noted.Contains(go.Transform.Root.GameObject)) continue;
            RunActivation(go);
        }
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
        // One list kept for reuse (every destroy comes here); an OnDisable that deactivates more gets its own.
        var affected = _spareAffected ?? new List<GameObject>();
        _spareAffected = null;
        try
        {
            CollectActive(root, affected);
            foreach (var go in affected) go.ActiveInHierarchy = false;
            foreach (var go in affected) DeactivateComponents(go);
        }
        finally
        {
            affected.Clear();
            _spareAffected = affected;
        }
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
        try { b.InvokeOnEnable(); }
        catch (Exception e) { _engine.Log.Exception(e, b); }
        if (!b.Live || b.IsDestroyed) return;
        if (b.Started) Register(b);
        else _pendingStarts.Add(b);
    }

    public void Disable(Behaviour b)
    {
        if (!b.Live) return;
        b.Live = false;
        Unregister(b);
        try { b.InvokeOnDisable(); }
        catch (Exception e) { _engine.Log.Exception(e, b); }
    }

    /// <summary>Runs every queued Start. Starts queued by a Start (say, by activating objects) run after it returns.</summary>
    public void RunPendingStarts()
    {
        if (_pendingStarts.Count > 0) _pendingStarts.RunStarts(this);
    }

    internal void RunStart(Behaviour b)
    {
        if (b.IsDestroyed || !b.Live || b.Started) return;
        b.Started = true;
        try { b.InvokeStart(); }
        catch (Exception e) { _engine.Log.Exception(e, b); }
        if (b.Live && !b.IsDestroyed) Register(b);
    }

    /// <summary>Takes a behaviour off every list the frame walks (its queued Start too): on disable and on destroy.</summary>
    public void Unregister(Behaviour b)
    {
        _pendingStarts.Remove(b);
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
        var first = new HashSet<GameObject>(roots, ReferenceEqualityComparer.Instance);
        var rest = _suspendedRoots.Where(r => !first.Contains(r)).ToList();
        _suspendedRoots.Clear();
        _suspendedRoots.AddRange(roots);
        _suspendedRoots.AddRange(rest);
        _suspendedSet.UnionWith(first);
    }

    private void NoteSuspended(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (_suspendedSet.Add(root)) _suspendedRoots.Add(root);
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
        if (b.Enabled && !b.Live) Enable(b);
    }

    private void DeactivateComponents(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (c is Behaviour b && b.Live) Disable(b);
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
/// A list of behaviours the frame walks (queued Starts, Update, LateUpdate, FixedUpdate). Each behaviour
/// knows its slot, so adding and removing cost the same however long the list is: a removal leaves a hole,
/// and the holes are closed up only once they are half the list (or when it is full), never during a walk.
/// Nothing here allocates once the list has grown to its size.
/// </summary>
internal sealed class BehaviourList
{
    public enum Kind { Start, Update, LateUpdate, FixedUpdate }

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
        if (_count == _items.Length)
        {
            if (_holes > 0 && _walking == 0) Compact();
            else Array.Resize(ref _items, _items.Length * 2);
        }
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
        if (_walking > 0) return;
        // The last entry goes at once (with the holes before it); others wait until holes are half the list.
        while (_count > 0 && _items[_count - 1] is null)
        {
            _count--;
            _holes--;
        }
        if (_holes * 2 > _count) Compact();
    }

    /// <summary>Calls each entry's per-frame method once. Entries added during the walk wait for the next
    /// one, so an entry removed and added again (disabled and enabled) is not called twice.</summary>
    public void Run(GameEngine engine)
    {
        _walking++;
        try
        {
            int end = _count;
            for (int i = 0; i < end; i++)
            {
                var b = _items[i];
                if (b is null) continue;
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
            if (--_walking == 0 && _holes * 2 > _count) Compact();
        }
    }

    /// <summary>Empties the queue of Starts, taking each entry off before its Start runs; Starts queued by a
    /// Start are taken in the same pass, after it.</summary>
    public void RunStarts(Lifecycle lifecycle)
    {
        _walking++;
        try
        {
            for (int i = 0; i < _count; i++)
            {
                var b = _items[i];
                if (b is null) continue;
                _items[i] = null;
                SetSlot(b, -1);
                _holes++;
                lifecycle.RunStart(b);
            }
        }
        finally
        {
            if (--_walking == 0 && _holes * 2 > _count) Compact();
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var b = _items[read];
            if (b is null) continue;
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
        Kind.Start => b.StartSlot,
        Kind.Update => b.UpdateSlot,
        Kind.LateUpdate => b.LateUpdateSlot,
        _ => b.FixedUpdateSlot,
    };

    private void SetSlot(Behaviour b, int slot)
    {
        switch (_kind)
        {
            case Kind.Start: b.StartSlot = slot; break;
            case Kind.Update: b.UpdateSlot = slot; break;
            case Kind.LateUpdate: b.LateUpdateSlot = slot; break;
            default: b.FixedUpdateSlot = slot; break;
        }
    }
}
