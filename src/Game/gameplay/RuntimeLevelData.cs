namespace Borvex;

/// <summary>The level being played: its catalogue record and its mode, read straight from the record.</summary>
public class RuntimeLevelData
{
    public RuntimeLevelInfo _runtimeLevelInfo = null!;
    public LevelMode Mode;

    public int ShowId => _runtimeLevelInfo.ShowId;

    public string Id => _runtimeLevelInfo.Id;

    public string CdnKey => _runtimeLevelInfo.levelKey;

    public SpriteLoadState PreviewSpriteLoadState => _runtimeLevelInfo.PreviewSpriteLoadState;

    public static RuntimeLevelData FromLevelData(RuntimeLevelInfo levelData, LevelMode mode) =>
        new() { _runtimeLevelInfo = levelData, Mode = mode };

    /// <summary>The catalogue record the level is played from; none for no level.</summary>
    public static implicit operator RuntimeLevelInfo?(RuntimeLevelData? data) => data?._runtimeLevelInfo;
}
