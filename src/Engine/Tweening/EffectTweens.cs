using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Shared shape of punches and shakes: from the start, out to a series of offsets whose size shrinks
/// steadily (one swing per 1/vibrato seconds, at least one), and back to exactly the start at the end.
/// Offsets are reached by straight steps of equal time.
/// </summary>
public abstract class OffsetTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly int _vibrato;
    private Vector3 _start;
    private Vector3[] _keys = [];

    private protected OffsetTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato)
    {
        _getter = getter;
        _setter = setter;
        Strength = strength;
        _vibrato = vibrato;
        Duration = duration;
        EaseKind = Ease.OutQuad;
    }

    public Vector3 StartValue => _start;

    private protected Vector3 Strength { get; }

    /// <summary>The offset of swing <paramref name="index"/>, whose size (1 at the first, shrinking) is given.</summary>
    private protected abstract Vector3 Swing(int index, float size);

    protected override void Startup()
    {
        _start = _getter();
        int swings = Math.Max(1, (int)MathF.Round(_vibrato * Duration));
        _keys = new Vector3[swings + 2];
        for (int i = 0; i < swings; i++) _keys[i + 1] = Swing(i, 1f - i / (float)swings);
    }

    protected override void Apply(float easedProgress)
    {
        float p = Math.Clamp(easedProgress, 0f, 1f);
        int segments = _keys.Length - 1;
        float scaled = p * segments;
        int index = Math.Min((int)scaled, segments - 1);
        _setter(_start + Vector3.Lerp(_keys[index], _keys[index + 1], scaled - index));
    }
}

/// <summary>A punch: out along the strength, then swinging back and forth with shrinking size to the start.
/// Elasticity (0 to 1) is how far each back swing goes past the start.</summary>
public sealed class PunchTween : OffsetTween
{
    private readonly float _elasticity;

    internal PunchTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato, float elasticity)
        : base(getter, setter, strength, duration, vibrato) => _elasticity = Math.Clamp(elasticity, 0f, 1f);

    private protected override Vector3 Swing(int index, float size) => Strength * (index % 2 == 0 ? size : -size * _elasticity);
}

/// <summary>A shake: random offsets within the strength (per axis), shrinking to nothing at the end.</summary>
public sealed class ShakeTween : OffsetTween
{
    private readonly RandomSource _random;

    internal ShakeTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato, RandomSource random)
        : base(getter, setter, strength, duration, vibrato)
    {
        _random = random;
        EaseKind = Ease.Linear;
    }

    private protected override Vector3 Swing(int index, float size) => _random.InsideUnitSphere * size * Strength;
}

/// <summary>A jump to an end point: the tween's ease moves it there while it hops up by the power, the given number of times.</summary>
public sealed class JumpTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _end;
    private readonly float _power;
    private readonly int _jumps;
    private Vector3 _start;

    internal JumpTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float power, int jumps, float duration)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _power = power;
        _jumps = Math.Max(1, jumps);
        Duration = duration;
    }

    protected override void Startup() => _start = _getter();

    protected override void Apply(float easedProgress)
    {
        // The hops follow the linear clock so each takes the same time; the travel follows the ease.
        float linear = Duration <= 0f ? 1f : (float)(LinearTime / Duration);
        var position = Vector3.Lerp(_start, _end, easedProgress);
        float hop = linear * _jumps;
        float u = hop - MathF.Floor(hop);
        if (linear >= 1f) u = 0f;
        position.Y += _power * 4f * u * (1f - u);
        _setter(position);
    }
}

public enum PathKind
{
    /// <summary>Straight lines between the points.</summary>
    Linear,

    /// <summary>A smooth Catmull-Rom curve through every point.</summary>
    CatmullRom,
}

/// <summary>A move along a path that starts at the current position and passes through the waypoints, at even speed.</summary>
public sealed class PathTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3[] _waypoints;
    private readonly PathKind _kind;
    private readonly int _resolution;
    private Vector3[] _samples = [];
    private float[] _distances = [];

    internal PathTween(Func<Vector3> getter, Action<Vector3> setter, Vector3[] waypoints, float duration, PathKind kind, int resolution)
    {
        _getter = getter;
        _setter = setter;
        _waypoints = waypoints;
        _kind = kind;
        _resolution = Math.Max(1, resolution);
        Duration = duration;
    }

    public float Length => _distances.Length == 0 ? 0f : _distances[^1];

    protected override void Startup()
    {
        var points = new Vector3[_waypoints.Length + 1];
        points[0] = _getter();
        _waypoints.CopyTo(points, 1);
        var samples = new List<Vector3> { points[0] };
        for (int i = 0; i < points.Length - 1; i++)
        {
            int steps = _kind == PathKind.Linear ? 1 : _resolution;
            for (int s = 1; s <= steps; s++)
                samples.Add(_kind == PathKind.Linear ? points[i + 1] : CatmullRom(points, i, s / (float)steps));
        }
        _samples = samples.ToArray();
        _distances = new float[_samples.Length];
        for (int i = 1; i < _samples.Length; i++) _distances[i] = _distances[i - 1] + Vector3.Distance(_samples[i - 1], _samples[i]);
    }

    protected override void Apply(float easedProgress)
    {
        if (_samples.Length == 1)
        {
            _setter(_samples[0]);
            return;
        }
        float target = Math.Clamp(easedProgress, 0f, 1f) * Length;
        int index = Array.BinarySearch(_distances, target);
        if (index < 0) index = ~index;
        index = Math.Clamp(index, 1, _samples.Length - 1);
        float span = _distances[index] - _distances[index - 1];
        float local = span <= 0f ? 1f : (target - _distances[index - 1]) / span;
        _setter(Vector3.Lerp(_samples[index - 1], _samples[index], local));
    }

    /// <summary>The point at t in [0, 1] of segment i, with the end points doubled as control points.</summary>
    private static Vector3 CatmullRom(Vector3[] p, int i, float t)
    {
        var p0 = p[Math.Max(0, i - 1)];
        var p1 = p[i];
        var p2 = p[i + 1];
        var p3 = p[Math.Min(p.Length - 1, i + 2)];
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}

/// <summary>A timer whose completion is the point: a delayed call.</summary>
public sealed class DelayedCall : Tween
{
    internal DelayedCall(float delay, Action callback)
    {
        Duration = delay;
        CompleteCallback = callback;
        EaseKind = Ease.Linear;
    }

    protected override void Startup() { }

    protected override void Apply(float easedProgress) { }
}
