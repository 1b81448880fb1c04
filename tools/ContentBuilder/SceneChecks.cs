/*
 * Parses each scene template under the content folder as plain JSON, without loading it, and
 * reports the ones that hold a renderer but no camera. Warnings gathers the component types of a
 * whole scene through the recursive CollectTypes, then judges the scene from that one list.
 * Malformed shapes are passed over rather than reported here.
 */
using System.Text.Json;
using Engine.Content;
using Engine.Rendering;

namespace ContentBuilder;

/// <summary>Faults in a scene that load cleanly but show the player nothing; the build reports them and goes on.</summary>
public static class SceneChecks
{
    /// <summary>One line per scene in <paramref name="contentDir"/>'s Scenes folder that has renderers and no camera.</summary>
    public static List<string> Warnings(string contentDir, ContentRegistry registry, Func<string, string> authorPath)
    {
        var warnings = new List<string>();
        var scenes = Path.Combine(contentDir, ContentLayout.ScenesFolder);
        if (!Directory.Exists(scenes)) return warnings;
        // The ordinal sort fixes the order of the warnings, which directory enumeration does not
        // promise.
        foreach (var file in Directory.EnumerateFiles(scenes, "*" + ContentManager.TemplateExtension).Order(StringComparer.Ordinal))
        {
            var types = new List<Type>();
            try
            {
                using var document = JsonDocument.Parse(File.ReadAllText(file), ContentJson.DocumentOptions);
                // A document without "roots" leaves the list empty, so it counts as drawing
                // nothing and gives no warning.
                if (document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("roots", out var roots))
                    CollectTypes(roots, registry, types);
            }
            catch (JsonException) { continue; } // the validator has reported it
            // Any subclass of Renderer counts as drawing, while the camera test below matches the
            // exact type.
            bool draws = types.Any(t => typeof(Renderer).IsAssignableFrom(t));
            if (draws && !types.Contains(typeof(Camera)))
            {
                var name = Path.GetFileName(file)[..^ContentManager.TemplateExtension.Length];
                warnings.Add($"the scene '{name}' ({authorPath(file)}) has renderers but no camera, so it draws nothing: give it an object with a Camera");
            }
        }
        return warnings;
    }

    /// <summary>
    /// Appends the types of these objects and their descendants, duplicates included. Inactive
    /// objects are not told apart, and a type name the registry does not know is skipped.
    /// </summary>
    private static void CollectTypes(JsonElement objects, ContentRegistry registry, List<Type> into)
    {
        if (objects.ValueKind != JsonValueKind.Array) return;
        foreach (var o in objects.EnumerateArray())
        {
            if (o.ValueKind != JsonValueKind.Object) continue;
            if (o.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
                foreach (var c in components.EnumerateArray())
                    if (c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String &&
                        registry.FindType(t.GetString()!) is { } type)
                        into.Add(type);
            if (o.TryGetProperty("children", out var children)) CollectTypes(children, registry, into);
        }
    }
}
