using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>
/// Clones an object tree. The clone gets fresh components (field initialisers run) and then the authored
/// state of the original: public and [SerializeField] fields, deep-copied for arrays, lists and
/// [Serializable] records, with references to objects inside the cloned tree pointed at their clones.
/// Awake runs for the whole clone, root first, once it is complete. A data asset clones alone, as a new
/// asset with the same authored state. Objects with a stored form beside a runtime one
/// (<see cref="ISerializationHooks"/>) store it before they are copied and rebuild from it once copied.
/// </summary>
internal static class ObjectCloner
{
    public const string CloneSuffix = "(Clone)";

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException("Cannot instantiate a destroyed object", nameof(original));
        if (original is DataAsset asset) return (T)(EngineObject)CloneAsset(asset);
        var sourceRoot = original switch
        {
            GameObject go => go,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"{original.GetType().Name} cannot be instantiated"),
        };
        var engine = sourceRoot.Engine;
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        GameObject clone;
        using (engine.Lifecycle.Suspend())
        {
            clone = CloneTree(engine, sourceRoot, map);
            foreach (var (source, target) in map)
                if (source is Component sc && target is Component tc) CopyComponent(sc, tc, map);
            clone.Name = sourceRoot.Name + CloneSuffix;
            if (parent != null) clone.Transform.SetParent(parent, worldPositionStays);
            if (position.HasValue) clone.Transform.Position = position.Value;
            if (rotation.HasValue) clone.Transform.Rotation = rotation.Value;
            engine.Lifecycle.RefreshActiveFlags(clone);
            engine.Lifecycle.ActivateFirst([clone]);
        }
        return (T)map[original];
    }

    /// <summary>
    /// A copy of a template's tree placed under <paramref name="parent"/> as part of a tree being built: it keeps the
    /// template's name and wakes with the tree that holds it, not on its own.
    /// </summary>
    internal static GameObject CloneIntoTree(GameObject source, Transform? parent)
    {
        var engine = source.Engine;
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        using (engine.Lifecycle.Suspend())
        {
            var clone = CloneTree(engine, source, map);
            foreach (var (s, t) in map)
                if (s is Component sc && t is Component tc) CopyComponent(sc, tc, map);
            if (parent != null) clone.Transform.SetParent(parent, false);
            return clone;
        }
    }

    private static GameObject CloneTree(GameEngine engine, GameObject source, Dictionary<EngineObject, EngineObject> map)
    {
        var clone = new GameObject(engine, source.Name) { Tag = source.Tag, Layer = source.Layer };
        clone.SetActiveSelfSilently(source.ActiveSelf);
        map[source] = clone;
        foreach (var component in source.Components)
        {
            if (component.IsDestroyed) continue;
            var copy = component is Transform && component.GetType() == typeof(Transform)
                ? clone.Transform
                : clone.AddComponent(component.GetType());
            map[component] = copy;
        }
        var sourceTransform = source.Transform;
        var t = clone.Transform;
        t.CopyLocalValues(sourceTransform);
        foreach (var child in sourceTransform.ChildList)
        {
            var childClone = CloneTree(engine, child.GameObject, map);
            childClone.Transform.SetParent(t, false);
        }
        return clone;
    }

    private static DataAsset CloneAsset(DataAsset original)
    {
        var clone = (DataAsset)ObjectFactory.Create(original.Engine, original.GetType());
        clone.Name = original.Name + CloneSuffix;
        CopyFields(original, clone, new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance), original.Engine.Log);
        return clone;
    }

    private static void CopyComponent(Component source, Component target, Dictionary<EngineObject, EngineObject> map)
    {
        if (source is Behaviour sb && target is Behaviour tb) tb.Enabled = sb.Enabled;
        CopyFields(source, target, map, source.Engine.Log);
    }

    /// <summary>Copies the stored fields of one object into another of its type, with the stored-form hooks around the copy.</summary>
    private static void CopyFields(object source, object target, Dictionary<EngineObject, EngineObject> map, Logger log)
    {
        RunHook(source, static h => h.OnBeforeStore(), nameof(ISerializationHooks.OnBeforeStore), log);
        foreach (var field in SerializedFields.Of(source.GetType()))
            field.SetValue(target, CopyValue(field.GetValue(source), map, log));
        RunHook(target, static h => h.OnAfterLoad(), nameof(ISerializationHooks.OnAfterLoad), log);
    }

    /// <summary>Hooks are game code: one that throws is logged and the copy goes on with what the fields hold.</summary>
    private static void RunHook(object target, Action<ISerializationHooks> hook, string name, Logger log)
    {
        if (target is not ISerializationHooks hooks) return;
        try { hook(hooks); }
        catch (Exception e) { log.Error($"{target.GetType().Name}.{name} failed while cloning: {e.GetType().Name}: {e.Message}"); }
    }

    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map, Logger log)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject obj: return map.TryGetValue(obj, out var mapped) ? mapped : obj;
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map, log), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(CopyValue(item, map, log));
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsValueType || typeof(Delegate).IsAssignableFrom(type)) return value;
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) != null)
        {
            var copy = Activator.CreateInstance(type)!;
            CopyFields(value, copy, map, log);
            return copy;
        }
        return value;
    }
}

/// <summary>
/// The authored state of a type: public fields, [SerializeField] fields and the hidden fields behind public
/// auto-properties with a public setter ("FlipX { get; set; }"), not static, not [NonSerialized], declared below
/// the engine's bases. Cloning copies them; content sets them.
/// </summary>
public static class SerializedFields
{
    private static readonly Dictionary<Type, FieldInfo[]> Cache = new();
    private static readonly object CacheLock = new();

    public static FieldInfo[] Of(Type type)
    {
        lock (CacheLock)
        {
            if (Cache.TryGetValue(type, out var fields)) return fields;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                    if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), true) || IsPublicAutoProperty(t, f)) list.Add(f);
                }
            }
            fields = list.ToArray();
            Cache[type] = fields;
            return fields;
        }
    }

    /// <summary>A public property with a public setter declared below the engine's bases, or null.</summary>
    public static PropertyInfo? SettableProperty(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
        {
            var p = t.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
            if (p?.SetMethod?.IsPublic == true && p.GetIndexParameters().Length == 0) return p;
        }
        return null;
    }

    /// <summary>The name content uses for a field: the property's name for an auto-property's hidden field.</summary>
    public static string AuthoredName(FieldInfo field) => PropertyNameOf(field) ?? field.Name;

    private static bool IsPublicAutoProperty(Type declaring, FieldInfo field)
    {
        var name = PropertyNameOf(field);
        if (name == null) return false;
        var property = declaring.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        return property?.GetMethod?.IsPublic == true && property.SetMethod?.IsPublic == true;
    }

    private static string? PropertyNameOf(FieldInfo field)
    {
        const string suffix = ">k__BackingField";
        var n = field.Name;
        return n.Length > suffix.Length + 1 && n[0] == '<' && n.EndsWith(suffix, StringComparison.Ordinal) ? n[1..^suffix.Length] : null;
    }
}
