/*
 * Checks how DataStorageComponent sorts added values into typed lists while also keeping them
 * together in one object list. Some tests call AddData directly; the last writes a JSON template
 * to disk and lets the content loader bind the same operation. The constructor therefore points
 * the engine's content root at a temporary folder and scans the game assembly for component types
 * before loading a scene, and Dispose removes the folder.
 */
using System.Numerics;
using Borvex;
using Engine;
using Engine.Content;
using Engine.Rendering;

namespace Game.Tests.Gameplay.Components;

/// <summary>Typed values a scene hands to one operation, added in code and bound in content.</summary>
public sealed class DataStorageTests : IDisposable
{
    private readonly GameHarness _h = new();
    /// <summary>
    /// The random suffix gives each test instance its own folder, so tests running at once can't
    /// overwrite or delete one another's templates.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "borvex-storage-tests-" + Guid.NewGuid().ToString("N"));

    public DataStorageTests()
    {
        Directory.CreateDirectory(_root);
        _h.Engine.Content.ContentRoot = _root;
        var registry = new ContentRegistry();
        // Registers the component types of the game assembly, so a template can name
        // "DataStorageComponent" as text. It must happen before a template is loaded.
        registry.Scan(typeof(DataStorageComponent).Assembly);
        _h.Engine.Content.Registry = registry;
        _h.LoadScene("Main");
    }

    public void Dispose()
    {
        _h.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Each typed list keeps insertion order even when other types come between, as with 5 and 7. A
    /// type that was never added reads as null, not as an empty list.
    /// </summary>
    [Fact]
    public void ValuesComeBackByType_InOrderOfAddition()
    {
        var store = _h.Spawn("store").AddComponent<DataStorageComponent>();
        store.AddData(5);
        store.AddData("weight");
        store.AddData(7);
        store.AddData(2.5f);

        Assert.Equal([5, 7], store.GetIntData()!);
        Assert.Equal(["weight"], store.GetStringData()!);
        Assert.Null(store.GetTransData());
        Assert.Equal([5, "weight", 7, 2.5f], store.ObjectDatas);
        Assert.Equal([2.5f], store.DataDict[DataStorageComponent.DataType.Float]);
    }

    [Fact]
    public void OnlyATransform_GoesToTheTransformList_AndAMissingObjectOnlyToTheObjectList()
    {
        var store = _h.Spawn("store").AddComponent<DataStorageComponent>();
        var anchor = _h.Spawn("anchor");
        var sprite = anchor.AddComponent<SpriteRenderer>();
        store.AddData(sprite);
        store.AddData(anchor.Transform);
        // The cast selects the overload for engine objects, since a bare null has no type. The
        // null still takes a place in the object list, which keeps positions aligned with the
        // calls.
        store.AddData((EngineObject)null!);

        Assert.Equal([anchor.Transform], store.GetTransData());
        Assert.Equal(3, store.ObjectDatas.Count);
        Assert.Same(sprite, store.ObjectDatas[0]);
        Assert.Null(store.ObjectDatas[2]);
    }

    [Fact]
    public void AReaderOfAnAbsentType_WarnsNamingTheComponent_AndGetsNothing()
    {
        var store = _h.Spawn("scale store").AddComponent<DataStorageComponent>();
        store.AddData("wave");
        Assert.False(store.TryGetFirstInt("Level_5.ShowWeight", out _));
        Assert.True(store.TryGetFirstString("Level_5.ShowWeight", out var first));
        Assert.Equal("wave", first);
        // Single also proves that the successful string read logged nothing; only the missing int
        // warns.
        var warning = Assert.Single(_h.LogLines(LogLevel.Warning));
        Assert.Contains("DataStorageComponent 'scale store'", warning);
        Assert.Contains("Level_5.ShowWeight", warning);
    }

    [Fact]
    public void ASceneBindsItsValues_TheTransformThroughTheComponentForm_AndTheyArriveAtStart()
    {
        File.WriteAllText(Path.Combine(_root, "Scale.json"), """
            { "name": "Scale", "components": [ { "type": "DataStorageComponent", "fields": { "UnityEvent": [
                { "target": "", "type": "DataStorageComponent", "op": "AddData", "int": 5 },
                { "target": "", "type": "DataStorageComponent", "op": "AddData", "string": "kg" },
                { "target": "", "type": "DataStorageComponent", "op": "AddData", "component": { "target": "Counter", "type": "Transform" } },
                { "target": "", "type": "DataStorageComponent", "op": "AddData", "component": { "target": "Counter", "type": "SpriteRenderer" } },
                { "target": "", "type": "DataStorageComponent", "op": "AddData", "float": 0.5 },
                { "target": "", "type": "DataStorageComponent", "op": "AddData", "int": 7 } ] } } ],
              "children": [ { "name": "Counter", "transform": { "position": [1, 2, 0] }, "components": [ { "type": "SpriteRenderer" } ] } ] }
            """);
        var scale = EngineObject.Instantiate(_h.Engine.Content.LoadTemplate("Scale")).GetComponent<DataStorageComponent>()!;
        // Loading and instantiating alone add no values; the bound calls run during the next step,
        // so code reading earlier gets null.
        Assert.Null(scale.GetIntData());

        _h.Step();

        Assert.Equal([5, 7], scale.GetIntData()!);
        Assert.Equal(["kg"], scale.GetStringData()!);
        var counter = Assert.Single(scale.GetTransData()!);
        Assert.Equal(new Vector3(1, 2, 0), counter.Position);
        Assert.Equal(6, scale.ObjectDatas.Count);
        // Index 3 is the fourth binding. The sprite renderer is kept as an object there, yet the
        // transform list above still holds a single entry.
        Assert.IsType<SpriteRenderer>(scale.ObjectDatas[3]);
    }
}
