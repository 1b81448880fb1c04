namespace Borvex;

/// <summary>The levels of one mode, in catalogue order: the pack file's <c>levels</c> (null in a file that lists none).</summary>
[Serializable]
public class RuntimeLevelPack
{
    public RuntimeLevelInfo[]? levels;

    /// <summary>A pack of no levels, as the catalogue holds before its first load.</summary>
    public static RuntimeLevelPack Empty() => new() { levels = [] };
}
