using System.Reflection;
using Borvex;
using Engine;
using Engine.Content;

namespace ContentBuilder;

/// <summary>
/// Checks that every popup the game's code makes from a resource path (a class marked with
/// <see cref="PopupTemplateAttribute"/>) has its template in the content, carrying that popup's component, so no
/// level can end without its popup. One error per missing or wrong template, naming the class and the file.
/// </summary>
public static class PopupTemplateCheck
{
    public static void Run(GameEngine engine, string contentDir, List<string> errors) =>
        Check(engine, contentDir, typeof(BaseBox).Assembly.GetTypes(), errors);

    public static void Check(GameEngine engine, string contentDir, IEnumerable<Type> types, List<string> errors)
    {
        foreach (var type in types.OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            if (type.GetCustomAttribute<PopupTemplateAttribute>() is not { } popup) continue;
            var file = Path.Combine(contentDir, popup.ResourcePath.Replace('/', Path.DirectorySeparatorChar) + ContentManager.TemplateExtension);
            if (!File.Exists(file))
            {
                errors.Add($"{file}: the template of the popup {type.Name} (resource path \"{popup.ResourcePath}\") is missing");
                continue;
            }
            GameObject template;
            try { template = engine.Content.LoadTemplate(popup.ResourcePath); }
            catch (ContentException e)
            {
                errors.Add($"{file}: the template of the popup {type.Name} does not load ({e.Message})");
                continue;
            }
            if (template.GetComponent(type) == null)
                errors.Add($"{file}: the template at \"{popup.ResourcePath}\" has no {type.Name} component on its root object");
        }
    }
}
