using System.Globalization;
using System.Text.RegularExpressions;

namespace ContentBuilder;

/// <summary>
/// The one stylesheet every SVG of the content is drawn with ("Style/house.css"): its classes (ink outline,
/// skin tones, hair, cloth, wood, wall, sky, foliage, metal, shadow) and its palette, the colours it names.
/// An art file may use a class or a palette value, nothing else, so outlines and colours retune in one place.
/// </summary>
public sealed class HouseStyle
{
    public const string Folder = "Style";
    public const string FileName = "house.css";

    /// <summary>The sheet laid over the house sheet for the night bake of a place (<c>data-night="true"</c>).</summary>
    public const string NightFileName = "night.css";

    private static readonly Regex Hex = new(@"#[0-9a-fA-F]{3,8}\b");

    public HouseStyle(string css, string nightCss = "")
    {
        Css = css;
        NightCss = nightCss;
        Palette = Hex.Matches(css + "\n" + nightCss).Select(m => NormaliseHex(m.Value)).OfType<string>().ToHashSet(StringComparer.Ordinal);
    }

    public string Css { get; }

    /// <summary>The night sheet's rules, which follow <see cref="Css"/> at night so its classes win.</summary>
    public string NightCss { get; }

    /// <summary>Every colour the day and night sheets name, as "#rrggbb".</summary>
    public IReadOnlySet<string> Palette { get; }

    /// <summary>The sheet of a content folder, or an empty one (every colour then off the palette) when it has none.</summary>
    public static HouseStyle Load(string contentDir)
    {
        string Read(string name) => Path.Combine(contentDir, Folder, name) is var file && File.Exists(file) ? File.ReadAllText(file) : "";
        return new HouseStyle(Read(FileName), Read(NightFileName));
    }

    /// <summary>"#abc", "#aabbcc", "#aabbccdd" or "rgb(r, g, b)" as "#aabbcc" (alpha is the art's opacity, not its colour); null for anything else.</summary>
    public static string? NormaliseHex(string value)
    {
        var v = value.Trim().ToLowerInvariant();
        if (v.StartsWith("rgb", StringComparison.Ordinal))
        {
            var inside = v[(v.IndexOf('(') + 1)..].TrimEnd(')').Split(',', StringSplitOptions.TrimEntries);
            if (inside.Length < 3) return null;
            var bytes = new int[3];
            for (int i = 0; i < 3; i++)
                if (!int.TryParse(inside[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out bytes[i]) || bytes[i] < 0 || bytes[i] > 255) return null;
            return $"#{bytes[0]:x2}{bytes[1]:x2}{bytes[2]:x2}";
        }
        if (!v.StartsWith('#') || !v[1..].All(Uri.IsHexDigit)) return null;
        return (v.Length - 1) switch
        {
            3 or 4 => $"#{v[1]}{v[1]}{v[2]}{v[2]}{v[3]}{v[3]}",
            6 or 8 => v[..7],
            _ => null,
        };
    }
}
