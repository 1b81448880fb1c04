using System.Buffers;
using System.Collections.Concurrent;
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Paints art recipes into textures on the CPU: polygon fills by scanline with 4×4 supersampling for
/// smooth edges, strokes by distance to each segment, shapes composited in order. The work follows the
/// pixels a shape covers: fills walk their spans, strokes only the band around each segment. A recipe
/// is painted once until the paintings are forgotten (a level let go); asking again for the same picture copies the
/// pixels already painted.
/// </summary>
public static class ArtRasterizer
{
    private const int Sub = 4;
    private const float SampleWeight = 1f / (Sub * Sub);
    private const ushort AllSamples = ushort.MaxValue;
    private const int CurveSegments = 48;

    // The farthest a sample lies from its pixel's centre: beyond this margin a whole pixel is in or out at once.
    private static readonly float SampleReach = (0.5f - 0.5f / Sub) * MathF.Sqrt(2f) + 1e-4f;

    private static readonly ConcurrentDictionary<string, Lazy<byte[]>> Painted = new();
    private static int _paintings;

    /// <summary>Recipes painted so far in this run (tests see the cache work).</summary>
    internal static int Paintings => Volatile.Read(ref _paintings);

    /// <summary>
    /// Forgets every picture painted so far, so the cache holds none of the art of a level no one shows any more (its
    /// people in every look); a picture asked for again is painted again.
    /// </summary>
    public static void ForgetPaintings() => Painted.Clear();

    /// <summary>
    /// The recipe's picture as a new texture, painted when its pixels are first read (drawn, captured); each
    /// distinct picture is painted once until the paintings are forgotten.
    /// </summary>
    public static Texture Rasterize(ArtRecipe recipe)
    {
        var (w, h) = Size(recipe);
        // Callers may change their texture (its pixels, wrap, name), so each gets its own copy.
        return Texture.Lazy(w, h, () => (byte[])Painted.GetOrAdd(RecipeKey.Of(recipe), _ => new Lazy<byte[]>(() => Paint(recipe).Pixels)).Value.Clone(), recipe.Name);
    }

    /// <summary>Paints the recipe now, without looking for an earlier painting.</summary>
    public static Texture Paint(ArtRecipe recipe)
    {
        Interlocked.Increment(ref _paintings);
        var (w, h) = Size(recipe);
        var canvas = new Canvas(w, h);
        try
        {
            foreach (var shape in recipe.Shapes) PaintShape(canvas, shape);
            var pixels = new byte[w * h * 4];
            ToBytes(canvas.Rgba.AsSpan(0, pixels.Length), pixels);
            return new Texture(w, h, pixels, recipe.Name);
        }
        finally { canvas.Return(); }
    }

    /// <summary>Texture.ToByte over the whole canvas, many channels at a time.</summary>
    private static void ToBytes(ReadOnlySpan<float> rgba, Span<byte> pixels)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var scale = new Vector<float>(255f);
            var half = new Vector<float>(0.5f);
            var top = new Vector<float>(255f);
            int n = Vector<float>.Count, block = n * 4;
            for (; i + block <= rgba.Length; i += block)
            {
                // Four float vectors narrow to two of shorts, then one of bytes.
                var a = Vector.ConvertToInt32(Vector.Min(top, Vector.Max(Vector<float>.Zero, new Vector<float>(rgba.Slice(i, n)) * scale + half)));
                var b = Vector.ConvertToInt32(Vector.Min(top, Vector.Max(Vector<float>.Zero, new Vector<float>(rgba.Slice(i + n, n)) * scale + half)));
                var c = Vector.ConvertToInt32(Vector.Min(top, Vector.Max(Vector<float>.Zero, new Vector<float>(rgba.Slice(i + 2 * n, n)) * scale + half)));
                var d = Vector.ConvertToInt32(Vector.Min(top, Vector.Max(Vector<float>.Zero, new Vector<float>(rgba.Slice(i + 3 * n, n)) * scale + half)));
                var shorts1 = Vector.Narrow(Vector.AsVectorUInt32(a), Vector.AsVectorUInt32(b));
                var shorts2 = Vector.Narrow(Vector.AsVectorUInt32(c), Vector.AsVectorUInt32(d));
                Vector.Narrow(shorts1, shorts2).CopyTo(pixels.Slice(i, block));
            }
        }
        for (; i < rgba.Length; i++)
        {
            float v = rgba[i] * 255f + 0.5f;
            pixels[i] = v <= 0f ? (byte)0 : v >= 255f ? (byte)255 : (byte)v;
        }
    }

    private static (int W, int H) Size(ArtRecipe recipe) => (Math.Max(1, recipe.Width), Math.Max(1, recipe.Height));

    private static void PaintShape(Canvas canvas, ArtShape shape)
    {
        if (shape.Kind == ArtShapeKind.Line)
        {
            if (shape.Fill is { } lineColor) Stroke(canvas, shape.Points, false, shape.LineWidth, lineColor);
            return;
        }
        var outline = Outline(shape);
        if (outline.Length < 3) return;
        if (shape.Fill is { } fill)
        {
            var (min, max) = Bounds(outline);
            var paint = shape.FillTo is { } to ? Brush.Gradient(fill, to, shape.GradientAngle, min, max) : Brush.Solid(fill);
            FillPolygon(canvas, outline, paint);
        }
        if (shape.Outline is { } stroke && shape.OutlineWidth > 0)
            Stroke(canvas, outline, true, shape.OutlineWidth, stroke);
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
                float r = Math.Clamp(s.Radius, 0, MathF.Min(s.Width, s.Height) / 2);
                var pts = new List<Vector2>();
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
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in pts)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>
    /// Even-odd scanline fill; coverage from Sub×Sub samples per pixel. Each sub-row adds its runs of samples
    /// per pixel in one step, so a span costs its width, not its width times its samples.
    /// </summary>
    private static void FillPolygon(Canvas canvas, Vector2[] poly, in Brush paint)
    {
        var (min, max) = Bounds(poly);
        int y0 = Math.Max(0, (int)MathF.Floor(min.Y)), y1 = Math.Min(canvas.Height - 1, (int)MathF.Ceiling(max.Y));
        int x0 = Math.Max(0, (int)MathF.Floor(min.X)), x1 = Math.Min(canvas.Width - 1, (int)MathF.Ceiling(max.X));
        if (x1 < x0 || y1 < y0) return;
        int spanWidth = x1 - x0 + 1, samples = spanWidth * Sub;
        // Per pixel, the samples of partly covered pixels; runs of whole pixels go in as a rise and a fall,
        // summed along the row, so a long span costs one step per pixel in all.
        var coverage = new float[spanWidth + 1];
        var runs = new float[spanWidth + 1];
        var crossings = new List<float>();
        for (int py = y0; py <= y1; py++)
        {
            int first = spanWidth, last = -1;
            for (int sy = 0; sy < Sub; sy++)
            {
                float y = py + (sy + 0.5f) / Sub;
                crossings.Clear();
                for (int i = 0; i < poly.Length; i++)
                {
                    var a = poly[i];
                    var b = poly[(i + 1) % poly.Length];
                    if ((a.Y <= y && b.Y > y) || (b.Y <= y && a.Y > y))
                        crossings.Add(a.X + (y - a.Y) / (b.Y - a.Y) * (b.X - a.X));
                }
                crossings.Sort();
                for (int c = 0; c + 1 < crossings.Count; c += 2)
                {
                    // Samples sit at x0 + (s + 0.5) / Sub; those with left <= x < right are inside.
                    int s0 = Math.Clamp((int)MathF.Ceiling((crossings[c] - x0) * Sub - 0.5f), 0, samples);
                    int s1 = Math.Clamp((int)MathF.Ceiling((crossings[c + 1] - x0) * Sub - 0.5f), 0, samples);
                    if (s1 <= s0) continue;
                    int p0 = s0 / Sub, p1 = (s1 - 1) / Sub;
                    if (p0 == p1) coverage[p0] += (s1 - s0) * SampleWeight;
                    else
                    {
                        coverage[p0] += ((p0 + 1) * Sub - s0) * SampleWeight;
                        coverage[p1] += (s1 - p1 * Sub) * SampleWeight;
                        if (p1 > p0 + 1)
                        {
                            runs[p0 + 1] += Sub * SampleWeight;
                            runs[p1] -= Sub * SampleWeight;
                        }
                    }
                    first = Math.Min(first, p0);
                    last = Math.Max(last, p1);
                }
            }
            float run = 0f;
            for (int i = first; i <= last; i++)
            {
                run += runs[i];
                runs[i] = 0;
                float k = coverage[i] + run;
                coverage[i] = 0;
                if (k <= 1e-6f) continue;
                int px = x0 + i;
                canvas.Blend(px, py, paint.At(px + 0.5f, py + 0.5f), MathF.Min(1f, k));
            }
        }
    }

    /// <summary>
    /// Strokes a polyline (closed or open) with round joins, centred on the path. Each segment marks the samples
    /// within half the width in the band of rows and columns it can reach; a sample marked by two segments counts
    /// once. Pixels wholly inside or outside a segment's reach skip the per-sample test.
    /// </summary>
    private static void Stroke(Canvas canvas, Vector2[] path, bool closed, float width, Color color)
    {
        if (path.Length < 2) return;
        float half = width / 2f, halfSq = half * half;
        float inner = half - SampleReach, outer = half + SampleReach;
        float innerSq = inner > 0 ? inner * inner : -1f, outerSq = outer * outer;
        var mask = canvas.StrokeMask();
        var rows = canvas.StrokeRows();
        int top = int.MaxValue, bottom = int.MinValue;
        int segments = closed ? path.Length : path.Length - 1;
        for (int i = 0; i < segments; i++)
        {
            var a = path[i];
            var b = path[(i + 1) % path.Length];
            int ry0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - half));
            int ry1 = Math.Min(canvas.Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + half));
            for (int py = ry0; py <= ry1; py++)
            {
                // The part of the segment this row's band can reach, widened by the half width.
                var (left, right) = ReachInRow(a, b, py - half, py + 1 + half);
                if (left > right) continue;
                int px0 = Math.Max(0, (int)MathF.Floor(left - half)), px1 = Math.Min(canvas.Width - 1, (int)MathF.Ceiling(right + half));
                if (px1 < px0) continue;
                int row = py * canvas.Width;
                bool touched = false;
                for (int px = px0; px <= px1; px++)
                {
                    ref ushort bits = ref mask[row + px];
                    if (bits == AllSamples) continue;
                    float centre = DistanceSquaredToSegment(new Vector2(px + 0.5f, py + 0.5f), a, b);
                    if (centre > outerSq) continue;
                    touched = true;
                    if (centre <= innerSq)
                    {
                        bits = AllSamples;
                        continue;
                    }
                    for (int sy = 0, bit = 0; sy < Sub; sy++)
                    for (int sx = 0; sx < Sub; sx++, bit++)
                    {
                        var p = new Vector2(px + (sx + 0.5f) / Sub, py + (sy + 0.5f) / Sub);
                        if (DistanceSquaredToSegment(p, a, b) <= halfSq) bits |= (ushort)(1 << bit);
                    }
                }
                if (!touched) continue;
                ref var span = ref rows[py];
                span = (Math.Min(span.Left, px0), Math.Max(span.Right, px1));
                top = Math.Min(top, py);
                bottom = Math.Max(bottom, py);
            }
        }
        for (int py = top; py <= bottom; py++)
        {
            var (from, to) = rows[py];
            rows[py] = (int.MaxValue, int.MinValue);
            int row = py * canvas.Width;
            for (int px = from; px <= to; px++)
            {
                ushort bits = mask[row + px];
                if (bits == 0) continue;
                mask[row + px] = 0;
                canvas.Blend(px, py, color, BitOperations.PopCount(bits) * SampleWeight);
            }
        }
    }

    /// <summary>The x range of segment ab between heights <paramref name="yLow"/> and <paramref name="yHigh"/>; empty when left &gt; right.</summary>
    private static (float Left, float Right) ReachInRow(Vector2 a, Vector2 b, float yLow, float yHigh)
    {
        float dy = b.Y - a.Y;
        float t0 = 0f, t1 = 1f;
        if (MathF.Abs(dy) < 1e-6f)
        {
            if (a.Y < yLow || a.Y > yHigh) return (1, 0);
        }
        else
        {
            float ta = (yLow - a.Y) / dy, tb = (yHigh - a.Y) / dy;
            t0 = Math.Max(0f, MathF.Min(ta, tb));
            t1 = Math.Min(1f, MathF.Max(ta, tb));
            if (t0 > t1) return (1, 0);
        }
        float xa = a.X + (b.X - a.X) * t0, xb = a.X + (b.X - a.X) * t1;
        return (MathF.Min(xa, xb), MathF.Max(xa, xb));
    }

    private static float DistanceSquaredToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    /// <summary>A fill: a solid colour or a linear gradient across the shape's bounds, worked out once per shape.</summary>
    private readonly struct Brush
    {
        private readonly Color _from, _to;
        private readonly float _kx, _ky, _k0; // t = kx·x + ky·y + k0 along the gradient
        private readonly bool _gradient;

        private Brush(Color from, Color to, float kx, float ky, float k0, bool gradient) =>
            (_from, _to, _kx, _ky, _k0, _gradient) = (from, to, kx, ky, k0, gradient);

        public static Brush Solid(Color color) => new(color, color, 0, 0, 0, false);

        public static Brush Gradient(Color from, Color to, float angle, Vector2 min, Vector2 max)
        {
            var dir = new Vector2(MathF.Cos(angle * MathF.PI / 180f), MathF.Sin(angle * MathF.PI / 180f));
            var center = (min + max) / 2;
            float half = MathF.Abs(dir.X) * (max.X - min.X) / 2 + MathF.Abs(dir.Y) * (max.Y - min.Y) / 2;
            if (half <= 0) return new Brush(from, to, 0, 0, 0, true);
            // t = (dot(p - centre, dir) / half + 1) / 2
            float kx = dir.X / (2 * half), ky = dir.Y / (2 * half);
            return new Brush(from, to, kx, ky, 0.5f - kx * center.X - ky * center.Y, true);
        }

        public Color At(float x, float y)
        {
            if (!_gradient) return _from;
            float t = Math.Clamp(_kx * x + _ky * y + _k0, 0f, 1f);
            return new Color(
                _from.R + (_to.R - _from.R) * t, _from.G + (_to.G - _from.G) * t,
                _from.B + (_to.B - _from.B) * t, _from.A + (_to.A - _from.A) * t);
        }
    }

    /// <summary>
    /// Straight-alpha RGBA floats, row 0 at the top, with the stroke scratch buffers made on first use. The
    /// buffers come from the shared pool: start-up paints many recipes, and fresh pages cost more than clearing.
    /// </summary>
    private sealed class Canvas
    {
        private ushort[]? _mask;
        private (int Left, int Right)[]? _rows;

        public Canvas(int width, int height)
        {
            Width = width;
            Height = height;
            Rgba = ArrayPool<float>.Shared.Rent(width * height * 4);
            Array.Clear(Rgba, 0, width * height * 4);
        }

        public int Width { get; }
        public int Height { get; }

        /// <summary>Longer than the picture: only the first Width × Height × 4 floats are the canvas.</summary>
        public float[] Rgba { get; }

        /// <summary>One bit per sample of every pixel, indexed y-up; kept clear between strokes.</summary>
        public ushort[] StrokeMask()
        {
            if (_mask != null) return _mask;
            _mask = ArrayPool<ushort>.Shared.Rent(Width * Height);
            Array.Clear(_mask, 0, Width * Height);
            return _mask;
        }

        /// <summary>Per row, the columns a stroke marked; kept empty between strokes.</summary>
        public (int Left, int Right)[] StrokeRows()
        {
            if (_rows != null) return _rows;
            _rows = new (int, int)[Height];
            Array.Fill(_rows, (int.MaxValue, int.MinValue));
            return _rows;
        }

        public void Return()
        {
            ArrayPool<float>.Shared.Return(Rgba);
            if (_mask != null) ArrayPool<ushort>.Shared.Return(_mask);
        }

        /// <summary>Source-over compositing; <paramref name="yUp"/> counts from the bottom.</summary>
        public void Blend(int x, int yUp, Color c, float coverage)
        {
            var canvas = Rgba;
            int i = ((Height - 1 - yUp) * Width + x) * 4;
            float sa = c.A * coverage;
            if (sa >= 1f)
            {
                canvas[i] = c.R;
                canvas[i + 1] = c.G;
                canvas[i + 2] = c.B;
                canvas[i + 3] = 1f;
                return;
            }
            float da = canvas[i + 3];
            float oa = sa + da * (1 - sa);
            if (oa <= 0) return;
            canvas[i] = (c.R * sa + canvas[i] * da * (1 - sa)) / oa;
            canvas[i + 1] = (c.G * sa + canvas[i + 1] * da * (1 - sa)) / oa;
            canvas[i + 2] = (c.B * sa + canvas[i + 2] * da * (1 - sa)) / oa;
            canvas[i + 3] = oa;
        }
    }
}
