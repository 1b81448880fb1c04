namespace Borvex;

/// <summary>A level's show number (the number the player sees) and its id.</summary>
[Serializable]
public class BaseLevelData
{
    public int ShowId;
    public string Id = "";

    public BaseLevelData() { }

    public BaseLevelData(int showId, string id)
    {
        ShowId = showId;
        Id = id;
    }
}
