using System.Formats.Tar;
using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// One level's content in one archive: a tar file holding "manifest.json" (<c>{"assets": [names]}</c>,
/// the first being the level's template), each named asset as "&lt;name&gt;.json", and the files its
/// assets reference ("Sprites/&lt;id&gt;.json" and the like). Asset references inside a bundle look in the
/// bundle first, then in the content folder. Unloading it with its objects destroys every template
/// loaded from it.
/// </summary>
public sealed class ContentBundle
{
    public const string ManifestName = "manifest.json";

    private readonly ContentManager _content;
    private readonly AssetLookup _lookup;
    private readonly string[] _assetNames;

    private ContentBundle(ContentManager content, string name, string[] assetNames, IReadOnlyDictionary<string, byte[]> files)
    {
        _content = content;
        Name = name;
        _assetNames = assetNames;
        _lookup = content.LookupFor(new MemoryContentSource(name, files));
    }

    public string Name { get; }

    public bool IsUnloaded { get; private set; }

    /// <summary>The manifest's asset names, in its order; the first is the level's template.</summary>
    public string[] GetAllAssetNames() => (string[])_assetNames.Clone();

    public T? LoadAsset<T>(string name) where T : class => LoadAsset(name, typeof(T)) as T;

    /// <summary>The named template as its root object or a component of its root; null (logged) when it cannot load.</summary>
    public object? LoadAsset(string name, Type type)
    {
        var log = _content.Engine.Log;
        if (IsUnloaded)
        {
            log.Error($"{Name}: asset '{name}' asked of an unloaded bundle");
            return null;
        }
        if (Array.IndexOf(_assetNames, name) < 0)
        {
            log.Error($"{Name}: no asset named '{name}' in the manifest");
            return null;
        }
        GameObject template;
        try { template = _content.LoadTemplate(name, _lookup); }
        catch (ContentException e)
        {
            log.Error(e.Message);
            return null;
        }
        catch (Exception e)
        {
            // A damaged bundle can fail deeper than the content checks reach (an image too large to paint):
            // the load still ends, with nothing.
            log.Error($"{Name}: asset '{name}' could not be built: {e.GetType().Name}: {e.Message}");
            return null;
        }
        UploadArtAhead();
        return type.IsAssignableFrom(typeof(GameObject)) ? template : template.GetComponent(type);
    }

    /// <summary>Queues every texture the bundle's assets have loaded so far: a level's first drawn frame then sends nothing of its own.</summary>
    private void UploadArtAhead()
    {
        foreach (var loaded in _lookup.Loaded) ArtAhead.Queue(_content.Engine.Rendering, loaded);
    }

    /// <summary>
    /// Loads the asset over the coming frames: first the assets its template names (sprites, skeletons, templates it
    /// places...), about <paramref name="msPerFrame"/> of them a frame, then the template itself from what is loaded,
    /// so no one frame reads a whole level. Failures end as <see cref="LoadAsset(string, Type)"/>'s do: one line, nothing.
    /// </summary>
    public ContentRequest<object> LoadAssetAsync<T>(string name, double msPerFrame = 8) where T : class
    {
        var request = new ContentRequest<object>(_content.Engine.Log);
        _content.Pump(new AssetLoad(this, name, typeof(T), msPerFrame, request));
        return request;
    }

    /// <summary>The assets a template of the bundle names, each once, in the order it names them; none when it cannot be read.</summary>
    private Queue<(AssetKind Kind, string Id)> ReferencesOf(string name)
    {
        var found = new List<(AssetKind, string)>();
        try
        {
            foreach (var source in _lookup.Sources)
            {
                using var stream = source.Open(name + ContentManager.TemplateExtension);
                if (stream == null) continue;
                using var document = JsonDocument.Parse(stream, ContentJson.DocumentOptions);
                ArtAhead.CollectReferences(document.RootElement, _content.Registry, found);
                break;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The build that follows reads the file again and reports what is wrong with it.
        }
        return new Queue<(AssetKind, string)>(found.Distinct());
    }

    /// <summary>Loads one named asset ahead into the bundle's cache; a failure is left for the build to meet and report.</summary>
    private void Preload(AssetKind kind, string id)
    {
        try { _lookup.Get(kind, id); }
        catch (Exception e) when (e is not OutOfMemoryException) { }
    }

    private sealed class AssetLoad(ContentBundle bundle, string name, Type type, double msPerFrame, ContentRequest<object> request) : IPumpedWork
    {
        private Queue<(AssetKind Kind, string Id)>? _pending;
        private int _total;

        public bool Step()
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            if (_pending == null && !bundle.IsUnloaded && Array.IndexOf(bundle._assetNames, name) >= 0)
            {
                _pending = bundle.ReferencesOf(name);
                _total = _pending.Count;
            }
            bool preloaded = false;
            while (_pending is { Count: > 0 } && !bundle.IsUnloaded)
            {
                var (kind, id) = _pending.Dequeue();
                bundle.Preload(kind, id);
                preloaded = true;
                request.Progress = 0.9f * (_total - _pending.Count) / _total;
                if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= msPerFrame) return false;
            }
            // A frame that has spent half its share reading ahead leaves the build to the next one.
            if (preloaded && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= msPerFrame / 2) return false;
            request.Finish(bundle.LoadAsset(name, type));
            return true;
        }
    }

    /// <summary>Forgets the bundle; with <paramref name="unloadAllLoadedObjects"/>, also destroys every object loaded from it.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        if (unloadAllLoadedObjects)
            foreach (var loaded in _lookup.Loaded.ToArray())
                if (loaded is EngineObject obj) EngineObject.DestroyImmediate(obj);
        _lookup.Forget();
    }

    /// <summary>Opens a bundle file at once; null (logged) when it cannot be read.</summary>
    public static ContentBundle? LoadFromFile(GameEngine engine, string path)
    {
        try { return Open(engine.Content, Path.GetFileName(path), File.ReadAllBytes(path)); }
        catch (Exception e)
        {
            engine.Content.LogBundleFailure(path, e.Message);
            return null;
        }
    }

    /// <summary>Opens a bundle file over the next frames, reading a slice each frame; progress follows the bytes read.</summary>
    public static ContentRequest<ContentBundle> LoadFromFileAsync(GameEngine engine, string path, int bytesPerFrame = 1 << 20)
    {
        var request = new ContentRequest<ContentBundle>(engine.Log);
        engine.Content.Pump(new BundleFileRead(engine, path, bytesPerFrame, request));
        return request;
    }

    /// <summary>Reads a bundle archive held in memory; throws <see cref="ContentException"/> when it is not one.</summary>
    internal static ContentBundle Open(ContentManager content, string name, byte[] archive)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        try
        {
            using var reader = new TarReader(new MemoryStream(archive, writable: false));
            while (reader.GetNextEntry() is { } entry)
            {
                if (entry.EntryType is not (TarEntryType.RegularFile or TarEntryType.V7RegularFile) || entry.DataStream == null) continue;
                using var data = new MemoryStream();
                entry.DataStream.CopyTo(data);
                files[entry.Name.Replace('\\', '/')] = data.ToArray();
            }
        }
        catch (Exception e) when (e is not ContentException)
        {
            // The tar reader fails in many ways on damaged headers (overflowing sizes, bad fields); all mean the same.
            throw new ContentException(name, "$", "not a bundle archive: " + e.Message, e);
        }
        var names = ReadManifest(name, files);
        return new ContentBundle(content, name, names, files);
    }

    private static string[] ReadManifest(string bundle, IReadOnlyDictionary<string, byte[]> files)
    {
        var file = $"{bundle}:{ManifestName}";
        if (!files.TryGetValue(ManifestName, out var bytes)) throw new ContentException(file, "$", "the bundle has no manifest");
        using var document = ContentJson.Parse(new MemoryStream(bytes), file);
        if (document.RootElement.ValueKind != JsonValueKind.Object
            || !document.RootElement.TryGetProperty("assets", out var assets) || assets.ValueKind != JsonValueKind.Array)
            throw new ContentException(file, "$", "a manifest is {\"assets\": [names]}");
        var names = new List<string>();
        int i = 0;
        foreach (var asset in assets.EnumerateArray())
        {
            var jp = $"$.assets[{i++}]";
            var assetName = asset.ValueKind == JsonValueKind.String ? asset.GetString() : null;
            if (!ResourceIds.IsValidId(assetName)) throw new ContentException(file, jp, $"bad resource id '{asset.GetRawText()}'");
            if (!files.ContainsKey(assetName + ContentManager.TemplateExtension))
                throw new ContentException(file, jp, $"missing asset '{assetName}': the bundle has no {assetName}{ContentManager.TemplateExtension}");
            names.Add(assetName!);
        }
        if (names.Count == 0) throw new ContentException(file, "$.assets", "a bundle needs at least one asset");
        return names.ToArray();
    }

    private sealed class BundleFileRead(GameEngine engine, string path, int bytesPerFrame, ContentRequest<ContentBundle> request) : IPumpedWork
    {
        private FileStream? _stream;
        private MemoryStream? _buffer;

        public bool Step()
        {
            ContentBundle? bundle = null;
            try
            {
                if (_stream == null)
                {
                    _stream = File.OpenRead(path);
                    _buffer = new MemoryStream((int)Math.Min(_stream.Length, int.MaxValue));
                }
                var chunk = new byte[Math.Max(1, bytesPerFrame)];
                int read = _stream.Read(chunk, 0, chunk.Length);
                _buffer!.Write(chunk, 0, read);
                request.Progress = _stream.Length == 0 ? 1f : 0.99f * _buffer.Length / _stream.Length;
                if (read > 0 && _buffer.Length < _stream.Length) return false;
                _stream.Dispose();
                bundle = Open(engine.Content, Path.GetFileName(path), _buffer.ToArray());
            }
            catch (Exception e)
            {
                // Whatever the file holds, the request ends: with nothing and one line.
                _stream?.Dispose();
                engine.Content.LogBundleFailure(path, e.Message);
            }
            request.Finish(bundle);
            return true;
        }
    }
}

/// <summary>
/// Content loading over frames: progress from 0 to 1, then done with its result (null when it failed).
/// <see cref="Completed"/> handlers run once each, when it is done; one that throws is logged and the others still run.
/// </summary>
public sealed class ContentRequest<T> where T : class
{
    private readonly Logger _log;

    internal ContentRequest(Logger log) => _log = log;

    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    public T? Result { get; private set; }

    private Action<ContentRequest<T>>? _completed;

    /// <summary>A handler added once the load is done runs at once, as a scene load's does.</summary>
    public event Action<ContentRequest<T>>? Completed
    {
        add
        {
            if (IsDone) GuardedEvents.Raise(value, this, _log, "content load Completed");
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Finish(T? result)
    {
        Result = result;
        Progress = 1f;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        GuardedEvents.Raise(handlers, this, _log, "content load Completed");
    }
}

/// <summary>Work the content manager advances once per frame until it says it is done.</summary>
internal interface IPumpedWork
{
    bool Step();
}
