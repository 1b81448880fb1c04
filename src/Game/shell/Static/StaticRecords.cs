using Engine;
using Engine.Content;

namespace StaticResource;

/// <summary>The payload of the download-complete event: the file's local path and whether it was downloaded and written.</summary>
public sealed class DownloadStatus(string localPath, bool state)
{
    public string LocalPath { get; } = localPath;
    public bool State { get; } = state;
}

/// <summary>The callbacks of every request merged into one download, in the order the requests came.</summary>
public sealed class CurrentDownloadFile
{
    public readonly List<Action> OnSuccess = new();
    public readonly List<Action> OnError = new();
    public readonly List<Action<float>> OnProgress = new();
    public readonly List<Action> OnCompleted = new();
}

/// <summary>The callbacks of every request merged into one bundle load.</summary>
public sealed class CurrentAssetBundleLoad
{
    public readonly List<Action<object?>> OnSuccess = new();
    public readonly List<Action> OnError = new();
    public readonly List<Action<float>> OnProgress = new();
    public readonly List<Action> OnCompleted = new();
}

/// <summary>An opened bundle and the object handed out for it, kept until purged.</summary>
public sealed class CacheAssetBundle(ContentBundle assetBundle, EngineObject? cacheObject)
{
    public ContentBundle AssetBundle { get; } = assetBundle;
    public EngineObject? CacheObject { get; } = cacheObject;

    /// <summary>Unloads the bundle with every object loaded from it and destroys the handed-out object.</summary>
    public void UnloadAsset()
    {
        AssetBundle.Unload(true);
        if (CacheObject != null) EngineObject.Destroy(CacheObject is Component c ? c.GameObject : CacheObject);
    }
}
