using Engine;
using Engine.Content;
using Engine.Physics;

namespace Borvex;

/// <summary>
/// Base of everything a level counts as a step of its solution. The level hands each target its end action
/// through <see cref="Init"/>; when the target's kind is satisfied it invokes <see cref="CallbackEnd"/>, an
/// ordered chain: its scene events (appended when it is enabled), <see cref="IsActive"/>, the level's action,
/// and the switching-off of its colliders. Nothing guards a second completion: a target that keeps its
/// colliders (<see cref="IsNotDisableBox2D"/>) runs the whole chain again.
/// </summary>
public class BaseItemTarget : Behaviour
{
    public bool IsActive;
    public int id;
    public bool IsNotDisableBox2D;
    public Collider2D? Col2D;
    public BoxCollider2D? Box2D;
    public Collider2D[] Col2ds = [];
    [NonSerialized] private Action? _callbackEnd;
    public SceneEvent UnityEvent = new();

    private readonly Action _runSceneEvents;

    public BaseItemTarget() => _runSceneEvents = () => UnityEvent?.Invoke();

    public int ID
    {
        get => id;
        set => id = value;
    }

    public Action? CallbackEnd
    {
        get => _callbackEnd;
        set => _callbackEnd = value;
    }

    protected override void OnEnable()
    {
        _callbackEnd += _runSceneEvents;
        ForceTrigger(Box2D);
        ForceTrigger(Col2D);
    }

    protected override void OnDisable() => _callbackEnd -= _runSceneEvents;

    /// <summary>Wires the level's end action: completion then marks the target done, runs the action and, unless told not to, switches the colliders off.</summary>
    public virtual void Init(Action? endCallback)
    {
        _callbackEnd += () => IsActive = true;
        if (endCallback != null) _callbackEnd += endCallback;
        _callbackEnd += () =>
        {
            if (!IsNotDisableBox2D) EnableBox(false);
        };
    }

    /// <summary>Completes the target through its own input; the kinds that have one override it.</summary>
    public virtual void CompleteTarget() { }

    /// <summary>Switches the colliders: the box alone when no list is given, then every collider of the list.</summary>
    public void EnableBox(bool status)
    {
        var all = Col2ds ?? [];
        if (all.Length == 0 && Box2D != null) Box2D.Enabled = status;
        foreach (var collider in all)
            if (collider != null) collider.Enabled = status;
    }

    /// <summary>Fills the collider references from the object (adding a box when it has no collider) and puts them in trigger mode.</summary>
    public virtual void ResetField()
    {
        Col2D = GetComponent<Collider2D>() ?? GameObject.AddComponent<BoxCollider2D>();
        if (Box2D == null) Box2D = GetComponent<BoxCollider2D>();
        if (Col2ds == null || Col2ds.Length == 0) Col2ds = GetComponents<Collider2D>();
        if (Box2D != null) Box2D.IsTrigger = true;
        Col2D.IsTrigger = true;
        foreach (var collider in Col2ds)
            if (collider != null) collider.IsTrigger = true;
    }

    private void ForceTrigger(Collider2D? collider)
    {
        if (collider == null || collider.IsTrigger) return;
        Engine.Log.Warning($"Item target '{Name}': its collider '{collider.GetType().Name}' was not a trigger; switched to trigger mode", this);
        collider.IsTrigger = true;
    }
}
