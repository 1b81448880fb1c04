using System.Text;
using System.Text.Json;
using Engine.Animation;
using Engine.Content;

namespace ContentBuilder;

/// <summary>
/// The content as the build packs it: a copy of the content folder in which every "Characters" folder (at
/// the top or in a bundle) is replaced by the skeletons generated from its descriptions, in a "Skeletons"
/// folder beside it.
/// </summary>
public static class ContentStaging
{
    public static void Stage(string contentDir, string stagingDir, List<string> errors)
    {
        if (Directory.Exists(stagingDir)) Directory.Delete(stagingDir, recursive: true);
        Directory.CreateDirectory(stagingDir);
        foreach (var file in Directory.EnumerateFiles(contentDir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(contentDir, file);
            var parts = relative.Split(Path.DirectorySeparatorChar);
            bool inCharacters = parts.Length >= 2 && parts[^2] == CharacterGenerator.Folder;
            if (inCharacters)
            {
                if (file.EndsWith(CharacterGenerator.Extension, StringComparison.Ordinal))
                    Generate(file, Path.Combine(stagingDir, Path.GetDirectoryName(Path.GetDirectoryName(relative)) ?? "", "Skeletons"), errors);
                else errors.Add($"{file}: a {CharacterGenerator.Folder} folder holds only *{CharacterGenerator.Extension} descriptions");
                continue;
            }
            var destination = Path.Combine(stagingDir, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            File.Copy(file, destination);
        }
    }

    /// <summary>Generates one skeleton file, reads it back as the game will, and reports what is wrong with the description.</summary>
    public static bool Generate(string descriptionFile, string skeletonsFolder, List<string> errors)
    {
        var id = Path.GetFileName(descriptionFile)[..^CharacterGenerator.Extension.Length];
        if (!ResourceIds.IsValidId(id))
        {
            errors.Add($"{descriptionFile}: bad resource id '{id}': only letters, digits, '_' and '-'");
            return false;
        }
        try
        {
            var file = CharacterGenerator.Generate(CharacterDescription.Parse(File.ReadAllText(descriptionFile)));
            var json = SkeletonJson.Write(file);
            var target = Path.Combine(skeletonsFolder, id + ".json");
            SkeletonJson.Read(new MemoryStream(Encoding.UTF8.GetBytes(json)), id, target);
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
}
