namespace Engine.Content;

/// <summary>
/// Checks a whole content folder by loading every template, scene and bundle in it with the engine's own
/// loader (nothing wakes): unknown types and operations, wrong arguments, broken references, missing
/// assets and bad resource ids are reported as one line each, naming the file and the path inside it.
/// </summary>
public static class ContentValidator
{
    public static List<string> Validate(GameEngine engine, string contentRoot)
    {
        var errors = new List<string>();
        var content = engine.Content;
        content.ContentRoot = contentRoot;
        var root = content.ContentRoot;
        var kindFolders = content.Registry.AssetKinds.Select(k => k.Folder).OfType<string>().ToHashSet(StringComparer.Ordinal);

        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            var top = relative.Split('/')[0];
            if (top is ContentLayout.BundlesFolder or ContentLayout.SolutionsFolder) continue;
            if (top is ContentLayout.StaticFolder)
            {
                if (relative.Count(c => c == '/') != 1 || !ResourceIds.IsValidId(Path.GetFileName(relative)))
                    errors.Add($"{file}: bad resource id: static files are named by a flat id of letters, digits, '_' and '-'");
                continue;
            }
            if (top == DataAssetKind.FolderName && relative.EndsWith(ContentManager.TemplateExtension, StringComparison.Ordinal))
            {
                // Data assets that code loads by path are named by no template, so each is loaded here.
                var id = relative[(top.Length + 1)..^ContentManager.TemplateExtension.Length];
                Check(engine, errors, () => content.LoadAsset<DataAsset>(DataAssetKind.KindName, id));
                continue;
            }
            if (top == StandardAssetKinds.MaterialFolder && relative.EndsWith(".json", StringComparison.Ordinal))
            {
                // Materials are loaded by path from code, never named by a template: each is loaded here.
                var id = relative[(top.Length + 1)..^".json".Length];
                Check(engine, errors, () => content.LoadAsset<Rendering.Material>(StandardAssetKinds.MaterialKind, id));
                continue;
            }
            if (kindFolders.Contains(top) || !relative.EndsWith(ContentManager.TemplateExtension, StringComparison.Ordinal)) continue;
            var path = relative[..^ContentManager.TemplateExtension.Length];
            if (!ResourceIds.IsValidPath(path))
            {
                errors.Add($"{file}: bad resource id: '{path}' must be names of letters, digits, '_' and '-' joined by '/'");
                continue;
            }
            Check(engine, errors, () =>
            {
                if (top == ContentLayout.ScenesFolder && path.Count(c => c == '/') == 1) content.CheckScene(path[(top.Length + 1)..]);
                else content.LoadTemplate(path);
            });
        }

        foreach (var (id, folder) in BundleSources(root, errors))
        {
            using var packed = new MemoryStream();
            BundlePacker.Pack(folder, packed);
            Check(engine, errors, () =>
            {
                var bundle = ContentBundle.Open(content, id, packed.ToArray());
                // A failed asset logs its error, which the check collects.
                foreach (var name in bundle.GetAllAssetNames()) bundle.LoadAsset<GameObject>(name);
                bundle.Unload(true);
            });
        }
        return errors;
    }

    /// <summary>The bundle source folders with valid ids; folders with bad ids are reported.</summary>
    public static List<(string Id, string Folder)> BundleSources(string contentRoot, List<string> errors)
    {
        var bundles = Path.Combine(contentRoot, ContentLayout.BundlesFolder);
        var found = new List<(string, string)>();
        if (!Directory.Exists(bundles)) return found;
        foreach (var folder in Directory.EnumerateDirectories(bundles).Order(StringComparer.Ordinal))
        {
            var id = Path.GetFileName(folder);
            if (ResourceIds.IsValidId(id)) found.Add((id, folder));
            else errors.Add($"{folder}: bad resource id '{id}': bundles are named by a flat id of letters, digits, '_' and '-'");
        }
        return found;
    }

    private static void Check(GameEngine engine, List<string> errors, Action load)
    {
        var sink = new MemoryLogSink();
        engine.Log.AddSink(sink);
        try { load(); }
        catch (ContentException e) { errors.Add(e.Message); }
        finally { engine.Log.RemoveSink(sink); }
        errors.AddRange(sink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
    }
}
