using System.Reflection;

namespace Engine;

/// <summary>
/// Calls of a behaviour's parameterless method by name after a delay in game time, once or repeating.
/// They stand still while the time scale is 0 and are dropped when their behaviour is destroyed.
/// </summary>
internal sealed class TimedCalls
{
    private sealed class Call
    {
        public required Behaviour Owner;
        public required string Method;
        public required Action Action;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    private static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = new();
    private static readonly object CacheLock = new();

    private readonly GameEngine _engine;
    private readonly List<Call> _calls = new();

    public TimedCalls(GameEngine engine) => _engine = engine;

    public void Schedule(Behaviour owner, string methodName, float delay, float repeat)
    {
        var method = Resolve(owner.GetType(), methodName);
        if (method == null)
        {
            _engine.Log.Error($"Trying to invoke method {owner.GetType().Name}.{methodName}, which doesn't exist or takes arguments");
            return;
        }
        if (owner.IsDestroyed) return;
        _calls.Add(new Call
        {
            Owner = owner,
            Method = methodName,
            Action = method.CreateDelegate<Action>(owner),
            Due = _engine.Time.GameTime + Math.Max(0f, delay),
            Repeat = repeat,
        });
    }

    public void Cancel(Behaviour owner, string? methodName)
    {
        foreach (var call in _calls)
            if (ReferenceEquals(call.Owner, owner) && (methodName == null || call.Method == methodName)) call.Cancelled = true;
    }

    public bool IsPending(Behaviour owner, string? methodName)
    {
        foreach (var call in _calls)
            if (!call.Cancelled && ReferenceEquals(call.Owner, owner) && (methodName == null || call.Method == methodName)) return true;
        return false;
    }

    public void RunFrame()
    {
        if (_calls.Count == 0) return;
        double now = _engine.Time.GameTime;
        int count = _calls.Count;
        for (int i = 0; i < count; i++)
        {
            var call = _calls[i];
            if (call.Cancelled || call.Due > now) continue;
            if (call.Owner.IsDestroyed)
            {
                call.Cancelled = true;
                continue;
            }
            if (call.Repeat > 0f) call.Due += call.Repeat;
            else call.Cancelled = true;
            try { call.Action(); }
            catch (Exception e) { _engine.Log.Exception(e, call.Owner); }
        }
        _calls.RemoveAll(static c => c.Cancelled);
    }

    private static MethodInfo? Resolve(Type type, string name)
    {
        lock (CacheLock)
        {
            if (MethodCache.TryGetValue((type, name), out var cached)) return cached;
            MethodInfo? found = null;
            for (var t = type; t != null && found == null; t = t.BaseType)
                found = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    Type.EmptyTypes) is { ReturnType: var r } m && r == typeof(void) ? m : null;
            MethodCache[(type, name)] = found;
            return found;
        }
    }
}
