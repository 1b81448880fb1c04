using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Content;

namespace ContentBuilder;

/// <summary>
/// Box colliders that ask for it (<c>"Size": "fit-sprite"</c>) get the size and offset of their object's sprite, read
/// from the staged PNG (or recipe) and its settings, so a collider follows the art instead of a typed size that drifts.
/// Rewrites the staged copies of templates and scenes; one error per collider that has no sprite to fit.
/// </summary>
public static class ColliderFit
{
    public const string Marker = "fit-sprite";

    public static void Run(string stagingDir, List<string> errors)
    {
        foreach (var file in Directory.EnumerateFiles(stagingDir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var text = File.ReadAllText(file);
            if (!text.Contains(Marker, StringComparison.Ordinal)) continue;
            JsonNode? root;
            try { root = JsonNode.Parse(text, documentOptions: ContentJson.DocumentOptions); }
            catch (JsonException) { continue; } // the validator reports it
            var relative = Path.GetRelativePath(stagingDir, file).Split(Path.DirectorySeparatorChar);
            // A bundle's own sprites win over the shared ones, as at run time.
            var homes = relative[0] == ContentLayout.BundlesFolder && relative.Length > 2
                ? new[] { Path.Combine(stagingDir, relative[0], relative[1]), stagingDir }
                : new[] { stagingDir };
            bool changed = false;
            foreach (var o in Objects(root)) changed |= Fit(o, homes, file, errors);
            if (changed) File.WriteAllText(file, root!.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
    }

    private static IEnumerable<JsonObject> Objects(JsonNode? node)
    {
        if (node is JsonObject o)
        {
            if (o["components"] is JsonArray) yield return o;
            foreach (var key in new[] { "roots", "children" })
                if (o[key] is JsonArray list)
                    foreach (var child in list)
                        foreach (var found in Objects(child)) yield return found;
        }
    }

    private static bool Fit(JsonObject o, string[] homes, string file, List<string> errors)
    {
        var components = o["components"]!.AsArray().OfType<JsonObject>().ToList();
        var boxes = components.Where(c => (string?)c["type"] == "BoxCollider2D" && c["fields"]?["Size"] is JsonValue v && v.TryGetValue(out string? s) && s == Marker).ToList();
        if (boxes.Count == 0) return false;
        var name = (string?)o["name"] ?? "GameObject";
        var reference = components.FirstOrDefault(c => (string?)c["type"] == "SpriteRenderer")?["fields"]?["Sprite"] as JsonObject;
        var size = reference == null ? null : SizeOf(reference, homes);
        if (size is not { } found)
        {
            errors.Add($"{file}: '{name}': a BoxCollider2D asks to fit its sprite, but the object has no SpriteRenderer with a sprite or art the build can find");
            foreach (var box in boxes) box["fields"]!["Size"] = new JsonArray(1, 1);
            return true;
        }
        foreach (var box in boxes)
        {
            var fields = box["fields"]!.AsObject();
            fields["Size"] = new JsonArray(Round(found.W), Round(found.H));
            // The sprite's pivot moves its picture off the object's origin; the box follows the picture.
            fields["Offset"] = new JsonArray(Round((0.5f - found.PivotX) * found.W), Round((0.5f - found.PivotY) * found.H));
        }
        return true;
    }

    private static float Round(float v) => MathF.Round(v, 4);

    /// <summary>The sprite's size in world units and its pivot, or null when it cannot be found.</summary>
    private static (float W, float H, float PivotX, float PivotY)? SizeOf(JsonObject reference, string[] homes)
    {
        if (reference["sprite"] is JsonValue sv && sv.TryGetValue(out string? sprite) && ResourceIds.IsValidId(sprite))
            foreach (var home in homes)
            {
                var png = Path.Combine(home, SvgBaker.SpritesFolder, sprite + ".png");
                if (!File.Exists(png)) continue;
                var (w, h) = PngSize(png);
                var settings = new StandardAssetKinds.SpriteSettings();
                var settingsFile = Path.Combine(home, SvgBaker.SpritesFolder, sprite + SvgBaker.SettingsExtension);
                if (File.Exists(settingsFile))
                {
                    var node = JsonNode.Parse(File.ReadAllText(settingsFile))!;
                    settings = settings with
                    {
                        PixelsPerUnit = node["pixelsPerUnit"]?.GetValue<float>() ?? 100f,
                        Pivot = node["pivot"] is JsonArray p ? new(p[0]!.GetValue<float>(), p[1]!.GetValue<float>()) : settings.Pivot,
                    };
                }
                return (w / settings.PixelsPerUnit, h / settings.PixelsPerUnit, settings.Pivot.X, settings.Pivot.Y);
            }
        if (reference["art"] is JsonValue av && av.TryGetValue(out string? art) && ResourceIds.IsValidId(art))
            foreach (var home in homes)
            {
                var recipe = Path.Combine(home, SvgBaker.ArtFolder, art + ".json");
                if (!File.Exists(recipe)) continue;
                using var stream = File.OpenRead(recipe);
                var r = StandardAssetKinds.ReadRecipe(stream, art);
                return (r.Width / 100f, r.Height / 100f, r.Pivot.X, r.Pivot.Y);
            }
        return null;
    }

    /// <summary>Width and height from a PNG's header.</summary>
    private static (int W, int H) PngSize(string png)
    {
        Span<byte> header = stackalloc byte[24];
        using var stream = File.OpenRead(png);
        stream.ReadExactly(header);
        return (int.Parse(Convert.ToHexString(header[16..20]), NumberStyles.HexNumber), int.Parse(Convert.ToHexString(header[20..24]), NumberStyles.HexNumber));
    }
}
