/*
 * Writes a small level as JSON into a temporary content root, loads it as a template through the
 * engine and hands it to EventRecordCheck. The same records are tried under two level types, which
 * shows that the check depends on how the type counts and not on the data alone.
 */
extern alias builder;

using Borvex;
using Engine;
using Engine.Content;
using EventRecordCheck = builder::ContentBuilder.EventRecordCheck;

namespace Game.Tests.Content;

/// <summary>The content build refuses a level that counts records with events when one it needs has none.</summary>
public sealed class EventRecordBuildTests : IDisposable
{
    private readonly GameHarness _h = new();
    /// <summary>
    /// A fresh GUID gives each test instance its own folder, so Dispose can delete it whole without
    /// touching another run.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "borvex-event-records-" + Guid.NewGuid().ToString("N"));

    public EventRecordBuildTests()
    {
        Directory.CreateDirectory(_root);
        _h.Engine.Content.ContentRoot = _root;
        var registry = new ContentRegistry();
        registry.Scan(typeof(Level_37).Assembly);
        _h.Engine.Content.Registry = registry;
        _h.LoadScene("Main");
    }

    public void Dispose()
    {
        _h.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Only record 1 lacks a UnityEvent. Level_37 must have exactly that record named; for Level_4
    /// the empty array means that no error is expected.
    /// </summary>
    [Theory]
    [InlineData("Level_37", new[] { 1 })]
    [InlineData("Level_4", new int[0])]
    public void OnlyACountingLevelsRecordWithoutEvents_IsNamed(string type, int[] faulty)
    {
        File.WriteAllText(Path.Combine(_root, "Level.json"), $$"""
            { "name": "Level", "children": [ { "name": "Room", "components": [ { "type": "{{type}}", "fields": { "BaseItemTargetInfos": [
                { "ID": 0, "UnityEvent": [ { "target": "Room", "type": "GameObject", "op": "SetActive", "bool": true } ] },
                { "ID": 1 },
                { "ID": 2, "UnityEvent": [ { "target": "Room", "type": "GameObject", "op": "SetActive", "bool": true } ] } ] } } ] } ] }
            """);
        var level = _h.Engine.Content.LoadTemplate("Level");
        var errors = new List<string>();

        EventRecordCheck.Check(level, "content/Bundles/key/Level.json", errors);

        Assert.Equal(faulty.Select(id =>
            $"content/Bundles/key/Level.json: 'Level/Room' {type}.BaseItemTargetInfos[{id}]: the record has no scene events; the level counts only records with events, so it could never be won"),
            errors);
    }
}
