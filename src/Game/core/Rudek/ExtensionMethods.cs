using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Rudek;

/// <summary>
/// Show and hide fades for panels, images and sprites, a jump-in entrance, value tweens that report every
/// step, angle and number clamps, the pointer's world position, and small component and list helpers.
/// </summary>
public static class ExtensionMethods
{
    // Each fade runs over `time`, or at once (duration 0, still completing through the tween) when the
    // now-flag is set, and answers its alpha tween.
    private static float Duration(float time, bool now) => now ? 0f : time;

    /// <summary>Fades a panel in; it takes input only once fully shown.</summary>
    public static Tween DoShowCg(this CanvasGroup cg, float time, Ease ease, bool showNow)
    {
        cg.GameObject.SetActive(true);
        cg.Alpha = 0f;
        cg.Interactable = false;
        cg.BlocksRaycasts = true;
        return cg.TweenAlpha(1f, Duration(time, showNow)).SetEase(ease).OnComplete(() => cg.Interactable = true);
    }

    /// <summary>Fades a panel out and switches it off; it keeps blocking input beneath it until the fade ends.</summary>
    public static Tween DoHideCg(this CanvasGroup cg, float time, Ease ease, bool hideNow)
    {
        cg.Interactable = false;
        cg.BlocksRaycasts = true;
        return cg.TweenAlpha(0f, Duration(time, hideNow)).SetEase(ease).OnComplete(() =>
        {
            cg.BlocksRaycasts = false;
            cg.GameObject.SetActive(false);
        });
    }

    /// <summary>Fades an image in; it catches touches only once fully shown.</summary>
    public static Tween DoShowCg(this Image cg, float time, Ease ease, bool showNow)
    {
        cg.GameObject.SetActive(true);
        cg.Color = cg.Color with { A = 0f };
        cg.RaycastTarget = false;
        return cg.TweenAlpha(1f, Duration(time, showNow)).SetEase(ease).OnComplete(() => cg.RaycastTarget = true);
    }

    /// <summary>Fades an image out and switches its object off.</summary>
    public static Tween DoHideCg(this Image cg, float time, Ease ease, bool hideNow)
    {
        cg.RaycastTarget = false;
        return cg.TweenAlpha(0f, Duration(time, hideNow)).SetEase(ease).OnComplete(() =>
        {
            cg.RaycastTarget = false;
            cg.GameObject.SetActive(false);
        });
    }

    /// <summary>Fades a sprite in from transparent.</summary>
    public static Tween DoShowSpr(this SpriteRenderer cg, float time, Ease ease, bool showNow)
    {
        cg.GameObject.SetActive(true);
        cg.Color = cg.Color with { A = 0f };
        cg.Enabled = true;
        return cg.TweenAlpha(1f, Duration(time, showNow)).SetEase(ease);
    }

    /// <summary>Fades a sprite to transparent; its object and renderer stay on.</summary>
    public static Tween DoHideSpr(this SpriteRenderer cg, float time, Ease ease, bool hideNow) =>
        cg.TweenAlpha(0f, Duration(time, hideNow)).SetEase(ease);

    /// <summary>
    /// Entrance of a panel: it drops from double size to its own over the full <paramref name="time"/> while it
    /// fades in (at once when <paramref name="showNow"/>), blocking touches meanwhile; it takes input once the fade ends.
    /// </summary>
    public static Tween DoJumpIn(this CanvasGroup cg, float time, Ease ease, bool showNow)
    {
        cg.GameObject.SetActive(true);
        cg.Transform.LocalScale = new Vector3(2f);
        cg.Alpha = 0f;
        cg.Interactable = false;
        cg.BlocksRaycasts = true;
        cg.Transform.TweenScale(Vector3.One, time).SetEase(ease);
        return cg.TweenAlpha(1f, Duration(time, showNow)).SetEase(ease).OnComplete(() => cg.Interactable = true);
    }

    /// <summary>The pointer (touch 0, else the mouse) as a world point of the main camera, z 0; the screen point without a camera.</summary>
    public static Vector3 GetMousePos()
    {
        var engine = GameEngine.Current;
        var input = engine.Input;
        var screen = input.TouchCount > 0 ? input.GetTouch(0).Position : input.MousePosition;
        var world = engine.Rendering.MainCamera?.ScreenToWorldPoint(screen) ?? screen;
        return new Vector3(world, 0f);
    }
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
