using System.Numerics;
using Borvex;
using Engine.Rendering;

namespace Game.Tests.Levels;

/// <summary>The rope's curve: where it starts and ends, how long each end's handle is, and how many points it has.</summary>
public sealed class RopeLineTests : IDisposable
{
    private readonly GameHarness _h = new();

    public RopeLineTests() => _h.LoadScene("Main");

    public void Dispose() => _h.Dispose();

    private static readonly Vector2 A = new(-2, 1);
    private static readonly Vector2 B = new(3, -1);

    /// <summary>The curve's control points, read back from its tangents: 3 (P1 − P0) at t = 0 and 3 (P3 − P2) at t = 1.</summary>
    private static (Vector2 HandleA, Vector2 HandleB) Handles(Vector2 dirA, Vector2 dirB)
    {
        const float t = 1e-3f;
        var p = DrawBezier.Points(A, dirA, B, dirB, 1000);
        var startTangent = new Vector2(p[1].X - p[0].X, p[1].Y - p[0].Y) / t;
        var endTangent = new Vector2(p[^1].X - p[^2].X, p[^1].Y - p[^2].Y) / t;
        return (startTangent / 3f, -endTangent / 3f);
    }

    public static TheoryData<Vector2, Vector2, Vector2, Vector2> HandleCases => new()
    {
        // directionA, directionB → handle at A (P1 − startA), handle at B (P2 − startB)
        { new Vector2(2, 0), new Vector2(0, 1), new Vector2(1, 0), new Vector2(0, 0.5f) },
        { new Vector2(0, -2), new Vector2(0, 2), new Vector2(0, -1), new Vector2(0, 0.5f) },
        { new Vector2(1, 1), new Vector2(-3, 0), new Vector2(0.5f, 0.5f), new Vector2(-0.5f, 0) },
        // No direction at the end: the angle is 0, so the handle points along +x.
        { new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(0.5f, 0) },
    };

    [Theory]
    [MemberData(nameof(HandleCases))]
    public void TheStartHandleIsHalfItsDirection_AndTheEndHandleIsAlwaysHalfAUnit(Vector2 dirA, Vector2 dirB, Vector2 handleA, Vector2 handleB)
    {
        var (a, b) = Handles(dirA, dirB);
        Assert.True(Vector2.Distance(a, handleA) < 0.01f, $"start handle {a}, not {handleA}");
        Assert.True(Vector2.Distance(b, handleB) < 0.01f, $"end handle {b}, not {handleB}");
    }

    [Theory]
    [InlineData(25, 26)]
    [InlineData(1, 2)]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    public void TheLine_GetsSegmentsPlusOnePoints_FromStartAToStartB_AtZ0(int segments, int points)
    {
        var line = _h.Spawn("rope").AddComponent<LineRenderer>();
        line.PositionCount = 5;
        DrawBezier.Draw(A, new Vector2(1, 1), B, new Vector2(0, 1), line, segments);

        Assert.Equal(points, line.PositionCount);
        if (points == 0) return;
        Assert.Equal(new Vector3(A, 0), line.GetPosition(0));
        Assert.True(Vector3.Distance(new Vector3(B, 0), line.GetPosition(points - 1)) < 1e-5f);
        for (int i = 0; i < points; i++) Assert.Equal(0f, line.GetPosition(i).Z);
    }

    [Fact]
    public void TheRotatedDirection_IsAUnitVectorAtRTimesTheAngle()
    {
        var d = DrawBezier.DirectionR(new Vector2(0, 5), 0.5f);
        Assert.True(Vector2.Distance(new Vector2(MathF.Sqrt(0.5f), MathF.Sqrt(0.5f)), d) < 1e-5f);
    }
}
