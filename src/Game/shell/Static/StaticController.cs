using System.Collections;
using System.Collections.Concurrent;
using Engine;
using Engine.Content;
using Engine.Rendering;
using StaticResource.StandardClass;

namespace StaticResource;

/// <summary>
/// The store of downloadable content. Every resource (a level bundle, a preview picture, a level-pack JSON
/// document) is named by a flat resource id, downloaded once from the static-content server, kept as one file
/// in the "Static" folder of the data folder, and handed out as a sprite, a parsed JSON value or a bundle's
/// object. At most 10 downloads and bundle loads run at once; requests for an id already in work are merged.
/// Every request ends with its completion callback and then exactly one success or error, on the main thread.
/// </summary>
public sealed partial class StaticController : Behaviour
{
    public const float DownloadIntervalTime = 3.0f;
    public const int MaxRunning = 10;
    public const string FolderName = "Static";

    private static StaticController? _instance;

    private bool _isInited;
    private WaitUntil? _waitForInited;
    private readonly ConcurrentQueue<IEnumerator> _mainThreadQueue = new();
    private int _running;
    // Keyed by the id as the cache's file system sees it, so two spellings of one file share a lock and a request.
    private ResourceLocks _lockResourceList = new(StringComparer.Ordinal);
    private Dictionary<string, CurrentDownloadFile> _currentDownloadFileList = new(StringComparer.Ordinal);
    private Dictionary<string, CurrentAssetBundleLoad> _currentAssetBundleLoadList = new(StringComparer.Ordinal);
    private Dictionary<string, CacheAssetBundle> _assetBundleCacheList = new(StringComparer.Ordinal);
    private Dictionary<string, Sprite> _spriteCacheList = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<Task, byte> _workerTasks = new();
    private ConcurrentDictionary<string, Task> _fetches = new(StringComparer.Ordinal);
    private IStaticGarbage? _basicGarbageCollector;
    private Lazy<HttpClient>? _http;

    static StaticController() => Borvex.GameStatics.RegisterReset(() =>
    {
        _instance?._basicGarbageCollector?.StopGarbage();
        _instance = null;
        ServerBaseAddress = null;
        HttpHandler = null;
        MaxDownloadBytes = DefaultLimits.MaxDownloadBytes;
        PackLimits = PackLimits.Default;
    });

    public static StaticController? Instance => _instance;

    /// <summary>
    /// The content server's base address, scheme included ("https://cdn.example/levels" or the local server's
    /// "http://127.0.0.1:8085"). With none set, a resource the cache does not hold fails as a failed download.
    /// </summary>
    public static string? ServerBaseAddress { get; set; }

    private static readonly Borvex.ServiceSettings DefaultLimits = new();

    /// <summary>The largest body a download may bring; a bigger one fails the download.</summary>
    public static long MaxDownloadBytes { get; set; } = DefaultLimits.MaxDownloadBytes;

    /// <summary>The caps on what a content pack may unpack.</summary>
    public static PackLimits PackLimits { get; set; } = PackLimits.Default;

    /// <summary>The HTTP handler of the downloads; tests put a fake one here. Null: the platform's own.</summary>
    public static HttpMessageHandler? HttpHandler { get; set; }

    public static string StaticHomePath { get; private set; } = "";

    /// <summary>The temporary cache of a session whose cache folder could not be used; deleted when it ends.</summary>
    private string? _sessionCache;

    private void DeleteSessionCache()
    {
        if (_sessionCache == null) return;
        try { Directory.Delete(_sessionCache, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Engine.Log.Warning($"Static content: the temporary cache {_sessionCache} could not be deleted ({e.Message})"); }
        _sessionCache = null;
    }

    public bool IsInited => _isInited;

    /// <summary>The hook run before the first scene: the controller on an object that survives scene loads, set up at once.</summary>
    [StartupHook(StartupStage.BeforeFirstSceneLoad)]
    public static void InitInstant(GameEngine engine)
    {
        ApplySettings(Borvex.ServicePlatform.Settings, engine.Log);
        var go = new GameObject(engine, "StaticController");
        DontDestroyOnLoad(go);
        _instance = go.AddComponent<StaticController>();
        _instance.Init();
    }

    /// <summary>The content server and the size caps, from the service settings.</summary>
    internal static void ApplySettings(Borvex.ServiceSettings settings, Logger log)
    {
        ServerBaseAddress = settings.ContentServerAddress(log)?.ToString();
        MaxDownloadBytes = settings.MaxDownloadBytes;
        PackLimits = new PackLimits(settings.MaxPackEntryBytes, settings.MaxPackBytes);
    }

    public void Init()
    {
        _isInited = false;
        StaticHomePath = Path.Combine(Engine.Paths.PersistentDataPath, FolderName);
        try { CacheFolder.EnsureRealFolder(Engine.Paths.PersistentDataPath, StaticHomePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What stands there may be the player's: leave it, and play this session from a cache of its own.
            _sessionCache = Directory.CreateTempSubdirectory("borvex-static-").FullName;
            Engine.Log.Error($"Static content: the cache folder {StaticHomePath} cannot be used ({e.Message}); " +
                             $"this session plays from a temporary cache in {_sessionCache} and leaves it as it is");
            StaticHomePath = _sessionCache;
        }
        BasicGarbageCollector.RemoveLeftoverWrites(StaticHomePath);
        UseIdComparer(FileNameCase.ComparerFor(StaticHomePath));
        // The client is made at the first download, on whichever thread asks: a start that downloads nothing never
        // loads the HTTP stack. The handler is the one set when the controller starts.
        var handler = HttpHandler;
        _http = new Lazy<HttpClient>(() => MakeClient(handler), LazyThreadSafetyMode.ExecutionAndPublication);
        LoadDefaultResources();
        StartRoutine(MainThreadHandle());
        StartRoutine(DefaultContentRoutine());
        _basicGarbageCollector ??= new BasicGarbageCollector(this);
        _basicGarbageCollector.StartGarbage();
    }

    private static HttpClient MakeClient(HttpMessageHandler? handler)
    {
        var client = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        client.Timeout = Timeout.InfiniteTimeSpan; // stalls are caught by the watchdog; a slow but live download may go on
        return client;
    }

    private void UseIdComparer(StringComparer comparer)
    {
        _lockResourceList = _lockResourceList.With(comparer);
        _currentDownloadFileList = new(_currentDownloadFileList, comparer);
        _currentAssetBundleLoadList = new(_currentAssetBundleLoadList, comparer);
        _assetBundleCacheList = new(_assetBundleCacheList, comparer);
        _spriteCacheList = new(_spriteCacheList, comparer);
        _fetches = new(_fetches, comparer);
    }

    /// <summary>Uses another purge (tests run passes by hand); set before <see cref="Init"/>.</summary>
    internal void UseGarbageCollector(IStaticGarbage garbage) => _basicGarbageCollector = garbage;

    protected override void OnDestroy()
    {
        _basicGarbageCollector?.StopGarbage();
        if (_http is { IsValueCreated: true }) _http.Value.Dispose();
        DeleteSessionCache();
        if (_instance == this) _instance = null;
    }

    // ---- ids, paths and addresses ----

    /// <summary>The id's file in the cache folder, or null for an id that is not a flat resource id.</summary>
    public static string? GetLocalPath(string? id)
    {
        if (!ResourceIds.IsValidId(id) || StaticHomePath.Length == 0) return null;
        var path = Path.GetFullPath(Path.Combine(StaticHomePath, id!));
        // The id is flat, so this holds; checked anyway because the path decides what gets written and deleted.
        return Path.GetDirectoryName(path) == Path.GetFullPath(StaticHomePath) ? path : null;
    }

    /// <summary>The id's download address, or null with no server set or for a bad id.</summary>
    public static Uri? GetNetPath(string? id)
    {
        if (!ResourceIds.IsValidId(id) || string.IsNullOrEmpty(ServerBaseAddress)) return null;
        if (!Uri.TryCreate(ServerBaseAddress.TrimEnd('/') + "/" + Uri.EscapeDataString(id!), UriKind.Absolute, out var uri)) return null;
        return uri.Scheme is "http" or "https" ? uri : null;
    }

    public bool IsResourceExist(string? id) => GetLocalPath(id) is { } path && File.Exists(path);

    public bool IsResourceLock(string? id) => ResourceIds.IsValidId(id) && _lockResourceList.IsLocked(id!);

    /// <summary>Locks the id until <see cref="PurgeResource"/> unlocks it.</summary>
    public void LockResource(string? id)
    {
        if (IsIdOrLog(id)) _lockResourceList.TakeManual(id!);
    }

    public bool IsResourceOnDownload(string? id) => ResourceIds.IsValidId(id) && _currentDownloadFileList.ContainsKey(id!);

    private bool IsIdOrLog(string? id)
    {
        if (ResourceIds.IsValidId(id)) return true;
        Engine.Log.Warning($"Static content: '{id}' is not a resource id; refused");
        return false;
    }

    /// <summary>Refuses an id that is not a flat resource id: a log line, completion, then error.</summary>
    private bool Refuse(string? id, Action? onError, Action? onCompleted)
    {
        if (IsIdOrLog(id)) return false;
        onCompleted?.Invoke();
        onError?.Invoke();
        return true;
    }

    // ---- the queue runner ----

    private void Enqueue(IEnumerator routine) => _mainThreadQueue.Enqueue(routine);

    /// <summary>Starts queued work in order, at most <see cref="MaxRunning"/> at once; work that waits still counts.</summary>
    private IEnumerator MainThreadHandle()
    {
        while (true)
        {
            while (_running < MaxRunning && _mainThreadQueue.TryDequeue(out var routine)) StartRoutine(Counted(routine));
            yield return null;
        }
    }

    private IEnumerator Counted(IEnumerator routine)
    {
        _running++;
        try
        {
            while (routine.MoveNext()) yield return routine.Current;
        }
        finally { _running--; }
    }

    internal int RunningCount => _running;

    // ---- worker tasks ----

    private Task RunWorker(Action work) => Track(Task.Run(work));

    private Task<T> Track<T>(Task<T> task)
    {
        Track((Task)task);
        return task;
    }

    private Task Track(Task task)
    {
        _workerTasks[task] = 0;
        task.ContinueWith(t => _workerTasks.TryRemove(t, out _), TaskScheduler.Default);
        return task;
    }

    /// <summary>Completes when the file tasks and the downloads running now have ended, but for the downloads of
    /// <paramref name="except"/> (tests step frames in between, and hold some answers back).</summary>
    internal Task WhenWorkersIdle(params string[] except)
    {
        var held = _fetches.Where(f => except.Contains(f.Key)).Select(f => f.Value).ToHashSet();
        return Task.WhenAll(_workerTasks.Keys.Where(t => !held.Contains(t)).Select(t => t.ContinueWith(static _ => { }, TaskScheduler.Default)));
    }

    private void PostDownloadComplete(string localPath, bool state) =>
        EventDispatcher.Instance.PostEvent(EventID.DOWNLOAD_COMPLETE, new DownloadStatus(localPath, state));

    /// <summary>Runs every callback of a merged request; one that throws is logged and the rest still run.</summary>
    private void RunAll(List<Action> list)
    {
        foreach (var a in list.ToArray()) Guarded(a);
    }

    private void RunAll<T>(List<Action<T>> list, T value)
    {
        foreach (var a in list.ToArray()) Guarded(() => a(value));
    }

    private void Guarded(Action a)
    {
        try { a(); }
        catch (Exception e) { Engine.Log.Exception(e, this); }
    }
}
