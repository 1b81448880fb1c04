namespace Borvex;

/// <summary>Builds the record of a level to play from its show number, through the app root's catalogue.</summary>
public static class BorvexRuntimeLevelData
{
    /// <summary>A new record of the mode's level with that show number; null when the catalogue has none
    /// (past the last level of the pack, or before the app root exists).</summary>
    public static RuntimeLevelData? FromLevelData(int showID, LevelMode levelMode)
    {
        var info = GameController.Instance?.LevelDataController?.GetLevelDataByLevelShow(showID, levelMode);
        if (info == null)
        {
            Utils.BorvexDebugLog($"No level {showID} in the {levelMode} catalogue");
            return null;
        }
        return RuntimeLevelData.FromLevelData(info, levelMode);
    }
}
