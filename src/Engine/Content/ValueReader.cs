/*
 * Walks a JSON element and a CLR type side by side and returns a value ready to store in a field.
 * Fill is the way in for whole objects: it sets each named member through Read, then runs the
 * object's load hook. Read chooses a reader by the declared type, and arrays, lists and records
 * call back into it, so nesting follows the JSON. References and scene calls look up objects in
 * the tree and types, operations and asset kinds in the registry, while assets come from the
 * loadAsset delegate. The jp argument grows with each step down (".name", "[2]"), so an error
 * raised through tree.Error points at the exact value.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Turns JSON values into field values of the field's own type: numbers, text, enums by name, colours
/// ("#RRGGBB[AA]" or [r, g, b, a]), vectors as lists, lists and arrays, [Serializable] records as objects,
/// scene event lists as lists of calls, <c>{"ref": path}</c> for objects and components of the tree, and
/// <c>{kind: id}</c> for assets.
/// </summary>
internal sealed class ValueReader(ContentRegistry registry, ObjectTreeBuilder tree, Func<AssetKind, string, object?> loadAsset)
{
    /// <summary>
    /// ReadReference tests this name before it looks for an asset kind, so an asset kind called
    /// "ref" could not be reached from a field.
    /// </summary>
    private const string RefKey = "ref";
    /// <summary>The key naming a record's kind when a field holds records of several kinds.</summary>
    public const string KindKey = "$kind";
    /// <summary>
    /// The keys a call object may hold. The three that identify the operation are required; the
    /// rest repeat ArgumentKeys. A new argument key has to go in both collections and get its own
    /// case in ReadCall, whose default branch reads the value as an asset.
    /// </summary>
    private static readonly HashSet<string> CallKeys = ["target", "type", "op", "int", "float", "string", "bool", "object", "component", "asset", "eventValue", "eventValues"];
    /// <summary>
    /// The keys of which a call takes at most one. Their order here is also the order in which the
    /// "at most one argument" error names them.
    /// </summary>
    private static readonly string[] ArgumentKeys = ["int", "float", "string", "bool", "object", "component", "asset", "eventValue", "eventValues"];

    /// <summary>
    /// Sets the named serialised fields of <paramref name="target"/> (a component, a data asset or a boxed
    /// record), then lets it rebuild its runtime form from them (<see cref="ISerializationHooks.OnAfterLoad"/>).
    /// </summary>
    public void Fill(object target, Type type, JsonElement fields, string jp)
    {
        // Nested records are filled while the fields are being set, so their hooks have already
        // run when the outer object's hook does. The hook may therefore rely on finished inner
        // values.
        SetFields(target, type, fields, jp);
        if (target is not ISerializationHooks hooks) return;
        // Whatever the hook throws is reported as a content error carrying the JSON path, so the
        // author sees which object refused its values.
        try { hooks.OnAfterLoad(); }
        catch (Exception e) { throw tree.Error(jp, $"{type.Name} could not take its loaded values: {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>
    /// Only names present in the JSON are visited, so the others keep what the constructor or
    /// initialiser gave them. If a name occurs twice, both values are set in order and the last one
    /// stays. The target is passed as object so that a boxed struct is changed inside its box;
    /// unboxing it first would write to a copy.
    /// </summary>
    private void SetFields(object target, Type type, JsonElement fields, string jp)
    {
        var known = SerializedFields.Of(type);
        foreach (var property in fields.EnumerateObject())
        {
            // The tag has already been used by ReadRecord to choose the type; without this skip it
            // would be reported as an unknown field.
            if (property.Name == KindKey) continue;
            var fieldJp = $"{jp}.{property.Name}";
            // Matching goes by the authored name, not the C# field name, and is case-sensitive. A
            // serialised field wins over a property of the same name.
            var field = Array.Find(known, f => SerializedFields.AuthoredName(f) == property.Name);
            if (field != null)
            {
                field.SetValue(target, Read(property.Value, field.FieldType, fieldJp));
                continue;
            }
            // A public property of the type itself ("Size" over a private "_size") is set through its setter.
            var setter = SerializedFields.SettableProperty(type, property.Name)
                         ?? throw tree.Error(jp, $"{registry.NameOf(type)} has no serialised field '{property.Name}'");
            setter.SetValue(target, Read(property.Value, setter.PropertyType, fieldJp));
        }
    }

    /// <summary>
    /// Null is refused here, which suits ids, paths and names. Read lets null through for string
    /// fields before it calls this.
    /// </summary>
    public string ReadString(JsonElement e, string jp)
    {
        tree.Expect(e, JsonValueKind.String, jp, "a text");
        return e.GetString()!;
    }

    /// <summary>
    /// The order of the tests matters. Scalars and vectors come first and refuse null in their own
    /// readers, event lists turn null into an empty list, and only then does the general null rule
    /// apply. Engine objects, interfaces and asset types are tested before records, so they are
    /// read as references and never built inline, even when marked [Serializable]. A field that
    /// takes records of several kinds must for that reason be declared as a class, not an
    /// interface.
    /// </summary>
    public object? Read(JsonElement e, Type type, string jp)
    {
        if (type == typeof(string)) return e.ValueKind == JsonValueKind.Null ? null : ReadString(e, jp);
        if (type == typeof(bool))
        {
            if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw tree.Error(jp, $"expected true or false, found {ObjectTreeBuilder.Describe(e)}");
            return e.GetBoolean();
        }
        if (type.IsEnum) return ReadEnum(e, type, jp);
        if (IsInteger(type)) return ReadInteger(e, type, jp);
        if (type == typeof(float)) return (float)ReadNumber(e, jp);
        if (type == typeof(double)) return ReadNumber(e, jp);
        if (type == typeof(Color)) return ReadColor(e, jp);
        if (type == typeof(Vector2)) { var v = ReadFloats(e, jp, 2, 2); return new Vector2(v[0], v[1]); }
        // The third number is optional: [1, 2] gives (1, 2, 0), which suits 2D positions.
        if (type == typeof(Vector3)) { var v = ReadFloats(e, jp, 2, 3); return new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0f); }
        if (type == typeof(Vector4)) { var v = ReadFloats(e, jp, 4, 4); return new Vector4(v[0], v[1], v[2], v[3]); }
        // A rotation is written as three Euler angles; a list of four quaternion components is
        // refused.
        if (type == typeof(Quaternion)) { var v = ReadFloats(e, jp, 3, 3); return EulerMath.FromEuler(v[0], v[1], v[2]); }
        // This must stay above the null test, so that a null in content gives an empty event list
        // and code can invoke the field without checking it.
        if (typeof(SceneEventBase).IsAssignableFrom(type)) return ReadEvent(e, type, jp);
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType) throw tree.Error(jp, $"{type.Name} cannot be null");
            return null;
        }
        if (type.IsArray) return ReadArray(e, type.GetElementType()!, jp);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(e, type, jp);
        if (typeof(EngineObject).IsAssignableFrom(type) || type.IsInterface || IsAssetType(type)) return ReadReference(e, type, jp);
        if (type.IsDefined(typeof(SerializableAttribute), false)) return ReadRecord(e, type, jp);
        throw tree.Error(jp, $"fields of type {type.Name} cannot be set from content");
    }

    /// <summary>
    /// The test runs from the field's type to the asset's type, so a field declared as a base class
    /// of an asset type counts too. ReadReference later checks the loaded asset against the field.
    /// </summary>
    private bool IsAssetType(Type type) => registry.AssetKinds.Any(k => type.IsAssignableFrom(k.AssetType));

    private static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    /// <summary>
    /// Each integer type passes through long first: 2.5 or a value outside the range of long fails
    /// at TryGetInt64, and a ulong field takes 0 to long.MaxValue.
    /// </summary>
    private object ReadInteger(JsonElement e, Type type, string jp)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt64(out long value))
            throw tree.Error(jp, $"expected a whole number, found {ObjectTreeBuilder.Describe(e)}");
        // The conversion is range-checked rather than wrapped: 300 for a byte field throws
        // OverflowException and becomes a "does not fit" error instead of being stored as 44.
        try { return Convert.ChangeType(value, type, System.Globalization.CultureInfo.InvariantCulture); }
        catch (OverflowException) { throw tree.Error(jp, $"{value} does not fit in {type.Name}"); }
    }

    private double ReadNumber(JsonElement e, string jp)
    {
        if (e.ValueKind != JsonValueKind.Number) throw tree.Error(jp, $"expected a number, found {ObjectTreeBuilder.Describe(e)}");
        return e.GetDouble();
    }

    /// <summary>
    /// Enum.TryParse alone also accepts digits, so each comma-separated part must be a defined name
    /// as well. For an enum with Left and Right, "Left, Right" passes and gives the combined value,
    /// while "3" parses but is refused because no member has that name. Case must match.
    /// </summary>
    private object ReadEnum(JsonElement e, Type type, string jp)
    {
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: false, out var value)
            && e.GetString()!.Split(',').All(part => Enum.IsDefined(type, part.Trim())))
            return value!;
        throw tree.Error(jp, $"expected a name of {type.Name} ({string.Join(", ", Enum.GetNames(type))}), found {ObjectTreeBuilder.Describe(e)}");
    }

    private Color ReadColor(JsonElement e, string jp)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHex(e.GetString(), out var hex)) return hex;
            throw tree.Error(jp, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found {ObjectTreeBuilder.Describe(e)}");
        }
        var v = ReadFloats(e, jp, 3, 4);
        // Three components mean opaque: [1, 0.5, 0] gets alpha 1. The numbers are passed on
        // without a range check.
        return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
    }

    /// <summary>
    /// Both bounds are inclusive. Callers index the result directly, so they rely on the length
    /// being at least min, and test Length only for the optional last number.
    /// </summary>
    private float[] ReadFloats(JsonElement e, string jp, int min, int max)
    {
        string what = min == max ? $"a list of {min} numbers" : $"a list of {min} to {max} numbers";
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < min || e.GetArrayLength() > max)
            throw tree.Error(jp, $"expected {what}, found {ObjectTreeBuilder.Describe(e)}");
        var values = new float[e.GetArrayLength()];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            values[i] = (float)ReadNumber(item, $"{jp}[{i}]");
            i++;
        }
        return values;
    }

    /// <summary>
    /// An empty JSON list gives an array of length zero, not null. Each element goes through Read
    /// with its own index in the path, so arrays of records or references work the same way as
    /// arrays of numbers.
    /// </summary>
    private Array ReadArray(JsonElement e, Type elementType, string jp)
    {
        tree.Expect(e, JsonValueKind.Array, jp, "a list");
        var array = Array.CreateInstance(elementType, e.GetArrayLength());
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            array.SetValue(Read(item, elementType, $"{jp}[{i}]"), i);
            i++;
        }
        return array;
    }

    private IList ReadList(JsonElement e, Type listType, string jp)
    {
        tree.Expect(e, JsonValueKind.Array, jp, "a list");
        var elementType = listType.GetGenericArguments()[0];
        // The element type is known only at run time, so the list is filled through the
        // non-generic IList. It is a new list, which replaces the one the field held rather than
        // adding to it.
        var list = (IList)Activator.CreateInstance(listType)!;
        int i = 0;
        foreach (var item in e.EnumerateArray()) list.Add(Read(item, elementType, $"{jp}[{i++}]"));
        return list;
    }

    private object ReadRecord(JsonElement e, Type type, string jp)
    {
        tree.Expect(e, JsonValueKind.Object, jp, $"an object of {type.Name}'s fields");
        // The tag replaces the declared type before the constructor check, so the check and the
        // fields that follow are those of the tagged type.
        if (e.TryGetProperty(KindKey, out var kind)) type = RecordKind(kind, type, $"{jp}.{KindKey}");
        // Structs are exempt because Activator can create them without a declared constructor; a
        // class needs a public one.
        if (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) == null)
            throw tree.Error(jp, $"{type.Name} has no constructor without arguments");
        // Held as object on purpose: a struct stays in this one box while Fill writes to it, and
        // the same box is returned.
        var record = Activator.CreateInstance(type)!;
        Fill(record, type, e, jp);
        return record;
    }

    /// <summary>The registered record type named by a kind tag, which must derive from the field's declared type.</summary>
    private Type RecordKind(JsonElement kind, Type declared, string jp)
    {
        string name = ReadString(kind, jp);
        var type = registry.FindRecordType(name) ?? throw tree.Error(jp, $"no record kind '{name}'");
        // The declared type itself passes this test too, so a tag may name it outright.
        if (!declared.IsAssignableFrom(type)) throw tree.Error(jp, $"record kind '{name}' is not a {declared.Name}");
        return type;
    }

    // ---- references ----

    /// <summary><c>{"ref": "path"}</c> to an object of the tree, or <c>{kind: id}</c> to an asset.</summary>
    private object? ReadReference(JsonElement e, Type type, string jp)
    {
        // Exactly one property is required because its name alone decides between a tree object
        // and an asset kind.
        if (e.ValueKind != JsonValueKind.Object || e.GetPropertyCount() != 1)
            throw tree.Error(jp, $"expected {{\"ref\": \"path\"}} or an asset {{\"kind\": \"id\"}}, found {ObjectTreeBuilder.Describe(e)}");
        var property = e.EnumerateObject().First();
        var propertyJp = $"{jp}.{property.Name}";
        if (property.Name == RefKey)
        {
            var go = tree.ObjectAt(ReadString(property.Value, propertyJp), propertyJp);
            return Within(go, type, propertyJp);
        }
        var asset = ReadAsset(property, propertyJp);
        // An asset that fits the field as it stands is taken whole. Failing that, a GameObject
        // template can serve a component field: a field of type Transform receives the template's
        // transform.
        if (type.IsInstanceOfType(asset)) return asset;
        if (asset is GameObject template && type != typeof(GameObject)) return Within(template, type, propertyJp);
        throw tree.Error(propertyJp, $"a {property.Name} asset cannot go in a field of type {type.Name}");
    }

    /// <summary>
    /// Turns an object into what the field wants. The first test also covers base types of
    /// GameObject such as EngineObject, so a field of that type receives the object itself and not
    /// one of its components. Other types, interfaces included, are looked up with GetComponent,
    /// and a missing one is an error instead of a null field.
    /// </summary>
    private object Within(GameObject go, Type type, string jp)
    {
        if (type.IsAssignableFrom(typeof(GameObject))) return go;
        if (type == typeof(Transform)) return go.Transform;
        return go.GetComponent(type) ?? throw tree.Error(jp, $"'{go.Name}' has no {registry.NameOf(type)}");
    }

    private object ReadAsset(JsonProperty property, string jp)
    {
        var kind = registry.FindAssetKind(property.Name) ?? throw tree.Error(jp, $"unknown asset kind '{property.Name}'");
        var id = ReadString(property.Value, jp);
        // The id is checked before loadAsset sees it, against the path rule or the plain id rule
        // depending on the kind. A malformed id therefore reads as "bad resource id" and not as
        // "missing".
        if (kind.IdIsPath ? !ResourceIds.IsValidPath(id) : !ResourceIds.IsValidId(id))
            throw tree.Error(jp, $"bad resource id '{id}': only letters, digits, '_' and '-'{(kind.IdIsPath ? " in names joined by '/'" : "")}");
        return loadAsset(kind, id) ?? throw tree.Error(jp, $"missing {kind.Name} '{id}'");
    }

    // ---- scene event lists ----

    private SceneEventBase ReadEvent(JsonElement e, Type type, string jp)
    {
        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null) throw tree.Error(jp, $"{type.Name} cannot be made from content");
        var list = (SceneEventBase)Activator.CreateInstance(type)!;
        if (e.ValueKind == JsonValueKind.Null) return list;
        tree.Expect(e, JsonValueKind.Array, jp, "a list of calls");
        var calls = new List<SceneCall>();
        int i = 0;
        // The list goes along because its event value types decide whether a call may use
        // "eventValue" or "eventValues".
        foreach (var call in e.EnumerateArray()) calls.Add(ReadCall(call, list, $"{jp}[{i++}]"));
        list.SetCalls(calls);
        return list;
    }

    /// <summary><c>{"target": path, "type": name, "op": name, argument?}</c>; the argument picks the overload.</summary>
    private SceneCall ReadCall(JsonElement e, SceneEventBase list, string jp)
    {
        var eventValueType = list.EventValueType;
        var secondValueType = list.SecondEventValueType;
        tree.Expect(e, JsonValueKind.Object, jp, "a call");
        tree.CheckKeys(e, jp, CallKeys);
        // A missing key is reported at the call itself, a value of the wrong kind at the key's own
        // path.
        string Required(string key) => e.TryGetProperty(key, out var v) ? ReadString(v, $"{jp}.{key}") : throw tree.Error(jp, $"a call needs \"{key}\"");

        var go = tree.ObjectAt(Required("target"), jp + ".target");
        var typeName = Required("type");
        var type = registry.FindType(typeName) ?? throw tree.Error(jp + ".type", $"unknown component type '{typeName}'{registry.HintFor(typeName)}");
        // A GameObject is not one of its own components, so it has to be handled before
        // GetComponent.
        EngineObject target = type == typeof(GameObject)
            ? go
            : go.GetComponent(type) ?? throw tree.Error(jp + ".target", $"'{go.Name}' has no {typeName}");
        var opName = Required("op");
        var candidates = registry.FindOperations(type, opName);
        // Past this point the list has at least one entry, which Pick and the error messages need
        // when they read candidates[0].
        if (candidates.Count == 0) throw tree.Error(jp + ".op", $"{typeName} has no bindable operation '{opName}'");

        // Presence counts, not the value: "string": null is still one argument and calls the
        // string overload with null.
        var given = ArgumentKeys.Where(k => e.TryGetProperty(k, out _)).ToList();
        if (given.Count > 1) throw tree.Error(jp, $"a call takes at most one argument, found {string.Join(", ", given)}");
        if (given.Count == 0) return new SceneCall(target, Pick(candidates, p => p == null, "no argument", jp), null, false);

        string key = given[0];
        var argJp = $"{jp}.{key}";
        var value = e.GetProperty(key);
        // The key, not the look of the value, selects the overload. "int": 3 matches only an int
        // parameter; an operation that takes a float needs "float": 3.
        switch (key)
        {
            case "eventValue":
                if (eventValueType == null || secondValueType != null)
                    throw tree.Error(argJp, secondValueType != null
                        ? "this event list is invoked with two values: pass them on with \"eventValues\": true"
                        : "only event lists invoked with a value can pass it on");
                // No argument is stored; the last constructor argument, true, marks that the value
                // comes from the event when it is invoked. The parameter type must equal the
                // event's type exactly.
                return new SceneCall(target, Pick(candidates, p => p == eventValueType, $"the event's {eventValueType.Name}", jp), null, true);
            case "eventValues":
            {
                if (secondValueType == null) throw tree.Error(argJp, "only event lists invoked with two values can pass them on");
                if (value.ValueKind != JsonValueKind.True) throw tree.Error(argJp, "expected true");
                // Searched directly because Pick passes over operations with two parameters. Both
                // types must match in order, so an event of (int, string) does not fit an
                // operation taking (string, int).
                var op = candidates.FirstOrDefault(c => c.ParameterType == eventValueType && c.SecondParameterType == secondValueType)
                    ?? throw tree.Error(jp, $"{candidates[0].DeclaringType.Name}.{candidates[0].Name} takes {Forms(candidates)}, not the event's ({eventValueType!.Name}, {secondValueType.Name})");
                return new SceneCall(target, op, null, true);
            }
            case "int":
                return new SceneCall(target, Pick(candidates, p => p == typeof(int), "an int", jp), Read(value, typeof(int), argJp), false);
            case "float":
                return new SceneCall(target, Pick(candidates, p => p == typeof(float), "a float", jp), Read(value, typeof(float), argJp), false);
            case "string":
                return new SceneCall(target, Pick(candidates, p => p == typeof(string), "a string", jp), Read(value, typeof(string), argJp), false);
            case "bool":
                return new SceneCall(target, Pick(candidates, p => p == typeof(bool), "a bool", jp), Read(value, typeof(bool), argJp), false);
            case "object":
            {
                var argument = tree.ObjectAt(ReadString(value, argJp), argJp);
                // If overloads exist for both GameObject and Transform, the first one in the
                // registry's order wins, and the argument is then converted to suit it.
                var op = Pick(candidates, p => p == typeof(GameObject) || p == typeof(Transform), "a scene object", jp);
                return new SceneCall(target, op, op.ParameterType == typeof(Transform) ? argument.Transform : argument, false);
            }
            case "component":
            {
                // The component is resolved before the overload, because its run-time type decides
                // which parameters accept it. A parameter of a base type or interface accepts it
                // too.
                var argument = ReadComponentArgument(value, argJp);
                return new SceneCall(target, Pick(candidates, p => p != null && p.IsInstanceOfType(argument), $"a {registry.NameOf(argument.GetType())}", jp), argument, false);
            }
            // Of the keys in ArgumentKeys, only "asset" has no case above, so it is the one that
            // arrives here.
            default:
            {
                if (value.ValueKind != JsonValueKind.Object || value.GetPropertyCount() != 1)
                    throw tree.Error(argJp, "expected an asset {\"kind\": \"id\"}");
                var asset = ReadAsset(value.EnumerateObject().First(), $"{argJp}.{value.EnumerateObject().First().Name}");
                return new SceneCall(target, Pick(candidates, p => p != null && p.IsInstanceOfType(asset), $"a {asset.GetType().Name}", jp), asset, false);
            }
        }
    }

    /// <summary><c>{"target": path, "type": name}</c>: a component of an object of the tree.</summary>
    private Component ReadComponentArgument(JsonElement e, string jp)
    {
        tree.Expect(e, JsonValueKind.Object, jp, "{\"target\": path, \"type\": name}");
        if (!e.TryGetProperty("target", out var target) || !e.TryGetProperty("type", out var typeName))
            throw tree.Error(jp, "a component argument needs \"target\" and \"type\"");
        var go = tree.ObjectAt(ReadString(target, jp + ".target"), jp + ".target");
        var type = tree.ResolveComponentType(ReadString(typeName, jp + ".type"), jp + ".type");
        return go.GetComponent(type) ?? throw tree.Error(jp + ".target", $"'{go.Name}' has no {typeName.GetString()}");
    }

    /// <summary>The one-argument (or no-argument) overload that accepts the given argument; two-argument ones take only an event's two values.</summary>
    private BindableOperation Pick(List<BindableOperation> candidates, Func<Type?, bool> accepts, string argument, string jp)
    {
        // The first match wins. An operation without parameters has a null ParameterType, so
        // predicates must cope with null, as the "p != null &&" ones do.
        foreach (var op in candidates)
            if (op.SecondParameterType == null && accepts(op.ParameterType)) return op;
        throw tree.Error(jp, $"{candidates[0].DeclaringType.Name}.{candidates[0].Name} takes {Forms(candidates)}, not {argument}");
    }

    /// <summary>
    /// Lists the overloads for error messages by CLR type name: one without arguments, one taking
    /// an int and one taking a float and a string read "(), (Int32), (Single, String)".
    /// </summary>
    private static string Forms(List<BindableOperation> candidates) =>
        string.Join(", ", candidates.Select(c => c.ParameterType == null ? "()"
            : c.SecondParameterType == null ? $"({c.ParameterType.Name})" : $"({c.ParameterType.Name}, {c.SecondParameterType.Name})"));
}
