using System.Text.Json.Serialization;

namespace Borvex;

/// <summary>A level's catalogue record: show number and id, its preview picture and its content key.</summary>
[Serializable]
public class RuntimeLevelInfo : BaseLevelData
{
    public string previewSpriteKey = "";
    public string levelKey = "";

    private SpriteLoadState? _previewSpriteLoadState;

    public RuntimeLevelInfo() { }

    public RuntimeLevelInfo(int showId, string id) : base(showId, id) { }

    /// <summary>The localisation key of the level's title.</summary>
    [JsonIgnore]
    public string KeyLocalize => "s_level_" + Id;

    /// <summary>The record's one loader of its preview picture, made on first read.</summary>
    [JsonIgnore]
    public SpriteLoadState PreviewSpriteLoadState => _previewSpriteLoadState ??= new SpriteLoadState(previewSpriteKey);

    public RuntimeLevelData ToRuntimeLevelData(LevelMode mode) => RuntimeLevelData.FromLevelData(this, mode);
}
