using Engine;

namespace Borvex;

/// <summary>One line of a level's hint list: its localisation key, and whether it is struck through.</summary>
[Serializable]
public class HintDataItem
{
    public string HintKey = "";
    public bool IsComplete;

    public HintDataItem() { }

    public HintDataItem(string hintKey, bool isComplete = false)
    {
        HintKey = hintKey;
        IsComplete = isComplete;
    }
}

/// <summary>A holder of hint lines that level content may carry.</summary>
[Serializable]
public class HintData
{
    public HintDataItem[] Hints = [];
}

/// <summary>
/// The keys from which a level's hint list is authored. The content build fills the level reference and
/// turns the keys into the level's hint lines; nothing reads this at run time.
/// </summary>
public class HintDataComponent : Behaviour
{
    /// <summary>The level component of the same object.</summary>
    public Behaviour? BaseLevel;
    public string[] HintKeys = [];

    /// <summary>The hint lines the keys make, in order, none struck through.</summary>
    public HintDataItem[] GetHintData() => Array.ConvertAll(HintKeys ?? [], key => new HintDataItem(key));
}
