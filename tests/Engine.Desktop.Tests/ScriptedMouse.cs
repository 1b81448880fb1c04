using Microsoft.Xna.Framework.Input;

namespace Engine.Desktop.Tests;

/// <summary>A mouse in place of the desktop's: what it shows at each look, its snapshot and the button events since the last look.</summary>
internal sealed class ScriptedMouse : IMouseSource
{
    public MouseState State { get; set; }
    public List<MouseButtonEdge> Edges { get; } = new();

    public MouseState Read() => State;

    public void TakeButtonEdges(List<MouseButtonEdge> into)
    {
        into.AddRange(Edges);
        Edges.Clear();
    }
}
