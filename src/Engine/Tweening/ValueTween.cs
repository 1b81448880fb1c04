using System.Numerics;

namespace Engine.Tweening;

/// <summary>Arithmetic a value tween needs of its value type.</summary>
public interface ITweenMath<T>
{
    static abstract T Lerp(T from, T to, float t);

    static abstract T Add(T a, T b);
}

public struct FloatMath : ITweenMath<float>
{
    public static float Lerp(float from, float to, float t) => from + (to - from) * t;
    public static float Add(float a, float b) => a + b;
}

/// <summary>Integers tween through the nearest whole value (count-ups).</summary>
public struct IntMath : ITweenMath<int>
{
    public static int Lerp(int from, int to, float t) => (int)MathF.Round(from + (to - from) * t, MidpointRounding.AwayFromZero);
    public static int Add(int a, int b) => a + b;
}

public struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + (to - from) * t;
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
}

public struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + (to - from) * t;
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
}

public struct ColorMath : ITweenMath<Color>
{
    public static Color Lerp(Color from, Color to, float t) => Color.LerpUnclamped(from, to, t);
    public static Color Add(Color a, Color b) => a + b;
}

/// <summary>A tween of one value through a getter and a setter, from its value at start to an end value.</summary>
public sealed class ValueTween<T, TMath> : Tween where T : struct where TMath : struct, ITweenMath<T>
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly T _endSetting;
    private T _start;
    private T _end;
    private bool _fromSet;

    internal ValueTween(Func<T> getter, Action<T> setter, T end, float duration)
    {
        _getter = getter;
        _setter = setter;
        _endSetting = end;
        Duration = duration;
    }

    /// <summary>The end is the start plus the given value.</summary>
    internal bool Relative;

    /// <summary>Adjusts the end once the start is known (shortest-way rotations).</summary>
    internal Func<T, T, T>? EndResolver;

    public T StartValue => _start;

    public T EndValue => _end;

    /// <summary>Plays from the given value (or start + it when relative) to the current one, and jumps there now.</summary>
    internal void SetFrom()
    {
        var current = _getter();
        _end = current;
        _start = Relative ? TMath.Add(current, _endSetting) : _endSetting;
        _fromSet = true;
        _setter(_start);
    }

    protected override void Startup()
    {
        if (_fromSet) return;
        _start = _getter();
        _end = Relative ? TMath.Add(_start, _endSetting) : _endSetting;
        if (EndResolver != null) _end = EndResolver(_start, _end);
    }

    protected override void Apply(float easedProgress) => _setter(TMath.Lerp(_start, _end, easedProgress));
}
