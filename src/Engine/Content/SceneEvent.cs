namespace Engine.Content;

/// <summary>
/// One call bound in content: the target (a scene object or one of its components), the operation, and
/// its fixed argument, or, for typed event lists, the value the list is invoked with.
/// </summary>
[Serializable]
public sealed class SceneCall
{
    [SerializeField] internal EngineObject? Target;
    [SerializeField] internal BindableOperation? Operation;
    [SerializeField] internal object? Argument;
    [SerializeField] internal bool PassesEventValue;

    public SceneCall() { }

    internal SceneCall(EngineObject target, BindableOperation operation, object? argument, bool passesEventValue)
    {
        Target = target;
        Operation = operation;
        Argument = argument;
        PassesEventValue = passesEventValue;
    }

    internal void Invoke(object? eventValue)
    {
        // A destroyed target counts as empty: the call is skipped.
        if (Target == null || Operation == null) return;
        try { Operation.Invoke(Target, PassesEventValue ? eventValue : Argument); }
        catch (Exception e) { Target.Engine.Log.Exception(e, Target); }
    }
}

/// <summary>
/// A scene event list: calls bound in content, run in list order, then the listeners that code added, in
/// the order they were added. An empty list does nothing. Bound calls are copied with the object tree
/// (their targets follow the clone); listeners added by code are not.
/// </summary>
/// <remarks>
/// Buttons' click lists are <see cref="SceneEvent"/> fields. Skeleton animation events bind the same way:
/// the skeleton component holds a list of <see cref="NamedSceneEvent"/> records (event name → list), and
/// runs the list whose name matches when its animation raises that event.
/// </remarks>
[Serializable]
public abstract class SceneEventBase
{
    [SerializeField] internal List<SceneCall> Calls = new();

    /// <summary>How many calls the content bound to this list (listeners added by code not counted).</summary>
    public int BoundCallCount => Calls.Count;

    /// <summary>The arguments the content binds to calls of the operation named <paramref name="operationName"/>, in list order.</summary>
    public IEnumerable<object?> ArgumentsBoundTo(string operationName)
    {
        foreach (var call in Calls)
            if (call.Operation?.Name == operationName) yield return call.Argument;
    }

    /// <summary>Whether a bound call runs the operation <paramref name="operation"/> with the fixed argument <paramref name="argument"/> (for content checks).</summary>
    public bool CallsWith(string operation, object? argument) =>
        Calls.Exists(c => c.Operation?.Name == operation && !c.PassesEventValue && Equals(c.Argument, argument));

    /// <summary>The value type a bound call may take from <c>Invoke</c>, or null for a list without one.</summary>
    internal abstract Type? EventValueType { get; }

    /// <summary>The second value's type of a list invoked with two values, or null.</summary>
    internal virtual Type? SecondEventValueType => null;

    internal void SetCalls(List<SceneCall> calls) => Calls = calls;
}

[Serializable]
public class SceneEvent : SceneEventBase
{
    [NonSerialized] private List<Action> _listeners = new();

    internal override Type? EventValueType => null;

    public void AddListener(Action listener) => _listeners.Add(listener);

    /// <summary>Removes the last registration of that listener.</summary>
    public void RemoveListener(Action listener)
    {
        int index = _listeners.LastIndexOf(listener);
        if (index >= 0) _listeners.RemoveAt(index);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        foreach (var call in Calls.ToArray()) call.Invoke(null);
        foreach (var listener in _listeners.ToArray()) listener();
    }
}

/// <summary>A scene event list invoked with a value (a drag position, a count); bound calls may take that value.</summary>
[Serializable]
public class SceneEvent<T> : SceneEventBase
{
    [NonSerialized] private List<Action<T>> _listeners = new();

    internal override Type? EventValueType => typeof(T);

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener)
    {
        int index = _listeners.LastIndexOf(listener);
        if (index >= 0) _listeners.RemoveAt(index);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public int ListenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        foreach (var call in Calls.ToArray()) call.Invoke(value);
        foreach (var listener in _listeners.ToArray()) listener(value);
    }
}

/// <summary>
/// A scene event list invoked with two values (a sprite and where it was, a rig and what to show on it); a bound
/// call passes both on to a two-argument operation (<c>"eventValues": true</c>), or takes a fixed argument.
/// </summary>
[Serializable]
public class SceneEvent<T1, T2> : SceneEventBase
{
    [NonSerialized] private List<Action<T1, T2>> _listeners = new();

    internal override Type? EventValueType => typeof(T1);

    internal override Type? SecondEventValueType => typeof(T2);

    public void AddListener(Action<T1, T2> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T1, T2> listener)
    {
        int index = _listeners.LastIndexOf(listener);
        if (index >= 0) _listeners.RemoveAt(index);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public int ListenerCount => _listeners.Count;

    public void Invoke(T1 first, T2 second)
    {
        var pair = new ArgumentPair(first, second);
        foreach (var call in Calls.ToArray()) call.Invoke(pair);
        foreach (var listener in _listeners.ToArray()) listener(first, second);
    }
}

/// <summary>A drag's event list, invoked with the pointer's world position.</summary>
[Serializable]
public sealed class SceneDragEvent : SceneEvent<System.Numerics.Vector2>;

/// <summary>An event list under a name: the form in which a skeleton binds its animation events.</summary>
[Serializable]
public sealed class NamedSceneEvent
{
    public string Name = "";
    public SceneEvent Event = new();
}
