/*
 * Checks when the store and load hooks run as content is read and objects are cloned. LineTable
 * keeps its data twice, as stored lines and as a map, and counts its hook calls; TableHolder and
 * TableAsset contain one. Reading content fills the lines, then runs the load hooks from the inner
 * record outwards. Cloning runs the store hook on the source, copies the stored fields, and runs
 * the load hook on the copy. BrokenTable throws from both hooks to show how failures are reported.
 */
namespace Engine.Tests.Content;

/// <summary>A map stored as "key=value" lines: the stored list is what content and cloning see, the map is what code reads.</summary>
[Serializable]
public class LineTable : ISerializationHooks
{
    public List<string> Lines = new();
    [NonSerialized] public Dictionary<string, int> Map = new();
    [NonSerialized] public int Loads;
    [NonSerialized] public int Stores;

    /// <summary>
    /// Overwrites Lines with the map's content, so { a: 1 } becomes "a=1"; lines that are not in
    /// the map are lost.
    /// </summary>
    public void OnBeforeStore()
    {
        Stores++;
        Lines = Map.Select(p => $"{p.Key}={p.Value}").ToList();
    }

    /// <summary>
    /// Splits "a=1" into "a" and "1". A repeated key, a line without "=" or a value that is no
    /// integer throws here.
    /// </summary>
    public void OnAfterLoad()
    {
        Loads++;
        Map = Lines.Select(l => l.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1]));
    }
}

[Serializable]
public class BrokenTable : ISerializationHooks
{
    public int Size;

    public void OnBeforeStore() => throw new InvalidOperationException("cannot store");

    public void OnAfterLoad() => throw new InvalidOperationException("cannot load");
}

public class TableHolder : Behaviour, ISerializationHooks
{
    public LineTable Table = new();
    /// <summary>
    /// Null unless a test fills it, so the other tests meet no throwing hook.
    /// </summary>
    public BrokenTable? Broken;
    [NonSerialized] public int Loads;
    /// <summary>
    /// Starts at -1 so that a hook that never ran can be told from one that saw an empty map, whose
    /// sum is 0.
    /// </summary>
    [NonSerialized] public int TotalSeenAtLoad = -1;

    public void OnBeforeStore() { }

    public void OnAfterLoad()
    {
        Loads++;
        // Reads the inner table's map, which is only filled if that record's own hook ran earlier.
        TotalSeenAtLoad = Table.Map.Values.Sum();
    }
}

public sealed class TableAsset : DataAsset
{
    public LineTable Table = new();
}

public class SerializationHookTests : IDisposable
{
    private readonly ContentHarness _c = new();

    public SerializationHookTests() => _c.H.LoadScene("Main");

    public void Dispose() => _c.Dispose();

    private TableHolder LoadHolder(string fields)
    {
        _c.Write("Tables.json", $$"""{ "name": "Tables", "components": [ { "type": "TableHolder", "fields": {{fields}} } ] }""");
        return _c.Engine.Content.LoadTemplate("Tables").GetComponent<TableHolder>()!;
    }

    [Fact]
    public void Content_FillsTheStoredForm_ThenEachRecordAndItsHolderRebuildOnce_InnerFirst()
    {
        var holder = LoadHolder("""{ "Table": { "Lines": ["a=1", "b=2"] } }""");

        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, holder.Table.Map);
        Assert.Equal(1, holder.Table.Loads);
        Assert.Equal(1, holder.Loads);
        // 1 + 2: the holder saw the rebuilt map, so the inner hook came first.
        Assert.Equal(3, holder.TotalSeenAtLoad);
    }

    [Theory]
    [InlineData("template from content")]
    [InlineData("object made in code")]
    [InlineData("data asset")]
    public void ACloneCopiesTheStoredForm_OfTheRuntimeMap_AndRebuildsItsOwn(string original)
    {
        LineTable source, copy;
        if (original == "data asset")
        {
            var asset = DataAsset.Create<TableAsset>(_c.Engine, "Gifts");
            asset.Table.Map["a"] = 1;
            var cloned = EngineObject.Instantiate(asset);
            Assert.Equal("Gifts(Clone)", cloned.Name);
            (source, copy) = (asset.Table, cloned.Table);
        }
        else
        {
            var holder = original == "object made in code"
                ? _c.H.Spawn("Tables").AddComponent<TableHolder>()
                : LoadHolder("""{ "Table": { "Lines": ["a=1"] } }""");
            // Changes only the map. The clone can receive this entry only through the store hook,
            // since an object made in code has no lines yet.
            holder.Table.Map["a"] = 1;
            var cloned = EngineObject.Instantiate(holder);
            Assert.Equal(1, cloned.Loads);
            (source, copy) = (holder.Table, cloned.Table);
        }
        source.Map["b"] = 2; // changed after the copy: the clone keeps its own map
        Assert.NotSame(source, copy);
        Assert.Equal(1, source.Stores);
        // For a template from content the source has already loaded once, so a 1 here also shows
        // that the counter is not copied.
        Assert.Equal(1, copy.Loads);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, copy.Map);
    }

    [Fact]
    public void AHookThatThrows_IsAContentErrorAtItsPath_AndAClonedOneIsLoggedWhileTheCloneIsMade()
    {
        var error = Assert.Throws<Engine.Content.ContentException>(() => LoadHolder("""{ "Broken": { "Size": 3 } }"""));
        Assert.Contains("Tables.json", error.Message);
        Assert.Contains("$.components[0].fields.Broken", error.Message);
        Assert.Contains("cannot load", error.Message);

        var holder = _c.H.Spawn("Tables").AddComponent<TableHolder>();
        holder.Broken = new BrokenTable { Size = 3 };
        var clone = EngineObject.Instantiate(holder);
        Assert.Equal(3, clone.Broken!.Size);
        // One clone gives two log lines: "cannot store" from the source and "cannot load" from the
        // copy. Size is copied regardless.
        Assert.Equal(2, _c.H.LogLines(LogLevel.Error).Count(l => l.Contains("BrokenTable") && l.Contains("cannot")));
    }
}
