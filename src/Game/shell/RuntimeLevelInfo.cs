namespace Borvex;

/// <summary>A level's catalogue record: show number and id, its preview picture and its content key.</summary>
public class RuntimeLevelInfo : BaseLevelData
{
    public string previewSpriteKey = "";
    public string levelKey = "";

    public RuntimeLevelInfo() { }

    public RuntimeLevelInfo(int showId, string id) : base(showId, id) { }

    public RuntimeLevelData ToRuntimeLevelData(LevelMode mode) => RuntimeLevelData.FromLevelData(this, mode);
}
