using System.Numerics;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Engine;
using Engine.Rendering;
using TestKit;

namespace Game.Tests.Content;

/// <summary>
/// The rest rule over the whole shared library, as built: every prop template's rest anchors ("Top", "Top2",
/// "Shelf1", "Seat", ...) are empty objects on its picture, so a thing set there touches the drawn surface, and
/// everything that stands pivots at its base.
/// </summary>
public sealed class LibraryPropTests : IDisposable
{
    private static readonly string Built = Path.Combine(AppContext.BaseDirectory, "content");

    private static readonly string Source = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../content"));

    private static readonly Regex Anchor = new(@"^(Top|Shelf|Seat)\d*$");

    // Kinds of art that stand on the floor or the ground whatever they draw, and kinds of props that stand when
    // drawn on a soft shadow (a phone or a kite need not). Places and characters have rules of their own.
    private static readonly HashSet<string> StandingKinds = ["furniture", "outdoor"];

    private static readonly HashSet<string> PropKinds = ["small", "seasonal"];

    private readonly EngineHarness _h = new();

    public LibraryPropTests()
    {
        _h.Engine.Content.ContentRoot = Built;
        // A library template may carry game components (a speech bubble's localised label).
        _h.Engine.Content.Registry.Scan(typeof(Borvex.GameStatics).Assembly);
    }

    public void Dispose() => _h.Dispose();

    private static List<string> TemplateIds() =>
        [.. Directory.GetFiles(Path.Combine(Built, "Props"), "lib_*.json").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal)];

    /// <summary>Library art that stands: of a standing kind, or a prop drawn on its soft floor shadow.</summary>
    private static List<string> StandingArtIds()
    {
        var ids = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(Source, "Art"), "lib_*.svg").Order(StringComparer.Ordinal))
        {
            var root = XDocument.Load(file).Root!;
            if (root.Attribute("data-kind")?.Value is not { } kind) continue;
            bool shadow = root.Descendants().Any(e => (e.Attribute("class")?.Value ?? "").Split(' ').Contains("shadow"));
            if (StandingKinds.Contains(kind) || (PropKinds.Contains(kind) && shadow)) ids.Add(Path.GetFileNameWithoutExtension(file));
        }
        return ids;
    }

    public static TheoryData<string> Templates() => [.. TemplateIds()];

    public static TheoryData<string> StandingArt() => [.. StandingArtIds()];

    [Fact]
    public void TheLibraryHasSurfacesAndStandingArtToCheck()
    {
        Assert.Contains("lib_kitchen_counter", TemplateIds());
        Assert.Contains("lib_fridge_open", StandingArtIds());
        Assert.Contains("lib_midautumn_tea_tray", TemplateIds());
        Assert.Contains("lib_halloween_jackolantern_lit", StandingArtIds());
        Assert.DoesNotContain("lib_midautumn_lantern_red", StandingArtIds());
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void ATemplatesRestAnchors_AreEmptyAndLieOnItsPicture_WhichPivotsAtItsBase(string template)
    {
        var root = _h.Engine.Content.LoadTemplate("Props/" + template);
        var anchors = root.Transform.Where(c => Anchor.IsMatch(c.GameObject.Name)).ToList();
        if (anchors.Count == 0) return;
        var sprite = root.GetComponent<SpriteRenderer>()?.Sprite;
        Assert.True(sprite != null, $"{template}: rest anchors but no sprite to rest on");
        Assert.True(PivotsAtItsBase(sprite.Pivot), $"{template}: a surface stands, so its sprite pivots at its base (x 0.5, y where its feet touch, 0 to {MaxBaseY}), not {sprite.Pivot}");
        var (min, max) = (-sprite.Pivot * sprite.Size, (Vector2.One - sprite.Pivot) * sprite.Size);
        foreach (var anchor in anchors)
        {
            var name = anchor.GameObject.Name;
            var p = anchor.LocalPosition;
            Assert.True(anchor.GameObject.Components.All(c => c is Transform) && anchor.ChildCount == 0, $"{template}/{name}: an anchor is an empty object");
            Assert.True(p.X >= min.X && p.X <= max.X && p.Y > min.Y && p.Y < max.Y,
                $"{template}/{name} at ({p.X}, {p.Y}) is off its {sprite.Size.X}x{sprite.Size.Y} picture (x {min.X}..{max.X}, y {min.Y}..{max.Y})");
        }
    }

    [Theory]
    [MemberData(nameof(StandingArt))]
    public void StandingArt_PivotsAtItsBase(string id)
    {
        var sprite = _h.Engine.Content.LoadAsset<Sprite>("sprite", id);
        Assert.True(sprite != null, $"{id}: not baked");
        Assert.True(PivotsAtItsBase(sprite.Pivot), $"{id} stands, so it pivots at its base: data-pivot=\"0.5 Y\" with Y where its feet touch, 0 to {MaxBaseY}, not {sprite.Pivot}");
    }

    /// <summary>The base is the line where a thing touches the floor: at the bottom of its picture, or a little above it
    /// where its soft shadow spreads below its feet.</summary>
    private const float MaxBaseY = 0.1f;

    private static bool PivotsAtItsBase(Vector2 pivot) => pivot.X == 0.5f && pivot.Y >= 0f && pivot.Y <= MaxBaseY;
}
