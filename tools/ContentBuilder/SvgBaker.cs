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

    /// <summary>Bakes one file into <paramref name="spritesFolder"/>; false with one line in <paramref name="errors"/> when it is refused.</summary>
    public static bool Bake(string svgFile, string spritesFolder, HouseStyle style, List<string> errors)
    {
        var id = Path.GetFileName(svgFile)[..^Extension.Length];
        var art = SvgArt.Read(svgFile, File.ReadAllText(svgFile), style, errors);
        if (art == null) return false;
        var png = Render(art, svgFile, errors);
        if (png == null) return false;
        Directory.CreateDirectory(spritesFolder);
        File.WriteAllBytes(Path.Combine(spritesFolder, id + ".png"), png);
        if (art.Pivot != null || art.Border != null)
        {
            var settings = new Engine.Content.StandardAssetKinds.SpriteSettings
            {
                Pivot = art.Pivot is { } p ? new(p[0], p[1]) : new(0.5f, 0.5f),
                Border = art.Border is { } b ? new(b[0], b[1], b[2], b[3]) : default,
                PixelsPerUnit = PixelsPerUnit,
            };
            File.WriteAllText(Path.Combine(spritesFolder, id + SettingsExtension), Engine.Content.StandardAssetKinds.WriteSpriteSettings(settings));
        }
        return true;
    }

    /// <summary>The art's PNG at its canvas size, transparent where nothing is drawn.</summary>
    public static byte[]? Render(SvgArt art, string file, List<string> errors)
    {
        using var svg = new SKSvg();
        var picture = svg.FromSvg(art.Document.ToString(System.Xml.Linq.SaveOptions.DisableFormatting));
        if (picture == null)
        {
            errors.Add($"{file}: the SVG could not be drawn");
            return null;
        }
        using var surface = SKSurface.Create(new SKImageInfo(art.Width, art.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.Transparent);
        surface.Canvas.DrawPicture(picture);
        surface.Canvas.Flush();
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
