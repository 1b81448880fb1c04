/*
 * Writes sound and faulty files into a content folder, runs ContentValidator over the whole of it
 * and compares the returned messages. A fault in one file must not hide those in others, and each
 * message has to name its file and, for faults inside the JSON, the path to the faulty value.
 */
using Engine.Content;

namespace Engine.Tests.Content;

public class ValidatorTests : IDisposable
{
    private readonly ContentHarness _c = new();

    public void Dispose() => _c.Dispose();

    [Fact]
    public void Validate_ReportsEveryFaultyFile_WithItsPath()
    {
        _c.Write("Notes/fine.txt", "a note, left to its kind");
        _c.Write("UI/Good.json", """{ "name": "Good", "components": [ { "type": "AllFields", "fields": { "Note": { "note": "fine" } } } ] }""");
        _c.Write("UI/Bad.json", """{ "name": "Bad", "components": [ { "type": "Ghost" } ] }""");
        _c.Write("UI/bad name.json", """{ "name": "X" }""");
        _c.Write("Scenes/Town.json", """{ "roots": [ { "name": "A", "components": [ { "type": "AllFields", "fields": { "Other": { "ref": "B" } } } ] } ] }""");
        _c.Write("Static/levels.json", "[]");
        _c.Write("Bundles/level_1/manifest.json", """{ "assets": ["Level_1"] }""");
        _c.Write("Bundles/level_1/Level_1.json", """{ "name": "Level_1", "components": [ { "type": "Receiver", "fields": { "Id": 3 } } ] }""");
        _c.Write("Bundles/level.2/manifest.json", """{ "assets": [] }""");

        var errors = ContentValidator.Validate(_c.Engine, _c.Root);

        // One error each for Bad, bad name, Town, levels, Level_1 and level.2; the exact count
        // also proves that fine.txt and Good.json raise none.
        Assert.Equal(6, errors.Count);
        Assert.Contains(errors, e => e.Contains("Bad.json at $.components[0].type: unknown component type 'Ghost'"));
        Assert.Contains(errors, e => e.Contains("bad name.json") && e.Contains("bad resource id"));
        Assert.Contains(errors, e => e.Contains("Town.json at $.roots[0].components[0].fields.Other.ref: no object at path 'B'"));
        Assert.Contains(errors, e => e.Contains("levels.json") && e.Contains("bad resource id"));
        Assert.Contains(errors, e => e.Contains("level_1:Level_1.json at $.components[0].fields.Id: expected a text"));
        Assert.Contains(errors, e => e.Contains("bad resource id 'level.2'"));
        // Validation must leave no objects behind and wake nothing, although several of these
        // files describe AllFields and Receiver components.
        Assert.Null(_c.Engine.Scenes.FindObjectOfType<AllFields>(includeInactive: true));
        Assert.Empty(Receiver.AwakeOrder(_c.Engine));
    }

    [Fact]
    public void Validate_LoadsEveryDataAsset_ThoseNoTemplateNamesToo()
    {
        _c.Write("Data/Fine.json", """{ "type": "Tuning", "fields": { "Speed": 1 } }""");
        _c.Write("Data/SOs/Ghost.json", """{ "type": "Ghost" }""");

        var errors = ContentValidator.Validate(_c.Engine, _c.Root);

        // The expected message is shortened to its file name and others pass through whole, so a
        // failure prints the surprising text. The single entry also shows that Fine.json loads
        // without error.
        Assert.Equal(["Ghost.json"], errors.Select(e => e.Contains("Ghost.json") && e.Contains("unknown data asset type 'Ghost'") ? "Ghost.json" : e));
    }
}
