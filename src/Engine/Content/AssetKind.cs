namespace Engine.Content;

/// <summary>
/// A kind of asset that content references by id (<c>{"sprite": "hero_idle"}</c>): sprites, art recipes,
/// skeletons, audio clips, fonts, templates. Each kind says how an id becomes an object of its type.
/// Ids are checked as flat resource ids before <see cref="Load"/> sees them (template ids are resource paths).
/// </summary>
public abstract class AssetKind(string name, Type assetType)
{
    public string Name { get; } = name;

    public Type AssetType { get; } = assetType;

    /// <summary>The content folder that holds this kind's files, when it keeps them in one ("Sprites"); the validator leaves it to the kind.</summary>
    public virtual string? Folder => null;

    /// <summary>True when ids of this kind are resource paths ("UI/Coin") rather than flat ids.</summary>
    public virtual bool IdIsPath => false;

    /// <summary>The asset, or null when no such asset exists. Throws <see cref="ContentException"/> for a damaged one.</summary>
    public abstract object? Load(string id, AssetLookup lookup);
}

/// <summary>
/// An asset kind stored as one file per id in a folder of the content ("Sprites/hero_idle.json"), read by a
/// parser. A bundle's own files are looked at before the content folder.
/// </summary>
public sealed class FileAssetKind<T>(string name, string folder, string extension, Func<Stream, string, GameEngine, T> read)
    : AssetKind(name, typeof(T)) where T : class
{
    public override string? Folder => folder;

    public string RelativePath(string id) => $"{folder}/{id}{extension}";

    public override object? Load(string id, AssetLookup lookup)
    {
        var path = RelativePath(id);
        foreach (var source in lookup.Sources)
        {
            using var stream = source.Open(path);
            if (stream != null) return read(stream, id, lookup.Engine);
        }
        return null;
    }
}

/// <summary>The sources an asset is looked up in, first to last, with a cache of what was found there.</summary>
public sealed class AssetLookup
{
    private readonly Dictionary<(string Kind, string Id), object> _cache = new();

    internal AssetLookup(GameEngine engine, IReadOnlyList<IContentSource> sources)
    {
        Engine = engine;
        Sources = sources;
    }

    public GameEngine Engine { get; }

    public IReadOnlyList<IContentSource> Sources { get; }

    internal IEnumerable<object> Loaded => _cache.Values;

    internal object? Get(AssetKind kind, string id)
    {
        if (_cache.TryGetValue((kind.Name, id), out var found) && found is not EngineObject { IsDestroyed: true }) return found;
        var loaded = kind.Load(id, this);
        if (loaded != null) _cache[(kind.Name, id)] = loaded;
        return loaded;
    }

    internal void Forget() => _cache.Clear();
}
