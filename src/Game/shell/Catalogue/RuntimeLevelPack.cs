namespace Borvex;

/// <summary>The levels of one mode, in catalogue order: the pack file's <c>levels</c>.</summary>
[Serializable]
public class RuntimeLevelPack
{
    public RuntimeLevelInfo[] levels = [];
}
