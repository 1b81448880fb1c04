using Engine;
using Engine.Content;

namespace ContentBuilder;

/// <summary>The level template of every bundle under content, loaded as the game loads it, with the file it came from.</summary>
public static class LevelBundleWalk
{
    public static void ForEach(GameEngine engine, string contentDir, Action<GameObject, string> visit)
    {
        foreach (var (_, folder) in ContentValidator.BundleSources(contentDir, []))
        {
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
