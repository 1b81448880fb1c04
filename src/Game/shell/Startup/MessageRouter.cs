namespace Borvex;

/// <summary>Delivers plain message objects to the handlers registered for their type, in the order they were added.</summary>
public sealed class MessageRouter
{
    private readonly Dictionary<Type, List<Delegate>> _handlers = new();

    public void AddHandler<T>(Action<T> handler)
    {
        if (!_handlers.TryGetValue(typeof(T), out var list)) _handlers[typeof(T)] = list = new List<Delegate>();
        list.Add(handler);
    }

    public void RemoveHandler<T>(Action<T> handler)
    {
        if (_handlers.TryGetValue(typeof(T), out var list)) list.Remove(handler);
    }

    /// <summary>Runs the handlers of the message's own type; a handler added or removed meanwhile counts from the next message.</summary>
    public void RaiseMessage(object msg)
    {
        if (!_handlers.TryGetValue(msg.GetType(), out var list)) return;
        foreach (var handler in list.ToArray()) handler.DynamicInvoke(msg);
    }

    /// <summary>Drops every handler.</summary>
    public void Reset() => _handlers.Clear();
}
