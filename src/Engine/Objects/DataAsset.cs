namespace Engine;

/// <summary>A data asset: an engine object that holds authored tables, lives outside scenes and survives scene loads.</summary>
public abstract class DataAsset : EngineObject
{
    protected DataAsset() : base(ObjectFactory.EngineForNewObject) { }

    public static T Create<T>(GameEngine engine, string? name = null) where T : DataAsset
    {
        var asset = (T)ObjectFactory.Create(engine, typeof(T));
        asset.Name = name ?? typeof(T).Name;
        return asset;
    }

    /// <summary>Runs the asset's validation hook, as the content builder does after loading or editing it.</summary>
    public void Validate() => OnValidate();

    protected virtual void OnValidate() { }
}
