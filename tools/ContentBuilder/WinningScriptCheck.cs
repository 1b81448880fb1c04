using Borvex.LevelRunner;
using Engine.Content;

namespace ContentBuilder;

/// <summary>
/// Every catalogued level ships its winning solution script ("Solutions/&lt;level key&gt;/win.json"), which the level
/// tests play to its end: a level no script wins is a level nobody has shown can be won. One error per level.
/// </summary>
public static class WinningScriptCheck
{
    public static void Run(string contentDir, List<string> errors)
    {
        var root = Path.Combine(contentDir, ContentLayout.SolutionsFolder);
        foreach (var record in CatalogueRecords.Of(contentDir))
        {
            var script = SolutionScripts.PathOf(root, record.LevelKey);
            if (!File.Exists(script))
                errors.Add($"{record.File}: levels[{record.Index}] (level key '{record.LevelKey}') has no winning script {script}");
        }
    }
}
