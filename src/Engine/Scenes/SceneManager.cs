namespace Engine;

/// <summary>
/// Scenes by name: loads (deferred to the end of the frame), async loads with held activation, unloads,
/// the persistent scene of objects kept across loads, and object searches over the loaded scenes.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly GameEngine _engine;
    private readonly List<ISceneSource> _sources = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneLoadOperation> _asyncLoads = new();
    private readonly List<(string Name, LoadSceneMode Mode)> _syncLoads = new();
    private readonly List<string> _unloads = new();
    private Scene? _persistent;
    private Scene? _boot;
    private Scene? _building;

    internal SceneManager(GameEngine engine) => _engine = engine;

    public Scene? ActiveScene { get; private set; }

    public int SceneCount => _loaded.Count;

    public Scene GetSceneAt(int index) => _loaded[index];

    public Scene? GetSceneByName(string name) => _loaded.Find(s => s.Name == name);

    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    public event Action<Scene?, Scene>? ActiveSceneChanged;

    public void AddSource(ISceneSource source) => _sources.Add(source);

    /// <summary>Registers a scene built by code.</summary>
    public void Register(string name, Action<Scene, GameEngine> build) => _sources.Add(new CodeSceneSource(name, build));

    public bool Exists(string name) => FindSource(name) != null;

    private readonly List<string> _failedLoads = new();

    /// <summary>The scenes whose build failed in this run, in order; the run reports them.</summary>
    public IReadOnlyList<string> FailedLoads => _failedLoads;

    /// <summary>Queues a load; it happens at the end of this frame, so code after the call still runs.</summary>
    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!CheckExists(name)) return;
        _syncLoads.Add((name, mode));
    }

    public SceneLoadOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!CheckExists(name)) return null;
        var op = new SceneLoadOperation(name, mode, _engine.Log);
        _asyncLoads.Add(op);
        return op;
    }

    public void UnloadSceneAsync(string name) => _unloads.Add(name);

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded) return false;
        var previous = ActiveScene;
        ActiveScene = scene;
        if (previous != scene) GuardedEvents.Raise(ActiveSceneChanged, previous, scene, _engine.Log, nameof(ActiveSceneChanged));
        return true;
    }

    /// <summary>Loads a scene at once (the first scene at boot, and tests).</summary>
    public void LoadSceneNow(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (CheckExists(name)) PerformLoad(name, mode);
    }

    /// <summary>End-of-frame step: unloads, then queued loads, then async loads that may activate.</summary>
    internal void ProcessEndOfFrame()
    {
        if (_unloads.Count > 0)
        {
            var names = _unloads.ToArray();
            _unloads.Clear();
            foreach (var name in names)
            {
                var scene = GetSceneByName(name);
                if (scene != null) Unload(scene);
            }
        }
        if (_syncLoads.Count > 0)
        {
            var loads = _syncLoads.ToArray();
            _syncLoads.Clear();
            foreach (var (name, mode) in loads) PerformLoad(name, mode);
        }
        if (_asyncLoads.Count > 0)
        {
            // Loads finish in order: one held for activation holds those behind it.
            var head = _asyncLoads[0];
            if (!head.Prepared)
            {
                head.Prepared = true;
                head.Progress = 0.9f;
            }
            else if (head.AllowSceneActivation)
            {
                _asyncLoads.RemoveAt(0);
                PerformLoad(head.SceneName, head.Mode);
                head.Complete();
            }
        }
    }

    // ---- membership ----

    internal Scene SceneForNewObjects => _building ?? ActiveScene ?? (_boot ??= new Scene("(boot)") { IsLoaded = true });

    internal void AdoptNewRoot(GameObject go) => AddRoot(go, SceneForNewObjects);

    internal void AddRoot(GameObject go, Scene scene)
    {
        scene.Roots.Add(go);
        go.OwnerScene = scene;
    }

    internal void RemoveRoot(GameObject go)
    {
        go.OwnerScene?.Roots.Remove(go);
        go.OwnerScene = null;
    }

    internal int RootIndex(GameObject go) => go.OwnerScene?.Roots.IndexOf(go) ?? -1;

    internal void SetRootIndex(GameObject go, int index)
    {
        var roots = go.OwnerScene?.Roots;
        if (roots == null) return;
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    internal void MoveToPersistent(GameObject go)
    {
        if (go.Transform.Parent != null)
        {
            _engine.Log.Warning($"Only root objects are kept across scene loads: '{go.Name}' has a parent");
            return;
        }
        _persistent ??= new Scene(PersistentSceneName) { IsLoaded = true };
        if (go.OwnerScene == _persistent) return;
        RemoveRoot(go);
        AddRoot(go, _persistent);
    }

    public bool IsPersistent(GameObject go) => _persistent != null && go.Scene == _persistent;

    // ---- searches (loaded scenes, then the persistent scene) ----

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in SearchOrder())
            foreach (var root in scene.Roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var scene in SearchOrder())
            foreach (var root in scene.Roots)
                root.GetComponentsInChildren(includeInactive, results);
        return results;
    }

    internal GameObject? FindObjectByName(string name) => FindObject(go => go.Name == name);

    internal GameObject? FindObjectByTag(string tag) => FindObject(go => go.Tag == tag);

    private GameObject? FindObject(Func<GameObject, bool> match)
    {
        foreach (var scene in SearchOrder())
            foreach (var root in scene.Roots)
            {
                var found = FindActive(root, match);
                if (found != null) return found;
            }
        return null;
    }

    private static GameObject? FindActive(GameObject go, Func<GameObject, bool> match)
    {
        if (!go.ActiveInHierarchy) return null;
        if (match(go)) return go;
        foreach (var child in go.Transform.ChildList)
        {
            var found = FindActive(child.GameObject, match);
            if (found != null) return found;
        }
        return null;
    }

    private IEnumerable<Scene> SearchOrder()
    {
        foreach (var s in _loaded) yield return s;
        if (_boot != null) yield return _boot;
        if (_persistent != null) yield return _persistent;
    }

    /// <summary>Destroys every object of every scene, persistent ones included (engine shutdown).</summary>
    internal void DestroyAll()
    {
        foreach (var scene in SearchOrder().ToList()) DestroyRoots(scene);
    }

    // ---- loading ----

    private bool CheckExists(string name)
    {
        if (FindSource(name) != null) return true;
        _engine.Log.Error($"Scene '{name}' couldn't be loaded: no such scene");
        return false;
    }

    private ISceneSource? FindSource(string name)
    {
        foreach (var source in _sources)
            if (source.CanBuild(name)) return source;
        return null;
    }

    private void PerformLoad(string name, LoadSceneMode mode)
    {
        var source = FindSource(name);
        if (source == null) return;
        if (mode == LoadSceneMode.Single)
            foreach (var old in _loaded.ToArray()) Unload(old);

        var scene = new Scene(name) { IsLoaded = true };
        _loaded.Add(scene);
        string? failure = null;
        using (_engine.Lifecycle.Suspend())
        {
            if (_boot != null)
            {
                // Objects made before the first scene (start-up hooks) join it.
                foreach (var go in _boot.Roots.ToArray())
                {
                    RemoveRoot(go);
                    AddRoot(go, scene);
                }
                _boot = null;
            }
            var previousBuilding = _building;
            _building = scene;
            try { source.Build(name, scene, _engine); }
            catch (Exception e)
            {
                // What was built stays, so the game's own flow goes on, but the load is reported as the failure it is.
                failure = $"{e.GetType().Name}: {e.Message}";
                _failedLoads.Add(name);
            }
            finally { _building = previousBuilding; }
            _engine.Lifecycle.ActivateFirst(scene.Roots.ToArray());
        }
        if (mode == LoadSceneMode.Single || ActiveScene == null) SetActiveScene(scene);
        if (failure == null) _engine.Log.Notice($"Scene loaded: {name}");
        else _engine.Log.Error($"Scene '{name}' could not be loaded: {failure}");
        GuardedEvents.Raise(SceneLoaded, scene, mode, _engine.Log, nameof(SceneLoaded));
    }

    /// <summary>The scene stops being active before its objects are destroyed, so an object made by an OnDestroy
    /// joins the scene that stays active, or the one being loaded when none is left.</summary>
    private void Unload(Scene scene)
    {
        if (ActiveScene == scene) ActiveScene = _loaded.Find(s => s != scene);
        DestroyRoots(scene, untilEmpty: true);
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        GuardedEvents.Raise(SceneUnloaded, scene, _engine.Log, nameof(SceneUnloaded));
    }

    /// <summary>Destroys a scene's roots; <paramref name="untilEmpty"/> also those that become roots while it runs
    /// (children an OnDestroy unparents), as long as each pass destroys something.</summary>
    private void DestroyRoots(Scene scene, bool untilEmpty = false)
    {
        do
        {
            int destroyed = 0;
            foreach (var root in scene.Roots.ToArray())
            {
                _engine.Destruction.DestroyNow(root);
                if (root.IsDestroyed) destroyed++;
            }
            if (destroyed == 0) break;
        } while (untilEmpty && scene.Roots.Count > 0);
        scene.Roots.Clear();
    }

    private sealed class CodeSceneSource(string name, Action<Scene, GameEngine> build) : ISceneSource
    {
        public bool CanBuild(string sceneName) => sceneName == name;

        public void Build(string sceneName, Scene scene, GameEngine engine) => build(scene, engine);
    }
}
