using Borvex;
using Engine;

namespace ContentBuilder;

/// <summary>
/// Checks the rules every controller of a level template declares through <see cref="IContentRules"/>: one error per
/// broken rule, naming the level's file, the object and the rule. A controller whose rules can't even be read (a
/// field it needs is missing) is one error too, not a crash of the build. Besides the bundles' levels, the templates
/// that ship with the app and are loaded by path (the mini-games under "Levels/", the daily puzzles under
/// "DailyLevels/") are checked when their root declares rules.
/// </summary>
public static class ContentRuleCheck
{
    /// <summary>The check as a level rule, with the English keys of the merged table the build staged.</summary>
    public static LevelCheck With(ContentRuleContext context) => (level, file, errors) => Check(level, file, context, errors);

    /// <summary>The folders of templates loaded by path whose roots may declare rules.</summary>
    public static readonly string[] TemplateFolders = ["Levels", "DailyLevels"];

    /// <summary>Checks every template under <see cref="TemplateFolders"/> whose root declares rules.</summary>
    public static void CheckTemplates(GameEngine engine, string contentDir, ContentRuleContext context, List<string> errors)
    {
        foreach (var folder in TemplateFolders)
        {
            var dir = Path.Combine(contentDir, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*" + Engine.Content.ContentManager.TemplateExtension, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var path = Path.GetRelativePath(contentDir, file).Replace('\\', '/')[..^Engine.Content.ContentManager.TemplateExtension.Length];
                GameObject template;
                try { template = engine.Content.LoadTemplate(path); }
                catch (Engine.Content.ContentException e)
                {
                    errors.Add(e.Message);
                    continue;
                }
                if (template.GetComponents<Component>().Any(c => c is IContentRules)) Check(template, file, context, errors);
            }
        }
    }

    public static void Check(GameObject level, string file, ContentRuleContext context, List<string> errors)
    {
        foreach (var component in level.GetComponentsInChildren<Component>(includeInactive: true))
        {
            if (component is not IContentRules declaring) continue;
            var where = $"{file}: '{LevelBundleWalk.PathOf(component.Transform, level.Transform)}' {component.GetType().Name}";
            List<ContentRule> rules;
            try { rules = declaring.ContentRules().ToList(); }
            catch (Exception e) when (e is NullReferenceException or IndexOutOfRangeException or ArgumentException or InvalidCastException)
            {
                errors.Add($"{where}: its content rules could not be read ({e.Message}); a field the level needs is missing or malformed");
                continue;
            }
            foreach (var rule in rules)
                if (rule.Fault(context) is { } fault) errors.Add($"{where}.{rule.Name}: {fault}");
        }
    }
}
