using System.Reflection;
using Borvex;
using Engine;
using Engine.Rendering;

namespace Brain;

/// <summary>
/// The brain-challenge mode's own static event hub, through which a mini-game's pieces, the mini-game and the HUD
/// talk. A raise runs the listeners as they stood when it began; a listener whose object was destroyed is skipped.
/// </summary>
public static class GameEvent
{
    /// <summary>A standalone step timer's time and its full duration.</summary>
    public static Event<float, float> OnShowTime = new();
    public static Event OnCutRope = new();
    public static Event OnCheckIsland = new();
    public static Event OnMoveDone = new();
    public static Event<bool> OnMoveDoneIsland = new();
    public static Event<object> OnCharacterDeath = new();
    /// <summary>Raised on every won step, before the next one is spawned.</summary>
    public static Event OnWinGame = new();
    public static Event OnRefresh = new();
    /// <summary>A mini-game's counter changed: its icon (none for a bare count) and the two numbers shown as "{0} / {1}".</summary>
    public static Event<Sprite?, int, int> OnChangTimeline = new();
    public static Event OnSuccess = new();

    static GameEvent() => GameStatics.RegisterReset(ClearDelegates);

    public static void RaiseChangTimeline(Sprite? icon, int value1, int value2) => OnChangTimeline.Invoke(icon, value1, value2);

    /// <summary>Empties every event list of the hub.</summary>
    public static void ClearDelegates()
    {
        foreach (var field in typeof(GameEvent).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (field.GetValue(null) is IEventList list) list.RemoveAllListeners();
    }
}

/// <summary>An event list that can be emptied.</summary>
public interface IEventList
{
    void RemoveAllListeners();
}

/// <summary>An ordered list of listeners; a listener whose target object was destroyed is skipped, and dropped.</summary>
public abstract class EventListBase<TDelegate> : IEventList where TDelegate : Delegate
{
    private readonly List<TDelegate> _listeners = new();

    public int Count => _listeners.Count;

    public void AddListener(TDelegate listener) => _listeners.Add(listener);

    public void RemoveListener(TDelegate listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>The live listeners, in the order they were added, as they stand now.</summary>
    protected TDelegate[] Live()
    {
        _listeners.RemoveAll(static l => l.Target is EngineObject owner && owner.IsDestroyed);
        return _listeners.ToArray();
    }
}

public sealed class Event : EventListBase<Action>
{
    public void Invoke() { foreach (var l in Live()) l(); }
    public static Event operator +(Event e, Action l) { e.AddListener(l); return e; }
    public static Event operator -(Event e, Action l) { e.RemoveListener(l); return e; }
}

public sealed class Event<T1> : EventListBase<Action<T1>>
{
    public void Invoke(T1 a) { foreach (var l in Live()) l(a); }
    public static Event<T1> operator +(Event<T1> e, Action<T1> l) { e.AddListener(l); return e; }
    public static Event<T1> operator -(Event<T1> e, Action<T1> l) { e.RemoveListener(l); return e; }
}

public sealed class Event<T1, T2> : EventListBase<Action<T1, T2>>
{
    public void Invoke(T1 a, T2 b) { foreach (var l in Live()) l(a, b); }
    public static Event<T1, T2> operator +(Event<T1, T2> e, Action<T1, T2> l) { e.AddListener(l); return e; }
    public static Event<T1, T2> operator -(Event<T1, T2> e, Action<T1, T2> l) { e.RemoveListener(l); return e; }
}

public sealed class Event<T1, T2, T3> : EventListBase<Action<T1, T2, T3>>
{
    public void Invoke(T1 a, T2 b, T3 c) { foreach (var l in Live()) l(a, b, c); }
    public static Event<T1, T2, T3> operator +(Event<T1, T2, T3> e, Action<T1, T2, T3> l) { e.AddListener(l); return e; }
    public static Event<T1, T2, T3> operator -(Event<T1, T2, T3> e, Action<T1, T2, T3> l) { e.RemoveListener(l); return e; }
}

public sealed class Event<T1, T2, T3, T4> : EventListBase<Action<T1, T2, T3, T4>>
{
    public void Invoke(T1 a, T2 b, T3 c, T4 d) { foreach (var l in Live()) l(a, b, c, d); }
    public static Event<T1, T2, T3, T4> operator +(Event<T1, T2, T3, T4> e, Action<T1, T2, T3, T4> l) { e.AddListener(l); return e; }
    public static Event<T1, T2, T3, T4> operator -(Event<T1, T2, T3, T4> e, Action<T1, T2, T3, T4> l) { e.RemoveListener(l); return e; }
}
