namespace Engine;

/// <summary>
/// Destroys engine objects: deferred to the end of the frame, after a delay in game time, or at once.
/// A destroyed object's behaviours get OnDisable (when live) and OnDestroy (only when Awake ran).
/// </summary>
internal sealed class Destruction
{
    private readonly GameEngine _engine;
    private readonly List<EngineObject> _pending = new();
    private readonly List<(EngineObject Target, double Due)> _delayed = new();

    public Destruction(GameEngine engine) => _engine = engine;

    public void Schedule(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            _delayed.Add((obj, _engine.Time.GameTime + delay));
            return;
        }
        if (obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        _pending.Add(obj);
    }

    /// <summary>End-of-frame pass: due delayed destroys, then everything pending (also what OnDestroy schedules).</summary>
    public void ProcessEndOfFrame()
    {
        if (_delayed.Count > 0)
        {
            double now = _engine.Time.GameTime;
            for (int i = _delayed.Count - 1; i >= 0; i--)
            {
                if (_delayed[i].Due > now) continue;
                var target = _delayed[i].Target;
                _delayed.RemoveAt(i);
                Schedule(target, 0f);
            }
        }
        for (int i = 0; i < _pending.Count; i++) DestroyNow(_pending[i]);
        _pending.Clear();
    }

    public void DestroyNow(EngineObject obj)
    {
        // A destroy asked for from inside a teardown (OnDisable or OnDestroy destroying itself or a parent) is
        // already under way: each behaviour hears OnDestroy once.
        if (obj.IsDestroyed || obj.IsBeingDestroyed) return;
        if (obj is Component { GameObject.IsBeingDestroyed: true } and not Transform) return;
        switch (obj)
        {
            case GameObject go: DestroyGameObject(go); break;
            case Transform t:
                _engine.Log.Error($"Cannot destroy the transform of '{t.Name}'; destroy its object instead");
                t.IsDestroyPending = false;
                break;
            case Component c: DestroyComponent(c); break;
            default: obj.DestroyInternal(); break;
        }
    }

    private void DestroyGameObject(GameObject root)
    {
        root.IsBeingDestroyed = true;
        _engine.Lifecycle.DeactivateForDestroy(root);
        if (root.IsDestroyed) return;
        var parent = root.Transform.Parent;
        if (parent != null) root.Transform.DetachForDestroy();
        else _engine.Scenes.RemoveRoot(root);
        TearDown(root);
    }

    /// <summary>OnDestroy for every awoken behaviour, parent before children, then mark everything destroyed.</summary>
    private void TearDown(GameObject go)
    {
        go.IsBeingDestroyed = true;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { Awoken: true, IsDestroyed: false } b)
            {
                try { b.InvokeOnDestroy(); }
                catch (Exception e) { _engine.Log.Exception(e, b); }
            }
        }
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) TearDown(children[i].GameObject);
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (c is Behaviour b) _engine.Lifecycle.Unregister(b);
            c.OnComponentDestroyed();
            c.MarkDestroyed();
        }
        go.MarkDestroyed();
    }

    private void DestroyComponent(Component c)
    {
        c.IsBeingDestroyed = true;
        if (c is Behaviour b)
        {
            if (b.Live) _engine.Lifecycle.Disable(b);
            if (b.Awoken)
            {
                try { b.InvokeOnDestroy(); }
                catch (Exception e) { _engine.Log.Exception(e, b); }
            }
            _engine.Lifecycle.Unregister(b);
        }
        c.OnComponentDestroyed();
        c.GameObject.RemoveComponent(c);
        c.MarkDestroyed();
    }
}
