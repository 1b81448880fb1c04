/*
 * Turns a resource id into a sprite, a parsed JSON value or an object from a content bundle, and
 * hands it over through callbacks. Each public loader refuses a bad id, then gives WhenLocal a
 * step to run at once if the file is cached, or after a download if not. Bundles take a longer
 * path: the step looks for an open bundle, then for a load in flight to join, and only then queues
 * a coroutine for the shared runner. Fetching fills the first half of the progress and decoding or
 * loading starts at 0.5. The completion callback comes before success or error.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Content;
using Engine.Rendering;

namespace StaticResource;

public sealed partial class StaticController
{
    /// <summary>The id's picture as a sprite: from the sprite cache, the file, or a download.</summary>
    public void LoadSprite(string? id, Action<Sprite>? onSuccess = null, Action? onError = null, Action? onCompleted = null, Action<float>? onProgress = null)
    {
        // Refuse has already called onCompleted and onError when it answers true, so nothing may
        // be called again here.
        if (Refuse(id, onError, onCompleted)) return;
        if (_spriteCacheList.TryGetValue(id!, out var cached))
        {
            onCompleted?.Invoke();
            onSuccess?.Invoke(cached);
            return;
        }
        void Decode()
        {
            onProgress?.Invoke(0.5f);
            Sprite? sprite = null;
            // A failed read and a null texture both leave sprite null, so they share the failure
            // branch below.
            try
            {
                var texture = Texture.FromImage(File.ReadAllBytes(GetLocalPath(id)!), id!);
                if (texture != null) sprite = new Sprite(texture, new PixelRect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, name: id);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            if (sprite == null)
            {
                // Dropped ahead of the callbacks, so a retry made inside onError comes after the
                // delete request.
                DropBroken(id!, "picture");
                onCompleted?.Invoke();
                onError?.Invoke();
                return;
            }
            // Two requests can both miss the cache and wait for one file. The first to decode
            // stores its sprite; the second finds it here and drops its own, so both callers share
            // one instance.
            if (_spriteCacheList.TryGetValue(id!, out var first)) sprite = first;
            else _spriteCacheList[id!] = sprite;
            onCompleted?.Invoke();
            onSuccess?.Invoke(sprite);
        }
        WhenLocal(id!, Decode, onError, onCompleted, onProgress);
    }

    /// <summary>The id's file parsed as JSON into a T (parsed each time, not cached).</summary>
    public void LoadJson<T>(string? id, Action<T>? onSuccess = null, Action? onError = null, Action? onCompleted = null, Action<float>? onProgress = null)
    {
        if (Refuse(id, onError, onCompleted)) return;
        void Parse()
        {
            onProgress?.Invoke(0.5f);
            T? value;
            string? problem;
            try
            {
                value = JsonSerializer.Deserialize<T>(File.ReadAllText(GetLocalPath(id)!), JsonOptions);
                // The JSON text "null" parses without an exception but yields null for a reference
                // type, so the log needs a reason of its own.
                problem = value == null ? "the document is null" : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
            {
                value = default;
                problem = e.Message;
            }
            if (value == null)
            {
                Engine.Log.Warning($"Static content: '{id}' is not readable JSON ({problem})");
                DropBroken(id!, "JSON document");
                onCompleted?.Invoke();
                onError?.Invoke();
                return;
            }
            onCompleted?.Invoke();
            onSuccess?.Invoke(value);
        }
        WhenLocal(id!, Parse, onError, onCompleted, onProgress);
    }

    /// <summary>
    /// The serializer skips public fields by default; this lets T keep its data in them. One shared
    /// instance also keeps the type metadata the serializer caches in its options.
    /// </summary>
    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    /// <summary>A cached file that cannot be read is deleted (respecting locks) so the next request downloads it again.</summary>
    private void DropBroken(string id, string kind)
    {
        Engine.Log.Warning($"Static content: the cached {kind} '{id}' is damaged; deleted so it downloads again");
        DeleteResource(id, false);
    }

    /// <summary>Runs <paramref name="ready"/> when the file is there; else downloads first (half the progress), force-deleting any partial file on failure.</summary>
    private void WhenLocal(string id, Action ready, Action? onError, Action? onCompleted, Action<float>? onProgress)
    {
        // With the file present, ready runs inside the caller's own call, so callbacks may fire
        // before the public loader returns.
        if (IsResourceExist(id))
        {
            ready();
            return;
        }
        // The download's own completion only marks the halfway point. The caller's onCompleted is
        // left to ready or to the error path, or it would run before the file is decoded. A
        // download progress of 0.6 is reported as 0.3.
        DownloadResource(id,
            onSuccess: ready,
            onError: () =>
            {
                DeleteResource(id, true);
                onCompleted?.Invoke();
                onError?.Invoke();
            },
            onCompleted: () => onProgress?.Invoke(0.5f),
            onProgress: p => onProgress?.Invoke(0.5f * p));
    }

    /// <summary>The object of the id's content bundle: the bundle's first template (T = GameObject) or that template's T component.</summary>
    public void LoadAssetBundle<T>(string? id, Action<T>? onSuccess = null, Action? onError = null, Action? onCompleted = null, Action<float>? onProgress = null)
        where T : EngineObject
    {
        if (Refuse(id, onError, onCompleted)) return;
        void LoadStep()
        {
            onProgress?.Invoke(0.5f);
            // The try covers the lookup, merging and queueing only; the queued coroutine runs
            // later, outside it. Load progress fills the upper half: q = 0.8 is reported as 0.9.
            try { _LoadAssetBundle(id!, onSuccess, onError, onCompleted, q => onProgress?.Invoke(0.5f + 0.5f * q)); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Engine.Log.Exception(e, this);
                DeleteResource(id, false);
                onCompleted?.Invoke();
                onError?.Invoke();
            }
        }
        WhenLocal(id!, LoadStep, onError, onCompleted, onProgress);
    }

    /// <summary>
    /// The order of the checks matters. A load holds a lock on its own id, so a second request must
    /// find the record in flight before the lock check, which would otherwise fail it.
    /// </summary>
    private void _LoadAssetBundle<T>(string id, Action<T>? onSuccess, Action? onError, Action? onCompleted, Action<float> onProgress) where T : EngineObject
    {
        if (_assetBundleCacheList.TryGetValue(id, out var cached))
        {
            onCompleted?.Invoke();
            Deliver(cached.CacheObject, onSuccess, onError);
            return;
        }
        if (_currentAssetBundleLoadList.TryGetValue(id, out var inFlight))
        {
            MergeLoad<T>(inFlight, onSuccess, onError, onCompleted, onProgress);
            return;
        }
        if (!IsResourceExist(id) || _lockResourceList.IsLocked(id))
        {
            onCompleted?.Invoke();
            onError?.Invoke();
            return;
        }
        var hold = _lockResourceList.Take(id);
        var record = new CurrentAssetBundleLoad();
        // Added before any caller's callback, and the list runs in order. The record is thus gone
        // and the lock released when callers hear of completion, so a retry from a callback cannot
        // join a finished load.
        record.OnCompleted.Add(() =>
        {
            // Removes the entry only if it is still this record, leaving a newer load of the same
            // id alone.
            if (_currentAssetBundleLoadList.TryGetValue(id, out var current) && current == record) _currentAssetBundleLoadList.Remove(id);
            hold.Release();
        });
        MergeLoad<T>(record, onSuccess, onError, onCompleted, onProgress);
        _currentAssetBundleLoadList[id] = record;
        Enqueue(LoadAssetBundleHandle(id, record, typeof(T)));
    }

    private static void MergeLoad<T>(CurrentAssetBundleLoad record, Action<T>? onSuccess, Action? onError, Action? onCompleted, Action<float> onProgress)
        where T : EngineObject
    {
        // Added even when only onError is given: the load may succeed while its object has no T
        // for this request, and Deliver then reports the error.
        if (onSuccess != null || onError != null) record.OnSuccess.Add(o => Deliver(o, onSuccess, onError));
        if (onError != null) record.OnError.Add(onError);
        if (onCompleted != null) record.OnCompleted.Add(onCompleted);
        record.OnProgress.Add(onProgress);
    }

    /// <summary>
    /// The loaded object as this request's T: a cached or shared bundle whose object has no T is this request's
    /// failure, as it is on a first load, never a success with nothing.
    /// </summary>
    private static void Deliver<T>(object? loaded, Action<T>? onSuccess, Action? onError) where T : EngineObject
    {
        // The object may have been loaded for another type. If a component is held and a
        // GameObject is wanted, going back through the component's GameObject finds it; null ends
        // in onError.
        var go = loaded as GameObject ?? (loaded as Component)?.GameObject;
        var value = go != null ? As<T>(go) : loaded as T;
        if (value != null) onSuccess?.Invoke(value);
        else onError?.Invoke();
    }

    private static T? As<T>(GameObject go) where T : EngineObject =>
        typeof(T) == typeof(GameObject) ? go as T : go.GetComponent(typeof(T)) as T;

    /// <summary>
    /// Runs from the queue, one step a frame while waiting. Opening counts for 0.8 and reading the
    /// object for 0.2, so a bundle half open gives 0.4 here and 0.7 to the caller.
    /// </summary>
    private IEnumerator LoadAssetBundleHandle(string id, CurrentAssetBundleLoad record, Type type)
    {
        var open = ContentBundle.LoadFromFileAsync(Engine, GetLocalPath(id)!);
        while (!open.IsDone)
        {
            RunAll(record.OnProgress, 0.8f * open.Progress);
            yield return null;
        }
        var bundle = open.Result;
        // A bundle that failed to open counts as one with no names, so both cases end in the
        // branch below.
        var names = bundle?.GetAllAssetNames() ?? [];
        if (bundle == null || names.Length == 0)
        {
            bundle?.Unload(true);
            FailLoad(record);
            yield break;
        }
        var load = bundle.LoadAssetAsync<GameObject>(names[0]);
        while (!load.IsDone)
        {
            RunAll(record.OnProgress, 0.8f + 0.2f * load.Progress);
            yield return null;
        }
        EngineObject? result = load.Result is GameObject template
            ? type == typeof(GameObject) ? template : template.GetComponent(type)
            : null;
        if (result == null)
        {
            // A bundle without a usable object is released, not kept open.
            bundle.Unload(true);
            FailLoad(record);
            yield break;
        }
        // Cached before the callbacks run, because completion removes the record in flight. A
        // request made from a callback then finds the bundle here instead of opening the file
        // again.
        _assetBundleCacheList[id] = new CacheAssetBundle(bundle, result);
        RunAll(record.OnCompleted);
        RunAll(record.OnSuccess, result);
    }

    /// <summary>
    /// Completion goes first, as on success: it removes the record and releases the lock before any
    /// onError can ask for the id again.
    /// </summary>
    private void FailLoad(CurrentAssetBundleLoad record)
    {
        RunAll(record.OnCompleted);
        RunAll(record.OnError);
    }
}
