using Engine;

/// <summary>
/// The app's event dispatcher: listeners keyed by <see cref="EventID"/>, each registered with an owner.
/// A post calls the listeners of its id in registration order with the event's argument (null when it
/// carries none). An owner that is a destroyed engine object no longer hears anything and is dropped, so
/// a screen that forgot to unregister is never called after it is gone. Main thread only.
/// </summary>
public sealed class EventDispatcher
{
    private static EventDispatcher? _instance;

    private readonly Dictionary<EventID, List<Listener>> _listeners = new();

    static EventDispatcher() => Borvex.GameStatics.RegisterReset(() => _instance = null);

    public static EventDispatcher Instance => _instance ??= new EventDispatcher();

    private sealed record Listener(object Owner, Action<object?> Callback);

    /// <summary>Adds a listener; the same owner and callback pair is registered once.</summary>
    public void RegisterListener(EventID id, object owner, Action<object?> callback)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(callback);
        if (!_listeners.TryGetValue(id, out var list)) _listeners[id] = list = new List<Listener>();
        foreach (var l in list)
            if (ReferenceEquals(l.Owner, owner) && l.Callback == callback) return;
        list.Add(new Listener(owner, callback));
    }

    public void RegisterListener(EventID id, object owner, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        RegisterListener(id, owner, _ => callback());
    }

    /// <summary>Removes every listener of this owner for the id.</summary>
    public void RemoveListener(EventID id, object owner)
    {
        if (_listeners.TryGetValue(id, out var list)) list.RemoveAll(l => ReferenceEquals(l.Owner, owner));
    }

    public void RemoveListener(EventID id, Action<object?> callback)
    {
        if (_listeners.TryGetValue(id, out var list)) list.RemoveAll(l => l.Callback == callback);
    }

    /// <summary>Removes every listener of this owner, for every id.</summary>
    public void RemoveAllListeners(object owner)
    {
        foreach (var list in _listeners.Values) list.RemoveAll(l => ReferenceEquals(l.Owner, owner));
    }

    public int ListenerCount(EventID id)
    {
        if (!_listeners.TryGetValue(id, out var list)) return 0;
        list.RemoveAll(IsGone);
        return list.Count;
    }

    /// <summary>Calls the listeners of the id. A listener that throws is logged; the others still run.</summary>
    public void PostEvent(EventID id, object? param = null)
    {
        if (!_listeners.TryGetValue(id, out var list) || list.Count == 0) return;
        list.RemoveAll(IsGone);
        // Listeners may register or remove others while being called: walk a snapshot.
        foreach (var listener in list.ToArray())
        {
            if (IsGone(listener)) continue;
            try { listener.Callback(param); }
            catch (Exception e) { GameEngine.CurrentOrNull?.Log.Exception(e, listener.Owner); }
        }
    }

    private static bool IsGone(Listener l) => l.Owner is EngineObject { IsDestroyed: true };
}

/// <summary>The dispatcher's calls made from their owner: <c>this.RegisterListener(EventID.X, ...)</c>.</summary>
public static class EventDispatcherExtensions
{
    public static void RegisterListener(this object owner, EventID id, Action<object?> callback) =>
        EventDispatcher.Instance.RegisterListener(id, owner, callback);

    public static void RegisterListener(this object owner, EventID id, Action callback) =>
        EventDispatcher.Instance.RegisterListener(id, owner, callback);

    public static void RemoveListener(this object owner, EventID id) => EventDispatcher.Instance.RemoveListener(id, owner);

    public static void PostEvent(this object sender, EventID id, object? param = null) => EventDispatcher.Instance.PostEvent(id, param);
}
