using Engine;
using Engine.Content;

namespace ContentBuilder;

/// <summary>One rule over a loaded level template; it adds an error per fault, naming the file and the object.</summary>
public delegate void LevelCheck(GameObject level, string file, List<string> errors);

/// <summary>The level template of every bundle under content, loaded as the game loads it, with the file it came from.</summary>
public static class LevelBundleWalk
{
    /// <summary>Every check over every level, each bundle packed and loaded once.</summary>
    public static void Check(GameEngine engine, string contentDir, List<string> errors, params LevelCheck[] checks)
    {
        // A bundle that failed validation would only repeat its errors here.
        if (errors.Count > 0) return;
        ForEach(engine, contentDir, (level, file) =>
        {
            foreach (var check in checks) check(level, file, errors);
        });
    }

    /// <summary>The object's path from the level's root, which a loaded template keeps under a holder of its own.</summary>
    public static string PathOf(Transform transform, Transform level) =>
        transform == level || transform.Parent == null ? transform.GameObject.Name : PathOf(transform.Parent, level) + "/" + transform.GameObject.Name;

    /// <summary>Visits the level of every bundle, or of those whose content key <paramref name="include"/> accepts.</summary>
    public static void ForEach(GameEngine engine, string contentDir, Action<GameObject, string> visit, Func<string, bool>? include = null)
    {
        foreach (var (key, folder) in ContentValidator.BundleSources(contentDir, []))
        {
            if (include != null && !include(key)) continue;
            var archive = Path.GetTempFileName();
            try
            {
                using (var packed = File.Create(archive)) BundlePacker.Pack(folder, packed);
                var bundle = ContentBundle.LoadFromFile(engine, archive);
                if (bundle == null) continue;
                var names = bundle.GetAllAssetNames();
                if (names.Length > 0 && bundle.LoadAsset<GameObject>(names[0]) is { } level)
                    visit(level, Path.Combine(folder, names[0] + ContentManager.TemplateExtension));
                bundle.Unload(true);
            }
            finally { File.Delete(archive); }
        }
    }
}
