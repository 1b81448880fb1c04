namespace Borvex.LevelRunner;

/// <summary>The solution scripts shipped in the app's content folder: "Solutions/&lt;level key&gt;/&lt;name&gt;.json".</summary>
public static class SolutionScripts
{
    public const string WinningName = "win";

    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content", Engine.Content.ContentLayout.SolutionsFolder);

    /// <summary>Every script under <paramref name="root"/>, in a stable order; none when the folder is absent.</summary>
    public static IEnumerable<string> All(string root) =>
        Directory.Exists(root)
            ? Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal)
            : [];

    public static string PathOf(string root, string levelKey, string name = WinningName) =>
        Path.Combine(root, levelKey, name + ".json");
}
