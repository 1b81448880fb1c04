namespace Engine;

/// <summary>A part attached to a scene object. Components are made by <see cref="GameObject.AddComponent{T}"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    protected Component() : base(ObjectFactory.EngineForNewObject) { }

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached");

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => _gameObject?.Name ?? "";
        set { if (_gameObject != null) _gameObject.Name = value; }
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => GameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    internal void Attach(GameObject owner)
    {
        _gameObject = owner;
        OnAttached();
    }

    /// <summary>Engine-side setup once the component has its object (registration with engine systems).</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when the owning object becomes active in the hierarchy (or on add to an active object).</summary>
    internal virtual void OnHierarchyActivated() { }

    /// <summary>Called when the owning object stops being active in the hierarchy.</summary>
    internal virtual void OnHierarchyDeactivated() { }

    /// <summary>Engine-side teardown when the component is destroyed (after the owner's lifecycle callbacks).</summary>
    internal virtual void OnComponentDestroyed() { }
}

/// <summary>
/// The one place that constructs components and data assets, so each one is born owned by the right engine
/// (their constructors take no arguments).
/// </summary>
internal static class ObjectFactory
{
    [ThreadStatic] private static GameEngine? _constructingFor;

    internal static GameEngine EngineForNewObject =>
        _constructingFor ?? throw new InvalidOperationException("Components come from GameObject.AddComponent, data assets from DataAsset.Create");

    public static EngineObject Create(GameEngine engine, Type type)
    {
        var previous = _constructingFor;
        _constructingFor = engine;
        try { return (EngineObject)Activator.CreateInstance(type, nonPublic: true)!; }
        finally { _constructingFor = previous; }
    }
}
