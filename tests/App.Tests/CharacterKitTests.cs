/*
 * Checks character descriptions from JSON to loaded skeleton. One test calls the generator
 * directly and compares the motions it makes; the others write a description into a ContentFolder,
 * build it, and inspect the reported errors or the staged files. The last goes on to load the
 * staged result through a GameEngine, as a game would. xUnit makes a new instance for each test
 * case, so no content folder is shared between cases.
 */
using System.Text.Json;
using ContentBuilder;
using Engine;
using Engine.Animation;

namespace App.Tests;

/// <summary>The character generator as the build runs it: motions for names that suggest none, bad descriptions, baked pictures.</summary>
public sealed class CharacterKitTests : IDisposable
{
    private readonly ContentFolder _c = new();

    public void Dispose() => _c.Dispose();

    [Fact]
    public void NamesThatSuggestNoMotion_EachGetAMotionOfTheirOwn()
    {
        var file = CharacterGenerator.Generate(CharacterDescription.Parse("""{ "animations": ["idle", "begin", "end", "change", "action1", "action2", "end2"] }"""));
        // Bones and slots are serialised so that motions compare by value: two names sharing one
        // motion would give equal strings, and seven animations would leave six distinct ones.
        var poses = file.Animations.ToDictionary(a => a.Key, a => JsonSerializer.Serialize(a.Value.Bones) + JsonSerializer.Serialize(a.Value.Slots));
        Assert.Equal(poses.Count, poses.Values.Distinct().Count());
        Assert.All(file.Animations.Values, a => Assert.True(a.Duration is null or > 0));
    }

    [Theory]
    [InlineData("no animations", """{ "animations": [] }""", "at least one animation")]
    [InlineData("a null animation", """{ "animations": [null] }""", "animation")]
    [InlineData("a number for a name", """{ "animations": [{ "name": 3 }] }""", "")]
    [InlineData("a text for a duration", """{ "animations": [{ "name": "a", "duration": "long" }] }""", "")]
    [InlineData("a null skin", """{ "skins": { "x": null }, "animations": ["idle"] }""", "skin")]
    [InlineData("a null extra", """{ "extras": [null], "animations": ["idle"] }""", "extra")]
    [InlineData("an unknown type", """{ "type": "robot", "animations": ["idle"] }""", "robot")]
    [InlineData("an unknown motion", """{ "animations": [{ "name": "a", "motion": "moonwalk" }] }""", "moonwalk")]
    [InlineData("a twice-listed name", """{ "animations": ["idle", "idle"] }""", "twice")]
    [InlineData("not JSON", """{ "animations": [""", "")]
    public void ABadDescription_IsOneErrorLineNamingIt_NotACrash(string what, string json, string said)
    {
        _c.Write("Characters/bad.character.json", json);
        // Single both demands exactly one error and returns it, so a cascade of follow-up errors
        // fails too.
        var error = Assert.Single(_c.Build().Errors);
        // The error opens with the path of the description, which tells an author which file to
        // correct.
        Assert.StartsWith(_c.Path_("Characters/bad.character.json"), error);
        Assert.True(error.Contains(said, StringComparison.Ordinal), $"{what}: {error}");
    }

    [Fact]
    public void AGeneratedCharacter_LoadsFromBakedPngs_WithItsMotions()
    {
        _c.Write("Characters/monk.character.json", """{ "animations": ["begin", "action1", "action2", "end2"] }""");
        Assert.Empty(_c.Build().Errors);
        var skeleton = File.ReadAllText(Path.Combine(_c.Staged, "Skeletons", "monk.json"));
        // The staged skeleton may not carry a "recipe" key in any letter case, and its pictures
        // must exist as PNG files.
        Assert.DoesNotContain("\"recipe\"", skeleton, StringComparison.OrdinalIgnoreCase);
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(_c.Staged, "Sprites"), "monk-*.png"));

        using var engine = new GameEngine(new EngineOptions { LogToFile = false, AppDataPath = _c.Out });
        // The engine reads what the build staged, not the description, so a fault in the baked
        // output shows here.
        engine.Content.ContentRoot = _c.Staged;
        var data = engine.Content.LoadAsset<SkeletonData>("skeleton", "monk")!;
        Assert.All(["begin", "action1", "action2", "end2"], name => Assert.NotNull(data.FindAnimation(name)));
        // The attachment is found by slot index and name together, and its texture must be wider
        // than 10 pixels, so an empty picture does not pass.
        var head = data.DefaultSkin!.GetAttachment(data.FindSlot("head")!.Index, "head")!;
        Assert.True(head.Sprite.Texture.Width > 10);
    }
}
