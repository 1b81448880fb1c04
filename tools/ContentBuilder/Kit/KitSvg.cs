using System.Globalization;
using System.Text;

namespace ContentBuilder.Kit;

/// <summary>
/// One part's SVG, drawn in its bone's space: world units, x to the right and y up from the bone's origin, which
/// becomes the sprite's pivot. The canvas is the given bounds plus room for the ink; colours are the house palette.
/// </summary>
internal sealed class KitSvg
{
    private const float Px = 100f;
    private const float Margin = 0.06f;
    private readonly StringBuilder _defs = new();
    private readonly StringBuilder _body = new();
    private readonly float _minX, _maxY, _width, _height, _pivotX, _pivotY;
    private int _gradients;

    public KitSvg(float minX, float minY, float maxX, float maxY)
    {
        _minX = minX - Margin;
        _maxY = maxY + Margin;
        _width = maxX - minX + 2 * Margin;
        _height = maxY - minY + 2 * Margin;
        _pivotX = -_minX / _width;
        _pivotY = (-minY + Margin) / _height;
    }

    public static string F(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>A point of bone space as SVG coordinates.</summary>
    public string P(float x, float y) => $"{F((x - _minX) * Px)} {F((_maxY - y) * Px)}";

    public float X(float x) => (x - _minX) * Px;

    public float Y(float y) => (_maxY - y) * Px;

    public static float L(float units) => units * Px;

    /// <summary>A top-lit vertical gradient between two palette values; answers its fill attribute.</summary>
    public string Gradient(string top, string bottom)
    {
        var id = $"g{_gradients++}";
        _defs.Append($"<linearGradient id=\"{id}\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"1\"><stop offset=\"0\" stop-color=\"{top}\"/><stop offset=\"1\" stop-color=\"{bottom}\"/></linearGradient>");
        return $"fill=\"url(#{id})\"";
    }

    /// <summary>A radial gradient lit from the upper left, for heads and round things.</summary>
    public string Radial(string light, string shade)
    {
        var id = $"g{_gradients++}";
        _defs.Append($"<radialGradient id=\"{id}\" cx=\"0.38\" cy=\"0.32\" r=\"0.75\"><stop offset=\"0\" stop-color=\"{light}\"/><stop offset=\"1\" stop-color=\"{shade}\"/></radialGradient>");
        return $"fill=\"url(#{id})\"";
    }

    public KitSvg Raw(string element)
    {
        _body.Append(element);
        return this;
    }

    public KitSvg Path(string d, string attributes) => Raw($"<path d=\"{d}\" {attributes}/>");

    public KitSvg Ellipse(float cx, float cy, float rx, float ry, string attributes) =>
        Raw($"<ellipse cx=\"{F(X(cx))}\" cy=\"{F(Y(cy))}\" rx=\"{F(L(rx))}\" ry=\"{F(L(ry))}\" {attributes}/>");

    public KitSvg Circle(float cx, float cy, float r, string attributes) => Ellipse(cx, cy, r, r, attributes);

    /// <summary>A rounded box by its bottom-left corner and size, corners of radius <paramref name="r"/>.</summary>
    public KitSvg Box(float x, float y, float w, float h, float r, string attributes) =>
        Raw($"<rect x=\"{F(X(x))}\" y=\"{F(Y(y + h))}\" width=\"{F(L(w))}\" height=\"{F(L(h))}\" rx=\"{F(L(r))}\" {attributes}/>");

    /// <summary>A capsule from (x, top) down to (x, bottom), <paramref name="w"/> wide: a limb.</summary>
    public KitSvg Capsule(float x, float top, float bottom, float w, string attributes) =>
        Box(x - w / 2, bottom, w, top - bottom, w / 2, attributes);

    /// <summary>A smooth closed outline through bone-space points (a Catmull-Rom loop), for torsos, hair and robes.</summary>
    public KitSvg Blob(IReadOnlyList<(float X, float Y)> points, string attributes) => Path(Smooth(points, closed: true), attributes);

    /// <summary>An open stroke through bone-space points.</summary>
    public KitSvg Stroke(IReadOnlyList<(float X, float Y)> points, string attributes) =>
        Path(Smooth(points, closed: false), attributes.Contains("fill=", StringComparison.Ordinal) ? attributes : $"fill=\"none\" {attributes}");

    public string Smooth(IReadOnlyList<(float X, float Y)> pts, bool closed)
    {
        var sb = new StringBuilder($"M{P(pts[0].X, pts[0].Y)}");
        int n = pts.Count, segments = closed ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            var p0 = pts[closed ? (i - 1 + n) % n : Math.Max(i - 1, 0)];
            var p1 = pts[i];
            var p2 = pts[(i + 1) % n];
            var p3 = pts[closed ? (i + 2) % n : Math.Min(i + 2, n - 1)];
            var c1 = (p1.X + (p2.X - p0.X) / 6f, p1.Y + (p2.Y - p0.Y) / 6f);
            var c2 = (p2.X - (p3.X - p1.X) / 6f, p2.Y - (p3.Y - p1.Y) / 6f);
            sb.Append($" C{P(c1.Item1, c1.Item2)} {P(c2.Item1, c2.Item2)} {P(p2.X, p2.Y)}");
        }
        if (closed) sb.Append(" Z");
        return sb.ToString();
    }

    public override string ToString() =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{F(L(_width))}\" height=\"{F(L(_height))}\" data-pivot=\"{_pivotX.ToString("0.####", CultureInfo.InvariantCulture)} {_pivotY.ToString("0.####", CultureInfo.InvariantCulture)}\">"
        + (_defs.Length > 0 ? $"<defs>{_defs}</defs>" : "") + _body + "</svg>";
}
