using System.Collections.Concurrent;
using Engine;

namespace Borvex;

/// <summary>
/// Carries actions from any thread back to the main thread: queued by <see cref="RunOnMainThread"/>, run in queue
/// order at the next frame's drain. Lives on the object "SubThreadController", kept across scene loads.
/// </summary>
public sealed class SubThreadController : Behaviour
{
    private static SubThreadController? _singleton;

    private readonly ConcurrentQueue<Action> _catchupQueue = new();

    static SubThreadController() => GameStatics.RegisterReset(() => _singleton = null);

    public static SubThreadController? Instance => _singleton;

    /// <summary>Creates the one instance before the first scene; later calls do nothing.</summary>
    [StartupHook(StartupStage.BeforeFirstSceneLoad)]
    public static void Init(GameEngine engine)
    {
        if (_singleton != null) return;
        var go = new GameObject(engine, "SubThreadController");
        _singleton = go.AddComponent<SubThreadController>();
        DontDestroyOnLoad(go);
    }

    /// <summary>Queues the action for the main thread; callable from any thread. Before <see cref="Init"/> the action is refused and logged.</summary>
    public static void RunOnMainThread(Action action)
    {
        var instance = _singleton;
        if (instance == null)
        {
            GameEngine.CurrentOrNull?.Log.Error("SubThreadController: an action was queued before the main-thread queue exists; dropped");
            return;
        }
        instance._catchupQueue.Enqueue(action);
    }

    internal int PendingCount => _catchupQueue.Count;

    /// <summary>
    /// Runs queued actions until the queue is empty, including those queued meanwhile. A failing action ends this
    /// frame's drain (its failure is logged by the frame guard); the actions behind it run next frame.
    /// </summary>
    protected override void Update()
    {
        while (_catchupQueue.TryDequeue(out var action)) action();
    }

    protected override void OnDestroy()
    {
        if (_singleton == this) _singleton = null;
    }
}
