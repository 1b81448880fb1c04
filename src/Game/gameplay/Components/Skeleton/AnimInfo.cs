using Engine;

namespace Borvex;

/// <summary>A list of slot names kept with a figure for level code; it does nothing by itself.</summary>
public class AnimInfo : Behaviour
{
    public string[] Slots = [];
}
