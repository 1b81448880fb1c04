using SkiaSharp;

namespace ContentBuilder;

/// <summary>
/// The shared art library on one picture: every top-level "Art/*.svg" of the content baked as the build bakes it,
/// fitted into a cell of a grid on a checked backdrop (so transparency shows), with its id under it and its kind
/// (the root's <c>data-kind</c>) in the cell's corner, grouped by kind, so authors see what exists before drawing anew. "ContentBuilder contact-sheet --content DIR --out FILE [--font TTF]".
/// </summary>
public static class ContactSheet
{
    private const int Cell = 240;
    private const int Label = 36;
    private const int Columns = 5;
    private const int Pad = 12;

    /// <summary>Writes the sheet; false with lines in <paramref name="errors"/> for art that would not bake.</summary>
    public static bool Write(string contentDir, string outFile, string? fontFile, List<string> errors)
    {
        var style = HouseStyle.Load(contentDir);
        var art = Path.Combine(contentDir, SvgBaker.ArtFolder);
        var files = Directory.Exists(art) ? Directory.GetFiles(art, "*" + SvgBaker.Extension).Order(StringComparer.Ordinal).ToList() : [];
        var pictures = new List<(string Id, string Kind, SKBitmap Bitmap)>();
        foreach (var file in files)
        {
            var read = SvgArt.Read(file, File.ReadAllText(file), style, errors);
            if (read == null || SvgBaker.Render(read, file, errors) is not { } png) continue;
            pictures.Add((Path.GetFileNameWithoutExtension(file), read.Kind, SKBitmap.Decode(png)));
        }
        pictures = pictures.OrderBy(p => SvgArt.KindOrder(p.Kind)).ThenBy(p => p.Id, StringComparer.Ordinal).ToList();
        int rows = Math.Max(1, (pictures.Count + Columns - 1) / Columns);
        using var surface = SKSurface.Create(new SKImageInfo(Columns * Cell, rows * (Cell + Label)));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0xff, 0xf7, 0xe8));
        using var checker = new SKPaint { Color = new SKColor(0xf2, 0xdc, 0xb8) };
        using var typeface = fontFile != null && File.Exists(fontFile) ? SKTypeface.FromFile(fontFile) : null;
        using var font = new SKFont(typeface ?? SKTypeface.Default, 20);
        using var ink = new SKPaint { Color = new SKColor(0x2b, 0x22, 0x33), IsAntialias = true };
        for (int i = 0; i < pictures.Count; i++)
        {
            var (id, kind, bitmap) = pictures[i];
            float x = i % Columns * Cell, y = i / Columns * (Cell + Label);
            for (int cy = 0; cy < Cell; cy += 24)
                for (int cx = (cy / 24 % 2) * 24; cx < Cell; cx += 48)
                    canvas.DrawRect(x + cx, y + cy, 24, 24, checker);
            float scale = Math.Min(1f, Math.Min((Cell - 2f * Pad) / bitmap.Width, (Cell - 2f * Pad) / bitmap.Height));
            float w = bitmap.Width * scale, h = bitmap.Height * scale;
            using var image = SKImage.FromBitmap(bitmap);
            canvas.DrawImage(image, SKRect.Create(x + (Cell - w) / 2, y + (Cell - h) / 2, w, h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            var caption = scale < 1f ? $"{id} ({bitmap.Width}x{bitmap.Height})" : id;
            float width = font.MeasureText(caption);
            if (width > Cell - 8) font.Size = 20 * (Cell - 8) / width;
            canvas.DrawText(caption, x + (Cell - font.MeasureText(caption)) / 2, y + Cell + 25, SKTextAlign.Left, font, ink);
            font.Size = 16;
            canvas.DrawText(kind, x + 6, y + 18, SKTextAlign.Left, font, ink);
            font.Size = 20;
            bitmap.Dispose();
        }
        using var snapshot = surface.Snapshot();
        using var data = snapshot.Encode(SKEncodedImageFormat.Png, 100);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(outFile))!);
        File.WriteAllBytes(outFile, data.ToArray());
        return errors.Count == 0;
    }
}
