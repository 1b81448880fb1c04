using SkiaSharp;

namespace ContentBuilder;

/// <summary>
/// The shared art library on pictures, one sheet per kind (the root's <c>data-kind</c>), "art-&lt;kind&gt;.png": every
/// top-level "Art/*.svg" of the content baked as the build bakes it (a place whole, with its continuation strips, and
/// again at night when it has a night set), fitted into a cell of a grid on a checked backdrop (so transparency
/// shows), with its id under it, so authors find a piece at a glance before drawing anew.
/// "ContentBuilder contact-sheet --content DIR --out FOLDER [--font TTF]"; with "--out FILE.png --kit" the character
/// kit instead (<see cref="WriteKit"/>).
/// </summary>
public static class ContactSheet
{
    private const int Label = 36;
    private const int Pad = 12;
    private const int KitCell = 240;
    private const int KitColumns = 7;

    /// <summary>The sheet of one kind in the output folder.</summary>
    public static string SheetName(string kind) => $"art-{kind}.png";

    /// <summary>Cells of places are tall like a stage; everything else sits in squares.</summary>
    private static (int Width, int Height, int Columns) Grid(string kind) => kind == "place" ? (270, 480, 6) : (240, 240, 5);

    /// <summary>Writes a sheet per kind that has art into <paramref name="outFolder"/>; false with lines in <paramref name="errors"/> for art that would not bake.</summary>
    public static bool Write(string contentDir, string outFolder, string? fontFile, List<string> errors)
    {
        var style = HouseStyle.Load(contentDir);
        var art = Path.Combine(contentDir, SvgBaker.ArtFolder);
        var files = Directory.Exists(art) ? Directory.GetFiles(art, "*" + SvgBaker.Extension).Order(StringComparer.Ordinal).ToList() : [];
        var pictures = new List<(string Caption, string Kind, SKBitmap Bitmap)>();
        foreach (var file in files)
        {
            var read = SvgArt.Read(file, File.ReadAllText(file), style, errors);
            if (read == null) continue;
            var id = Path.GetFileNameWithoutExtension(file);
            foreach (var night in read.HasNight ? new[] { false, true } : [false])
                if (SvgBaker.Render(read, file, errors, night) is { } png)
                    pictures.Add((night ? id + SvgBaker.NightSuffix : id, read.Kind, SKBitmap.Decode(png)));
        }
        Directory.CreateDirectory(outFolder);
        using var typeface = fontFile != null && File.Exists(fontFile) ? SKTypeface.FromFile(fontFile) : null;
        foreach (var kind in pictures.Select(p => p.Kind).Distinct().OrderBy(SvgArt.KindOrder))
            WriteSheet(Path.Combine(outFolder, SheetName(kind)), Grid(kind), pictures.Where(p => p.Kind == kind).ToList(), typeface);
        foreach (var picture in pictures) picture.Bitmap.Dispose();
        return errors.Count == 0;
    }

    /// <summary>
    /// The character kit on one picture, every figure at one scale: the 21 bodies (regular, heavy, thin) standing,
    /// every pose on an adult and a child, every face close up, every outfit, hair style and skin tone.
    /// </summary>
    public static bool WriteKit(string contentDir, string outFile, string? fontFile, List<string> errors)
    {
        var style = HouseStyle.Load(contentDir);
        var folder = Path.Combine(contentDir, CharacterGenerator.Folder);
        var painters = new Dictionary<string, Kit.KitFigurePainter>(StringComparer.Ordinal);
        Kit.KitFigurePainter Painter(string id) => painters.TryGetValue(id, out var p) ? p : painters[id] = new Kit.KitFigurePainter(
            Kit.KitDescription.Parse(File.ReadAllText(Path.Combine(folder, id + CharacterGenerator.Extension))), id, style, errors);
        const float Ppu = 40f;
        const int Fit = KitCell - 2 * Pad;
        var pictures = new List<(string Id, string Kind, SKBitmap Bitmap)>();
        void Row() { while (pictures.Count % KitColumns != 0) pictures.Add(("", "", new SKBitmap(1, 1))); }
        try
        {
            foreach (var build in Kit.KitNames.Builds)
            {
                foreach (var body in Kit.KitNames.Bodies)
                {
                    var id = $"lib_person_{body}{(build == "regular" ? "" : "_" + build)}";
                    pictures.Add((id["lib_person_".Length..], "", Painter(id).Paint("stand", null, 0, Fit, Fit, Ppu)));
                }
            }
            foreach (var id in new[] { "lib_person_adult_woman", "lib_person_child" })
            {
                Row();
                foreach (var pose in Kit.KitNames.Poses)
                {
                    float at = Kit.KitPoses.DefaultDuration(pose) * pose switch { "walk" or "run" => 0f, "turn" => 0.45f, "cheer" or "stand" or "sit" => 0f, _ => 0.5f };
                    pictures.Add(($"{pose}", "", Painter(id).Paint(pose, pose == "sleep" ? "sleepy" : "happy", at, Fit, Fit, Ppu, pose is "sit" ? 1.4f : 0.15f)));
                }
            }
            Row();
            foreach (var face in Kit.KitNames.Faces)
                pictures.Add((face, "", Painter("lib_person_child").Paint("stand", face, 0, Fit, Fit, 105f, -1.5f)));
            Row();
            foreach (var outfit in Kit.KitNames.Outfits)
            {
                var id = Array.IndexOf(Kit.KitNames.Outfits, outfit) % 2 == 0 ? "lib_person_adult_woman" : "lib_person_adult_man";
                pictures.Add(($"outfit {outfit}", "", Painter(id).Paint("stand", "happy", 0, Fit, Fit, Ppu, skin: "outfit/" + outfit)));
            }
            Row();
            foreach (var hair in Kit.KitNames.HairStyles)
                pictures.Add(($"hair {hair}", "", Painter("lib_person_child").Paint("stand", "calm", 0, Fit, Fit, 80f, -1.0f, "hair/" + hair)));
            foreach (var tone in Kit.KitNames.SkinTones)
                pictures.Add(($"skin {tone}", "", Painter("lib_person_child").Paint("stand", "happy", 0, Fit, Fit, 80f, -1.0f, "tone/" + tone)));
        }
        catch (Exception e) when (e is ArgumentException or System.Text.Json.JsonException or IOException or Engine.Content.ContentException)
        {
            errors.Add($"{folder}: {e.Message}");
        }
        foreach (var p in painters.Values) p.Dispose();
        using var typeface = fontFile != null && File.Exists(fontFile) ? SKTypeface.FromFile(fontFile) : null;
        WriteSheet(outFile, (KitCell, KitCell, KitColumns), pictures, typeface);
        foreach (var picture in pictures) picture.Bitmap.Dispose();
        return errors.Count == 0;
    }

    private static void WriteSheet(string outFile, (int Width, int Height, int Columns) grid, List<(string Caption, string Kind, SKBitmap Bitmap)> pictures, SKTypeface? typeface)
    {
        var (cellW, cellH, columns) = grid;
        int rows = Math.Max(1, (pictures.Count + columns - 1) / columns);
        using var surface = SKSurface.Create(new SKImageInfo(columns * cellW, rows * (cellH + Label)));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0xff, 0xf7, 0xe8));
        using var checker = new SKPaint { Color = new SKColor(0xf2, 0xdc, 0xb8) };
        using var font = new SKFont(typeface ?? SKTypeface.Default, 20);
        using var ink = new SKPaint { Color = new SKColor(0x2b, 0x22, 0x33), IsAntialias = true };
        for (int i = 0; i < pictures.Count; i++)
        {
            var (caption, _, bitmap) = pictures[i];
            float x = i % columns * cellW, y = i / columns * (cellH + Label);
            for (int cy = 0; cy < cellH; cy += 24)
                for (int cx = (cy / 24 % 2) * 24; cx < cellW; cx += 48)
                    canvas.DrawRect(x + cx, y + cy, Math.Min(24, cellW - cx), Math.Min(24, cellH - cy), checker);
            float scale = Math.Min(1f, Math.Min((cellW - 2f * Pad) / bitmap.Width, (cellH - 2f * Pad) / bitmap.Height));
            float w = bitmap.Width * scale, h = bitmap.Height * scale;
            using var image = SKImage.FromBitmap(bitmap);
            canvas.DrawImage(image, SKRect.Create(x + (cellW - w) / 2, y + (cellH - h) / 2, w, h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            var label = scale < 1f ? $"{caption} ({bitmap.Width}x{bitmap.Height})" : caption;
            float width = font.MeasureText(label);
            if (width > cellW - 8) font.Size = 20 * (cellW - 8) / width;
            canvas.DrawText(label, x + (cellW - font.MeasureText(label)) / 2, y + cellH + 25, SKTextAlign.Left, font, ink);
            font.Size = 20;
        }
        using var snapshot = surface.Snapshot();
        using var data = snapshot.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(outFile, data.ToArray());
    }
}
