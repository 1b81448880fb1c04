/*
 * Checks that a field typed as a base record can hold derived records, chosen by a "$kind" tag in
 * the JSON. The small classes are the fixtures: a base, two derived kinds, one record outside the
 * family, and a component that holds a list and a single value. Tests pass the JSON for the
 * component's fields to Load, then inspect runtime types on the template, on a clone, or the error
 * thrown.
 */
namespace Engine.Tests.Content;

[Serializable]
public class Shape
{
    public string Label = "";
}

[Serializable]
public class Disc : Shape
{
    public float Radius;
}

[Serializable]
public class Tile : Shape
{
    public int Side;
}

/// <summary>
/// A known record kind that does not derive from Shape, which earns a different error from a name
/// that is no record kind at all.
/// </summary>
[Serializable]
public class Unrelated
{
    public int Value;
}

public class ShapeShelf : Behaviour
{
    public List<Shape> Shapes = new();
    public Shape? Single;
}

/// <summary>A field of a record base holds records of several registered kinds, each named by its kind tag.</summary>
public class RecordKindTests : IDisposable
{
    private readonly ContentHarness _c = new();

    public RecordKindTests() => _c.H.LoadScene("Main");

    public void Dispose() => _c.Dispose();

    /// <summary>
    /// Wraps the given fields in a one-component template, so error paths start with
    /// "$.components[0].fields".
    /// </summary>
    private ShapeShelf Load(string fields)
    {
        _c.Write("Shelf.json", $$"""{ "name": "Shelf", "components": [ { "type": "ShapeShelf", "fields": {{fields}} } ] }""");
        return _c.Engine.Content.LoadTemplate("Shelf").GetComponent<ShapeShelf>()!;
    }

    [Fact]
    public void AListOfTheBase_HoldsEachKindItNames_AndTheBaseWithoutATag_AndClonesKeepTheKinds()
    {
        // A tag may be the short class name or the full name with its namespace.
        var shelf = Load("""
            { "Shapes": [ { "$kind": "Disc", "Label": "d", "Radius": 2 }, { "Label": "plain" }, { "$kind": "Engine.Tests.Content.Tile", "Side": 3 } ],
              "Single": { "$kind": "Tile", "Side": 1 } }
            """);
        Assert.Equal([typeof(Disc), typeof(Shape), typeof(Tile)], shelf.Shapes.Select(s => s.GetType()));
        Assert.Equal(2f, ((Disc)shelf.Shapes[0]).Radius);
        Assert.Equal(3, ((Tile)shelf.Shapes[2]).Side);
        Assert.IsType<Tile>(shelf.Single);

        // Cloning a component copies its object and returns the matching component of the copy.
        var copy = EngineObject.Instantiate(shelf);
        Assert.Equal([typeof(Disc), typeof(Shape), typeof(Tile)], copy.Shapes.Select(s => s.GetType()));
        Assert.NotSame(shelf.Shapes[0], copy.Shapes[0]);
        Assert.Equal(2f, ((Disc)copy.Shapes[0]).Radius);
    }

    [Theory]
    [InlineData("Hexagon", "no record kind 'Hexagon'")]
    [InlineData("Unrelated", "record kind 'Unrelated' is not a Shape")]
    [InlineData("ShapeShelf", "no record kind 'ShapeShelf'")]
    public void AKindThatIsNotARegisteredRecordOfTheBase_IsAContentErrorNamingTheFileAndThePath(string kind, string reason)
    {
        // The faulty entry comes second, so the path must say Shapes[1].
        var error = Assert.Throws<Engine.Content.ContentException>(() => Load($$"""{ "Shapes": [ { "Label": "ok" }, { "$kind": "{{kind}}" } ] }"""));
        Assert.Contains("Shelf.json", error.Message);
        Assert.Contains("$.components[0].fields.Shapes[1].$kind", error.Message);
        Assert.Contains(reason, error.Message);
    }
}
