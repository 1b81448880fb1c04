namespace Borvex;

/// <summary>
/// The record of a level bundle played outside the catalogue (test and kit levels): a show number past any pack,
/// so its win unlocks, completes and selects no catalogue level, and an id that says where it came from.
/// </summary>
public static class OutsideLevel
{
    public const int ShowId = 100000;
    public const string IdPrefix = "outside:";
    /// <summary>The HUD's line in place of the level number.</summary>
    public const string LevelTextKey = "s_level_outside";

    public static RuntimeLevelInfo Record(string key) => new(ShowId, IdPrefix + key) { levelKey = key };

    public static bool Is(BaseLevelData? record) => record != null && record.Id.StartsWith(IdPrefix, StringComparison.Ordinal);
}
