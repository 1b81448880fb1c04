/*
 * Checks that component settings exposed as properties can be written from JSON and survive
 * cloning. A template file is written, loaded and instantiated, and the values are read from the
 * clones and not from the template.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Content;

/// <summary>Engine components keep their settings in properties: content sets them and clones keep them.</summary>
public class AuthoredPropertyTests : IDisposable
{
    private readonly ContentHarness _c = new();

    public AuthoredPropertyTests() => _c.H.LoadScene("Main");

    public void Dispose() => _c.Dispose();

    [Fact]
    public void ContentSetsAutoAndExplicitProperties_AndClonesKeepThem()
    {
        // The values cover several conversions: a boolean, an enum given by name, a number, and a
        // vector given as a two element array.
        _c.Write("Props/Box.json", """
            { "name": "Box", "components": [
                { "type": "SpriteRenderer", "fields": { "FlipX": true, "DrawMode": "Sliced", "SortingOrder": 3 } },
                { "type": "BoxCollider2D", "fields": { "Size": [2, 3], "IsTrigger": true } } ] }
            """);
        var template = _c.Engine.Content.LoadTemplate("Props/Box");
        var clone = EngineObject.Instantiate(template);
        var renderer = clone.GetComponent<SpriteRenderer>()!;
        Assert.True(renderer.FlipX);
        Assert.Equal(SpriteDrawMode.Sliced, renderer.DrawMode);
        Assert.Equal(3, renderer.SortingOrder);
        var box = clone.GetComponent<BoxCollider2D>()!;
        Assert.Equal(new Vector2(2, 3), box.Size);
        Assert.True(box.IsTrigger);
        // Clones the clone, so Size has to survive a second copy made from a live object.
        var second = EngineObject.Instantiate(clone);
        Assert.Equal(new Vector2(2, 3), second.GetComponent<BoxCollider2D>()!.Size);
    }
}
