/*
 * Checks the background places of the shipped content in two ways: it bakes their SVGs into a
 * temporary folder and examines the pixels, and it reads the templates and the walk scene as text.
 * PlaceIds finds the places from the art itself, so a new SVG marked as a place joins both
 * theories automatically. The last test runs the program on the walk scene and compares two
 * screenshots.
 */
using System.Xml.Linq;
using ContentBuilder;
using StbImageSharp;

namespace App.Tests;

/// <summary>
/// The shared places as the build bakes them: every place's core fills the stage and its strips continue it, with no
/// hole the camera's colour could show through, each has its template, and the place walk draws them.
/// </summary>
public sealed class PlaceArtTests : IDisposable
{
    /// <summary>
    /// Sizes in baked pixels: a strip above and one below the core make 1340 + 2 × 320 = 1980 rows,
    /// all 1080 wide.
    /// </summary>
    private const int Width = 1080, Core = 1340, Strip = 320;

    private static readonly string Content = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../content"));

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "borvex-places", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that only read the shipped content never create the folder. Deleting it then
        // throws DirectoryNotFoundException, which is an IOException and so is ignored.
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }

    /// <summary>Every shipped SVG whose root says it is a place.</summary>
    private static List<string> PlaceIds() =>
        Directory.GetFiles(Path.Combine(Content, SvgBaker.ArtFolder), "*" + SvgBaker.Extension).Order(StringComparer.Ordinal)
            .Where(file => XDocument.Load(file).Root?.Attribute("data-kind")?.Value == "place").Select(Path.GetFileNameWithoutExtension).OfType<string>().ToList();

    /// <summary>
    /// Evaluated when the tests are discovered, so an empty library would leave the theories
    /// without cases; TheLibraryHasItsPlaces guards against that.
    /// </summary>
    public static TheoryData<string> Places() => new(PlaceIds());

    /// <summary>
    /// A place without the attribute, or with any value but exactly "true", counts as day only.
    /// </summary>
    private static bool HasNight(string id) => XDocument.Load(Svg(id)).Root?.Attribute("data-night")?.Value == "true";

    private static string Svg(string id) => Path.Combine(Content, SvgBaker.ArtFolder, id + SvgBaker.Extension);

    private static ImageResult Png(string file) => ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);

    [Fact]
    public void TheLibraryHasItsPlaces()
    {
        var ids = PlaceIds();
        foreach (var place in new[] { "kitchen", "classroom", "street", "park", "beach", "haunted_house", "courtyard_night" })
            Assert.Contains("lib_bg_" + place, ids);
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void APlace_BakesAnOpaqueStageCoreAndTwoStrips_ByDayAndAtNightWhereItSaysSo(string id)
    {
        var errors = new List<string>();
        Assert.True(SvgBaker.Bake(Svg(id), _folder, HouseStyle.Load(Content), errors), string.Join("\n", errors));
        // A set is one baked version of the place. A place with a night yields two sets, so six
        // pictures are checked instead of three.
        foreach (var set in HasNight(id) ? new[] { id, id + SvgBaker.NightSuffix } : [id])
        {
            foreach (var (sprite, height) in new[] { (set, Core), (set + SvgBaker.TopSuffix, Strip), (set + SvgBaker.BottomSuffix, Strip) })
            {
                var image = Png(Path.Combine(_folder, sprite + ".png"));
                Assert.Equal((Width, height), (image.Width, image.Height));
                var pixels = image.Data.Chunk(4).ToList();
                // A hole (a shape missing) is clear through; the fringe of a rounded corner only faintly.
                Assert.True(pixels.All(p => p[3] >= 128), $"{sprite}: a background has no see-through hole");
                // Alpha is left out of the comparison, so faint edge pixels do not count as extra
                // colours unless their RGB differs.
                Assert.True(pixels.Select(p => (p[0], p[1], p[2])).Distinct().Count() > 10, $"{sprite}: drawn, not one flat colour");
            }
        }
        // Without this a night that ignored its setting and repeated the day picture would pass
        // all the checks above.
        if (HasNight(id))
            Assert.NotEqual(File.ReadAllBytes(Path.Combine(_folder, id + ".png")), File.ReadAllBytes(Path.Combine(_folder, id + SvgBaker.NightSuffix + ".png")));
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void APlace_HasATemplatePerSet_WithItsStrips_AndIsOnTheWalk(string id)
    {
        var walk = File.ReadAllText(Path.Combine(Content, "Scenes", "PlaceWalk.json"));
        foreach (var set in HasNight(id) ? new[] { id, id + SvgBaker.NightSuffix } : [id])
        {
            var template = Path.Combine(Content, "Props", set + ".json");
            Assert.True(File.Exists(template), $"{set}: no template Props/{set}.json");
            var text = File.ReadAllText(template);
            // Plain text matching: the templates must keep the single space after the colon, and
            // the suffixes are spelt out here rather than taken from SvgBaker.
            foreach (var expected in new[] { $"\"sprite\": \"{set}\"", $"\"sprite\": \"{set}_top\"", $"\"sprite\": \"{set}_bottom\"", "\"BleedTop\"", "\"BleedBottom\"" })
                Assert.Contains(expected, text);
            Assert.Contains($"\"Props/{set}\"", walk);
        }
    }

    [SkippableFact]
    public void ThePlaceWalk_DrawsAPlaceWithItsPeople_AndMovesOnToTheNext()
    {
        Directory.CreateDirectory(_folder);
        // Runs the program for the given time and returns the screenshot it leaves. A machine
        // without offscreen graphics skips the test; any other failing status fails it with the
        // program's output.
        string Shot(double seconds)
        {
            var file = Path.Combine(_folder, $"walk-{seconds}.png");
            // The invariant culture keeps 3.5 from being written as "3,5" on machines with a
            // decimal comma.
            var (status, output) = AppProcess.Run(["--scene", "PlaceWalk", "--headless", "--size", "108x192", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--screenshot", file, "--data-dir", Path.Combine(_folder, "data")]);
            Skip.If(status == Borvex.App.ExitCodes.NoGraphics, "offscreen graphics are not available here: " + output);
            Assert.True(status == Borvex.App.ExitCodes.Ok, output);
            return file;
        }
        var first = Png(Shot(1));
        var colours = first.Data.Chunk(4).Select(p => (p[0], p[1], p[2])).Distinct().Count();
        Assert.True(colours > 40, $"the first place and its people are drawn ({colours} colours)");
        // The red, green and blue of the centre pixel: row 96, column 54 of a picture 108 wide,
        // four bytes per pixel, which is offset 41688.
        var middle = first.Data.AsSpan((96 * 108 + 54) * 4, 3).ToArray();
        Assert.NotEqual(new byte[] { 0x2b, 0x22, 0x33 }, middle);
        // The upper strip holds no people: it changes only when the walk moves on to the next place.
        const int stripBytes = 20 * 108 * 4;
        // Compares the top 20 rows, 8640 bytes, after 1 second and after 3.5. The walk must
        // therefore change place between those times; slowing it down means moving the second
        // shot.
        Assert.NotEqual(first.Data.Take(stripBytes), Png(Shot(3.5)).Data.Take(stripBytes));
    }
}
