using System.Text;
using Engine.Animation;
using Engine.Content;
using Engine.Rendering;

namespace ContentBuilder.Kit;

/// <summary>
/// Bakes a kit person: its description into a skeleton file ("Skeletons/&lt;id&gt;.json") and its SVG parts, checked
/// against the house palette like any art, into PNG sprites ("Sprites/&lt;id&gt;-NNN.png" with their pivots).
/// </summary>
public static class KitBaker
{
    /// <summary>Bakes one description; false with one line naming the file in <paramref name="errors"/> when it is refused.</summary>
    public static bool Bake(string descriptionFile, string text, string id, string skeletonsFolder, string? spritesFolder, HouseStyle style, List<string> errors)
    {
        KitRig rig;
        try { rig = KitRig.Build(KitDescription.Parse(text), id); }
        catch (Exception e) when (e is System.Text.Json.JsonException or ArgumentException)
        {
            errors.Add($"{descriptionFile}: {e.Message}");
            return false;
        }
        if (spritesFolder != null)
        {
            Directory.CreateDirectory(spritesFolder);
            var pictures = rig.Pictures.ToList();
            var found = pictures.Select(_ => new List<string>()).ToArray();
            Parallel.For(0, pictures.Count, i => BakePicture(descriptionFile, pictures[i].Key, pictures[i].Value, spritesFolder, style, found[i]));
            foreach (var lines in found) errors.AddRange(lines);
            if (found.Any(f => f.Count > 0)) return false;
        }
        var json = SkeletonJson.Write(rig.File);
        var target = Path.Combine(skeletonsFolder, id + ".json");
        var stand = new Sprite(new Texture(1, 1));
        try
        {
            SkeletonJson.Read(new MemoryStream(Encoding.UTF8.GetBytes(json)), id, target,
                (kind, spriteId) => kind == "sprite" && rig.Pictures.ContainsKey(spriteId) ? stand : null);
        }
        catch (ContentException e)
        {
            errors.Add($"{descriptionFile}: {e.Message}");
            return false;
        }
        Directory.CreateDirectory(skeletonsFolder);
        File.WriteAllText(target, json, new UTF8Encoding(false));
        return true;
    }

    private static void BakePicture(string descriptionFile, string spriteId, string svg, string spritesFolder, HouseStyle style, List<string> errors)
    {
        var label = $"{descriptionFile} (part {spriteId})";
        var art = SvgArt.Read(label, svg, style, errors);
        if (art == null || SvgBaker.Render(art, label, errors) is not { } png) return;
        var file = Path.Combine(spritesFolder, spriteId + ".png");
        if (File.Exists(file))
        {
            errors.Add($"{descriptionFile}: the sprite id '{spriteId}' of its baked parts is taken by {file}");
            return;
        }
        File.WriteAllBytes(file, png);
        var pivot = art.Pivot ?? [0.5f, 0.5f];
        var settings = new StandardAssetKinds.SpriteSettings { Pivot = new(pivot[0], pivot[1]), PixelsPerUnit = SvgBaker.PixelsPerUnit };
        File.WriteAllText(Path.Combine(spritesFolder, spriteId + SvgBaker.SettingsExtension), StandardAssetKinds.WriteSpriteSettings(settings));
    }
}
