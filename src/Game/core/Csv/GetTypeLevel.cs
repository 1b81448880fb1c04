using Engine;
using Engine.Content;

/// <summary>A developer component: reads a sheet listing level numbers per level kind into five lists.</summary>
public class GetTypeLevel : Behaviour
{
    public string docID = "";
    public int sheetID;
    public List<ScanLevel> lsScanLevels = new();
    public LevelTypee lsLevelType = new();

    /// <summary>Reads sheet <see cref="sheetID"/> of the document <paramref name="dataID"/> and appends its rows to the lists.</summary>
    [Bindable]
    public void LoadData(string dataID)
    {
        lsScanLevels = new List<ScanLevel>();
        foreach (var row in CSVOnlineReader.ReadGSheet(dataID, sheetID)) lsScanLevels.Add(new ScanLevel(row));
        Soft();
    }

    /// <summary>Appends every row's values to the lists, without clearing them first.</summary>
    [Bindable]
    public void Soft()
    {
        foreach (var scan in lsScanLevels)
        {
            lsLevelType.boomLevel.Add(scan.boomLevel);
            lsLevelType.cageLevel.Add(scan.CageLevel);
            lsLevelType.sleepLevel.Add(scan.Sleep);
            lsLevelType.eggLevel.Add(scan.Egg);
            lsLevelType.lockStandLevel.Add(scan.LockStandLevel);
        }
    }
}

/// <summary>One row of the level-kind sheet.</summary>
public class ScanLevel
{
    public int boomLevel;
    public int CageLevel;
    public int Sleep;
    public int Egg;
    public int LockStandLevel;

    public ScanLevel() { }

    /// <summary>Parses the columns in order and stops silently at the first one missing or not a number.</summary>
    public ScanLevel(Dictionary<string, string> row)
    {
        if (!Take(row, "Boom", out boomLevel)) return;
        if (!Take(row, "CageLevel", out CageLevel)) return;
        if (!Take(row, "Sleep Level", out Sleep)) return;
        if (!Take(row, "Egg Level", out Egg)) return;
        Take(row, "LockStandLevel", out LockStandLevel);
    }

    private static bool Take(Dictionary<string, string> row, string column, out int value)
    {
        value = 0;
        return row.TryGetValue(column, out var text) &&
               int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out value);
    }
}

[Serializable]
public class LevelTypee
{
    public List<int> boomLevel = new();
    public List<int> cageLevel = new();
    public List<int> sleepLevel = new();
    public List<int> eggLevel = new();
    public List<int> lockStandLevel = new();
}
