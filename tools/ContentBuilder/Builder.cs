using Engine;
using Engine.Content;

namespace ContentBuilder;

/// <summary>What the build found: errors stop it; warnings (content that loads but shows nothing) are printed.</summary>
public sealed record BuildResult(List<string> Errors, List<(string Id, byte[] Bytes)> Resources)
{
    public List<string> Warnings { get; } = new();
}

/// <summary>The content build: validate, pack bundles, write the pack, the server's files and the app's content folder.</summary>
public static class Builder
{
    /// <summary>The loose resource files, one per id, that the local content server serves.</summary>
    public const string ServerFolder = "static-content";

    /// <summary>Where the app reads resources by path and scenes.</summary>
    public const string AppContentFolder = "content";

    /// <summary>The registry content is checked against: the engine's components and the game's.</summary>
    public static ContentRegistry CreateRegistry()
    {
        var registry = new ContentRegistry();
        registry.Scan(typeof(Borvex.GameStatics).Assembly);
        return registry;
    }

    /// <summary>The copy of the content with generated skeletons in place of character descriptions, which the rest of the build reads.</summary>
    public const string StagingFolder = "content-staged";

    public static BuildResult Run(string sourceDir, string outDir)
    {
        var errors = new List<string>();
        var resources = new List<(string, byte[])>();
        if (!Directory.Exists(sourceDir))
        {
            errors.Add($"no content folder at {sourceDir}");
            return new BuildResult(errors, resources);
        }
        var contentDir = Path.Combine(outDir, "obj", StagingFolder);
        var staged = new StagedPaths(sourceDir, contentDir);
        ContentStaging.Stage(sourceDir, contentDir, errors);
        TextMerge.Run(sourceDir, contentDir, errors);
        ColliderFit.Run(contentDir, errors);
        ToneStep.Run(contentDir, errors, sourceDir);
        if (errors.Count > 0)
        {
            for (int i = 0; i < errors.Count; i++) errors[i] = staged.InMessage(errors[i]);
            return new BuildResult(errors, resources);
        }
        var registry = CreateRegistry();
        using (var engine = new GameEngine(new EngineOptions { LogToFile = false, AppDataPath = outDir }))
        {
            engine.Log.MinimumLevel = LogLevel.Error;
            engine.Content.Registry = registry;
            errors.AddRange(ContentValidator.Validate(engine, contentDir));
        }
        var result = new BuildResult(errors, resources);
        result.Warnings.AddRange(SceneChecks.Warnings(contentDir, registry, staged.AuthorPath));
        foreach (var (id, folder) in ContentValidator.BundleSources(contentDir, errors))
        {
            using var packed = new MemoryStream();
            BundlePacker.Pack(folder, packed);
            resources.Add((id, packed.ToArray()));
        }
        var staticDir = Path.Combine(contentDir, ContentLayout.StaticFolder);
        if (Directory.Exists(staticDir))
            foreach (var file in Directory.EnumerateFiles(staticDir).Order(StringComparer.Ordinal))
                if (ResourceIds.IsValidId(Path.GetFileName(file))) resources.Add((Path.GetFileName(file), File.ReadAllBytes(file)));

        using (var engine = new GameEngine(new EngineOptions { LogToFile = false, AppDataPath = outDir }))
        {
            engine.Log.MinimumLevel = LogLevel.Error;
            engine.Content.Registry = CreateRegistry();
            engine.Content.ContentRoot = contentDir;
            var rules = new Borvex.ContentRuleContext(TextMerge.EnglishKeys(contentDir).Contains);
            CatalogueCheck.Run(engine, contentDir, resources.Select(r => r.Item1).ToHashSet(StringComparer.Ordinal), errors);
            LevelBundleWalk.Check(engine, contentDir, errors, TargetRecordCheck.Check, DragContactCheck.Check, SkeletonNameCheck.Check,
                KitLevelCheck.Check, ServingLevelCheck.Check, EventRecordCheck.Check, NightShadeCheck.Check,
                ContentRuleCheck.With(rules));
            if (errors.Count == 0) ContentRuleCheck.CheckTemplates(engine, contentDir, rules, errors);
            TutorialLevelCheck.Run(engine, contentDir, errors);
            WinningScriptCheck.Run(contentDir, errors);
            PopupTemplateCheck.Run(engine, contentDir, errors);
        }
        var duplicate = resources.GroupBy(r => r.Item1).FirstOrDefault(g => g.Count() > 1);
        if (duplicate != null) errors.Add($"resource id '{duplicate.Key}' is both a bundle and a static file");
        // Messages name the files the author wrote, not their staged copies.
        for (int i = 0; i < errors.Count; i++) errors[i] = staged.InMessage(errors[i]);
        if (errors.Count > 0) return result;

        DefaultPack.Write(outDir, resources);
        WriteServerFiles(Path.Combine(outDir, ServerFolder), resources);
        CopyAppContent(contentDir, Path.Combine(outDir, AppContentFolder));
        return result;
    }

    private static void WriteServerFiles(string folder, List<(string Id, byte[] Bytes)> resources)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        foreach (var (id, bytes) in resources) File.WriteAllBytes(Path.Combine(folder, id), bytes);
    }

    /// <summary>Everything but the bundle sources and static files, which reach the app through the pack.</summary>
    private static void CopyAppContent(string contentDir, string target)
    {
        if (Directory.Exists(target)) Directory.Delete(target, recursive: true);
        foreach (var file in Directory.EnumerateFiles(contentDir, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(contentDir, file);
            var top = relative.Split(Path.DirectorySeparatorChar)[0];
            if (top is ContentLayout.BundlesFolder or ContentLayout.StaticFolder) continue;
            var destination = Path.Combine(target, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            File.Copy(file, destination);
        }
    }
}
