/*
 * Maps a tween's linear progress to eased progress, which may leave the range 0 to 1 for Back and
 * Elastic. Evaluate answers the cheap polynomials itself and hands the other eases to Curve, which
 * relies on helpers for Back's overshoot, Bounce, Elastic and Flash. The code keeps no state, so a
 * result depends on the arguments alone. Bounce and Elastic are written once in their Out form;
 * the In and InOut forms mirror and halve it.
 */
using System.Runtime.CompilerServices;

namespace Engine.Tweening;

public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    /// <summary>Blinks between the start and the end value; the count of blinks is the ease's amplitude (odd ends at the end value).</summary>
    Flash, InFlash, OutFlash, InOutFlash,
}

/// <summary>
/// Easing curves over t in [0, 1]. The optional <c>amplitude</c> is the overshoot of Back (1.70158 when
/// not given), the amplitude of Elastic (1, at least 1) and the number of blinks of Flash (1, rounded);
/// <c>period</c> is Elastic's period (0.3 when not given). NaN means "not given".
/// </summary>
public static class EaseFunctions
{
    /// <summary>
    /// With this value InBack dips to about -0.1, near t = 0.42, before it rises to 1.
    /// </summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>The curve's value at <paramref name="t"/>. The plain polynomials, most tweens' eases, are worked
    /// out where the caller is (a tween's frame calls this thousands of times); the rest in one call.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Evaluate(Ease ease, float t, float amplitude = float.NaN, float period = float.NaN)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            // The halves must agree at t = 0.5, where the InOut curves switch: here 2 * 0.25 and
            // -1 + 3 * 0.5 both give 0.5.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f + 4f * (t - 1f) * (t - 1f) * (t - 1f);
            default: return Curve(ease, t, amplitude, period);
        }
    }

    /// <summary>
    /// Kept out of line so that the body inlined into Evaluate's callers carries one call instead
    /// of this whole switch.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static float Curve(Ease ease, float t, float amplitude, float period)
    {
        const float HalfPi = MathF.PI / 2f;
        switch (ease)
        {
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { float u = t - 1f; return 1f - u * u * u * u; }
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - 8f * MathF.Pow(t - 1f, 4);
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { float u = t - 1f; return 1f + u * u * u * u * u; }
            case Ease.InOutQuint: return t < 0.5f ? 16f * MathF.Pow(t, 5) : 1f + 16f * MathF.Pow(t - 1f, 5);
            // The power alone gives 2^-10, about 0.001, at t = 0; the guard makes the start
            // exactly 0. OutExpo needs the same at its end.
            case Ease.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            // Max keeps the root's argument from going below zero, which would give NaN, when t
            // strays slightly past 1.
            case Ease.InCirc: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(MathF.Max(0f, 1f - u * u)); }
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(MathF.Max(0f, 1f - 4f * t * t)))
                    : 0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - (2f * t - 2f) * (2f * t - 2f))) + 1f);
            // An In curve is the Out curve turned half round: time runs backwards and the result
            // is taken from 1.
            case Ease.InElastic: return 1f - OutElastic(1f - t, amplitude, period);
            case Ease.OutElastic: return OutElastic(t, amplitude, period);
            case Ease.InOutElastic:
                return t < 0.5f
                    ? 0.5f * (1f - OutElastic(1f - 2f * t, amplitude, period))
                    : 0.5f * OutElastic(2f * t - 1f, amplitude, period) + 0.5f;
            case Ease.InBack: { float s = Overshoot(amplitude); return t * t * ((s + 1f) * t - s); }
            case Ease.OutBack: { float s = Overshoot(amplitude); float u = t - 1f; return u * u * ((s + 1f) * u + s) + 1f; }
            case Ease.InOutBack:
            {
                // The default overshoot becomes about 2.59 here. Whatever s is, both halves give
                // 0.5 at u = 1, as s cancels out there.
                float s = Overshoot(amplitude) * 1.525f;
                float u = t * 2f;
                if (u < 1f) return 0.5f * (u * u * ((s + 1f) * u - s));
                u -= 2f;
                return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * OutBounce(2f * t - 1f) + 0.5f;
            case Ease.Flash: return Flash(t, amplitude);
            // The Flash variants bend time, not the blink's shape: with 4 blinks the first ends at
            // t = 0.25 in Flash but at t = 0.5 here, since 0.5 * 0.5 = 0.25.
            case Ease.InFlash: return Flash(t * t, amplitude);
            case Ease.OutFlash: return Flash(t * (2f - t), amplitude);
            case Ease.InOutFlash: return Flash(t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t, amplitude);
            default: return t;
        }
    }

    /// <summary>
    /// Only NaN selects the default; an explicit 0 is kept and turns InBack into plain t cubed.
    /// </summary>
    private static float Overshoot(float amplitude) => float.IsNaN(amplitude) ? DefaultOvershoot : amplitude;

    private static float OutBounce(float t)
    {
        // Four parabolas of the same steepness, each shifted to its own low point. They meet at 1:
        // at t = 2 / d the second gives 7.5625 * (0.5 / 2.75)^2 + 0.75 = 0.25 + 0.75.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    private static float OutElastic(float t, float amplitude, float period)
    {
        // The decaying sine only comes close to 1 at the end, so both ends are returned exactly.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        if (float.IsNaN(period) || period <= 0f) period = 0.3f;
        // Below 1, 1 / a would exceed 1 and Asin would return NaN.
        float a = float.IsNaN(amplitude) ? 1f : MathF.Max(1f, amplitude);
        // Shifts the sine so that it equals -1 / a at t = 0, which starts the curve at 0. With a =
        // 1 and period 0.3, s is 0.075.
        float s = period / (2f * MathF.PI) * MathF.Asin(1f / a);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / period) + 1f;
    }

    /// <summary>n linear blinks: odd blinks go start→end, even ones end→start.</summary>
    private static float Flash(float t, float blinksParam)
    {
        // MathF.Round takes halves to the even number, so 2.5 means 2 blinks; zero and negative
        // counts become 1.
        int blinks = float.IsNaN(blinksParam) ? 1 : Math.Max(1, (int)MathF.Round(blinksParam));
        if (t >= 1f) return blinks % 2 == 1 ? 1f : 0f;
        if (t <= 0f) return 0f;
        float scaled = t * blinks;
        int index = (int)scaled;
        float local = scaled - index;
        // With 3 blinks, t = 0.4 scales to 1.2: index 1 is odd, so the value falls and is 1 - 0.2
        // = 0.8.
        return index % 2 == 0 ? local : 1f - local;
    }
}
