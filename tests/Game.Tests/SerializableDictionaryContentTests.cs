/*
 * Writes a small JSON template into a temporary content folder, loads it and clones it, to check
 * that a map filled from stored entries reads as an ordinary dictionary on both objects. The
 * constructor sets the content root and scans the test assembly into the registry before a
 * template is loaded, because the JSON names its component only by the string "GiftTable".
 */
using Engine;
using Engine.Content;
using Nuvik.Serialization;

namespace Game.Tests;

public class GiftTable : Behaviour
{
    public SerializableDictionary<string, int> Gifts = new();
}

/// <summary>A table authored in content, or copied by cloning, reads its entries through the map.</summary>
public sealed class SerializableDictionaryContentTests : IDisposable
{
    private readonly GameHarness _h = new();
    private readonly string _root = Path.Combine(Path.GetTempPath(), "borvex-dictionary-tests-" + Guid.NewGuid().ToString("N"));

    public SerializableDictionaryContentTests()
    {
        Directory.CreateDirectory(_root);
        _h.Engine.Content.ContentRoot = _root;
        var registry = new ContentRegistry();
        registry.Scan(typeof(GiftTable).Assembly);
        _h.Engine.Content.Registry = registry;
        _h.LoadScene("Main");
        // "coin" is stored twice, 50 and then 99, so the expected 50 shows that the first entry of
        // a key wins.
        File.WriteAllText(Path.Combine(_root, "Gifts.json"), """
            { "name": "Gifts", "components": [ { "type": "GiftTable", "fields": { "Gifts": { "entries": [
                { "key": "coin", "value": 50 }, { "key": "hint", "value": 2 }, { "key": "coin", "value": 99 } ] } } } ] }
            """);
    }

    public void Dispose()
    {
        _h.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void ATableFromContent_AndItsClone_ReadTheirEntriesThroughTheMap()
    {
        var template = _h.Engine.Content.LoadTemplate("Gifts").GetComponent<GiftTable>()!;
        Assert.Equal(new Dictionary<string, int> { ["coin"] = 50, ["hint"] = 2 }, template.Gifts);

        template.Gifts["skip"] = 1;
        var clone = EngineObject.Instantiate(template);
        // Removed only after cloning: the clone must still hold "hint", which would fail if both
        // components shared one map.
        template.Gifts.Remove("hint");

        Assert.NotSame(template.Gifts, clone.Gifts);
        Assert.Equal(new Dictionary<string, int> { ["coin"] = 50, ["hint"] = 2, ["skip"] = 1 }, clone.Gifts);
    }
}
