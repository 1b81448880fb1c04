using Engine;
using Engine.Tweening;

namespace Rudek;

/// <summary>Value tweens that report every step, angle and number clamps, and small component and list helpers.</summary>
public static class ExtensionMethods
{
    /// <summary>Tweens a private value from <paramref name="startValue"/> to <paramref name="endValue"/>,
    /// reporting it after every update.</summary>
    public static Tween DoTweenTo(float startValue, float endValue, float time, Ease ease, Action<float>? onUpdate)
    {
        float current = startValue;
        return GameEngine.Current.Tweens.To(() => current, v => current = v, endValue, time)
            .SetEase(ease)
            .OnUpdate(() => onUpdate?.Invoke(current));
    }

    public static Tween DoTweenTo(int startValue, int endValue, float time, Ease ease, Action<int>? onUpdate)
    {
        int current = startValue;
        return GameEngine.Current.Tweens.To(() => current, v => current = v, endValue, time)
            .SetEase(ease)
            .OnUpdate(() => onUpdate?.Invoke(current));
    }

    /// <summary>An angle above 300 becomes negative (minus 360); others stay.</summary>
    public static float ClampAngle(float _angle) => _angle > 300f ? _angle - 360f : _angle;

    public static float ClampAngle1(float _angle) => ClampAngle(_angle);

    /// <summary>Clamps an angle to limits given around 0 degrees (a negative <paramref name="from"/>, a positive <paramref name="to"/>).</summary>
    public static float ClampAngle(float angle, float from, float to)
    {
        if (angle < 0f) angle += 360f;
        return angle > 180f ? MathF.Max(angle, from + 360f) : MathF.Min(angle, to);
    }

    /// <summary>Wraps <paramref name="val"/> into the range and then clamps it to [min, max].</summary>
    public static float ModularClamp(float val, float min, float max, float rangemin, float rangemax)
    {
        float m = MathF.Abs(rangemax - rangemin);
        float v = val % m;
        if (v < 0f) v += m;
        return Math.Clamp(v + MathF.Min(rangemin, rangemax), min, max);
    }

    /// <summary>Wraps <paramref name="x"/> into [x_min, x_max); the bounds must differ.</summary>
    public static int WrapInt(int x_min, int x_max, int x)
    {
        int r = x_max - x_min;
        return x_min + (((x - x_min) % r) + r) % r;
    }

    public static T GetOrAddComponent<T>(this GameObject gameObject) where T : Component =>
        gameObject.GetComponent<T>() ?? gameObject.AddComponent<T>();

    public static List<T> Swap<T>(this List<T> list, int indexA, int indexB)
    {
        (list[indexA], list[indexB]) = (list[indexB], list[indexA]);
        return list;
    }
}
