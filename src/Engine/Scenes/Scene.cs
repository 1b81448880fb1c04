namespace Engine;

/// <summary>A loaded scene: a named list of root objects in their order.</summary>
public sealed class Scene
{
    private static int _nextHandle;

    internal Scene(string name)
    {
        Name = name;
        Handle = Interlocked.Increment(ref _nextHandle);
    }

    public string Name { get; }

    public int Handle { get; }

    public bool IsLoaded { get; internal set; }

    internal RootList Roots { get; } = new();

    public int RootCount => Roots.Count;

    public GameObject[] GetRootGameObjects() => Roots.ToArray();

    public override string ToString() => Name;
}

public enum LoadSceneMode
{
    Single,
    Additive,
}

/// <summary>Builds the content of a scene by name. Sources are asked in the order they were added.</summary>
public interface ISceneSource
{
    bool CanBuild(string sceneName);

    void Build(string sceneName, Scene scene, GameEngine engine);
}

/// <summary>
/// An asynchronous scene load. Its progress reaches 0.9 once the scene is prepared and stays there while
/// <see cref="AllowSceneActivation"/> is false; the scene activates at the end of the frame in which it is allowed.
/// </summary>
public sealed class SceneLoadOperation
{
    private readonly Logger _log;
    private Action<SceneLoadOperation>? _completed;

    internal SceneLoadOperation(string sceneName, LoadSceneMode mode, Logger log)
    {
        SceneName = sceneName;
        Mode = mode;
        _log = log;
    }

    public string SceneName { get; }

    public LoadSceneMode Mode { get; }

    public bool AllowSceneActivation { get; set; } = true;

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    internal bool Prepared { get; set; }

    /// <summary>Raised once the scene has activated. A handler added after that runs at once.</summary>
    public event Action<SceneLoadOperation>? Completed
    {
        add
        {
            if (IsDone) GuardedEvents.Raise(value, this, _log, nameof(Completed));
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        GuardedEvents.Raise(handlers, this, _log, nameof(Completed));
    }
}
