namespace Engine.Content;

/// <summary>
/// Resources by path from the content folder: a template ("UI/Borvex/WinPopup" → "UI/Borvex/WinPopup.json"),
/// handed out as its root object or a component of the root, a material ("LineDefault" → "Materials/LineDefault.json"), or a data asset ("SOs/DailyQuestSO" →
/// "Data/SOs/DailyQuestSO.json") of the type asked for. A path that is not made of resource ids
/// is refused before it touches the disk; a damaged file is logged and loads as nothing.
/// </summary>
internal sealed class ContentResourceResolver(ContentManager content) : IResourceResolver
{
    public object? Resolve(string path, Type type)
    {
        if (!ResourceIds.IsValidPath(path))
        {
            content.Engine.Log.Warning($"Resource path '{path}' refused: only letters, digits, '_' and '-' in names joined by '/'");
            return null;
        }
        if (typeof(DataAsset).IsAssignableFrom(type)) return ResolveDataAsset(path, type);
        if (type == typeof(Rendering.Material)) return ResolveMaterial(path);
        bool wantsObject = type.IsAssignableFrom(typeof(GameObject));
        if (!wantsObject && !typeof(Component).IsAssignableFrom(type) && !type.IsInterface) return null;
        if (!content.HasTemplate(path)) return null;
        GameObject template;
        try { template = content.LoadTemplate(path); }
        catch (ContentException e)
        {
            content.Engine.Log.Error(e.Message);
            return null;
        }
        return wantsObject ? template : template.GetComponent(type);
    }

    /// <summary>A material by its id ("LineDefault" → "Materials/LineDefault.json"); a damaged one is logged with its file and loads as nothing.</summary>
    private object? ResolveMaterial(string path)
    {
        if (!ResourceIds.IsValidId(path)) return null;
        try { return content.LoadAsset<Rendering.Material>(StandardAssetKinds.MaterialKind, path); }
        catch (ContentException e)
        {
            content.Engine.Log.Error(e.Message);
            return null;
        }
    }

    private object? ResolveDataAsset(string path, Type type)
    {
        try { return content.LoadAsset<DataAsset>(DataAssetKind.KindName, path) is { } asset && type.IsInstanceOfType(asset) ? asset : null; }
        catch (ContentException e)
        {
            content.Engine.Log.Error(e.Message);
            return null;
        }
    }
}

/// <summary>Scenes built from "Scenes/&lt;name&gt;.json" in the content folder; a damaged file is logged and leaves the scene empty.</summary>
internal sealed class ContentSceneSource(ContentManager content) : ISceneSource
{
    public bool CanBuild(string sceneName) => content.HasScene(sceneName);

    public void Build(string sceneName, Scene scene, GameEngine engine)
    {
        try { content.BuildScene(sceneName); }
        catch (ContentException e) { engine.Log.Error(e.Message); }
    }
}
