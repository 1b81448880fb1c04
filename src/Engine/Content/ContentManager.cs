using System.Text.Json;
namespace Engine.Content;

/// <summary>
/// The engine's content: the registry of what content may name, templates (prefabs) loaded by resource
/// path from the content folder or from a bundle, scenes built from "Scenes/&lt;name&gt;.json", and bundles.
/// </summary>
/// <remarks>
/// A loaded template is a real object tree kept under a hidden, inactive holder that belongs to no scene:
/// searches never see it, scene loads never destroy it, and its components never wake (no Awake, no
/// Update). Instantiating it clones it with <see cref="EngineObject.Instantiate{T}(T)"/>, so an instance
/// gets the "(Clone)" suffix, fresh components, the authored field values and references remapped into
/// the copy, and wakes root first once complete. Building from data once and cloning after keeps
/// instancing cheap (a 300-object level is cloned, not parsed again).
/// </remarks>
public sealed class ContentManager
{
    public const string TemplateKindName = "template";
    public const string TemplateExtension = ".json";
    public const string ScenesFolder = "Scenes";

    private readonly GameEngine _engine;
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _bundleFailures = new(StringComparer.Ordinal);
    private readonly List<IPumpedWork> _work = new();
    private ContentRegistry _registry = null!;
    private GameObject? _holder;
    private AssetLookup _folderLookup = null!;
    private FolderContentSource _folder = null!;

    /// <summary>
    /// Logs a bundle that could not be opened: the first failure of a file in full, and then, as callers retry,
    /// only every tenth with the count, so a retrying load does not fill the log with one line.
    /// </summary>
    internal void LogBundleFailure(string path, string reason)
    {
        int count;
        lock (_bundleFailures) _bundleFailures[path] = count = _bundleFailures.GetValueOrDefault(path) + 1;
        if (count == 1) _engine.Log.Error($"Bundle '{path}' could not be opened: {reason}");
        else if (count % 10 == 0) _engine.Log.Error($"Bundle '{path}' still could not be opened after {count} attempts");
    }

    internal ContentManager(GameEngine engine)
    {
        _engine = engine;
        Registry = new ContentRegistry();
        ContentRoot = Path.Combine(engine.Paths.AppDataPath, "content");
        engine.Resources.AddResolver(new ContentResourceResolver(this));
        engine.Resources.AddResolver(new TextResourceResolver(this));
        engine.Scenes.AddSource(new ContentSceneSource(this));
        engine.AddSystem(FramePhase.Tweens, new WorkPump(_work));
        StandardAssetKinds.PrepareJsonContracts();
    }

    /// <summary>The registry content is checked against; the game replaces it with one that has scanned its assemblies.</summary>
    public ContentRegistry Registry
    {
        get => _registry;
        set
        {
            _registry = value;
            if (_registry.FindAssetKind(TemplateKindName) == null) _registry.AddAssetKind(new TemplateAssetKind(this));
        }
    }

    /// <summary>The content folder (resources by path, scenes). Changing it forgets the templates loaded from the old one.</summary>
    public string ContentRoot
    {
        get => _folder.Root;
        set
        {
            _folderLookup?.Forget();
            _folder = new FolderContentSource(value);
            _folderLookup = new AssetLookup(_engine, [_folder]);
        }
    }

    internal GameEngine Engine => _engine;

    internal FolderContentSource Folder => _folder;

    internal AssetLookup FolderLookup => _folderLookup;

    /// <summary>The template at a resource path of the content folder ("UI/Borvex/WinPopup"); throws <see cref="ContentException"/>.</summary>
    public GameObject LoadTemplate(string path) => LoadTemplate(path, _folderLookup);

    /// <summary>
    /// An asset of the content folder by kind and id (<c>LoadAsset&lt;SkeletonData&gt;("skeleton", "kid")</c>), cached
    /// like the assets templates name; null when it is missing. Throws <see cref="ContentException"/> for an
    /// unknown kind, a bad id or a damaged asset.
    /// </summary>
    public T? LoadAsset<T>(string kind, string id) where T : class
    {
        var assetKind = _registry.FindAssetKind(kind) ?? throw new ContentException(kind, "$", $"unknown asset kind '{kind}'");
        if (assetKind.IdIsPath ? !ResourceIds.IsValidPath(id) : !ResourceIds.IsValidId(id))
            throw new ContentException(kind, "$", $"bad resource id '{id}'");
        return _folderLookup.Get(assetKind, id) as T;
    }

    /// <summary>Whether the content folder holds a template at that path.</summary>
    public bool HasTemplate(string path) => ResourceIds.IsValidPath(path) && _folder.Exists(path + TemplateExtension);

    /// <summary>Loads a template's file from the lookup's sources (first that has it) under the hidden holder.</summary>
    internal GameObject LoadTemplate(string path, AssetLookup lookup)
    {
        ResourceIds.RequirePath(path);
        return (GameObject)(lookup.Get(_registry.FindAssetKind(TemplateKindName)!, path)
                            ?? throw new ContentException(path + TemplateExtension, "$", "no such template"));
    }

    internal GameObject? BuildTemplate(string path, AssetLookup lookup)
    {
        foreach (var source in lookup.Sources)
        {
            using var stream = source.Open(path + TemplateExtension);
            if (stream == null) continue;
            var file = source.Describe(path + TemplateExtension);
            if (!_loading.Add(file)) throw new ContentException(file, "$", "the template contains itself (through its template references)");
            try
            {
                using var document = ContentJson.Parse(stream, file);
                var builder = new ObjectTreeBuilder(_engine, _registry, file, (kind, id) => lookup.Get(kind, id));
                var root = builder.BuildTree(document.RootElement, Holder.Transform);
                return root;
            }
            finally { _loading.Remove(file); }
        }
        return null;
    }

    /// <summary>Builds the roots of a scene file into the scene being loaded.</summary>
    internal void BuildScene(string sceneName) => BuildScene(sceneName, null);

    /// <summary>Loads a scene file where nothing wakes and throws the result away: a check of the file.</summary>
    internal void CheckScene(string sceneName)
    {
        foreach (var root in BuildScene(sceneName, Holder.Transform)) EngineObject.DestroyImmediate(root);
    }

    private List<GameObject> BuildScene(string sceneName, Transform? parent)
    {
        var relative = $"{ScenesFolder}/{sceneName}{TemplateExtension}";
        var file = _folder.Describe(relative);
        using var stream = _folder.Open(relative) ?? throw new ContentException(file, "$", "no such scene file");
        using var document = ContentJson.Parse(stream, file);
        return new ObjectTreeBuilder(_engine, _registry, file, (kind, id) => _folderLookup.Get(kind, id)).BuildRoots(document.RootElement, parent);
    }

    /// <summary>
    /// Loads the assets a scene file names and queues their textures for upload, while the scene waits to activate
    /// (it is built only then): its first drawn frame then sends none. A file that cannot be read queues nothing;
    /// its load reports it.
    /// </summary>
    public void UploadSceneArtAhead(string sceneName)
    {
        if (HasScene(sceneName)) QueueArtNamedIn($"{ScenesFolder}/{sceneName}{TemplateExtension}");
    }

    /// <summary>
    /// Builds the template at a resource path of the content folder (cached like every template) and queues the
    /// textures of what its file names, component fields included, and of the templates it places, so its instances
    /// are cloned from a built template and their first drawn frame sends nothing. A template that is missing or
    /// does not load queues nothing; its load reports it.
    /// </summary>
    public void UploadTemplateArtAhead(string path)
    {
        if (!HasTemplate(path)) return;
        GameObject template;
        try { template = LoadTemplate(path); }
        catch (ContentException) { return; }
        QueueArtNamedIn(path + TemplateExtension);
        UploadArtAhead(template);
    }

    /// <summary>Queues for upload the textures the renderers of a tree show (inactive ones too).</summary>
    public void UploadArtAhead(GameObject tree) => ArtAhead.Queue(_engine.Rendering, tree);

    private void QueueArtNamedIn(string relative)
    {
        var found = new List<(AssetKind Kind, string Id)>();
        try
        {
            using var stream = _folder.Open(relative);
            if (stream == null) return;
            using var document = JsonDocument.Parse(stream, ContentJson.DocumentOptions);
            ArtAhead.CollectReferences(document.RootElement, _registry, found);
        }
        catch (Exception e) when (e is not OutOfMemoryException) { return; }
        foreach (var (kind, id) in found.Distinct())
        {
            try { ArtAhead.Queue(_engine.Rendering, _folderLookup.Get(kind, id)); }
            catch (Exception e) when (e is not OutOfMemoryException) { }
        }
    }

    internal bool HasScene(string sceneName) => ResourceIds.IsValidId(sceneName) && _folder.Exists($"{ScenesFolder}/{sceneName}{TemplateExtension}");

    /// <summary>The inactive object that holds every loaded template, outside every scene.</summary>
    internal GameObject Holder
    {
        get
        {
            if (_holder == null)
            {
                _holder = new GameObject(_engine, "(content templates)");
                _holder.SetActive(false);
                _engine.Scenes.RemoveRoot(_holder);
            }
            return _holder;
        }
    }

    internal AssetLookup LookupFor(IContentSource bundleSource) => new(_engine, [bundleSource, _folder]);

    internal void Pump(IPumpedWork work) => _work.Add(work);

    /// <summary>Advances content work (bundle reads) once per frame, after the tweens; one that fails is dropped, never retried.</summary>
    private sealed class WorkPump(List<IPumpedWork> work) : IFrameSystem
    {
        public void Run(GameEngine engine)
        {
            foreach (var item in work.ToArray())
            {
                bool done;
                try { done = item.Step(); }
                catch (Exception e)
                {
                    engine.Log.Error($"Content work {item.GetType().Name} failed and was dropped: {e.GetType().Name}: {e.Message}");
                    done = true;
                }
                if (done) work.Remove(item);
            }
        }
    }

    private sealed class TemplateAssetKind(ContentManager content) : AssetKind(TemplateKindName, typeof(GameObject))
    {
        public override bool IdIsPath => true;

        public override object? Load(string id, AssetLookup lookup) => content.BuildTemplate(id, lookup);
    }
}
