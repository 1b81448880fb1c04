/*
 * Recomputes the whole curve through DrawBezier from both ends' current positions on each redraw,
 * after Start has set the material once.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Borvex;

/// <summary>A rope between two objects of the scene, bent along a Bezier curve and redrawn every frame so it follows them.</summary>
public class DrawLine : Behaviour
{
    public const string MaterialPath = "LineDefault";
    public const int Segments = 25;

    public LineRenderer? line;
    public Transform? startLine;
    /// <summary>
    /// Length counts: (2, 0) puts the handle 1 unit right of the start.
    /// </summary>
    public Vector2 directionStart;
    public Transform? endtLine;
    /// <summary>
    /// Only the angle counts: (2, 0) and (8, 0) give the same curve, and zero acts as +X.
    /// </summary>
    public Vector2 directionEnd;

    protected override void Start()
    {
        if (line == null) return;
        if (Engine.Resources.Load<Material>(MaterialPath) is { } material) line.Material = material;
        else Engine.Log.Warning($"{Name}: material '{MaterialPath}' not found; the rope keeps its own", this);
        Redraw();
    }

    protected override void LateUpdate() => Redraw();

    private void Redraw()
    {
        // With either end missing, the line keeps the points it last had.
        if (line == null || startLine == null || endtLine == null) return;
        var a = startLine.Position;
        var b = endtLine.Position;
        DrawBezier.Draw(new Vector2(a.X, a.Y), directionStart, new Vector2(b.X, b.Y), directionEnd, line, Segments);
    }
}
