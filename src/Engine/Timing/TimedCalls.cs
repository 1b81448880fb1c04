/*
 * Runs a behaviour's void, parameterless methods by name once game time reaches their due time.
 * Schedule turns the name into a delegate and files the call in two lists: the shared one that
 * RunFrame walks, and the owner's OwnedCalls, which Cancel and IsPending search. A cancelled or
 * finished call leaves the owner's list at once but stays in the shared one, flagged, until
 * RunFrame sweeps it.
 */
using System.Reflection;

namespace Engine;

/// <summary>
/// Calls of a behaviour's parameterless method by name after a delay in game time, once or repeating.
/// They stand still while the time scale is 0 and are dropped when their behaviour is destroyed.
/// </summary>
internal sealed class TimedCalls
{
    internal sealed class Call
    {
        public required Behaviour Owner;
        public required string Method;
        public required Action Action;
        public double Due;
        public float Repeat;
        /// <summary>
        /// Set instead of removing the call from _calls, so a cancel made inside a running action
        /// can't shift the indices RunFrame is walking.
        /// </summary>
        public bool Cancelled;
    }

    /// <summary>
    /// Failed lookups are stored as null too, so a wrong name costs the reflection walk once per
    /// type.
    /// </summary>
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
        var call = new Call
        {
            Owner = owner,
            Method = methodName,
            Action = method.CreateDelegate<Action>(owner),
            Due = _engine.Time.GameTime + Math.Max(0f, delay),
            Repeat = repeat,
        };
        _calls.Add(call);
        (owner.OwnedCalls ??= new List<Call>(2)).Add(call);
    }

    // Cancelling and asking walk only the owner's own calls, however many others are pending.
    public void Cancel(Behaviour owner, string? methodName)
    {
        var owned = owner.OwnedCalls;
        if (owned == null) return;
        for (int i = owned.Count - 1; i >= 0; i--)
        {
            var call = owned[i];
            if (methodName != null && call.Method != methodName) continue;
            call.Cancelled = true;
            owned.RemoveAt(i);
        }
    }

    public bool IsPending(Behaviour owner, string? methodName)
    {
        var owned = owner.OwnedCalls;
        if (owned == null) return false;
        foreach (var call in owned)
            if (methodName == null || call.Method == methodName) return true;
        return false;
    }

    public void RunFrame()
    {
        if (_calls.Count == 0) return;
        double now = _engine.Time.GameTime;
        // Fixed before the loop: a call scheduled by a running action, even with no delay, waits
        // for the next RunFrame.
        int count = _calls.Count;
        for (int i = 0; i < count; i++)
        {
            var call = _calls[i];
            if (call.Cancelled || call.Due > now) continue;
            if (call.Owner.IsDestroyed)
            {
                Drop(call);
                continue;
            }
            // Done before the action, so that it can cancel its own repeat. The next due time
            // counts from the last, not from now: due 1.0, repeat 0.5, now 1.7 runs once and
            // leaves 1.5, due again next frame.
            if (call.Repeat > 0f) call.Due += call.Repeat;
            else Drop(call);
            try { call.Action(); }
            catch (Exception e) { _engine.Log.Exception(e, call.Owner); }
        }
        _calls.RemoveAll(static c => c.Cancelled);
    }

    private static void Drop(Call call)
    {
        call.Cancelled = true;
        call.Owner.OwnedCalls?.Remove(call);
    }

    private static MethodInfo? Resolve(Type type, string name)
    {
        lock (CacheLock)
        {
            if (MethodCache.TryGetValue((type, name), out var cached)) return cached;
            MethodInfo? found = null;
            // A base class's private methods are not found through the derived type, so each level
            // is searched, most derived first.
            for (var t = type; t != null && found == null; t = t.BaseType)
                found = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    Type.EmptyTypes) is { ReturnType: var r } m && r == typeof(void) ? m : null;
            MethodCache[(type, name)] = found;
            return found;
        }
    }
}
