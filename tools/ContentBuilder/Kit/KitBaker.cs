using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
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
    /// <summary>A part's picture, once per build: people of one body share most parts (the heavy and thin builds
    /// share the head, every face and hair style), so a part drawn alike is rendered once and its PNG written
    /// under each person's own sprite id.</summary>
    private sealed record Rendered(byte[]? Png, float[]? Pivot, List<string> Errors);

    private static readonly ConditionalWeakTable<HouseStyle, ConcurrentDictionary<string, Lazy<Rendered>>> Renders = new();

    /// <summary>Bakes one description; false with one line naming the file in <paramref name="errors"/> when it is refused.</summary>
    public static bool Bake(string descriptionFile, string text, string id, string skeletonsFolder, string? spritesFolder, HouseStyle style, List<string> errors)
    {
        KitRig rig;
        try { rig = KitRig.Build(KitDescription.Parse(text), id, ArtReader(descriptionFile)); }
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

    /// <summary>
    /// Reads a level-drawn picture by its path below the folder that holds the description's Characters folder (the
    /// bundle's, or the content root's for the library's people); a path that leaves that folder is refused.
    /// </summary>
    public static Func<string, string> ArtReader(string descriptionFile) => path =>
    {
        var home = Path.GetFullPath(Path.GetDirectoryName(Path.GetDirectoryName(Path.GetFullPath(descriptionFile)))!);
        if (Path.IsPathRooted(path) || !path.EndsWith(SvgBaker.Extension, StringComparison.Ordinal))
            throw new ArgumentException($"the picture '{path}' must be an SVG path relative to {home}");
        var full = Path.GetFullPath(Path.Combine(home, path));
        if (!full.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"the picture '{path}' lies outside {home}");
        if (!File.Exists(full)) throw new ArgumentException($"there is no picture '{path}' ({full})");
        return File.ReadAllText(full);
    };

    private static Rendered Render(string label, string svg, HouseStyle style)
    {
        var errors = new List<string>();
        var art = SvgArt.Read(label, svg, style, errors);
        byte[]? png = art == null ? null : SvgBaker.Render(art, label, errors);
        return new Rendered(png, art?.Pivot, errors);
    }

    private static void BakePicture(string descriptionFile, string spriteId, string svg, string spritesFolder, HouseStyle style, List<string> errors)
    {
        var label = $"{descriptionFile} (part {spriteId})";
        var rendered = Renders.GetOrCreateValue(style).GetOrAdd(svg, _ => new Lazy<Rendered>(() => Render(label, svg, style))).Value;
        errors.AddRange(rendered.Errors);
        if (rendered.Png is not { } png) return;
        var file = Path.Combine(spritesFolder, spriteId + ".png");
        if (File.Exists(file))
        {
            errors.Add($"{descriptionFile}: the sprite id '{spriteId}' of its baked parts is taken by {file}");
            return;
        }
        File.WriteAllBytes(file, png);
        var pivot = rendered.Pivot ?? [0.5f, 0.5f];
        var settings = new StandardAssetKinds.SpriteSettings { Pivot = new(pivot[0], pivot[1]), PixelsPerUnit = SvgBaker.PixelsPerUnit };
        File.WriteAllText(Path.Combine(spritesFolder, spriteId + SvgBaker.SettingsExtension), StandardAssetKinds.WriteSpriteSettings(settings));
    }
}
