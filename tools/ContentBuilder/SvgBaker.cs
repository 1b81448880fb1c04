using SkiaSharp;
using Svg.Skia;

namespace ContentBuilder;

/// <summary>
/// Bakes SVG art into the PNG sprites the game loads: "Art/&lt;id&gt;.svg" becomes "Sprites/&lt;id&gt;.png" at 100 pixels
/// per world unit (one SVG pixel, one sprite pixel), with "Sprites/&lt;id&gt;.sprite.json" from the root's
/// <c>data-pivot</c> and <c>data-border</c>. The rasteriser lives here only; the engine and the game load PNGs.
/// </summary>
public static class SvgBaker
{
    public const string Extension = ".svg";
    public const string ArtFolder = "Art";
    public const string SpritesFolder = "Sprites";
    public const string SettingsExtension = ".sprite.json";
    public const float PixelsPerUnit = 100f;

    /// <summary>The sprite id suffixes of a place's continuation strips and of its night bake.</summary>
    public const string TopSuffix = "_top", BottomSuffix = "_bottom", NightSuffix = "_night";

    /// <summary>
    /// Bakes one file into <paramref name="spritesFolder"/>; false with one line in <paramref name="errors"/> when it is
    /// refused. A root with <c>data-bleed="T B"</c> makes three sprites: "&lt;id&gt;" (the core between the strips, its
    /// pivot the root's <c>data-pivot</c> or the centre), "&lt;id&gt;_top" (the upper T pixels, pivot on its bottom edge)
    /// and "&lt;id&gt;_bottom" (the lower B pixels, pivot on its top edge), so strips placed at the core's edges meet it.
    /// <c>data-night="true"</c> bakes the same set again as "&lt;id&gt;_night", "&lt;id&gt;_night_top", "&lt;id&gt;_night_bottom".
    /// </summary>
    public static bool Bake(string svgFile, string spritesFolder, HouseStyle style, List<string> errors)
    {
        var id = Path.GetFileName(svgFile)[..^Extension.Length];
        var art = SvgArt.Read(svgFile, File.ReadAllText(svgFile), style, errors);
        if (art == null) return false;
        Directory.CreateDirectory(spritesFolder);
        // A place's day and night sets are drawn side by side, each once: its core and strips are bands of the one
        // picture, encoded side by side too (the encoding is the slow part). The documents are written out first,
        // since an XDocument is not read from several threads.
        var sets = (art.HasNight ? new[] { false, true } : [false]).Select(night => (Id: night ? id + NightSuffix : id, Svg: Text(art, night))).ToList();
        var refused = new string?[sets.Count];
        Parallel.For(0, sets.Count, s =>
        {
            var drawn = new List<string>();
            using var whole = Draw(sets[s].Svg, art, svgFile, drawn);
            if (whole == null)
            {
                refused[s] = drawn[0];
                return;
            }
            Parallel.ForEach(Pieces(art, sets[s].Id), piece => Write(whole, piece, spritesFolder));
        });
        errors.AddRange(refused.OfType<string>().Take(1));
        return refused.All(r => r == null);
    }

    private static void Write(SKImage whole, (string Id, int Top, int Height, float[]? Pivot, float[]? Border) piece, string spritesFolder)
    {
        var (sprite, top, height, pivot, border) = piece;
        File.WriteAllBytes(Path.Combine(spritesFolder, sprite + ".png"), Encode(whole, top, height));
        if (pivot == null && border == null) return;
        var settings = new Engine.Content.StandardAssetKinds.SpriteSettings
        {
            Pivot = pivot is { } p ? new(p[0], p[1]) : new(0.5f, 0.5f),
            Border = border is { } b ? new(b[0], b[1], b[2], b[3]) : default,
            PixelsPerUnit = PixelsPerUnit,
        };
        File.WriteAllText(Path.Combine(spritesFolder, sprite + SettingsExtension), Engine.Content.StandardAssetKinds.WriteSpriteSettings(settings));
    }

    /// <summary>The sprites one bake makes: the whole canvas, or the core and its two strips.</summary>
    private static IEnumerable<(string Id, int Top, int Height, float[]? Pivot, float[]? Border)> Pieces(SvgArt art, string id)
    {
        if (art.Bleed is not var (top, bottom))
        {
            yield return (id, 0, art.Height, art.Pivot, art.Border);
            yield break;
        }
        yield return (id, top, art.Height - top - bottom, art.Pivot ?? [0.5f, 0.5f], art.Border);
        if (top > 0) yield return (id + TopSuffix, 0, top, [0.5f, 0f], null);
        if (bottom > 0) yield return (id + BottomSuffix, art.Height - bottom, bottom, [0.5f, 1f], null);
    }

    /// <summary>The art's PNG at its whole canvas size, by day or at night, transparent where nothing is drawn.</summary>
    public static byte[]? Render(SvgArt art, string file, List<string> errors, bool night = false)
    {
        using var whole = Draw(Text(art, night), art, file, errors);
        return whole == null ? null : Encode(whole, 0, art.Height);
    }

    private static string Text(SvgArt art, bool night) => (night ? art.Styled(night: true) : art.Document).ToString(System.Xml.Linq.SaveOptions.DisableFormatting);

    /// <summary>The whole canvas of <paramref name="text"/> (the art by day or at night); null with one line in <paramref name="errors"/> when it cannot be drawn.</summary>
    private static SKImage? Draw(string text, SvgArt art, string file, List<string> errors)
    {
        using var svg = new SKSvg();
        var picture = svg.FromSvg(text);
        if (picture == null)
        {
            errors.Add($"{file}: the SVG could not be drawn");
            return null;
        }
        using var surface = SKSurface.Create(new SKImageInfo(art.Width, art.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.Transparent);
        surface.Canvas.DrawPicture(picture);
        surface.Canvas.Flush();
        return surface.Snapshot();
    }

    // Flat illustrated art packs as small unfiltered as filtered, and choosing the filters costs a third of a bake.
    private static readonly SKPngEncoderOptions Png = new(SKPngEncoderFilterFlags.None, 6);

    private static byte[] Encode(SKImage whole, int top, int height)
    {
        using var band = top == 0 && height == whole.Height ? null : whole.Subset(SKRectI.Create(0, top, whole.Width, height));
        using var raster = (band ?? whole).ToRasterImage();
        using var pixels = raster.PeekPixels() ?? throw new InvalidOperationException("a raster image lends its pixels");
        using var data = pixels.Encode(Png) ?? throw new InvalidOperationException("the PNG encoder refused a raster image");
        return data.ToArray();
    }
}
