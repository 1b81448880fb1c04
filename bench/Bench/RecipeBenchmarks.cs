/*
 * Times ArtRasterizer on three workloads: a room and a table described here in code, and the
 * pictures generated from a character file. Setup must run first, as it fills the recipe fields
 * that the benchmarks paint. BenchmarkDotNet calls it by its attribute, while Quick calls it by
 * hand and then times the three painting benchmarks with a stopwatch. RoomRecipe and TableRecipe
 * build most of their shapes through Box, which gives them a common outline colour.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using ContentBuilder;
using Engine;
using Engine.Rendering;

namespace Bench;

/// <summary>
/// Painting art recipes on the CPU, outlines included: a 1080 × 1920 room of 19 shapes, a table, and every
/// picture of the generated demo character (both looks, every part skin, the extras).
/// </summary>
[MemoryDiagnoser]
public class RecipeBenchmarks
{
    private static readonly Color Ink = new(0.16f, 0.12f, 0.12f);

    private ArtRecipe _room = null!;
    private ArtRecipe _table = null!;
    private ArtRecipe[] _character = null!;

    [GlobalSetup]
    public void Setup()
    {
        _room = RoomRecipe();
        _table = TableRecipe();
        // The character file is looked for from the output folder upwards, so the benchmark has to
        // run from somewhere below a folder that holds the content tree; otherwise FindUp throws
        // and nothing is measured.
        var file = CharacterGenerator.Generate(CharacterDescription.Parse(File.ReadAllText(FindUp("content/Characters/kid.character.json"))));
        // Flattens skins, then their attachment groups, then the attachments, into one array, so
        // that this walk stays out of the timing. OfType drops attachments whose recipe is null.
        // Nothing removes duplicates: a recipe reached through two attachments is painted twice.
        _character = file.Skins.SelectMany(s => s.Attachments.Values).SelectMany(a => a.Values).Select(a => a.Recipe).OfType<ArtRecipe>().ToArray();
    }

    /// <summary>
    /// Calls Paint and not Rasterize, whose cache would answer after the first run and leave no
    /// painting to time.
    /// </summary>
    [Benchmark]
    public Texture Room1080x1920() => ArtRasterizer.Paint(_room);

    [Benchmark]
    public Texture TableProp() => ArtRasterizer.Paint(_table);

    [Benchmark]
    public int GeneratedCharacter()
    {
        int pixels = 0;
        // Adds up widths, not areas: pictures 100 and 50 wide give 150. The sum is there to be
        // returned, so that each painting has a result that is used.
        foreach (var recipe in _character) pixels += ArtRasterizer.Paint(recipe).Width;
        return pixels;
    }

    /// <summary>A recipe painted before: the per-run cache hands back the same texture.</summary>
    [Benchmark]
    public Texture RoomAgain() => ArtRasterizer.Rasterize(_room);

    /// <summary>A quick look without BenchmarkDotNet: the best of a few paintings of each.</summary>
    public static void Quick()
    {
        var b = new RecipeBenchmarks();
        b.Setup();
        foreach (var (name, paint) in new (string, Action)[] { ("room", () => b.Room1080x1920()), ("table", () => b.TableProp()), ("character", () => b.GeneratedCharacter()) })
        {
            // The smallest of five times is kept, since compiling on first use and interruptions
            // by other processes only ever add time. Starting from MaxValue lets the first run
            // always replace it.
            double best = double.MaxValue;
            for (int i = 0; i < 5; i++)
            {
                var clock = System.Diagnostics.Stopwatch.StartNew();
                paint();
                best = Math.Min(best, clock.Elapsed.TotalMilliseconds);
            }
            Console.WriteLine($"{name}: {best:0.0} ms");
        }
    }

    private static string FindUp(string relative)
    {
        // Climbs from the output folder to the drive's root, where Parent is null and the loop
        // ends. The nearest folder that holds the relative path wins.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, relative))) return Path.Combine(dir.FullName, relative);
        throw new FileNotFoundException(relative);
    }

    /// <summary>
    /// Shorthand for shapes given by a position and a size. Leaving out the second colour keeps
    /// FillTo null, and an outline of 0 is passed for shapes that should have no edge, such as the
    /// wall and the table's shadow.
    /// </summary>
    private static ArtShape Box(ArtShapeKind kind, float x, float y, float w, float h, Color fill, Color? to = null, float radius = 0, float outline = 6) =>
        new() { Kind = kind, X = x, Y = y, Width = w, Height = h, Radius = radius, Fill = fill, FillTo = to, Outline = Ink, OutlineWidth = outline };

    /// <summary>A room as level art draws it: wall, floor, window, door, shelf, rug, lamp, pictures, a plant.</summary>
    public static ArtRecipe RoomRecipe()
    {
        var wall = new Color(0.93f, 0.86f, 0.72f);
        var wood = new Color(0.62f, 0.42f, 0.25f);
        // Y counts up from the bottom: the floor covers 0 to 600 and the wall 600 to 600 + 1320 =
        // 1920, the full height. The list runs from background to foreground, so the window's bars
        // come after its pane and the door knob after the door; reordering it would change what
        // covers what. One polygon reaches x = -50, beyond the left edge of the canvas.
        return new ArtRecipe
        {
            Name = "room",
            Width = 1080,
            Height = 1920,
            Shapes =
            [
                Box(ArtShapeKind.Rectangle, 0, 600, 1080, 1320, wall, new Color(0.98f, 0.93f, 0.82f), outline: 0),
                Box(ArtShapeKind.Rectangle, 0, 0, 1080, 600, wood, new Color(0.72f, 0.5f, 0.3f)),
                Box(ArtShapeKind.Rectangle, 0, 590, 1080, 30, new Color(0.85f, 0.8f, 0.7f)),
                Box(ArtShapeKind.RoundedRectangle, 120, 1150, 380, 480, new Color(0.55f, 0.8f, 0.95f), new Color(0.8f, 0.93f, 1f), 24, 10),
                Box(ArtShapeKind.Rectangle, 300, 1150, 20, 480, wood),
                Box(ArtShapeKind.Rectangle, 120, 1380, 380, 20, wood),
                Box(ArtShapeKind.RoundedRectangle, 680, 600, 300, 720, wood, new Color(0.7f, 0.48f, 0.3f), 30, 8),
                Box(ArtShapeKind.Ellipse, 920, 940, 30, 30, new Color(0.95f, 0.8f, 0.3f)),
                Box(ArtShapeKind.RoundedRectangle, 600, 1450, 420, 40, wood, radius: 12),
                Box(ArtShapeKind.RoundedRectangle, 640, 1490, 80, 120, new Color(0.85f, 0.3f, 0.3f), radius: 10),
                Box(ArtShapeKind.RoundedRectangle, 740, 1490, 70, 150, new Color(0.3f, 0.5f, 0.85f), radius: 10),
                Box(ArtShapeKind.Ellipse, 200, 120, 700, 260, new Color(0.8f, 0.35f, 0.4f), new Color(0.9f, 0.5f, 0.5f)),
                Box(ArtShapeKind.Ellipse, 320, 190, 460, 120, new Color(0.95f, 0.75f, 0.4f)),
                Box(ArtShapeKind.Rectangle, 60, 600, 30, 500, new Color(0.3f, 0.3f, 0.3f)),
                new ArtShape { Kind = ArtShapeKind.Polygon, Points = [new(0, 1100), new(150, 1100), new(100, 1250), new(-50, 1250)], Fill = new Color(1f, 0.9f, 0.6f), Outline = Ink, OutlineWidth = 6 },
                Box(ArtShapeKind.RoundedRectangle, 560, 1700, 200, 150, new Color(0.4f, 0.65f, 0.45f), radius: 16, outline: 8),
                Box(ArtShapeKind.RoundedRectangle, 800, 1700, 180, 150, new Color(0.9f, 0.6f, 0.3f), radius: 16, outline: 8),
                Box(ArtShapeKind.Ellipse, 150, 600, 160, 220, new Color(0.3f, 0.65f, 0.35f), new Color(0.45f, 0.8f, 0.45f)),
                new ArtShape { Kind = ArtShapeKind.Line, Points = [new(540, 1920), new(540, 1780), new(520, 1760)], Fill = Ink, LineWidth = 6 },
            ],
        };
    }

    /// <summary>A table prop: top, apron, legs and a shadow.</summary>
    public static ArtRecipe TableRecipe()
    {
        var wood = new Color(0.66f, 0.45f, 0.27f);
        // Parts overlap so that no gap shows at the joints: the legs end at 30 + 420 = 450, inside
        // the apron's 400 to 470, and the top begins at 460. The shadow is first and the top last,
        // so the top covers the apron's upper edge.
        return new ArtRecipe
        {
            Name = "table",
            Width = 800,
            Height = 600,
            Shapes =
            [
                Box(ArtShapeKind.Ellipse, 40, 0, 720, 80, new Color(0, 0, 0, 0.25f), outline: 0),
                Box(ArtShapeKind.RoundedRectangle, 100, 30, 60, 420, wood, new Color(0.55f, 0.36f, 0.2f), 20, 8),
                Box(ArtShapeKind.RoundedRectangle, 640, 30, 60, 420, wood, new Color(0.55f, 0.36f, 0.2f), 20, 8),
                Box(ArtShapeKind.RoundedRectangle, 80, 400, 640, 70, Darker(wood), wood, 16, 8),
                Box(ArtShapeKind.RoundedRectangle, 20, 460, 760, 110, wood, new Color(0.78f, 0.56f, 0.35f), 40, 10),
            ],
        };
    }

    /// <summary>
    /// Scales the three colour channels by 0.8 and keeps alpha, so the shade stays as opaque as its
    /// source. The table's wood (0.66, 0.45, 0.27) becomes about (0.53, 0.36, 0.22).
    /// </summary>
    private static Color Darker(Color c) => new(c.R * 0.8f, c.G * 0.8f, c.B * 0.8f, c.A);
}
