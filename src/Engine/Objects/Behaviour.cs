using System.Collections;

namespace Engine;

/// <summary>
/// A scripted component with the engine's lifecycle: Awake (once, on the first activation of its object),
/// OnEnable/OnDisable, Start (before its first Update), Update, LateUpdate, FixedUpdate, OnDestroy (only
/// after Awake ran), and the application focus, pause and quit notifications. It owns routines and timed calls.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    // Lifecycle bookkeeping, driven by the engine's lifecycle.
    internal bool Awoken;
    internal bool Started;
    /// <summary>OnEnable has run without a matching OnDisable (enabled and active in the hierarchy).</summary>
    internal bool Live;
    // Slots in the lists the frame walks (-1: not in it).
    internal int StartSlot = -1;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    // Its running routines and pending timed calls, so stopping them never walks everyone else's.
    internal List<Routine>? OwnedRoutines;
    internal List<TimedCalls.Call>? OwnedCalls;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || !Awoken || !GameObject.ActiveInHierarchy) return;
            if (value) Engine.Lifecycle.Enable(this);
            else Engine.Lifecycle.Disable(this);
        }
    }

    public bool IsActiveAndEnabled => Live;

    /// <summary>Shortcut to the owning engine's time.</summary>
    protected TimeState Time => Engine.Time;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeFocus(bool focus) => OnApplicationFocus(focus);
    internal void InvokePause(bool paused) => OnApplicationPause(paused);
    internal void InvokeQuit() => OnApplicationQuit();

    // ---- routines ----

    /// <summary>Starts a routine owned by this component; it runs its first step at once. Refused (null) on an inactive object.</summary>
    public Routine? StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            Engine.Log.Warning($"Routine not started: '{Name}' is inactive or destroyed");
            return null;
        }
        return Engine.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) Engine.Routines.Stop(routine);
    }

    public void StopRoutine(IEnumerator? routine)
    {
        if (routine != null) Engine.Routines.Stop(this, routine);
    }

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    // ---- timed calls by method name (game time) ----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after <paramref name="time"/> seconds of game time.</summary>
    public void Invoke(string methodName, float time) => Engine.TimedCalls.Schedule(this, methodName, time, -1f);

    public void InvokeRepeating(string methodName, float time, float repeatRate) =>
        Engine.TimedCalls.Schedule(this, methodName, time, repeatRate);

    public void CancelInvoke() => Engine.TimedCalls.Cancel(this, null);

    public void CancelInvoke(string methodName) => Engine.TimedCalls.Cancel(this, methodName);

    public bool IsInvoking() => Engine.TimedCalls.IsPending(this, null);

    public bool IsInvoking(string methodName) => Engine.TimedCalls.IsPending(this, methodName);

    internal override void OnHierarchyDeactivated() => Engine.Routines.StopAll(this);

    internal override void OnComponentDestroyed()
    {
        Engine.Routines.StopAll(this);
        Engine.TimedCalls.Cancel(this, null);
    }
}
