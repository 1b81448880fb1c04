using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Engine.Animation;
using Engine.Content;

namespace ContentBuilder;

/// <summary>
/// The content as the build packs it: a copy of the content folder in which every "Characters" folder (at
/// the top or in a bundle) is replaced by the skeletons generated from its descriptions, in a "Skeletons"
/// folder beside it, and every "Art/&lt;id&gt;.svg" by the PNG sprite baked from it (with its settings) in the
/// "Sprites" folder beside it. The house stylesheet is used here and not shipped.
/// </summary>
public static class ContentStaging
{
    /// <summary>The start of every shared art id ("lib_table"); a level's own start with its key.</summary>
    public const string SharedPrefix = "lib_";

    /// <summary>A character's description is a few lines, but it bakes a hundred or so pictures: it is weighed as
    /// the heaviest work, so the characters start first instead of trailing after the places.</summary>
    private const long CharacterBakeWeight = long.MaxValue;

    public static void Stage(string contentDir, string stagingDir, List<string> errors)
    {
        if (Directory.Exists(stagingDir)) Directory.Delete(stagingDir, recursive: true);
        Directory.CreateDirectory(stagingDir);
        var style = HouseStyle.Load(contentDir);
        // Baking (SVG art, generated characters) is the slow part and each file stands alone: done side by side after the walk.
        var bakes = new List<(long Size, Action<List<string>> Bake)>();
        foreach (var file in Directory.EnumerateFiles(contentDir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(contentDir, file);
            var parts = relative.Split(Path.DirectorySeparatorChar);
            // Build-time inputs that the game does not read: the stylesheet, and level text rows (merged below).
            if (parts.Length == 2 && parts[0] == HouseStyle.Folder) continue;
            if (parts[0] == TextMerge.Folder) continue;
            if (parts.Length >= 2 && parts[^2] == SvgBaker.ArtFolder && file.EndsWith(SvgBaker.Extension, StringComparison.Ordinal))
            {
                bakes.Add((new FileInfo(file).Length, found => BakeSvg(contentDir, stagingDir, relative, style, found)));
                continue;
            }
            bool inCharacters = parts.Length >= 2 && parts[^2] == CharacterGenerator.Folder;
            if (inCharacters)
            {
                if (file.EndsWith(CharacterGenerator.Extension, StringComparison.Ordinal))
                {
                    var home = Path.Combine(stagingDir, Path.GetDirectoryName(Path.GetDirectoryName(relative)) ?? "");
                    bakes.Add((CharacterBakeWeight, found => Generate(file, Path.Combine(home, "Skeletons"), found, Path.Combine(home, SvgBaker.SpritesFolder), style)));
                }
                else errors.Add($"{file}: a {CharacterGenerator.Folder} folder holds only *{CharacterGenerator.Extension} descriptions");
                continue;
            }
            var destination = Path.Combine(stagingDir, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            File.Copy(file, destination);
        }
        var found = bakes.Select(_ => new List<string>()).ToArray();
        // The heaviest work (the characters, then the biggest files: the places) first and one at a time to each
        // worker, so none is left to bake last alone.
        var biggestFirst = Enumerable.Range(0, bakes.Count).OrderByDescending(i => bakes[i].Size).ToList();
        Parallel.ForEach(Partitioner.Create(biggestFirst, EnumerablePartitionerOptions.NoBuffering), i => bakes[i].Bake(found[i]));
        // Reported in the order of the files, whatever order the work finished in.
        foreach (var lines in found) errors.AddRange(lines);
    }

    private static void BakeSvg(string contentDir, string stagingDir, string relative, HouseStyle style, List<string> errors)
    {
        var file = Path.Combine(contentDir, relative);
        var id = Path.GetFileName(relative)[..^SvgBaker.Extension.Length];
        if (!ResourceIds.IsValidId(id))
        {
            errors.Add($"{file}: bad resource id '{id}': only letters, digits, '_' and '-'");
            return;
        }
        var home = Path.GetDirectoryName(Path.GetDirectoryName(relative)) ?? "";
        // Shared art and a level's own never share a name, so a bundle cannot shadow a shared picture by accident.
        var homeParts = home.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        var prefix = homeParts.Length == 2 && homeParts[0] == ContentLayout.BundlesFolder ? homeParts[1] + "_" : home.Length == 0 ? SharedPrefix : null;
        if (prefix != null && !id.StartsWith(prefix, StringComparison.Ordinal))
        {
            errors.Add($"{file}: the art id '{id}' must start with '{prefix}' ({(prefix == SharedPrefix ? "shared art" : "a level's own art starts with its key")})");
            return;
        }
        var png = Path.Combine(contentDir, home, SvgBaker.SpritesFolder, id + ".png");
        if (File.Exists(png))
        {
            errors.Add($"{file}: the sprite id '{id}' is made both by {png} and by this SVG; keep one");
            return;
        }
        SvgBaker.Bake(file, Path.Combine(stagingDir, home, SvgBaker.SpritesFolder), style, errors);
    }

    /// <summary>
    /// Generates one skeleton file, reads it back as the game will, and reports what is wrong with the description.
    /// With <paramref name="spritesFolder"/> its pictures are baked there as PNG sprites; without, they stay recipes.
    /// A description that names a "body" is a person of the character kit; any other is a placeholder figure or prop.
    /// </summary>
    public static bool Generate(string descriptionFile, string skeletonsFolder, List<string> errors, string? spritesFolder = null, HouseStyle? style = null)
    {
        var id = Path.GetFileName(descriptionFile)[..^CharacterGenerator.Extension.Length];
        if (!ResourceIds.IsValidId(id))
        {
            errors.Add($"{descriptionFile}: bad resource id '{id}': only letters, digits, '_' and '-'");
            return false;
        }
        var text = File.ReadAllText(descriptionFile);
        if (Kit.KitDescription.IsKit(text))
            return Kit.KitBaker.Bake(descriptionFile, text, id, skeletonsFolder, spritesFolder, style ?? HouseStyle.Load(ContentRootOf(descriptionFile)), errors);
        try
        {
            var file = CharacterGenerator.Generate(CharacterDescription.Parse(text));
            var baked = spritesFolder == null ? [] : CharacterBaker.Bake(file, id, spritesFolder, errors, descriptionFile);
            if (baked == null) return false;
            var json = SkeletonJson.Write(file);
            var target = Path.Combine(skeletonsFolder, id + ".json");
            SkeletonJson.Read(new MemoryStream(Encoding.UTF8.GetBytes(json)), id, target,
                (kind, spriteId) => kind == "sprite" && baked.TryGetValue(spriteId, out var sprite) ? sprite : null);
            Directory.CreateDirectory(skeletonsFolder);
            File.WriteAllText(target, json, new UTF8Encoding(false));
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or ContentException)
        {
            errors.Add($"{descriptionFile}: {e.Message}");
            return false;
        }
    }

    /// <summary>The content folder above a description ("content/Bundles/x/Characters/a.character.json" → "content"), for its stylesheet.</summary>
    private static string ContentRootOf(string descriptionFile)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(descriptionFile));
        for (var d = dir; d != null; d = Path.GetDirectoryName(d))
            if (File.Exists(Path.Combine(d, HouseStyle.Folder, HouseStyle.FileName))) return d;
        return dir ?? ".";
    }
}
