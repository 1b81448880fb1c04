/*
 * Holds a scene object's component list and own active flag, and answers searches over that
 * object, its children or its parents. A new object gets its transform first, joins the engine's
 * scenes as a root, and only then counts as active. Adding a component builds it through
 * ObjectFactory, attaches it, lists it, then hands it to Lifecycle, which may run Awake and
 * OnEnable before the call returns. SetActive records the flag here and leaves the walk over the
 * subtree to Lifecycle. Searches skip destroyed components and go in list order.
 */
namespace Engine;

/// <summary>A scene object: a name, tag, layer, active flag, a transform and a list of components.</summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    /// <summary>Creates an active object at the root of the active scene of the current engine.</summary>
    public GameObject(string name = "New Game Object") : this(GameEngine.Current, name) { }

    /// <summary>
    /// The object is already active when the types are added one by one, so unless activation is
    /// suspended an Awake of the first type cannot find the second.
    /// </summary>
    public GameObject(string name, params Type[] components) : this(GameEngine.Current, name)
    {
        foreach (var type in components) AddComponent(type);
    }

    public GameObject(GameEngine engine, string name = "New Game Object") : base(engine)
    {
        Name = name;
        Transform = (Transform)ObjectFactory.Create(engine, typeof(Transform));
        Transform.Attach(this);
        _components.Add(Transform);
        engine.Scenes.AdoptNewRoot(this);
        // Set directly rather than through Lifecycle: only the transform exists yet, and later
        // components are activated as they are added.
        ActiveInHierarchy = true;
    }

    public Transform Transform { get; private set; }

    public string Tag { get; set; } = Untagged;

    public int Layer { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active. Cached; kept up to date by the hierarchy.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>The scene this object belongs to (its root's scene).</summary>
    public Scene? Scene => Transform.Root.GameObject.OwnerScene;

    /// <summary>
    /// Scene reads this from the root, so a value held by a child has no effect on it.
    /// </summary>
    internal Scene? OwnerScene { get; set; }

    /// <summary>Its slot in its scene's roots (-1 while it has a parent).</summary>
    internal int RootSlot = -1;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        // The own flag is compared, not ActiveInHierarchy, so repeating a value runs no callbacks.
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        var parent = Transform.Parent;
        bool parentActive = parent == null || parent.GameObject.ActiveInHierarchy;
        // Under an inactive parent only the flag changes. With the parent off, SetActive(true) on
        // a child runs nothing now; activating the parent later recomputes the child as true and
        // wakes it then.
        if (!parentActive) return;
        if (value) Engine.Lifecycle.ActivateHierarchy(this);
        else Engine.Lifecycle.DeactivateHierarchy(this);
    }

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {type.Name} to destroyed object '{Name}'");
        if (typeof(Transform).IsAssignableFrom(type))
            return ReplaceTransform(type);
        var component = (Component)ObjectFactory.Create(Engine, type);
        // Attach must come before ComponentAdded, which reads the component's GameObject.
        component.Attach(this);
        _components.Add(component);
        Engine.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>Swaps the plain transform for a specialised one (a UI rect transform), keeping its place in the tree.</summary>
    private Component ReplaceTransform(Type type)
    {
        // The exact type is compared, so asking for the plain Transform on an object holding a
        // derived one swaps it too.
        if (Transform.GetType() == type) return Transform;
        var replacement = (Transform)ObjectFactory.Create(Engine, type);
        replacement.Attach(this);
        replacement.TakeOverFrom(Transform);
        _components[_components.IndexOf(Transform)] = replacement;
        // From here references kept to the old transform compare equal to null, so callers must
        // read the Transform property again.
        Transform.MarkDestroyed();
        Transform = replacement;
        return replacement;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        // With T constrained only to class this is a plain reference test, not EngineObject's
        // operator; destroyed components are ruled out by GetComponent's IsDestroyed check.
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Appends without clearing the list, which lets the subtree search gather all its results in
    /// one.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, since nothing below it can be
        // active.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).GameObject.GetComponentsInChildren(includeInactive, results);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            // Skips this level but keeps climbing, because an inactive object may still have an
            // active parent.
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The first active object with this name in the loaded scenes, or null.</summary>
    public static GameObject? Find(string name) => GameEngine.Current.Scenes.FindObjectByName(name);

    public static GameObject? FindWithTag(string tag) => GameEngine.Current.Scenes.FindObjectByTag(tag);

    /// <summary>
    /// Only takes the component off the list; Destruction runs its callbacks before this and marks
    /// it destroyed after.
    /// </summary>
    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>
    /// Leaves ActiveInHierarchy stale and runs no callbacks; Lifecycle.RefreshActiveFlags
    /// recomputes the subtree's flags.
    /// </summary>
    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;
}
