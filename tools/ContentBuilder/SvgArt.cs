using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;

namespace ContentBuilder;

/// <summary>
/// An SVG of the content read as the builder trusts it: no DTD, no reference outside the file, no script, a
/// canvas of at most <see cref="MaxCanvas"/> pixels a side, every colour a class or a palette value of the
/// house stylesheet. <see cref="Read"/> refuses anything else with one line naming the file.
/// A place's root may also say how it is baked: <c>data-bleed="TOP BOTTOM"</c> (strips of continuation above and
/// below the core), <c>data-night="true"</c> (a night bake too) and <c>data-kind</c> (its row on the contact sheet).
/// </summary>
public sealed class SvgArt
{
    /// <summary>The largest canvas side in pixels (40 world units at 100 pixels per unit).</summary>
    public const int MaxCanvas = 4096;

    private const int MaxCharacters = 8 * 1024 * 1024;

    private static readonly XNamespace Svg = "http://www.w3.org/2000/svg";
    private static readonly XNamespace XLink = "http://www.w3.org/1999/xlink";

    // Elements that run code or pull in other documents; art never needs them.
    private static readonly HashSet<string> Forbidden = ["script", "foreignObject", "iframe", "object", "embed", "handler", "listener"];

    private static readonly HashSet<string> ColourProperties = ["fill", "stroke", "stop-color", "flood-color", "lighting-color", "color"];

    private static readonly HashSet<string> NoColour = ["none", "transparent", "currentcolor", "inherit", "initial", "unset"];

    private static readonly Regex UrlValue = new(@"url\(\s*['""]?([^'"")]*)['""]?\s*\)", RegexOptions.IgnoreCase);

    private static readonly Regex Declaration = new(@"([a-zA-Z-]+)\s*:\s*([^;}]+)");

    /// <summary>The kinds of art the contact sheet sorts by, in its order; art that names none is "other".</summary>
    public static readonly IReadOnlyList<string> Kinds = ["place", "furniture", "outdoor", "seasonal", "small", "character", "food", "fx", "ui", "other"];

    public const string DefaultKind = "other";

    /// <summary>A kind's place in <see cref="Kinds"/>, for sorting.</summary>
    public static int KindOrder(string kind) => Kinds.Select((k, i) => (k, i)).First(p => p.k == kind || p.k == DefaultKind).i;

    /// <summary>Elements of this class are left out of the night bake; of <see cref="NightOnlyClass"/>, out of the day bake.</summary>
    public const string DayOnlyClass = "day-only";

    public const string NightOnlyClass = "night-only";

    private readonly XDocument _source;
    private readonly HouseStyle _style;

    private SvgArt(XDocument source, HouseStyle style, int width, int height, float[]? pivot, float[]? border, (int Top, int Bottom)? bleed, bool night, string kind)
    {
        _source = source;
        _style = style;
        Width = width;
        Height = height;
        Pivot = pivot;
        Border = border;
        Bleed = bleed;
        HasNight = night;
        Kind = kind;
        Document = Styled(night: false);
    }

    /// <summary>The day document: the house stylesheet inserted as its first child, night-only elements left out.</summary>
    public XDocument Document { get; }

    /// <summary><c>data-bleed="TOP BOTTOM"</c>: pixel heights of the continuation strips above and below the core; null when absent.</summary>
    public (int Top, int Bottom)? Bleed { get; }

    /// <summary><c>data-night="true"</c>: the art is baked a second time at night.</summary>
    public bool HasNight { get; }

    /// <summary><c>data-kind</c>, one of <see cref="Kinds"/>.</summary>
    public string Kind { get; }

    /// <summary>
    /// The document as drawn by day or at night: at night the night sheet follows the house sheet (its classes
    /// win) and <see cref="DayOnlyClass"/> elements are left out; by day <see cref="NightOnlyClass"/> ones are.
    /// </summary>
    public XDocument Styled(bool night)
    {
        var copy = new XDocument(_source);
        var hidden = night ? DayOnlyClass : NightOnlyClass;
        copy.Root!.Descendants().Where(e => HasClass(e, hidden)).ToList().ForEach(e => e.Remove());
        copy.Root.AddFirst(new XElement(Svg + "style", night ? _style.Css + "\n" + _style.NightCss : _style.Css));
        return copy;
    }

    private static bool HasClass(XElement element, string name) =>
        element.Attribute("class")?.Value.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).Contains(name) == true;

    /// <summary>The canvas in pixels (100 per world unit).</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary><c>data-pivot="x y"</c> of the root: 0..1 from the bottom left; null when absent.</summary>
    public float[]? Pivot { get; }

    /// <summary><c>data-border="left bottom right top"</c> of the root, in pixels; null when absent.</summary>
    public float[]? Border { get; }

    /// <summary>The art, or null with one line in <paramref name="errors"/> naming <paramref name="file"/>.</summary>
    public static SvgArt? Read(string file, string text, HouseStyle style, List<string> errors)
    {
        try { return ReadOrThrow(text, style); }
        catch (RefusedException e)
        {
            errors.Add($"{file}: {e.Message}");
            return null;
        }
        catch (XmlException e)
        {
            // A DTD (an entity, an external subset) is refused by the reader itself.
            errors.Add(e.Message.Contains("DTD", StringComparison.OrdinalIgnoreCase)
                ? $"{file}: refused: a DTD (document type definitions are off for art)"
                : $"{file}: not well-formed SVG: {e.Message}");
            return null;
        }
    }

    private static SvgArt ReadOrThrow(string text, HouseStyle style)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = MaxCharacters,
            IgnoreProcessingInstructions = true,
        };
        XDocument document;
        using (var reader = XmlReader.Create(new StringReader(text), settings)) document = XDocument.Load(reader);
        var root = document.Root!;
        if (root.Name != Svg + "svg") throw new RefusedException("the root element is not an <svg> of the SVG namespace");

        var offPalette = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var element in root.DescendantsAndSelf())
        {
            var name = element.Name.LocalName;
            if (Forbidden.Contains(name)) throw new RefusedException($"refused: a <{name}> element (no scripts or embedded documents in art)");
            foreach (var attribute in element.Attributes())
            {
                var local = attribute.Name.LocalName;
                if (local.StartsWith("on", StringComparison.OrdinalIgnoreCase) && attribute.Name.Namespace == XNamespace.None)
                    throw new RefusedException($"refused: the script attribute {local} on <{name}>");
                if (local == "href" && (attribute.Name.Namespace == XNamespace.None || attribute.Name.Namespace == XLink) && !attribute.Value.TrimStart().StartsWith('#'))
                    throw new RefusedException($"refused: the external reference href=\"{attribute.Value}\" on <{name}> (only #ids of the same file)");
                CheckUrls(attribute.Value, name);
                if (ColourProperties.Contains(local)) CheckColour(attribute.Value, style, offPalette);
                if (local == "style") CheckDeclarations(attribute.Value, style, offPalette);
            }
            if (name == "style")
            {
                if (element.Value.Contains("@import", StringComparison.OrdinalIgnoreCase)) throw new RefusedException("refused: an @import in a <style> (only the house stylesheet is shared)");
                CheckDeclarations(element.Value, style, offPalette);
            }
        }
        if (offPalette.Count > 0)
            throw new RefusedException($"colours outside the house palette: {string.Join(", ", offPalette)} (use a class of the house stylesheet or one of its palette values)");

        var (width, height) = CanvasSize(root);
        var pivot = Numbers(root, "data-pivot", 2);
        var border = Numbers(root, "data-border", 4);
        if (border != null && (border.Any(b => b < 0) || border[0] + border[2] > width || border[1] + border[3] > height))
            throw new RefusedException($"data-border \"{root.Attribute("data-border")!.Value}\" does not fit the {width}x{height} canvas");
        var bleed = ReadBleed(root, height);
        var night = root.Attribute("data-night")?.Value switch
        {
            null or "false" => false,
            "true" => true,
            var v => throw new RefusedException($"data-night \"{v}\" must be \"true\" or \"false\""),
        };
        var kind = root.Attribute("data-kind")?.Value ?? DefaultKind;
        if (!Kinds.Contains(kind)) throw new RefusedException($"data-kind \"{kind}\" is not one of {string.Join(", ", Kinds)}");
        return new SvgArt(document, style, width, height, pivot, border, bleed, night, kind);
    }

    /// <summary>Two whole non-negative pixel heights that leave a core at least one pixel high.</summary>
    private static (int, int)? ReadBleed(XElement root, int height)
    {
        if (root.Attribute("data-bleed")?.Value is not { } text) return null;
        var numbers = Numbers(root, "data-bleed", 2)!;
        if (numbers.Any(n => n < 0 || n != MathF.Floor(n)))
            throw new RefusedException($"data-bleed \"{text}\" must be two whole pixel heights, top and bottom");
        int top = (int)numbers[0], bottom = (int)numbers[1];
        if (top + bottom >= height)
            throw new RefusedException($"data-bleed \"{text}\" leaves no core in the {height} px high canvas");
        return (top, bottom);
    }

    private static void CheckUrls(string value, string element)
    {
        foreach (Match m in UrlValue.Matches(value))
            if (!m.Groups[1].Value.StartsWith('#'))
                throw new RefusedException($"refused: the external reference url({m.Groups[1].Value}) on <{element}> (only #ids of the same file)");
    }

    private static void CheckDeclarations(string css, HouseStyle style, ISet<string> offPalette)
    {
        if (UrlValue.Matches(css).Any(m => !m.Groups[1].Value.StartsWith('#')))
            throw new RefusedException("refused: an external url() in a style (only #ids of the same file)");
        foreach (Match m in Declaration.Matches(css))
            if (ColourProperties.Contains(m.Groups[1].Value.Trim().ToLowerInvariant())) CheckColour(m.Groups[2].Value, style, offPalette);
    }

    private static void CheckColour(string value, HouseStyle style, ISet<string> offPalette)
    {
        var v = value.Trim().TrimEnd('!').Replace("!important", "", StringComparison.OrdinalIgnoreCase).Trim();
        if (v.Length == 0 || NoColour.Contains(v.ToLowerInvariant()) || v.StartsWith("url(", StringComparison.OrdinalIgnoreCase)) return;
        var hex = HouseStyle.NormaliseHex(v);
        if (hex == null || !style.Palette.Contains(hex)) offPalette.Add(hex ?? v);
    }

    private static (int Width, int Height) CanvasSize(XElement root)
    {
        float? w = Length(root.Attribute("width")?.Value), h = Length(root.Attribute("height")?.Value);
        if ((w == null || h == null) && Numbers(root, "viewBox", 4) is { } box)
        {
            w ??= box[2];
            h ??= box[3];
        }
        if (w == null || h == null) throw new RefusedException("the <svg> needs a width and height (or a viewBox) in pixels");
        int width = (int)MathF.Ceiling(w.Value), height = (int)MathF.Ceiling(h.Value);
        if (width < 1 || height < 1 || width > MaxCanvas || height > MaxCanvas)
            throw new RefusedException($"refused: a {width}x{height} canvas (each side 1 to {MaxCanvas} pixels)");
        return (width, height);
    }

    private static float? Length(string? value)
    {
        if (value == null) return null;
        var v = value.Trim();
        if (v.EndsWith("px", StringComparison.Ordinal)) v = v[..^2];
        if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return f;
        throw new RefusedException($"the size \"{value}\" is not a length in pixels");
    }

    private static float[]? Numbers(XElement root, string attribute, int count)
    {
        if (root.Attribute(attribute)?.Value is not { } text) return null;
        var parts = text.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
        var numbers = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[i]) || !float.IsFinite(numbers[i]))
                throw new RefusedException($"{attribute} \"{text}\" must be {count} numbers");
        if (numbers.Length != count) throw new RefusedException($"{attribute} \"{text}\" must be {count} numbers");
        return numbers;
    }

    private sealed class RefusedException(string message) : Exception(message);
}
