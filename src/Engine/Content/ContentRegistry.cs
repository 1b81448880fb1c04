using System.Reflection;

namespace Engine.Content;

/// <summary>
/// The one list of what content may name: component types, the operations that scene event lists may
/// call, and the kinds of asset that content may reference by id. Types come from an attribute-free scan
/// of our own assemblies (every component class in them); operations only from [Bindable] methods and
/// the engine's few built-ins. Content naming anything else fails to load; nothing is looked up by
/// reflection on behalf of content.
/// </summary>
public sealed class ContentRegistry
{
    /// <summary>The name under which event lists target the scene object itself.</summary>
    public const string GameObjectTypeName = "GameObject";

    private readonly Dictionary<string, Type> _typesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, string> _namesByType = new();
    private readonly Dictionary<string, List<Type>> _ambiguousShortNames = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, List<BindableOperation>> _operations = new();
    private readonly Dictionary<string, AssetKind> _assetKinds = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _scanned = new();
    private readonly Dictionary<string, Type> _dataAssetTypes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _recordTypes = new(StringComparer.Ordinal);

    public ContentRegistry()
    {
        _typesByName[GameObjectTypeName] = typeof(GameObject);
        _namesByType[typeof(GameObject)] = GameObjectTypeName;
        Scan(typeof(GameObject).Assembly);
        AddOperation<GameObject, bool>("SetActive", (go, active) => go.SetActive(active));
        AddOperation<Behaviour, bool>("SetEnabled", (b, enabled) => b.Enabled = enabled);
        StandardAssetKinds.AddTo(this);
        AddAssetKind(new DataAssetKind(this));
    }

    /// <summary>Applies "rect" blocks of UI objects; until the UI toolkit registers one, such blocks fail to load.</summary>
    public IRectTransformApplier? RectTransforms { get; set; } = new UI.RectTransformApplier();

    public IEnumerable<Type> ComponentTypes => _namesByType.Keys.Where(t => t != typeof(GameObject));

    /// <summary>
    /// Registers every component class of the assembly under its class name; when two classes share a
    /// name, both are known only by their full names ("Brain.Core.BaseLevel").
    /// </summary>
    public void Scan(Assembly assembly)
    {
        if (!_scanned.Add(assembly)) return;
        foreach (var (kind, type, operations) in AssemblyContent.Of(assembly))
        {
            switch (kind)
            {
                case AssemblyContent.Kind.DataAsset:
                    _dataAssetTypes[type.Name] = type;
                    _dataAssetTypes[(type.FullName ?? type.Name).Replace('+', '.')] = type;
                    break;
                case AssemblyContent.Kind.Record:
                    // A short name shared by two record classes names neither; content gives the full name.
                    if (_recordTypes.TryGetValue(type.Name, out var sharing) && sharing != type) _recordTypes[type.Name] = null!;
                    else if (!_recordTypes.ContainsKey(type.Name)) _recordTypes[type.Name] = type;
                    _recordTypes[(type.FullName ?? type.Name).Replace('+', '.')] = type;
                    break;
                default:
                    RegisterType(type);
                    if (operations.Count > 0) OperationsOf(type).AddRange(operations);
                    break;
            }
        }
    }

    /// <summary>
    /// Starts reading what the assembly offers content on a worker, so that a <see cref="Scan"/> of it soon after (at
    /// start-up, on the main thread) finds the reflection done.
    /// </summary>
    public static void Prepare(Assembly assembly) => AssemblyContent.Prepare(assembly);

    public void AddOperation<TTarget>(string name, Action<TTarget> call) where TTarget : class =>
        AddHandMade(typeof(TTarget), name, null, (target, _) => call((TTarget)target));

    public void AddOperation<TTarget, TArg>(string name, Action<TTarget, TArg> call) where TTarget : class =>
        AddHandMade(typeof(TTarget), name, typeof(TArg), (target, argument) => call((TTarget)target, (TArg)argument!));

    public void AddAssetKind(AssetKind kind)
    {
        if (!_assetKinds.TryAdd(kind.Name, kind))
            throw new InvalidOperationException($"Asset kind '{kind.Name}' is already registered");
    }

    /// <summary>The [Serializable] record class of that name (short or full), found by the scan, or null.</summary>
    public Type? FindRecordType(string name) => _recordTypes.GetValueOrDefault(name);


    /// <summary>The data-asset class of that name (short or full), found by the scan, or null.</summary>
    public Type? FindDataAssetType(string name) => _dataAssetTypes.GetValueOrDefault(name);

    public AssetKind? FindAssetKind(string name) => _assetKinds.GetValueOrDefault(name);

    public IEnumerable<AssetKind> AssetKinds => _assetKinds.Values;

    /// <summary>The registered type of that name (a component type, or <see cref="GameObject"/>), or null.</summary>
    public Type? FindType(string name) => _typesByName.GetValueOrDefault(name);

    /// <summary>Why a name is unknown, for error messages: empty, or the full names to use instead.</summary>
    public string HintFor(string name) =>
        _ambiguousShortNames.TryGetValue(name, out var sharing)
            ? $" (several classes are called {name}: name one of {string.Join(", ", sharing.Select(NameOf))})"
            : "";

    public bool IsRegistered(Type type) => _namesByType.ContainsKey(type);

    public string NameOf(Type type) => _namesByType.GetValueOrDefault(type) ?? type.FullName ?? type.Name;

    /// <summary>The operations of that name callable on the type: its own and those of its bases.</summary>
    public List<BindableOperation> FindOperations(Type type, string name)
    {
        var found = new List<BindableOperation>();
        for (var t = type; t != null; t = t.BaseType)
            if (_operations.TryGetValue(t, out var list))
                found.AddRange(list.Where(op => op.Name == name));
        return found;
    }

    private void AddHandMade(Type target, string name, Type? parameterType, Action<object, object?> call)
    {
        if (!_namesByType.ContainsKey(target)) RegisterType(target);
        OperationsOf(target).Add(new BindableOperation(target, name, parameterType, call));
    }

    private List<BindableOperation> OperationsOf(Type type)
    {
        if (!_operations.TryGetValue(type, out var list)) _operations[type] = list = new List<BindableOperation>();
        return list;
    }

    private void RegisterType(Type type)
    {
        string shortName = type.Name;
        string fullName = (type.FullName ?? type.Name).Replace('+', '.');
        _namesByType[type] = shortName;
        _typesByName[fullName] = type;
        if (_ambiguousShortNames.TryGetValue(shortName, out var sharing))
        {
            sharing.Add(type);
            _namesByType[type] = fullName;
            return;
        }
        if (_typesByName.TryGetValue(shortName, out var other) && other != type)
        {
            // Two classes of one name: neither gets the short name, so content never picks one by accident.
            _typesByName.Remove(shortName);
            _ambiguousShortNames[shortName] = [other, type];
            _namesByType[other] = (other.FullName ?? other.Name).Replace('+', '.');
            _namesByType[type] = fullName;
            return;
        }
        _typesByName[shortName] = type;
    }
}
