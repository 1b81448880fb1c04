/*
 * Builds ready-made tweens for transforms, UI parts, cameras and texts by wrapping a property of
 * the target in a getter and a setter closure. The closures go to a TweenManager found through the
 * target, and the tween that comes back is tagged with that target before the caller gets it. For
 * value tweens the getter is first run by Startup, or at once by From, so building one doesn't fix
 * its start value. SetRelative, SetFullTurn and the like are read when the start and end are
 * worked out, so they have to be chained before that.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Tweens made from the thing they animate. Each has that thing as its target, so killing by target,
/// "is tweening" and the stop-when-destroyed rule apply.
/// </summary>
public static class TweenShortcuts
{
    /// <summary>
    /// An EngineObject uses the tween manager of its own engine. A target that isn't one, which the
    /// interface targets allow, or one whose Engine is null, falls back to the current engine.
    /// </summary>
    private static TweenManager Tweens(object target) => ((target as EngineObject)?.Engine ?? GameEngine.Current).Tweens;

    /// <summary>
    /// Generic so that the concrete tween type survives the call: SetRelative, From and SetFullTurn
    /// accept only a ValueTween. A later SetTarget in the chain replaces the target set here.
    /// </summary>
    private static T Targeting<T>(this T tween, object target) where T : Tween => tween.SetTarget(target);

    // ---- position ----

    public static ValueTween<Vector3, Vector3Math> TweenPosition(this Transform t, Vector3 to, float duration) =>
        Tweens(t).To(() => t.Position, v => t.Position = v, to, duration).Targeting(t);

    public static ValueTween<Vector3, Vector3Math> TweenLocalPosition(this Transform t, Vector3 to, float duration) =>
        Tweens(t).To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration).Targeting(t);

    /// <summary>
    /// The setter reads the position afresh and replaces X alone, so Y and Z keep whatever else
    /// wrote to them meanwhile. Tweens of different axes can therefore run together, where two
    /// whole-position tweens would overwrite each other.
    /// </summary>
    public static ValueTween<float, FloatMath> TweenPositionX(this Transform t, float to, float duration) =>
        Tweens(t).To(() => t.Position.X, x => t.Position = t.Position with { X = x }, to, duration).Targeting(t);

    public static ValueTween<float, FloatMath> TweenPositionY(this Transform t, float to, float duration) =>
        Tweens(t).To(() => t.Position.Y, y => t.Position = t.Position with { Y = y }, to, duration).Targeting(t);

    public static ValueTween<float, FloatMath> TweenPositionZ(this Transform t, float to, float duration) =>
        Tweens(t).To(() => t.Position.Z, z => t.Position = t.Position with { Z = z }, to, duration).Targeting(t);

    /// <summary>
    /// Works in the parent's space; the other two local axes are read again at each write and kept.
    /// </summary>
    public static ValueTween<float, FloatMath> TweenLocalPositionX(this Transform t, float to, float duration) =>
        Tweens(t).To(() => t.LocalPosition.X, x => t.LocalPosition = t.LocalPosition with { X = x }, to, duration).Targeting(t);

    public static ValueTween<float, FloatMath> TweenLocalPositionY(this Transform t, float to, float duration) =>
        Tweens(t).To(() => t.LocalPosition.Y, y => t.LocalPosition = t.LocalPosition with { Y = y }, to, duration).Targeting(t);

    /// <summary>Moves by an offset from wherever the object is when the tween starts.</summary>
    public static ValueTween<Vector3, Vector3Math> TweenPositionBy(this Transform t, Vector3 by, float duration) =>
        t.TweenPosition(by, duration).SetRelative();

    /// <summary>
    /// Moves by an offset, blending with other blendable moves of the same object: each step adds only its own
    /// change since its last step, so two moves in flight add up where a plain relative move would overwrite.
    /// </summary>
    public static ValueTween<float, FloatMath> TweenBlendablePositionBy(this Transform t, Vector3 by, float duration)
    {
        // Captured by the setter below, so each call has its own running total of the share
        // already added.
        float applied = 0f;
        // The tweened value is the progress from 0 to 1, not a position, so the getter has no need
        // to look at the transform.
        return Tweens(t).To(() => 0f, progress =>
        {
            // Adds only the difference since the last step. With an offset of 10 on X, progress
            // 0.25 adds 2.5 and a following 0.6 adds 3.5, making 6 in total. When progress falls,
            // the difference is negative and takes the move back.
            t.Position += by * (progress - applied);
            applied = progress;
        }, 1f, duration).Targeting(t);
    }

    // ---- rotation (Euler degrees, the shortest way round unless SetFullTurn) ----

    public static ValueTween<Vector3, Vector3Math> TweenRotation(this Transform t, Vector3 euler, float duration)
    {
        var tween = Tweens(t).To(() => t.EulerAngles, v => t.EulerAngles = v, euler, duration).Targeting(t);
        // Startup calls this after it has added a relative offset, so relative turns are shortened
        // too: a relative 270 from 0 ends at -90. SetFullTurn clears it, and a tween started
        // through From never reaches it.
        tween.EndResolver = ShortestWay;
        return tween;
    }

    public static ValueTween<Vector3, Vector3Math> TweenLocalRotation(this Transform t, Vector3 euler, float duration)
    {
        var tween = Tweens(t).To(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, euler, duration).Targeting(t);
        // Same resolver as for world angles: from 350 to 10 the end becomes 370, so the turn is 20
        // degrees forward and not 340 back.
        tween.EndResolver = ShortestWay;
        return tween;
    }

    /// <summary>The end angles moved by whole turns so that each axis turns at most half a turn.</summary>
    public static Vector3 ShortestWay(Vector3 from, Vector3 to) =>
        new(from.X + WrapHalfTurn(to.X - from.X), from.Y + WrapHalfTurn(to.Y - from.Y), from.Z + WrapHalfTurn(to.Z - from.Z));

    private static float WrapHalfTurn(float degrees)
    {
        // The remainder keeps the sign of its input, so d lies strictly between -360 and 360 and
        // one correction below is enough. A difference of 360 gives 0, meaning no turn.
        float d = degrees % 360f;
        // Strict comparisons leave exactly 180 and -180 alone, so a half turn keeps the direction
        // it was given. 270 becomes -90, and -340 becomes 20.
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    // ---- scale ----

    public static ValueTween<Vector3, Vector3Math> TweenScale(this Transform t, Vector3 to, float duration) =>
        Tweens(t).To(() => t.LocalScale, v => t.LocalScale = v, to, duration).Targeting(t);

    /// <summary>
    /// Uses the same number for all three axes, so an uneven scale ends up uniform.
    /// </summary>
    public static ValueTween<Vector3, Vector3Math> TweenScale(this Transform t, float to, float duration) =>
        t.TweenScale(new Vector3(to), duration);

    public static ValueTween<float, FloatMath> TweenScaleX(this Transform t, float to, float duration) =>
        Tweens(t).To(() => t.LocalScale.X, x => t.LocalScale = t.LocalScale with { X = x }, to, duration).Targeting(t);

    public static ValueTween<float, FloatMath> TweenScaleY(this Transform t, float to, float duration) =>
        Tweens(t).To(() => t.LocalScale.Y, y => t.LocalScale = t.LocalScale with { Y = y }, to, duration).Targeting(t);

    // ---- punches, shakes, jumps, paths ----

    public static PunchTween PunchPosition(this Transform t, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens(t).Punch(() => t.LocalPosition, v => t.LocalPosition = v, strength, duration, vibrato, elasticity).Targeting(t);

    public static PunchTween PunchScale(this Transform t, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens(t).Punch(() => t.LocalScale, v => t.LocalScale = v, strength, duration, vibrato, elasticity).Targeting(t);

    /// <summary>
    /// Drives the local Euler angles directly, with no shortest-way step.
    /// </summary>
    public static PunchTween PunchRotation(this Transform t, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens(t).Punch(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, strength, duration, vibrato, elasticity).Targeting(t);

    /// <summary>
    /// Duration comes before strength here, the reverse of the punch methods; the manager's Shake
    /// takes strength first.
    /// </summary>
    public static ShakeTween ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10) =>
        Tweens(t).Shake(() => t.LocalPosition, v => t.LocalPosition = v, strength, duration, vibrato).Targeting(t);

    public static ShakeTween ShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10) =>
        Tweens(t).Shake(() => t.LocalScale, v => t.LocalScale = v, strength, duration, vibrato).Targeting(t);

    public static ShakeTween ShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10) =>
        Tweens(t).Shake(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, strength, duration, vibrato).Targeting(t);

    /// <summary>
    /// The end is a world position; LocalJumpTo takes one in the parent's space.
    /// </summary>
    public static JumpTween JumpTo(this Transform t, Vector3 end, float power, int jumps, float duration) =>
        Tweens(t).Jump(() => t.Position, v => t.Position = v, end, power, jumps, duration).Targeting(t);

    public static JumpTween LocalJumpTo(this Transform t, Vector3 end, float power, int jumps, float duration) =>
        Tweens(t).Jump(() => t.LocalPosition, v => t.LocalPosition = v, end, power, jumps, duration).Targeting(t);

    /// <summary>
    /// Waypoints are world positions, and the array itself is handed on, not a copy made here.
    /// </summary>
    public static PathTween PathTo(this Transform t, Vector3[] waypoints, float duration, PathKind kind = PathKind.Linear, int resolution = 10) =>
        Tweens(t).Path(() => t.Position, v => t.Position = v, waypoints, duration, kind, resolution).Targeting(t);

    public static PathTween LocalPathTo(this Transform t, Vector3[] waypoints, float duration, PathKind kind = PathKind.Linear, int resolution = 10) =>
        Tweens(t).Path(() => t.LocalPosition, v => t.LocalPosition = v, waypoints, duration, kind, resolution).Targeting(t);

    // ---- colours, alpha, fill, anchored position, camera size, numbers ----

    public static ValueTween<Color, ColorMath> TweenColor(this IColorTarget target, Color to, float duration) =>
        Tweens(target).To(() => target.Color, c => target.Color = c, to, duration).Targeting(target);

    /// <summary>Fades the tint's alpha, leaving its colour.</summary>
    public static ValueTween<float, FloatMath> TweenAlpha(this IColorTarget target, float to, float duration) =>
        Tweens(target).To(() => target.Color.A, a => target.Color = target.Color with { A = a }, to, duration).Targeting(target);

    /// <summary>
    /// Overload for targets with an alpha of their own. A type implementing both this interface and
    /// IColorTarget would make a plain TweenAlpha call ambiguous to the compiler.
    /// </summary>
    public static ValueTween<float, FloatMath> TweenAlpha(this IAlphaTarget target, float to, float duration) =>
        Tweens(target).To(() => target.Alpha, a => target.Alpha = a, to, duration).Targeting(target);

    /// <summary>
    /// The end goes through as given, unlike in TweenValue, so any limit on the amount is up to the
    /// target's setter.
    /// </summary>
    public static ValueTween<float, FloatMath> TweenFill(this IFillTarget target, float to, float duration) =>
        Tweens(target).To(() => target.FillAmount, f => target.FillAmount = f, to, duration).Targeting(target);

    public static ValueTween<Vector2, Vector2Math> TweenAnchoredPosition(this IAnchoredTarget target, Vector2 to, float duration) =>
        Tweens(target).To(() => target.AnchoredPosition, p => target.AnchoredPosition = p, to, duration).Targeting(target);

    /// <summary>
    /// Rewrites the whole anchored position with a new X, keeping the Y of that moment, so it can
    /// run beside a Y tween.
    /// </summary>
    public static ValueTween<float, FloatMath> TweenAnchoredPositionX(this IAnchoredTarget target, float to, float duration) =>
        Tweens(target).To(() => target.AnchoredPosition.X, x => target.AnchoredPosition = target.AnchoredPosition with { X = x }, to, duration)
            .Targeting(target);

    public static ValueTween<float, FloatMath> TweenAnchoredPositionY(this IAnchoredTarget target, float to, float duration) =>
        Tweens(target).To(() => target.AnchoredPosition.Y, y => target.AnchoredPosition = target.AnchoredPosition with { Y = y }, to, duration)
            .Targeting(target);

    public static ValueTween<float, FloatMath> TweenOrthographicSize(this IOrthographicTarget target, float to, float duration) =>
        Tweens(target).To(() => target.OrthographicSize, s => target.OrthographicSize = s, to, duration).Targeting(target);

    /// <summary>
    /// Moves a slider's value (a health bar going down). The end is held inside the slider's range, so a tween aimed
    /// past an end (a fifth quarter off a full bar) runs to that end and stays there.
    /// </summary>
    public static ValueTween<float, FloatMath> TweenValue(this UI.Slider slider, float to, float duration) =>
        Tweens(slider).To(() => slider.Value, v => slider.Value = v, MathF.Max(slider.MinValue, MathF.Min(to, slider.MaxValue)), duration)
            .Targeting(slider);

    /// <summary>Counts a number shown in a text from one value to another (invariant digits, optional format).</summary>
    public static ValueTween<int, IntMath> CountTo(this ITextTarget text, int from, int to, float duration, string format = "0")
    {
        // The count lives in this captured variable, because formatted text can't be relied on to
        // read back as a number.
        int current = from;
        // Shows the first number at once, before the tween takes its first step.
        text.Text = from.ToString(format, CultureInfo.InvariantCulture);
        return Tweens(text).To(() => current, v =>
        {
            // Stored along with the text so that the getter reports the number now shown. IntMath
            // rounds to the nearest whole number, halves away from zero: from 0 to 10, progress
            // 0.25 gives 2.5 and shows 3.
            current = v;
            text.Text = v.ToString(format, CultureInfo.InvariantCulture);
        }, to, duration).Targeting(text);
    }
}
