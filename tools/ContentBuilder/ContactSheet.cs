using SkiaSharp;

namespace ContentBuilder;

/// <summary>
/// The shared art library on one picture: every top-level "Art/*.svg" of the content baked as the build bakes it,
/// fitted into a cell of a grid on a checked backdrop (so transparency shows), with its id under it and its kind
/// (the root's <c>data-kind</c>) in the cell's corner, grouped by kind, so authors see what exists before drawing anew.
/// "ContentBuilder contact-sheet --content DIR --out FILE [--font TTF]"; with "--kit" the character kit instead
/// (<see cref="WriteKit"/>).
/// </summary>
public static class ContactSheet
{
    private const int Cell = 240;
    private const int Label = 36;
    private const int Columns = 5;
    private const int KitColumns = 7;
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
        Draw(pictures, Columns, outFile, fontFile);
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
        const int Fit = Cell - 2 * Pad;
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
        Draw(pictures, KitColumns, outFile, fontFile);
        return errors.Count == 0;
    }

    private static void Draw(List<(string Id, string Kind, SKBitmap Bitmap)> pictures, int columns, string outFile, string? fontFile)
    {
        int rows = Math.Max(1, (pictures.Count + columns - 1) / columns);
        using var surface = SKSurface.Create(new SKImageInfo(columns * Cell, rows * (Cell + Label)));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0xff, 0xf7, 0xe8));
        using var checker = new SKPaint { Color = new SKColor(0xf2, 0xdc, 0xb8) };
        using var typeface = fontFile != null && File.Exists(fontFile) ? SKTypeface.FromFile(fontFile) : null;
        using var font = new SKFont(typeface ?? SKTypeface.Default, 20);
        using var ink = new SKPaint { Color = new SKColor(0x2b, 0x22, 0x33), IsAntialias = true };
        for (int i = 0; i < pictures.Count; i++)
        {
            var (id, kind, bitmap) = pictures[i];
            if (id.Length == 0) continue;
            float x = i % columns * Cell, y = i / columns * (Cell + Label);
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
        }
        using var snapshot = surface.Snapshot();
        using var data = snapshot.Encode(SKEncodedImageFormat.Png, 100);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(outFile))!);
        File.WriteAllBytes(outFile, data.ToArray());
        foreach (var (_, _, bitmap) in pictures) bitmap.Dispose();
    }
}
