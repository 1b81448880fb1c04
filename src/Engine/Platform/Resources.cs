/*
 * Looks up assets by path, either at once or from a later frame. Both ways end in the untyped
 * Load, which tries the registered dictionary and then the resolvers. LoadAsync only queues a
 * request; CompleteRequests must run in a later frame to load it and fill in the object the caller
 * already holds.
 */
namespace Engine;

/// <summary>Finds the asset stored at a resource path ("UI/Borvex/WinPopup"), or null.</summary>
public interface IResourceResolver
{
    object? Resolve(string path, Type type);
}

/// <summary>An asynchronous resource load; done in the frame after it was asked.</summary>
public sealed class ResourceRequest
{
    internal ResourceRequest(string path, Type type, int readyFrame)
    {
        Path = path;
        Type = type;
        ReadyFrame = readyFrame;
    }

    public string Path { get; }

    public Type Type { get; }

    internal int ReadyFrame { get; }

    public bool IsDone { get; internal set; }

    public float Progress => IsDone ? 1f : 0f;

    public object? Asset { get; internal set; }
}

/// <summary>Resources by path: assets registered in memory first, then the resolvers in the order they were added.</summary>
public sealed class ResourceLoader
{
    private readonly Dictionary<string, object> _registered = new(StringComparer.Ordinal);
    private readonly List<IResourceResolver> _resolvers = new();
    private readonly List<ResourceRequest> _requests = new();
    private readonly TimeState _time;

    internal ResourceLoader(TimeState time) => _time = time;

    public void AddResolver(IResourceResolver resolver) => _resolvers.Add(resolver);

    public void Register(string path, object asset) => _registered[path] = asset;

    public void Unregister(string path) => _registered.Remove(path);

    public T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public object? Load(string path, Type type)
    {
        // A registered asset that is destroyed or of another type doesn't end the search: the
        // resolvers are tried, and the entry stays registered.
        if (_registered.TryGetValue(path, out var asset) && type.IsInstanceOfType(asset) && !IsDestroyed(asset)) return asset;
        foreach (var resolver in _resolvers)
        {
            var found = resolver.Resolve(path, type);
            if (found != null && type.IsInstanceOfType(found)) return found;
        }
        return null;
    }

    public ResourceRequest LoadAsync<T>(string path) where T : class => LoadAsync(path, typeof(T));

    public ResourceRequest LoadAsync(string path, Type type)
    {
        // Asked in frame 10, the request is ready from frame 11, so a CompleteRequests later in
        // frame 10 skips it.
        var request = new ResourceRequest(path, type, _time.FrameCount + 1);
        _requests.Add(request);
        return request;
    }

    internal void CompleteRequests()
    {
        // Runs backwards so RemoveAt shifts only entries already visited; requests due together
        // therefore complete newest first.
        for (int i = _requests.Count - 1; i >= 0; i--)
        {
            var r = _requests[i];
            if (r.ReadyFrame > _time.FrameCount) continue;
            // The lookup happens now, so assets registered since the request count. A null result
            // still completes it.
            r.Asset = Load(r.Path, r.Type);
            r.IsDone = true;
            _requests.RemoveAt(i);
        }
    }

    private static bool IsDestroyed(object asset) => asset is EngineObject { IsDestroyed: true };
}
