extern alias builder;

using Borvex;
using Engine.Content;
using EventRecordCheck = builder::ContentBuilder.EventRecordCheck;

namespace Game.Tests.Content;

/// <summary>
/// The content build refuses a level that counts only records with a scene event when too few records have one,
/// or when a record its story counts has none: such a level could never be won.
/// </summary>
public sealed class EventCountBuildTests : IDisposable
{
    private readonly GameHarness _h = new();
    private readonly string _root = Path.Combine(Path.GetTempPath(), "borvex-counted-tests-" + Guid.NewGuid().ToString("N"));

    public EventCountBuildTests()
    {
        Directory.CreateDirectory(_root);
        _h.Engine.Content.ContentRoot = _root;
        var registry = new ContentRegistry();
        registry.Scan(typeof(Level_44).Assembly);
        _h.Engine.Content.Registry = registry;
        _h.LoadScene("Main");
    }

    public void Dispose()
    {
        _h.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    public static TheoryData<string, int[], string[]> Cases => new()
    {
        // records 0..19; the ids whose record has a scene event → the errors
        { "nineteen with 17", [.. Enumerable.Range(0, 19)], [] },
        { "eighteen", [.. Enumerable.Range(0, 18)], ["'Level' Level_44: 18 target records carry scene events and the win needs 19; the level counts only records with events, so it could never be won"] },
        { "nineteen without 17", [.. Enumerable.Range(0, 20).Where(i => i != 17)], ["'Level' Level_44.BaseItemTargetInfos[17]: the record has no scene events; the level counts only records with events, so it could never be won"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ALevelThatCountsSceneEvents(string name, int[] withEvent, string[] expected)
    {
        string Record(int i) => $$"""{ "ID": {{i}}, "UnityEvent": [{{(withEvent.Contains(i) ? """{ "target": "Thing", "type": "GameObject", "op": "SetActive", "bool": false }""" : "")}}] }""";
        File.WriteAllText(Path.Combine(_root, "Level.json"), $$"""
            { "name": "Level", "components": [ { "type": "Level_44", "fields": { "BaseItemTargetInfos": [ {{string.Join(", ", Enumerable.Range(0, 20).Select(Record))}} ] } } ],
              "children": [ { "name": "Thing" } ] }
            """);
        var level = _h.Engine.Content.LoadTemplate("Level");
        var errors = new List<string>();

        EventRecordCheck.Check(level, "content/Bundles/Level_44/Level_44.json", errors);

        Assert.True(expected.Select(e => "content/Bundles/Level_44/Level_44.json: " + e).SequenceEqual(errors), name + ": " + string.Join(" | ", errors));
    }
}
