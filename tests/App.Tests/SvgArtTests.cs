/*
 * Runs the real content build on small hand-written SVG files and checks what comes out. Each test
 * writes sources into its own temporary content folder, builds, and then either reads the staged
 * result through a real engine or expects exactly one error that starts with the source file's
 * path. The constructor supplies the house colours that the drawings' classes and the palette
 * check depend on, and a test may overwrite that sheet before building. The last test skips the
 * build and draws contact sheets straight from the sources.
 */
using System.Numerics;
using ContentBuilder;
using Engine;
using Engine.Rendering;

namespace App.Tests;

/// <summary>SVG art baked by the content build: sprites with their settings, and the refusals of unsafe or off-style files.</summary>
public sealed class SvgArtTests : IDisposable
{
    private readonly ContentFolder _c = new();

    /// <summary>
    /// These three colours are the palette for a test that writes no sheet of its own. Writing the
    /// same path again before the build replaces them, as the place tests do to add sky and moon.
    /// </summary>
    public SvgArtTests() => _c.Write("Style/house.css", ".ink { stroke: #2b2233; } .wood { fill: #c98a52; } .wall { fill: #f6e4c8; }");

    public void Dispose() => _c.Dispose();

    /// <summary>
    /// The rectangle spans 10 to 190 across and 10 to 90 down, which leaves a clear margin of about
    /// 10 px. Pixel (1, 1) is therefore transparent and (100, 50) is plain fill. Its 200 x 100 px
    /// become 2 x 1 world units at 100 px per unit.
    /// </summary>
    private const string Table = """
        <svg xmlns="http://www.w3.org/2000/svg" width="200" height="100" data-pivot="0.5 0" data-border="10 20 30 40">
          <rect class="wood ink" x="10" y="10" width="180" height="80" rx="16"/>
        </svg>
        """;

    /// <summary>
    /// Needs a finished build, since it reads the staged folder. The engine is disposed on return,
    /// before the caller looks at the sprite, so the tests rely on size, pivot and pixels staying
    /// readable without it.
    /// </summary>
    private Sprite LoadSprite(string id)
    {
        using var engine = new GameEngine(new EngineOptions { LogToFile = false, AppDataPath = _c.Out });
        engine.Content.ContentRoot = _c.Staged;
        return engine.Content.LoadAsset<Sprite>("sprite", id) ?? throw new InvalidOperationException($"no sprite {id}");
    }

    [Fact]
    public void AnSvg_BakesIntoASprite_WithItsPivotBorderAndDensity()
    {
        _c.Write("Art/lib_table.svg", Table);
        var result = _c.Build();
        Assert.Empty(result.Errors);
        // The source must not ship beside its bake; the sprite loaded next comes from the PNG
        // alone.
        Assert.False(File.Exists(Path.Combine(_c.Staged, "Art", "lib_table.svg")), "the staged copy holds the PNG, not the SVG");

        var sprite = LoadSprite("lib_table");
        Assert.Equal((200, 100), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(new Vector2(0.5f, 0f), sprite.Pivot);
        Assert.Equal(new Vector4(10, 20, 30, 40), sprite.Border);
        Assert.Equal(new Vector2(2f, 1f), sprite.Size);
        // The house class painted the wood colour inside the outline, and the corner stays clear.
        var middle = sprite.Texture.GetPixel(100, 50);
        // Channels come back as floats from 0 to 1. Rounding matters: 0xc9 is 201, and 201 / 255 *
        // 255 may land just under 201, which a plain cast would cut to 200.
        Assert.Equal((0xc9, 0x8a, 0x52), ((int)MathF.Round(middle.R * 255), (int)MathF.Round(middle.G * 255), (int)MathF.Round(middle.B * 255)));
        Assert.Equal(0f, sprite.Texture.GetPixel(1, 1).A);
    }

    [Fact]
    public void AnSvgInABundle_BakesIntoTheBundlesSprites()
    {
        // The level's object refers to the sprite by id only, so the build has to accept an id
        // whose picture exists just as an SVG in the same bundle.
        _c.Write("Bundles/lvl/manifest.json", """{ "assets": ["Lvl"] }""");
        _c.Write("Bundles/lvl/Lvl.json", """{ "name": "Lvl", "components": [ { "type": "SpriteRenderer", "fields": { "Sprite": { "sprite": "lvl_table" } } } ] }""");
        _c.Write("Bundles/lvl/Art/lvl_table.svg", Table);
        var result = _c.Build();
        Assert.Empty(result.Errors);
        // Art in a bundle lands in that bundle's own Sprites folder, as a picture and a settings
        // file with the same stem.
        Assert.True(File.Exists(Path.Combine(_c.Staged, "Bundles", "lvl", "Sprites", "lvl_table.png")));
        Assert.True(File.Exists(Path.Combine(_c.Staged, "Bundles", "lvl", "Sprites", "lvl_table.sprite.json")));
    }

    /// <summary>
    /// The required prefix depends on the folder: shared art without lib_ is refused, and so is
    /// lib_ inside the bundle lvl, where lvl_ is expected. The drawing itself is valid in both
    /// rows, so the name is the sole cause of the error.
    /// </summary>
    [Theory]
    [InlineData("Art/table.svg", "'lib_'")]
    [InlineData("Bundles/lvl/Art/lib_table.svg", "'lvl_'")]
    public void ArtIds_StartWithLibOrTheirLevelsKey(string file, string said)
    {
        _c.Write(file, Table);
        var error = Assert.Single(_c.Build().Errors);
        Assert.StartsWith(_c.Path_(file), error);
        Assert.Contains(said, error);
    }

    [Fact]
    public void AnIdMadeByBothAPngAndAnSvg_IsAnError()
    {
        _c.Write("Art/lib_table.svg", Table);
        // Five steps up leave the framework, configuration, bin, project and tests folders and
        // reach the repository root. Any valid PNG would serve, because the clash is about the id
        // and not the picture.
        _c.Write("Sprites/lib_table.png", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "../../../../../content/Sprites/loading_sun.png")));
        var error = Assert.Single(_c.Build().Errors);
        Assert.Contains("'lib_table'", error);
        // The clash is reported once, against the SVG rather than the PNG.
        Assert.StartsWith(_c.Path_("Art/lib_table.svg"), error);
    }

    [Theory]
    [InlineData("an external image", """<image href="file:///etc/passwd" width="10" height="10"/>""", "external reference")]
    [InlineData("an external xlink", """<use xmlns:xlink="http://www.w3.org/1999/xlink" xlink:href="other.svg#a"/>""", "external reference")]
    [InlineData("an external url() fill", """<rect width="10" height="10" fill="url(http://example.com/a.svg#g)"/>""", "external reference")]
    [InlineData("a script", """<script>alert(1)</script>""", "<script>")]
    [InlineData("an event handler", """<rect width="10" height="10" class="wood" onclick="alert(1)"/>""", "script attribute")]
    [InlineData("an off-palette fill", """<rect width="10" height="10" fill="#ff00ff"/>""", "#ff00ff")]
    [InlineData("a named colour in a style", """<rect width="10" height="10" style="stroke: red"/>""", "red")]
    [InlineData("an @import", """<style>@import url(#x);</style>""", "@import")]
    public void AnUnsafeOrOffStyleSvg_IsRefusedWithOneLineNamingIt(string what, string body, string said)
    {
        _c.Write("Art/lib_bad.svg", $"""<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100">{body}</svg>""");
        var errors = _c.Build().Errors;
        // Single also fails on two messages, so an element that trips a rule must not be reported
        // again by another.
        var error = Assert.Single(errors);
        Assert.StartsWith(_c.Path_("Art/lib_bad.svg"), error);
        Assert.True(error.Contains(said, StringComparison.Ordinal), $"{what}: {error}");
    }

    /// <summary>
    /// Here the row is the whole file, because the fault lies in the document or its root element.
    /// In the border row the first and third values add up to 16, more than the 10 px the art has.
    /// </summary>
    [Theory]
    [InlineData("a DTD", """<!DOCTYPE svg [ <!ENTITY x "boom"> ]><svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"/>""", "DTD")]
    [InlineData("a huge canvas", """<svg xmlns="http://www.w3.org/2000/svg" width="100000" height="10"/>""", "canvas")]
    [InlineData("no size", """<svg xmlns="http://www.w3.org/2000/svg"/>""", "width and height")]
    [InlineData("a border wider than the art", """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10" data-border="8 0 8 0"/>""", "data-border")]
    [InlineData("not XML", """<svg xmlns="http://www.w3.org/2000/svg" width="10" """, "well-formed")]
    public void AMalformedSvg_IsRefusedWithOneLine(string what, string svg, string said)
    {
        _c.Write("Art/lib_bad.svg", svg);
        var error = Assert.Single(_c.Build().Errors);
        Assert.StartsWith(_c.Path_("Art/lib_bad.svg"), error);
        Assert.True(error.Contains(said, StringComparison.Ordinal), $"{what}: {error}");
    }

    // A place 300 px high: a 60 px strip above the 200 px core and a 40 px strip below, each painted its own colour;
    // a window whose sky is sunny by day and moonlit at night.
    private const string Place = """
        <svg xmlns="http://www.w3.org/2000/svg" width="100" height="300" data-bleed="60 40" data-night="true" data-kind="place">
          <rect class="wall" width="100" height="60"/>
          <rect class="wood" y="60" width="100" height="200"/>
          <rect class="wall" y="260" width="100" height="40"/>
          <rect class="sky day-only" x="40" y="140" width="20" height="20"/>
          <rect class="moon night-only" x="40" y="140" width="20" height="20"/>
        </svg>
        """;

    /// <summary>
    /// Gives whole channel values from 0 to 255, rounded, so that they compare exactly with the hex
    /// colours in the style sheets.
    /// </summary>
    private static (int, int, int) Rgb(Engine.Rendering.Texture texture, int x, int y)
    {
        var c = texture.GetPixel(x, y);
        return ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255));
    }

    [Fact]
    public void APlaceWithBleedAndNight_BakesItsCoreAndStripsByDayAndAtNight()
    {
        _c.Write("Style/house.css", ".wall { fill: #f6e4c8; } .wood { fill: #c98a52; } .sky { fill: #8fd3ff; } .moon { fill: #fff4c2; }");
        // The night sheet changes the wall alone. Wood keeps its day colour at night, which is why
        // the loop expects the same wood in both passes.
        _c.Write("Style/night.css", ".wall { fill: #7a6f8f; }");
        _c.Write("Art/lib_bg_test.svg", Place);
        Assert.Empty(_c.Build().Errors);

        // The empty suffix is the day bake. Names are built as id, then _night, then _top or
        // _bottom, so the night strip above is lib_bg_test_night_top.
        foreach (var (night, wall, window) in new[] { ("", (0xf6, 0xe4, 0xc8), (0x8f, 0xd3, 0xff)), ("_night", (0x7a, 0x6f, 0x8f), (0xff, 0xf4, 0xc2)) })
        {
            var core = LoadSprite("lib_bg_test" + night);
            var top = LoadSprite("lib_bg_test" + night + "_top");
            var bottom = LoadSprite("lib_bg_test" + night + "_bottom");
            // The core is what the two bleeds leave: 300 - 60 - 40 = 200 px.
            Assert.Equal((100, 200), (core.Texture.Width, core.Texture.Height));
            Assert.Equal((100, 60), (top.Texture.Width, top.Texture.Height));
            Assert.Equal((100, 40), (bottom.Texture.Width, bottom.Texture.Height));
            // Pivots: the core's centre, the strips on the edge they share with the core.
            Assert.Equal(new Vector2(0.5f, 0.5f), core.Pivot);
            Assert.Equal(new Vector2(0.5f, 0f), top.Pivot);
            Assert.Equal(new Vector2(0.5f, 1f), bottom.Pivot);
            // Each piece is its own band of the canvas, the night sheet recolours the wall and swaps the window.
            Assert.Equal((0xc9, 0x8a, 0x52), Rgb(core.Texture, 10, 100));
            // Pixels count from each piece's own top. The window covers 140 to 160 on the canvas
            // and the core starts at 60, so in the core it covers 80 to 100, and row 90 runs
            // through its middle.
            Assert.Equal(window, Rgb(core.Texture, 50, 90));
            Assert.Equal(wall, Rgb(top.Texture, 50, 30));
            Assert.Equal(wall, Rgb(bottom.Texture, 50, 20));
        }
    }

    [Fact]
    public void APlaceTemplate_PutsItsStripsAgainstTheCoresEdges()
    {
        _c.Write("Style/house.css", ".wall { fill: #f6e4c8; } .wood { fill: #c98a52; } .sky { fill: #8fd3ff; } .moon { fill: #fff4c2; }");
        _c.Write("Art/lib_bg_test.svg", Place);
        // The children sit at the core's edges: 200 px are 2 units, centred on the origin, so the
        // edges are at 1 and -1. Each strip's pivot lies on its shared edge, so it grows outwards
        // from there.
        _c.Write("Props/lib_bg_test.json", """
            { "name": "lib_bg_test", "components": [ { "type": "SpriteRenderer", "fields": { "Sprite": { "sprite": "lib_bg_test" }, "SortingOrder": -10 } } ],
              "children": [
                { "name": "BleedTop", "transform": { "position": [0, 1, 0] }, "components": [ { "type": "SpriteRenderer", "fields": { "Sprite": { "sprite": "lib_bg_test_top" }, "SortingOrder": -10 } } ] },
                { "name": "BleedBottom", "transform": { "position": [0, -1, 0] }, "components": [ { "type": "SpriteRenderer", "fields": { "Sprite": { "sprite": "lib_bg_test_bottom" }, "SortingOrder": -10 } } ] } ] }
            """);
        Assert.Empty(_c.Build().Errors);
        using var engine = new GameEngine(new EngineOptions { LogToFile = false, AppDataPath = _c.Out });
        engine.Content.ContentRoot = _c.Staged;
        var place = engine.Content.LoadTemplate("Props/lib_bg_test");
        var core = place.GetComponent<SpriteRenderer>()!.Bounds;
        var top = place.Transform.Find("BleedTop")!.GameObject.GetComponent<SpriteRenderer>()!.Bounds;
        var bottom = place.Transform.Find("BleedBottom")!.GameObject.GetComponent<SpriteRenderer>()!.Bounds;
        Assert.Equal(1f, core.Max.Y, 3);
        Assert.Equal(core.Max.Y, top.Min.Y, 3);
        // The 60 px strip is 0.6 units high and reaches from 1 to 1.6; the 40 px strip below
        // reaches from -1 to -1.4. A wrong pivot would leave a gap or an overlap.
        Assert.Equal(1.6f, top.Max.Y, 3);
        Assert.Equal(core.Min.Y, bottom.Max.Y, 3);
        Assert.Equal(-1.4f, bottom.Min.Y, 3);
    }

    /// <summary>
    /// The canvas is 100 px high. The bleed rows give a lone number, a negative one, a fraction,
    /// and a pair whose sum of 100 leaves nothing between the strips; the other two give a word
    /// outside the accepted set.
    /// </summary>
    [Theory]
    [InlineData("""data-bleed="320" """, "data-bleed")]
    [InlineData("""data-bleed="-10 0" """, "data-bleed")]
    [InlineData("""data-bleed="10.5 0" """, "data-bleed")]
    [InlineData("""data-bleed="50 50" """, "no core")]
    [InlineData("""data-night="yes" """, "data-night")]
    [InlineData("""data-kind="chair" """, "data-kind")]
    public void ABadBakeAttribute_IsRefusedWithOneLineNamingTheFile(string attribute, string said)
    {
        _c.Write("Art/lib_bad.svg", $"""<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100" {attribute}><rect class="wood" width="10" height="10"/></svg>""");
        var error = Assert.Single(_c.Build().Errors);
        Assert.StartsWith(_c.Path_("Art/lib_bad.svg"), error);
        Assert.Contains(said, error);
    }

    [Fact]
    public void PaletteValues_GradientsOfThemAndNoneArePermitted()
    {
        // Colours are compared by value, not spelling: the hex is in upper case and
        // rgb(201,138,82) equals #c98a52. A url() is allowed when it points inside the same
        // drawing.
        _c.Write("Art/lib_ok.svg", """
            <svg xmlns="http://www.w3.org/2000/svg" width="100" height="100">
              <defs><radialGradient id="g"><stop offset="0" stop-color="#F6E4C8"/><stop offset="1" stop-color="rgb(201,138,82)"/></radialGradient></defs>
              <circle cx="50" cy="50" r="40" fill="url(#g)" stroke="none"/>
            </svg>
            """);
        Assert.Empty(_c.Build().Errors);
    }

    [Fact]
    public void ABoxColliderAskingToFitItsSprite_GetsTheSpritesSizeAndPivotOffset()
    {
        _c.Write("Art/lib_table.svg", Table);
        // The comment line inside the JSON is deliberate input: the build has to read past it and
        // still resolve the collider.
        _c.Write("Props/Table.json", """
            // A table whose collider follows its art.
            { "name": "Table", "components": [
                { "type": "SpriteRenderer", "fields": { "Sprite": { "sprite": "lib_table" } } },
                { "type": "BoxCollider2D", "fields": { "Size": "fit-sprite", "IsTrigger": true } } ] }
            """);
        Assert.Empty(_c.Build().Errors);
        using var engine = new GameEngine(new EngineOptions { LogToFile = false, AppDataPath = _c.Out });
        engine.Content.ContentRoot = _c.Staged;
        var box = engine.Content.LoadTemplate("Props/Table").GetComponent<Engine.Physics.BoxCollider2D>()!;
        Assert.Equal(new Vector2(2f, 1f), box.Size);
        // The offset runs from the pivot to the sprite's centre. With pivot (0.5, 0) on a 2 x 1
        // sprite that is (0.5 - 0.5) * 2 = 0 across and (0.5 - 0) * 1 = 0.5 up.
        Assert.Equal(new Vector2(0f, 0.5f), box.Offset);
        Assert.True(box.IsTrigger);
    }

    [Fact]
    public void ABoxColliderAskingToFitASpriteItLacks_IsAnErrorNamingTheObject()
    {
        // Without a SpriteRenderer on the object there is no size to copy, so the build stops here
        // instead of leaving the text in a numeric field.
        _c.Write("Props/Table.json", """{ "name": "Table", "components": [ { "type": "BoxCollider2D", "fields": { "Size": "fit-sprite" } } ] }""");
        var error = Assert.Single(_c.Build().Errors);
        Assert.StartsWith(_c.Path_("Props/Table.json"), error);
        Assert.Contains("'Table'", error);
    }

    [Fact]
    public void TheContactSheets_ShowEachKindOnItsOwnGrid_APlaceByDayAndAtNight()
    {
        _c.Write("Style/night.css", ".wall { fill: #7a6f8f; }");
        _c.Write("Art/lib_table.svg", Table);
        // Only the opening tag matches "<svg " with its space, so the attribute is added once. The
        // table keeps no kind and therefore lands on the sheet named other.
        _c.Write("Art/lib_stool.svg", Table.Replace("<svg ", """<svg data-kind="furniture" """));
        _c.Write("Art/lib_wall.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="1080" height="1920" data-kind="place" data-night="true"><rect class="wall" width="1080" height="1920"/></svg>""");
        var folder = Path.Combine(_c.Out, "sheets");
        var errors = new List<string>();
        // Reads the sources directly, so no build is needed first. The collected errors serve as
        // the failure message.
        Assert.True(ContactSheet.Write(_c.Source, folder, null, errors), string.Join("; ", errors));
        Assert.Equal(["art-furniture.png", "art-other.png", "art-place.png"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());

        // Asking for four components fixes the layout at 4 bytes per pixel, which the index in
        // Colour depends on even if the PNG was saved without alpha.
        StbImageSharp.ImageResult Sheet(string kind) => StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(folder, ContactSheet.SheetName(kind))), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        var furniture = Sheet("furniture");
        // One drawing still gets a full row: 5 * 240 = 1200 px. The height leaves 276 - 240 = 36
        // px beyond the cell.
        Assert.Equal((1200, 276), (furniture.Width, furniture.Height)); // one row of five 240 px cells with their captions
        var places = Sheet("place");
        Assert.Equal((1620, 516), (places.Width, places.Height)); // one row of six tall cells
        // The wall is fitted into its cell by day, and its night bake (the night sheet's wall colour) fills the second.
        (byte, byte, byte) Colour(int x, int y) { int i = (y * places.Width + x) * 4; return (places.Data[i], places.Data[i + 1], places.Data[i + 2]); }
        // A cell is 1620 / 6 = 270 px wide, so x = 135 is the middle of the first and 405 the
        // middle of the second.
        Assert.Equal((0xf6, 0xe4, 0xc8), Colour(135, 240));
        Assert.Equal((0x7a, 0x6f, 0x8f), Colour(405, 240));
    }
}
