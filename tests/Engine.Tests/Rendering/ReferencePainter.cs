/*
 * Paints an ArtRecipe by brute force, as the yardstick for the engine's own painter. Paint goes
 * through the shapes in order, turns each into a polygon or a path, and hands it to FillPolygon or
 * Stroke. Both measure how much of a pixel is covered and pass that to Blend, which composites
 * onto a shared float canvas. Later shapes therefore land on top of earlier ones, and the canvas
 * is rounded to bytes only once, at the end.
 */
using System.Numerics;

using Engine;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>
/// The plain way to paint a recipe: every sample of every pixel in a shape's bounds tested against the whole
/// shape. Slow, and easy to trust; the engine's painter must match it.
/// </summary>
internal static class ReferencePainter
{
    /// <summary>
    /// Samples per pixel along each axis: 4 × 4 = 16, so coverage moves in steps of 1/16.
    /// </summary>
    private const int Sub = 4;
    /// <summary>
    /// Must stay divisible by 4, because a rounded rectangle spends a quarter of it on each corner.
    /// </summary>
    private const int CurveSegments = 48;

    public static Texture Paint(ArtRecipe recipe)
    {
        int w = Math.Max(1, recipe.Width), h = Math.Max(1, recipe.Height);
        var canvas = new float[w * h * 4]; // straight-alpha RGBA floats
        foreach (var shape in recipe.Shapes) Paint(canvas, w, h, shape);
        var pixels = new byte[w * h * 4];
        for (int i = 0; i < canvas.Length; i++) pixels[i] = Texture.ToByte(canvas[i]);
        return new Texture(w, h, pixels, recipe.Name);
    }

    private static void Paint(float[] canvas, int w, int h, ArtShape shape)
    {
        var outline = Outline(shape);
        if (shape.Kind == ArtShapeKind.Line)
        {
            // A line has no interior: Fill is the colour of its stroke, and without a Fill nothing
            // is painted.
            if (shape.Fill is { } lineColor) Stroke(canvas, w, h, shape.Points, false, shape.LineWidth, _ => lineColor);
            return;
        }
        if (outline.Length < 3) return;
        if (shape.Fill is { } fill)
        {
            var (min, max) = Bounds(outline);
            Func<Vector2, Color> colorAt = shape.FillTo is { } to ? p => Gradient(fill, to, shape.GradientAngle, min, max, p) : _ => fill;
            FillPolygon(canvas, w, h, outline, colorAt);
        }
        // The outline comes after the fill because it is centred on the edge: a width of 9 reaches
        // 4.5 pixels inwards and must cover the fill there.
        if (shape.Outline is { } stroke && shape.OutlineWidth > 0)
            Stroke(canvas, w, h, outline, true, shape.OutlineWidth, _ => stroke);
    }

    /// <summary>The shape's boundary as a polygon in pixel space (y up).</summary>
    private static Vector2[] Outline(ArtShape s)
    {
        switch (s.Kind)
        {
            case ArtShapeKind.Rectangle:
                return [new(s.X, s.Y), new(s.X + s.Width, s.Y), new(s.X + s.Width, s.Y + s.Height), new(s.X, s.Y + s.Height)];
            case ArtShapeKind.Ellipse:
            {
                var c = new Vector2(s.X + s.Width / 2, s.Y + s.Height / 2);
                var pts = new Vector2[CurveSegments];
                for (int i = 0; i < CurveSegments; i++)
                {
                    float a = i * MathF.Tau / CurveSegments;
                    pts[i] = c + new Vector2(MathF.Cos(a) * s.Width / 2, MathF.Sin(a) * s.Height / 2);
                }
                return pts;
            }
            case ArtShapeKind.RoundedRectangle:
            {
                // Limits the radius to half the shorter side, so neighbouring arcs can meet but
                // not overlap. A 110 × 80 shape takes at most 40.
                float r = Math.Clamp(s.Radius, 0, MathF.Min(s.Width, s.Height) / 2);
                var pts = new List<Vector2>();
                // Corner centres run counterclockwise from the lower right, and starts holds the
                // angle at which each arc begins, in the same order. Reordering one without the
                // other would make the boundary cross itself.
                Vector2[] corners = [new(s.X + s.Width - r, s.Y + r), new(s.X + s.Width - r, s.Y + s.Height - r), new(s.X + r, s.Y + s.Height - r), new(s.X + r, s.Y + r)];
                float[] starts = [-MathF.PI / 2, 0, MathF.PI / 2, MathF.PI];
                for (int k = 0; k < 4; k++)
                    for (int i = 0; i <= CurveSegments / 4; i++)
                    {
                        float a = starts[k] + i * (MathF.PI / 2) / (CurveSegments / 4);
                        pts.Add(corners[k] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
                    }
                return pts.ToArray();
            }
            default:
                return s.Points;
        }
    }

    private static (Vector2 Min, Vector2 Max) Bounds(Vector2[] pts)
    {
        // With no points the result stays inverted, with min above max; the callers check the
        // number of points first.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in pts)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    private static Color Gradient(Color from, Color to, float angle, Vector2 min, Vector2 max, Vector2 p)
    {
        var dir = new Vector2(MathF.Cos(angle * MathF.PI / 180f), MathF.Sin(angle * MathF.PI / 180f));
        var center = (min + max) / 2;
        // Half the length of the box as seen along the gradient's direction, so t runs from 0 to 1
        // between its outermost corners. At angle 0 in a box 100 wide, half is 50, and a point 25
        // right of the centre gets (25 / 50 + 1) / 2 = 0.75. A box with no extent uses the first
        // colour.
        float half = MathF.Abs(dir.X) * (max.X - min.X) / 2 + MathF.Abs(dir.Y) * (max.Y - min.Y) / 2;
        float t = half <= 0 ? 0 : (Vector2.Dot(p - center, dir) / half + 1f) / 2f;
        return Color.Lerp(from, to, t);
    }

    /// <summary>Even-odd scanline fill; coverage from Sub×Sub samples per pixel.</summary>
    private static void FillPolygon(float[] canvas, int w, int h, Vector2[] poly, Func<Vector2, Color> colorAt)
    {
        var (min, max) = Bounds(poly);
        // The ranges are cut to the canvas here because Blend indexes the array without checking.
        // A shape wholly outside leaves an empty range and returns below.
        int y0 = Math.Max(0, (int)MathF.Floor(min.Y)), y1 = Math.Min(h - 1, (int)MathF.Ceiling(max.Y));
        int x0 = Math.Max(0, (int)MathF.Floor(min.X)), x1 = Math.Min(w - 1, (int)MathF.Ceiling(max.X));
        if (x1 < x0 || y1 < y0) return;
        int spanWidth = x1 - x0 + 1;
        var coverage = new float[spanWidth];
        var crossings = new List<float>();
        for (int py = y0; py <= y1; py++)
        {
            Array.Clear(coverage);
            for (int sy = 0; sy < Sub; sy++)
            {
                float y = py + (sy + 0.5f) / Sub;
                crossings.Clear();
                for (int i = 0; i < poly.Length; i++)
                {
                    var a = poly[i];
                    var b = poly[(i + 1) % poly.Length];
                    // An edge includes its lower end and excludes its upper one, so a vertex
                    // shared by two edges isn't counted twice when the outline passes through it.
                    // Horizontal edges never match, which also keeps the division below from
                    // dividing by zero.
                    if ((a.Y <= y && b.Y > y) || (b.Y <= y && a.Y > y))
                        crossings.Add(a.X + (y - a.Y) / (b.Y - a.Y) * (b.X - a.X));
                }
                // Sorted crossings pair up as entry and exit, so a concave shape can have several
                // separate spans in one sample row.
                crossings.Sort();
                for (int c = 0; c + 1 < crossings.Count; c += 2)
                {
                    float left = crossings[c], right = crossings[c + 1];
                    for (int sx = 0; sx < spanWidth * Sub; sx++)
                    {
                        float x = x0 + (sx + 0.5f) / Sub;
                        if (x >= left && x < right) coverage[sx / Sub] += 1f / (Sub * Sub);
                    }
                }
            }
            for (int i = 0; i < spanWidth; i++)
            {
                if (coverage[i] <= 0) continue;
                int px = x0 + i;
                // The colour is taken once, at the pixel's centre; the samples decide only the
                // coverage.
                Blend(canvas, w, h, px, py, colorAt(new Vector2(px + 0.5f, py + 0.5f)), MathF.Min(1f, coverage[i]));
            }
        }
    }

    /// <summary>Strokes a polyline (closed or open) with round joins, centred on the path.</summary>
    private static void Stroke(float[] canvas, int w, int h, Vector2[] path, bool closed, float width, Func<Vector2, Color> colorAt)
    {
        if (path.Length < 2) return;
        float half = width / 2f;
        var (min, max) = Bounds(path);
        int x0 = Math.Max(0, (int)MathF.Floor(min.X - half)), x1 = Math.Min(w - 1, (int)MathF.Ceiling(max.X + half));
        int y0 = Math.Max(0, (int)MathF.Floor(min.Y - half)), y1 = Math.Min(h - 1, (int)MathF.Ceiling(max.Y + half));
        // A closed path has one more segment, from the last point back to the first, which the
        // modulo below wraps to.
        int segments = closed ? path.Length : path.Length - 1;
        for (int py = y0; py <= y1; py++)
        for (int px = x0; px <= x1; px++)
        {
            int hits = 0;
            for (int sy = 0; sy < Sub; sy++)
            for (int sx = 0; sx < Sub; sx++)
            {
                var p = new Vector2(px + (sx + 0.5f) / Sub, py + (sy + 0.5f) / Sub);
                for (int i = 0; i < segments; i++)
                {
                    if (DistanceToSegment(p, path[i], path[(i + 1) % path.Length]) <= half)
                    {
                        hits++;
                        // A sample counts once however many segments reach it. Otherwise overlaps
                        // at joins would raise the coverage too far.
                        break;
                    }
                }
            }
            if (hits > 0) Blend(canvas, w, h, px, py, colorAt(new Vector2(px, py)), hits / (float)(Sub * Sub));
        }
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        // The clamp keeps the nearest point on the segment, which gives strokes their round ends
        // and joins. A segment of zero length acts as a single point, so it strokes a dot.
        float t = len <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Source-over compositing into the straight-alpha canvas; canvas row 0 is the top.</summary>
    private static void Blend(float[] canvas, int w, int h, int x, int yUp, Color c, float coverage)
    {
        // Shapes count y upwards and the canvas stores its top row first: with h = 90, yUp 0 lands
        // in row 89.
        int row = h - 1 - yUp;
        int i = (row * w + x) * 4;
        float sa = c.A * coverage;
        float da = canvas[i + 3];
        float oa = sa + da * (1 - sa);
        // Where both source and canvas are clear there is nothing to store, and dividing by oa
        // would give NaN.
        if (oa <= 0) return;
        // Colours are weighted by their alpha and divided by the result's alpha, as the canvas
        // holds straight alpha. Red 1 at alpha 0.5 over red 0 at alpha 0.5 gives oa = 0.75 and red
        // 0.5 / 0.75 ≈ 0.67.
        canvas[i] = (c.R * sa + canvas[i] * da * (1 - sa)) / oa;
        canvas[i + 1] = (c.G * sa + canvas[i + 1] * da * (1 - sa)) / oa;
        canvas[i + 2] = (c.B * sa + canvas[i + 2] * da * (1 - sa)) / oa;
        canvas[i + 3] = oa;
    }
}
