/*
 * Tests ArtRasterizer for the pixels it paints and for how often it paints. One theory compares
 * its output byte by byte with ReferencePainter, which tests samples by brute force. The others
 * watch the shared ArtRasterizer.Paintings counter around calls to Rasterize, or compare pictures
 * of recipes that differ slightly, to show when a kept painting may be reused. The counter is
 * static, so a test reads it just before the step it measures and compares afterwards.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

// The painting counter is shared by every test that paints, so these run alone.
[Collection(PainterCollection.Name)]
public class ArtRasterizerTests
{
    private static readonly Color Ink = new(0.16f, 0.12f, 0.12f);

    private static ArtRecipe One(ArtShape shape, int w = 120, int h = 90) => new() { Width = w, Height = h, Shapes = [shape] };

    /// <summary>
    /// The cases aim at the hard spots for coverage: fractional edges, shapes running off the
    /// canvas, strokes thinner than a pixel, concave corners, sharp joins and see-through layers
    /// that must be blended in order.
    /// </summary>
    public static TheoryData<string, ArtRecipe> Recipes => new()
    {
        { "rectangle, thick outline", One(new ArtShape { Kind = ArtShapeKind.Rectangle, X = 10.3f, Y = 8.7f, Width = 90, Height = 60, Fill = Color.Green, Outline = Ink, OutlineWidth = 9 }) },
        { "rounded, gradient", One(new ArtShape { Kind = ArtShapeKind.RoundedRectangle, X = 4, Y = 4, Width = 110, Height = 80, Radius = 30, Fill = Color.Red, FillTo = Color.Blue, GradientAngle = 30, Outline = Ink, OutlineWidth = 4 }) },
        { "ellipse past the edges", One(new ArtShape { Kind = ArtShapeKind.Ellipse, X = -30, Y = -20, Width = 170, Height = 120, Fill = new Color(1, 1, 0, 0.6f), Outline = Ink, OutlineWidth = 3 }) },
        { "thin outline only", One(new ArtShape { Kind = ArtShapeKind.Ellipse, X = 20, Y = 10, Width = 70, Height = 60, Fill = null, Outline = Color.White, OutlineWidth = 0.6f }) },
        { "concave polygon", One(new ArtShape { Kind = ArtShapeKind.Polygon, Points = [new(5, 5), new(115, 10), new(60, 40), new(110, 85), new(8, 80)], Fill = new Color(0, 1, 1), Outline = Ink, OutlineWidth = 5 }) },
        { "open line with a sharp turn", One(new ArtShape { Kind = ArtShapeKind.Line, Points = [new(5, 80), new(60, 10), new(66, 85), new(118, 40.5f)], Fill = Ink, LineWidth = 7 }) },
        { "diagonal hairline", One(new ArtShape { Kind = ArtShapeKind.Line, Points = [new(0, 0), new(119.5f, 89.5f)], Fill = Color.Black, LineWidth = 1 }) },
        {
            "layers over layers", new ArtRecipe
            {
                Width = 64, Height = 128,
                Shapes =
                [
                    new ArtShape { Kind = ArtShapeKind.Rectangle, Width = 64, Height = 128, Fill = new Color(0.2f, 0.3f, 0.9f, 0.5f) },
                    new ArtShape { Kind = ArtShapeKind.Ellipse, X = 8, Y = 30, Width = 48, Height = 70, Fill = Color.White, FillTo = Color.Red, Outline = Ink, OutlineWidth = 6 },
                    new ArtShape { Kind = ArtShapeKind.RoundedRectangle, X = 20, Y = 2, Width = 30, Height = 124, Radius = 15, Fill = new Color(0, 1, 0, 0.3f), Outline = new Color(0, 0, 0, 0.5f), OutlineWidth = 2.5f },
                ],
            }
        },
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void ThePainter_MatchesPaintingEverySampleOfEveryPixel(string what, ArtRecipe recipe)
    {
        var expected = ReferencePainter.Paint(recipe).Pixels;
        var actual = ArtRasterizer.Paint(recipe).Pixels;
        // If no byte differs, worst stays 0 and at stays -1. The strict comparison below keeps the
        // first byte with the largest difference.
        int worst = 0, at = -1;
        for (int i = 0; i < expected.Length; i++)
        {
            int d = Math.Abs(expected[i] - actual[i]);
            if (d > worst) (worst, at) = (d, i);
        }
        // A difference of one step in 255 is allowed, since the two painters may round their float
        // sums differently. Four bytes make a pixel, so at / 4 is the pixel's index counted from
        // the top-left, row by row.
        Assert.True(worst <= 1, $"{what}: byte {at} (pixel {at / 4}) is off by {worst}");
    }

    [Fact]
    public void ARecipe_IsPaintedWhenItsPixelsAreFirstRead_NotWhenItLoads()
    {
        var recipe = One(new ArtShape { Kind = ArtShapeKind.Ellipse, X = 3, Y = 4, Width = 61, Height = 37, Fill = Color.Red }) with { Name = "lazy" };
        int before = ArtRasterizer.Paintings;
        var texture = Sprite.FromRecipe(recipe).Texture;
        Assert.False(texture.IsPainted);
        // These two checks must come before the next line, because reading texture.Pixels is what
        // triggers the painting.
        Assert.Equal(before, ArtRasterizer.Paintings);
        Assert.Equal(ArtRasterizer.Paint(recipe).Pixels, texture.Pixels);
        Assert.True(texture.IsPainted);
    }

    [Fact]
    public void ARecipePaintedBefore_IsNotPaintedAgain_AndEachCallerOwnsItsCopy()
    {
        var recipe = One(new ArtShape { Kind = ArtShapeKind.Ellipse, X = 1, Y = 2, Width = 77, Height = 55, Fill = Color.Yellow, Outline = Ink, OutlineWidth = 3 }) with { Name = "first" };
        var first = ArtRasterizer.Rasterize(recipe);
        // The count is taken after the first call, so a repeat painting of the same shapes would
        // show as a difference below.
        int paintings = ArtRasterizer.Paintings;
        // Another name, label or pivot is the same picture.
        var second = ArtRasterizer.Rasterize(recipe with { Name = "second", Label = new ArtLabel("hi", Color.White, 20), Pivot = Vector2.Zero });
        Assert.Equal(paintings, ArtRasterizer.Paintings);
        Assert.Equal(first.Pixels, second.Pixels);
        Assert.Equal(("first", "second"), (first.Name, second.Name));

        // The top-left pixel lies outside the ellipse, so its bytes are 0 until this write. If
        // callers shared one array, the 99 would turn up in a later Rasterize or in the first
        // texture.
        second.Pixels[0] = 99;
        Assert.NotEqual(99, ArtRasterizer.Rasterize(recipe).Pixels[0]);
        Assert.NotEqual(99, first.Pixels[0]);
    }

    [Fact]
    public void ForgottenPaintings_ArePaintedAgain_TheSame()
    {
        var recipe = One(new ArtShape { Kind = ArtShapeKind.RoundedRectangle, X = 2, Y = 3, Width = 70, Height = 50, Radius = 12, Fill = Color.Blue, Outline = Ink, OutlineWidth = 2 }) with { Name = "forgotten" };
        var first = ArtRasterizer.Rasterize(recipe).Pixels;
        ArtRasterizer.ForgetPaintings();
        // Read after the forgetting and before the next Rasterize, so exactly one new painting
        // must be counted. Without ForgetPaintings the count would stay the same, as the test
        // above shows.
        int paintings = ArtRasterizer.Paintings;

        Assert.Equal(first, ArtRasterizer.Rasterize(recipe).Pixels);
        Assert.Equal(paintings + 1, ArtRasterizer.Paintings);
    }

    /// <summary>
    /// Each entry changes one value of the base shape in the theory below, and the new value must
    /// differ from the base. The base leaves GradientAngle at its default, so the angle case works
    /// only while that default isn't 0.
    /// </summary>
    public static TheoryData<string, Func<ArtShape, ArtShape>> Changes => new()
    {
        { "kind", s => s with { Kind = ArtShapeKind.Rectangle } },
        { "x", s => s with { X = s.X + 1 } },
        { "y", s => s with { Y = s.Y + 1 } },
        { "width", s => s with { Width = s.Width - 3 } },
        { "height", s => s with { Height = s.Height - 3 } },
        { "radius", s => s with { Radius = 4 } },
        { "fill", s => s with { Fill = Color.Blue } },
        { "gradient end", s => s with { FillTo = Color.White } },
        { "gradient angle", s => s with { GradientAngle = 0 } },
        { "outline colour", s => s with { Outline = Color.Red } },
        { "outline width", s => s with { OutlineWidth = 6 } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void RecipesThatDifferInOneValue_AreDifferentPictures(string what, Func<ArtShape, ArtShape> change)
    {
        var shape = new ArtShape { Kind = ArtShapeKind.RoundedRectangle, X = 10, Y = 10, Width = 60, Height = 40, Radius = 12, Fill = Color.Green, FillTo = Color.Black, Outline = Ink, OutlineWidth = 2 };
        // The unchanged shape goes first, so its painting is already kept when the changed one is
        // asked for. A lookup that ignored the changed value would hand back this same picture.
        var before = ArtRasterizer.Rasterize(One(shape, 80, 60));
        var after = ArtRasterizer.Rasterize(One(change(shape), 80, 60));
        Assert.False(before.Pixels.AsSpan().SequenceEqual(after.Pixels), $"a changed {what} gave the same picture");
    }

    [Fact]
    public void LinesAndPolygons_DifferByTheirPoints_AndTheCanvasBySize()
    {
        var line = new ArtShape { Kind = ArtShapeKind.Line, Points = [new(2, 2), new(40, 30)], Fill = Ink, LineWidth = 3 };
        var a = ArtRasterizer.Rasterize(One(line, 48, 48));
        // Only the end point moves, from (40, 30) to (30, 40); the point count, width and colour
        // stay equal, so the points' values themselves must tell the recipes apart.
        var moved = ArtRasterizer.Rasterize(One(line with { Points = [new(2, 2), new(30, 40)] }, 48, 48));
        var wider = ArtRasterizer.Rasterize(One(line with { LineWidth = 5 }, 48, 48));
        var bigger = ArtRasterizer.Rasterize(One(line, 48, 50));
        Assert.False(a.Pixels.AsSpan().SequenceEqual(moved.Pixels));
        Assert.False(a.Pixels.AsSpan().SequenceEqual(wider.Pixels));
        // The shape is the same and only the canvas is two pixels higher, so a reused 48 × 48
        // painting would show in the size.
        Assert.Equal((48, 50), (bigger.Width, bigger.Height));
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PainterCollection
{
    /// <summary>
    /// Attribute arguments must be constants, so both the definition and the test class refer to
    /// this one name.
    /// </summary>
    public const string Name = "painter";
}
