using System.Text.Json;
using Borvex;
using Engine;
using Engine.Content;

namespace ContentBuilder;

/// <summary>
/// Checks the level catalogue the app ships: the built-in configuration names four pack files of "Static/", each in
/// the pack format, with show numbers 1..N in catalogue order, every level key a bundle of "Bundles/" and every
/// preview key a resource of the default pack. Brain levels ship with the app, not as bundles: their pack is checked
/// against the step lists instead (<see cref="BrainPackCheck"/>). One error per problem, naming the file and the record.
/// </summary>
public static class CatalogueCheck
{
    public const string DefaultConfigurationId = "DefaultAssetPack";

    public static void Run(GameEngine engine, string contentDir, ISet<string> packIds, List<string> errors)
    {
        RuntimeDefaultAssetPack? pack;
        try { pack = engine.Content.LoadAsset<RuntimeDefaultAssetPack>("data", DefaultConfigurationId); }
        catch (ContentException e)
        {
            errors.Add(e.Message);
            return;
        }
        if (pack == null)
        {
            errors.Add($"{Path.Combine(contentDir, "Data", DefaultConfigurationId + ".json")}: the level catalogue's default configuration is missing");
            return;
        }
        var bundles = ContentValidator.BundleSources(contentDir, []).Select(b => b.Id).ToHashSet(StringComparer.Ordinal);
        var c = pack.config;
        foreach (var (mode, key) in new[] { ("NORMAL", c.normalKey), ("MID_AUTUMN", c.midAutumnKey), ("BRAIN_CHALLENGE", c.brainChallengeKey), ("HALLOWEEN", c.halloweenKey) })
        {
            var file = Path.Combine(contentDir, ContentLayout.StaticFolder, key ?? "");
            if (!ResourceIds.IsValidId(key) || !File.Exists(file))
            {
                errors.Add($"{file}: the {mode} pack file named by the default configuration is missing");
                continue;
            }
            bool brain = mode == "BRAIN_CHALLENGE";
            var keys = CheckPack(file, File.ReadAllText(file), brain ? null : bundles, packIds, errors);
            if (brain && keys != null) BrainPackCheck.Run(engine, contentDir, file, keys.Count, errors);
        }
    }

    /// <summary>Checks one pack file; its records' level keys in order, or none when it is not a pack at all.</summary>
    /// <param name="bundles">The bundles a level key must name; none for a pack whose levels are not bundles.</param>
    public static List<string?>? CheckPack(string file, string text, ISet<string>? bundles, ISet<string> packIds, List<string> errors)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(text); }
        catch (JsonException e)
        {
            errors.Add($"{file}: not JSON ({e.Message})");
            return null;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("levels", out var levels) || levels.ValueKind != JsonValueKind.Array)
            {
                errors.Add($"{file}: a pack file is an object with a \"levels\" list");
                return null;
            }
            var keys = new List<string?>();
            int i = 0;
            var ids = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var record in levels.EnumerateArray())
            {
                string where = $"{file}: levels[{i}]";
                i++;
                if (record.ValueKind != JsonValueKind.Object)
                {
                    keys.Add(null);
                    errors.Add($"{where}: a level record is an object");
                    continue;
                }
                if (!record.TryGetProperty("ShowId", out var showId) || showId.ValueKind != JsonValueKind.Number || !showId.TryGetInt32(out int show))
                    errors.Add($"{where}: \"ShowId\" must be a whole number");
                else if (show != i) errors.Add($"{where}: show number {show} where {i} follows; show numbers run 1..N in catalogue order");
                string? Text(string name)
                {
                    if (record.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String) return v.GetString();
                    errors.Add($"{where}: \"{name}\" must be a text");
                    return null;
                }
                if (Text("Id") is { } id && !ids.TryAdd(id, i - 1))
                    errors.Add($"{where}: the id '{id}' is levels[{ids[id]}]'s too; each record has an id of its own");
                string? levelKey = Text("levelKey");
                keys.Add(levelKey);
                if (levelKey != null && bundles != null && !bundles.Contains(levelKey))
                    errors.Add($"{where}: level key '{levelKey}' is not a bundle of {ContentLayout.BundlesFolder}/");
                if (Text("previewSpriteKey") is { } preview && !packIds.Contains(preview))
                    errors.Add($"{where}: preview '{preview}' is not a resource of the default pack");
            }
            return keys;
        }
    }
}
