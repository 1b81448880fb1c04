using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A 2D pose (world x, y and z rotation in degrees) as last exchanged between a transform and its body.
/// Comparing the transform's current pose with it tells whether code moved the transform since.
/// </summary>
internal struct PoseTracker
{
    private const float Tolerance = 1e-5f;

    public Vector2 Position;
    public float Angle;

    public static PoseTracker Read(Transform t)
    {
        var p = t.Position;
        return new PoseTracker { Position = new Vector2(p.X, p.Y), Angle = t.EulerAngles.Z };
    }

    public readonly bool SameAs(in PoseTracker other) =>
        MathF.Abs(Position.X - other.Position.X) <= Tolerance &&
        MathF.Abs(Position.Y - other.Position.Y) <= Tolerance &&
        MathF.Abs(Angle - other.Angle) <= Tolerance;
}

/// <summary>Where a collider's shapes sit in its body's frame: scale, then rotation, then translation.</summary>
internal readonly struct ShapePlacement
{
    private readonly Vector2 _translation;
    private readonly float _cos;
    private readonly float _sin;
    private readonly Vector2 _scale;

    public ShapePlacement(Vector2 translation, float angleDegrees, Vector2 scale)
    {
        _translation = translation;
        _cos = MathF.Cos(angleDegrees * AetherConvert.DegToRad);
        _sin = MathF.Sin(angleDegrees * AetherConvert.DegToRad);
        _scale = scale;
        Key = (translation, angleDegrees, scale);
    }

    /// <summary>The values it was made from, compared to see whether the shapes must be rebuilt.</summary>
    public (Vector2 Translation, float Angle, Vector2 Scale) Key { get; }

    public Vector2 Apply(Vector2 local)
    {
        var s = local * _scale;
        return _translation + new Vector2(s.X * _cos - s.Y * _sin, s.X * _sin + s.Y * _cos);
    }

    public float ScaleRadius(float radius) => radius * MathF.Max(MathF.Abs(_scale.X), MathF.Abs(_scale.Y));

    public static bool Close(in (Vector2 Translation, float Angle, Vector2 Scale) a, in (Vector2 Translation, float Angle, Vector2 Scale) b) =>
        Vector2.DistanceSquared(a.Translation, b.Translation) < 1e-10f &&
        MathF.Abs(a.Angle - b.Angle) < 1e-4f &&
        Vector2.DistanceSquared(a.Scale, b.Scale) < 1e-10f;
}
