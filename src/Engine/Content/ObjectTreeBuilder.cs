using System.Numerics;
using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Builds scene objects from the object-tree format. Objects and components are made first, so that
/// field values can then point at any object of the tree by its path; Awake is left to whoever owns the
/// result (a template never wakes; a scene or an instance wakes root first once complete).
/// </summary>
/// <remarks>
/// An object: <c>{"name", "tag", "layer", "active", "transform" | "rect", "components", "children"}</c>.
/// A component: <c>{"type": "Name", "enabled": bool, "fields": {field: value}}</c>. A transform:
/// <c>{"position": [x, y, z], "rotation": [x, y, z] degrees or z, "scale": [x, y, z] or k}</c>, all local.
/// Paths name objects from the tree's root by child names ("Body/Arm"; "" is the root of a template,
/// a scene's paths start with a root's name).
/// An instance of a template: <c>{"template": "Props/lib_chair", "name", "tag", "layer", "active", "transform",
/// "overrides": [{"path": "Seat", "type": "SpriteRenderer", "fields": {...}}], "components", "children"}</c>: a copy of
/// the template's tree with its own name and transform (keys given replace the template root's), the fields given
/// in "overrides" set on the named component of the object at a path inside the instance ("" its root), and any
/// further components and children added. Its objects join the tree's paths ("Chair2/Seat").
/// </remarks>
internal sealed class ObjectTreeBuilder
{
    private static readonly HashSet<string> ObjectKeys = ["name", "tag", "layer", "active", "transform", "rect", "components", "children"];
    private static readonly HashSet<string> InstanceKeys = ["template", "name", "tag", "layer", "active", "transform", "overrides", "components", "children"];
    private static readonly HashSet<string> OverrideKeys = ["path", "type", "enabled", "fields"];
    private static readonly HashSet<string> ComponentKeys = ["type", "enabled", "fields"];
    private static readonly HashSet<string> TransformKeys = ["position", "rotation", "scale"];
    private static readonly HashSet<string> SceneKeys = ["roots"];
    private static readonly HashSet<string> RectKeys = ["anchorMin", "anchorMax", "pivot", "anchoredPosition", "sizeDelta", "rotation", "scale"];

    private readonly GameEngine _engine;
    private readonly ContentRegistry _registry;
    private readonly string _file;
    private readonly Dictionary<string, GameObject?> _byPath = new(StringComparer.Ordinal);
    // A class, not a tuple: a list of a struct of ours would be compiled at run time, during the first scene's build.
    private sealed record PendingFields(Component Component, JsonElement Fields, string JsonPath);

    private readonly List<PendingFields> _pendingFields = new();
    private readonly ValueReader _values;
    private readonly List<GameObject> _made = new();

    private readonly Func<AssetKind, string, object?> _loadAsset;

    public ObjectTreeBuilder(GameEngine engine, ContentRegistry registry, string file, Func<AssetKind, string, object?> loadAsset)
    {
        _engine = engine;
        _loadAsset = loadAsset;
        _registry = registry;
        _file = file;
        _values = new ValueReader(registry, this, loadAsset);
    }

    public string File => _file;

    /// <summary>Sets a record's authored fields from content, outside any tree (references name assets only).</summary>
    public void FillFields(object target, Type type, JsonElement fields, string jsonPath) => _values.Fill(target, type, fields, jsonPath);

    /// <summary>Builds one tree under <paramref name="parent"/> (null: at the root of the scene being built).</summary>
    public GameObject BuildTree(JsonElement root, Transform? parent, string rootPath = "")
    {
        try
        {
            var go = BuildObject(root, "$", parent, rootPath, isTreeRoot: true);
            ApplyFields();
            return go;
        }
        catch
        {
            DestroyMade();
            throw;
        }
    }

    /// <summary>Builds a scene file's roots: <c>{"roots": [objects]}</c>.</summary>
    public List<GameObject> BuildRoots(JsonElement document, Transform? parent = null)
    {
        Expect(document, JsonValueKind.Object, "$", "a scene object with a \"roots\" list");
        CheckKeys(document, "$", SceneKeys);
        if (!document.TryGetProperty("roots", out var roots) || roots.ValueKind != JsonValueKind.Array)
            throw Error("$", "a scene needs a \"roots\" list of objects");
        try
        {
            int i = 0;
            foreach (var root in roots.EnumerateArray())
            {
                var jp = $"$.roots[{i++}]";
                BuildObject(root, jp, parent, NameOf(root, jp), isTreeRoot: true);
            }
            ApplyFields();
            return _made.ToList();
        }
        catch
        {
            DestroyMade();
            throw;
        }
    }

    /// <summary>A file that fails to load leaves nothing behind.</summary>
    private void DestroyMade()
    {
        foreach (var go in _made) EngineObject.DestroyImmediate(go);
        _made.Clear();
    }

    internal ContentException Error(string jsonPath, string problem) => new(_file, jsonPath, problem);

    /// <summary>The object at a path of the tree, or a load error.</summary>
    internal GameObject ObjectAt(string path, string jsonPath)
    {
        if (!_byPath.TryGetValue(path, out var go)) throw Error(jsonPath, $"no object at path '{path}' in this tree");
        return go ?? throw Error(jsonPath, $"path '{path}' names more than one object; give them distinct names");
    }

    private GameObject BuildObject(JsonElement e, string jp, Transform? parent, string path, bool isTreeRoot)
    {
        Expect(e, JsonValueKind.Object, jp, "an object");
        bool isInstance = e.TryGetProperty("template", out var templatePath);
        CheckKeys(e, jp, isInstance ? InstanceKeys : ObjectKeys);
        var go = isInstance ? Instantiate(templatePath, e, jp, parent) : new GameObject(_engine, NameOf(e, jp));
        if (parent != null && !isInstance) go.Transform.SetParent(parent, false);
        if (isTreeRoot) _made.Add(go);
        _byPath[path] = _byPath.ContainsKey(path) ? null : go;
        if (isInstance)
        {
            foreach (var child in go.Transform.ChildList) AddPaths(child.GameObject, path.Length == 0 ? child.GameObject.Name : path + "/" + child.GameObject.Name);
            ApplyOverrides(go, e, jp);
        }

        if (e.TryGetProperty("tag", out var tag)) go.Tag = _values.ReadString(tag, jp + ".tag");
        if (e.TryGetProperty("layer", out var layer)) go.Layer = (int)_values.Read(layer, typeof(int), jp + ".layer")!;
        if (e.TryGetProperty("active", out var active)) go.SetActiveSelfSilently((bool)_values.Read(active, typeof(bool), jp + ".active")!);
        if (e.TryGetProperty("transform", out var transform))
        {
            if (e.TryGetProperty("rect", out _)) throw Error(jp, "an object has either \"transform\" or \"rect\", not both");
            ApplyTransform(go.Transform, transform, jp + ".transform");
        }
        if (e.TryGetProperty("rect", out var rect)) ApplyRect(go, rect, jp + ".rect");

        if (e.TryGetProperty("components", out var components))
        {
            Expect(components, JsonValueKind.Array, jp + ".components", "a list of components");
            int i = 0;
            foreach (var c in components.EnumerateArray()) AddComponent(go, c, $"{jp}.components[{i++}]");
        }
        if (e.TryGetProperty("children", out var children))
        {
            Expect(children, JsonValueKind.Array, jp + ".children", "a list of objects");
            int i = 0;
            foreach (var child in children.EnumerateArray())
            {
                var childJp = $"{jp}.children[{i++}]";
                var name = NameOf(child, childJp);
                BuildObject(child, childJp, go.Transform, path.Length == 0 ? name : path + "/" + name, isTreeRoot: false);
            }
        }
        if (isTreeRoot) _engine.Lifecycle.RefreshActiveFlags(go);
        return go;
    }

    /// <summary>A copy of the template at the entry's "template" path, named by the entry (or as the template is).</summary>
    private GameObject Instantiate(JsonElement templatePath, JsonElement e, string jp, Transform? parent)
    {
        var templateJp = jp + ".template";
        var resourcePath = _values.ReadString(templatePath, templateJp);
        if (!ResourceIds.IsValidPath(resourcePath)) throw Error(templateJp, $"bad resource path '{resourcePath}'");
        var kind = _registry.FindAssetKind(ContentManager.TemplateKindName)!;
        GameObject template;
        try { template = _loadAsset(kind, resourcePath) as GameObject ?? throw Error(templateJp, $"no template at '{resourcePath}'"); }
        catch (ContentException inner) when (inner.File != _file) { throw Error(templateJp, $"the template '{resourcePath}' does not load: {inner.Message}"); }
        // Paths inside the tree are known before the copy exists, so an instance names itself.
        if (!e.TryGetProperty("name", out _)) throw Error(jp, "an instance of a template needs a \"name\" of its own");
        var name = NameOf(e, jp);
        var go = ObjectCloner.CloneIntoTree(template, parent);
        go.Name = name;
        return go;
    }

    private void AddPaths(GameObject go, string path)
    {
        _byPath[path] = _byPath.ContainsKey(path) ? null : go;
        foreach (var child in go.Transform.ChildList) AddPaths(child.GameObject, path + "/" + child.GameObject.Name);
    }

    /// <summary>Field values of components inside an instance: each names an object by its path inside the instance and a component type on it.</summary>
    private void ApplyOverrides(GameObject instance, JsonElement e, string jp)
    {
        if (!e.TryGetProperty("overrides", out var overrides)) return;
        Expect(overrides, JsonValueKind.Array, jp + ".overrides", "a list of overrides");
        int i = 0;
        foreach (var o in overrides.EnumerateArray())
        {
            var ojp = $"{jp}.overrides[{i++}]";
            Expect(o, JsonValueKind.Object, ojp, "an override");
            CheckKeys(o, ojp, OverrideKeys);
            var path = o.TryGetProperty("path", out var p) ? _values.ReadString(p, ojp + ".path") : "";
            var target = instance;
            foreach (var name in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
                target = target.Transform.ChildList.Select(c => c.GameObject).SingleOrDefault(c => c.Name == name)
                         ?? throw Error(ojp + ".path", $"no single object '{name}' at '{path}' in the instance");
            if (!o.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String) throw Error(ojp, "an override needs a \"type\"");
            var type = ResolveComponentType(typeName.GetString()!, ojp + ".type");
            var component = target.GetComponent(type) ?? throw Error(ojp + ".type", $"the object '{path}' of the instance has no {typeName.GetString()}");
            if (o.TryGetProperty("enabled", out var enabled))
            {
                if (component is not Behaviour b) throw Error(ojp + ".enabled", $"{typeName.GetString()} cannot be disabled");
                b.Enabled = (bool)_values.Read(enabled, typeof(bool), ojp + ".enabled")!;
            }
            if (o.TryGetProperty("fields", out var fields))
            {
                Expect(fields, JsonValueKind.Object, ojp + ".fields", "an object of field values");
                _pendingFields.Add(new PendingFields(component, fields, ojp + ".fields"));
            }
        }
    }

    private string NameOf(JsonElement e, string jp)
    {
        Expect(e, JsonValueKind.Object, jp, "an object");
        if (!e.TryGetProperty("name", out var name)) return "GameObject";
        var text = _values.ReadString(name, jp + ".name");
        if (text.Contains('/')) throw Error(jp + ".name", $"object names cannot hold '/' (paths use it): '{text}'");
        return text;
    }

    private void AddComponent(GameObject go, JsonElement e, string jp)
    {
        Expect(e, JsonValueKind.Object, jp, "a component");
        CheckKeys(e, jp, ComponentKeys);
        if (!e.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            throw Error(jp, "a component needs a \"type\"");
        var type = ResolveComponentType(typeName.GetString()!, jp + ".type");
        if (type.IsAbstract) throw Error(jp + ".type", $"'{typeName.GetString()}' is abstract and cannot be added");
        if (typeof(Transform).IsAssignableFrom(type)) throw Error(jp + ".type", "transforms are given by the object's \"transform\" or \"rect\" block");
        var component = go.AddComponent(type);
        if (e.TryGetProperty("enabled", out var enabled))
        {
            bool on = (bool)_values.Read(enabled, typeof(bool), jp + ".enabled")!;
            if (component is Behaviour b) b.Enabled = on;
            else if (!on) throw Error(jp + ".enabled", $"{typeName.GetString()} cannot be disabled");
        }
        if (e.TryGetProperty("fields", out var fields))
        {
            Expect(fields, JsonValueKind.Object, jp + ".fields", "an object of field values");
            _pendingFields.Add(new PendingFields(component, fields, jp + ".fields"));
        }
    }

    internal Type ResolveComponentType(string name, string jp)
    {
        var type = _registry.FindType(name);
        if (type == null || type == typeof(GameObject)) throw Error(jp, $"unknown component type '{name}'{_registry.HintFor(name)}");
        return type;
    }

    private void ApplyFields()
    {
        foreach (var (component, fields, jp) in _pendingFields)
            _values.Fill(component, component.GetType(), fields, jp);
        _pendingFields.Clear();
    }

    private void ApplyTransform(Transform t, JsonElement e, string jp)
    {
        Expect(e, JsonValueKind.Object, jp, "a transform");
        CheckKeys(e, jp, TransformKeys);
        if (e.TryGetProperty("position", out var p)) t.LocalPosition = (Vector3)_values.Read(p, typeof(Vector3), jp + ".position")!;
        if (e.TryGetProperty("rotation", out var r)) t.LocalEulerAngles = ReadRotation(r, jp + ".rotation");
        if (e.TryGetProperty("scale", out var s)) t.LocalScale = ReadScale(s, jp + ".scale");
    }

    private void ApplyRect(GameObject go, JsonElement e, string jp)
    {
        var applier = _registry.RectTransforms ?? throw Error(jp, "rect transforms are not available: no UI rect transform support is registered");
        Expect(e, JsonValueKind.Object, jp, "a rect transform");
        CheckKeys(e, jp, RectKeys);
        var rect = new RectTransformData();
        Vector2 V2(string key, Vector2 fallback) =>
            e.TryGetProperty(key, out var v) ? (Vector2)_values.Read(v, typeof(Vector2), $"{jp}.{key}")! : fallback;
        rect = rect with
        {
            AnchorMin = V2("anchorMin", rect.AnchorMin),
            AnchorMax = V2("anchorMax", rect.AnchorMax),
            Pivot = V2("pivot", rect.Pivot),
            AnchoredPosition = V2("anchoredPosition", rect.AnchoredPosition),
            SizeDelta = V2("sizeDelta", rect.SizeDelta),
            Rotation = e.TryGetProperty("rotation", out var r) ? ReadRotation(r, jp + ".rotation") : rect.Rotation,
            Scale = e.TryGetProperty("scale", out var s) ? ReadScale(s, jp + ".scale") : rect.Scale,
        };
        applier.Apply(go, rect);
    }

    private Vector3 ReadRotation(JsonElement e, string jp) =>
        e.ValueKind == JsonValueKind.Number ? new Vector3(0, 0, (float)_values.Read(e, typeof(float), jp)!) : (Vector3)_values.Read(e, typeof(Vector3), jp)!;

    private Vector3 ReadScale(JsonElement e, string jp)
    {
        if (e.ValueKind == JsonValueKind.Number) return new Vector3((float)_values.Read(e, typeof(float), jp)!);
        var v = (Vector3)_values.Read(e, typeof(Vector3), jp)!;
        // A 2D scale leaves z at 1.
        return e.GetArrayLength() == 2 ? v with { Z = 1f } : v;
    }

    internal void Expect(JsonElement e, JsonValueKind kind, string jp, string what)
    {
        if (e.ValueKind != kind) throw Error(jp, $"expected {what}, found {Describe(e)}");
    }

    internal void CheckKeys(JsonElement e, string jp, IReadOnlySet<string> allowed)
    {
        foreach (var property in e.EnumerateObject())
            if (!allowed.Contains(property.Name))
                throw Error(jp, $"unknown key \"{property.Name}\" (expected one of: {string.Join(", ", allowed)})");
    }

    internal static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => $"the text \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => "null",
    };
}
