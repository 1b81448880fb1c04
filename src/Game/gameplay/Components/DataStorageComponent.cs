using Engine;
using Engine.Content;

/// <summary>
/// Typed values a scene hands to one bound operation: the scene binds <c>AddData</c> calls to
/// <see cref="UnityEvent"/>, which runs when the component starts, and the operation reads the values back by
/// type, in the order they were added. Nothing removes them; a reader that runs before the start finds none.
/// In content a transform reaches <see cref="AddData(EngineObject)"/> through the component form of the
/// argument, <c>{"component": {"target": path, "type": "Transform"}}</c>.
/// </summary>
public class DataStorageComponent : Behaviour
{
    public enum DataType
    {
        Int = 0,
        Float = 1,
        String = 2,
        Transform = 3,
    }

    [NonSerialized] public Dictionary<DataType, List<object?>> DataDict;
    [NonSerialized] public List<object?> ObjectDatas;
    public SceneEvent UnityEvent = new();

    public DataStorageComponent()
    {
        DataDict = new Dictionary<DataType, List<object?>>();
        ObjectDatas = new List<object?>();
    }

    protected override void Start() => UnityEvent?.Invoke();

    [Bindable]
    public void AddData(int value) => Add(DataType.Int, value);

    [Bindable]
    public void AddData(float value) => Add(DataType.Float, value);

    [Bindable]
    public void AddData(string value) => Add(DataType.String, value);

    /// <summary>Any engine object goes into <see cref="ObjectDatas"/>; a transform also into the transform list.</summary>
    [Bindable]
    public void AddData(EngineObject value)
    {
        if (value is Transform transform) Add(DataType.Transform, transform);
        else ObjectDatas.Add(value);
    }

    /// <summary>The integers in order of addition, or null when none was added.</summary>
    public int[]? GetIntData() => Values<int>(DataType.Int);

    public string[]? GetStringData() => Values<string>(DataType.String);

    public Transform[]? GetTransData() => Values<Transform>(DataType.Transform);

    /// <summary>The first integer; none added is the scene's mistake, logged naming this component and <paramref name="reader"/>.</summary>
    public bool TryGetFirstInt(string reader, out int value) => TryFirst(GetIntData(), DataType.Int, reader, out value);

    public bool TryGetFirstString(string reader, out string value) => TryFirst(GetStringData(), DataType.String, reader, out value!);

    public bool TryGetFirstTransform(string reader, out Transform value) => TryFirst(GetTransData(), DataType.Transform, reader, out value!);

    private void Add(DataType type, object? value)
    {
        ObjectDatas.Add(value);
        if (!DataDict.TryGetValue(type, out var list)) DataDict[type] = list = new List<object?>();
        list.Add(value);
    }

    private T[]? Values<T>(DataType type) =>
        DataDict.TryGetValue(type, out var list) ? list.Cast<T>().ToArray() : null;

    private bool TryFirst<T>(T[]? values, DataType type, string reader, out T? value)
    {
        if (values is { Length: > 0 })
        {
            value = values[0];
            return true;
        }
        Engine.Log.Warning($"DataStorageComponent '{Name}': {reader} reads the first {type} value, but the scene added none", this);
        value = default;
        return false;
    }
}
