using Engine;
using Engine.Rendering;

namespace Brain;

/// <summary>One brain-challenge level: its background and its mini-game steps in play order.</summary>
[Serializable]
public class DataStep
{
    public GameObject? bgStep;
    public List<DataLevel> dataLevels = new();
}

/// <summary>One step of a brain-challenge level: the mini-game template's name and its hint.</summary>
[Serializable]
public class DataLevel
{
    public string nameLevel = "";
    public Sprite? hintSprite;
    public bool IsNoHint;
}
