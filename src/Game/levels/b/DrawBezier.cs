using System.Numerics;
using Engine.Rendering;

namespace Borvex;

/// <summary>The curve of a rope: a cubic Bezier between two points, pulled out of each end along a handle.</summary>
public static class DrawBezier
{
    /// <summary>The handle at the start is half of <paramref name="directionA"/>; at the end always 0.5 long, along <paramref name="directionB"/>.</summary>
    public const float HandleScale = 0.5f;

    /// <summary>Fills <paramref name="line"/> with <paramref name="segmentCount"/> + 1 points of the curve from startA to startB, all at z 0; fewer than one segment draws nothing.</summary>
    public static void Draw(Vector2 startA, Vector2 directionA, Vector2 startB, Vector2 directionB, LineRenderer line, int segmentCount)
    {
        if (segmentCount < 1)
        {
            line.PositionCount = 0;
            return;
        }
        var points = Points(startA, directionA, startB, directionB, segmentCount);
        line.PositionCount = points.Length;
        line.SetPositions(points);
    }

    public static Vector3[] Points(Vector2 startA, Vector2 directionA, Vector2 startB, Vector2 directionB, int segmentCount)
    {
        var points = new Vector3[segmentCount + 1];
        float theta = MathF.Atan2(directionB.Y, directionB.X);
        var handleA = startA + HandleScale * directionA;
        var handleB = startB + HandleScale * new Vector2(MathF.Cos(theta), MathF.Sin(theta));
        for (int i = 0; i <= segmentCount; i++)
            points[i] = CalculateBezierPoint(i / (float)segmentCount, At0(startA), At0(handleA), At0(handleB), At0(startB));
        return points;
    }

    public static Vector3 CalculateBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        float u = 1 - t;
        return u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>The unit vector at <paramref name="r"/> times the angle of <paramref name="dir"/>.</summary>
    public static Vector2 DirectionR(Vector2 dir, float r)
    {
        float angle = r * MathF.Atan2(dir.Y, dir.X);
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    private static Vector3 At0(Vector2 p) => new(p.X, p.Y, 0);
}
