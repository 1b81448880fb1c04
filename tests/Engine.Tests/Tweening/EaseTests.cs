/*
 * Checks the easing curves in two ways: sampled values against formulas worked out by hand, and
 * properties that hold across the enum. The property tests enumerate the Ease values at run time,
 * so a new curve is held to them without a new row, while its exact shape needs an entry in
 * Points. Evaluate is called directly, so no engine or frame is involved.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// In-out curves run each half at half size: InOutQuad at 0.25 is 2 * 0.0625 = 0.125, and at
    /// 0.75 it is 1 - 0.125. InBounce is OutBounce reversed, so its value at 0.8 is one minus the
    /// first arc at 0.2.
    /// </summary>
    public static TheoryData<Ease, float, float> Points => new()
    {
        { Ease.Linear, 0.3f, 0.3f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InOutQuad, 0.75f, 0.875f },
        { Ease.InCubic, 0.5f, 0.125f },
        { Ease.OutCubic, 0.5f, 0.875f },
        { Ease.OutQuint, 0.5f, 1f - 1f / 32f },
        { Ease.InSine, 0.5f, 1f - MathF.Cos(MathF.PI / 4f) },
        { Ease.InOutSine, 0.5f, 0.5f },
        { Ease.OutCirc, 0.5f, MathF.Sqrt(0.75f) },
        { Ease.InCirc, 0.5f, 1f - MathF.Sqrt(0.75f) },
        { Ease.InExpo, 0.5f, MathF.Pow(2f, -5f) },
        // Back with the classic overshoot s = 1.70158: t²((s+1)t − s)
        { Ease.InBack, 0.5f, 0.25f * (2.70158f * 0.5f - 1.70158f) },
        { Ease.OutBack, 0.5f, 1f + 0.125f * -2.70158f + 0.25f * 1.70158f },
        // Bounce: the first arc is 7.5625 t²
        { Ease.OutBounce, 0.2f, 7.5625f * 0.04f },
        { Ease.InBounce, 0.8f, 1f - 7.5625f * 0.04f },
        { Ease.Flash, 0.4f, 0.4f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void EaseValues_MatchTheirFormulas(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 4);

    [Fact]
    public void EveryEase_StartsAtZero_AndEndsAtOne()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f), 4);
            Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f), 4);
        }
    }

    [Fact]
    public void BackOvershoots_AndFlashBlinksBackWithAnEvenCount()
    {
        Assert.True(EaseFunctions.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(EaseFunctions.Evaluate(Ease.InBack, 0.2f) < 0f);
        // The amplitude counts the legs between 0 and 1: with 2 the value peaks at 0.5 and is back
        // at 0 at the end, with 3 it ends up at 1.
        Assert.Equal(1f, EaseFunctions.Evaluate(Ease.Flash, 0.5f, amplitude: 2), 4);
        Assert.Equal(0f, EaseFunctions.Evaluate(Ease.Flash, 1f, amplitude: 2), 4);
        Assert.Equal(1f, EaseFunctions.Evaluate(Ease.Flash, 1f, amplitude: 3), 4);
    }

    [Fact]
    public void EveryInOutEase_SecondHalfMirrorsTheFirst()
    {
        // Curves are picked by name, so an in-out curve named otherwise would escape this check.
        // The rule tested is f(t) + f(1 - t) = 1.
        foreach (var ease in Enum.GetValues<Ease>().Where(e => e.ToString().StartsWith("InOut")))
        {
            Assert.Equal(0.5f, EaseFunctions.Evaluate(ease, 0.5f), 4);
            for (float t = 0.05f; t < 0.5f; t += 0.05f)
                Assert.True(MathF.Abs(1f - EaseFunctions.Evaluate(ease, t) - EaseFunctions.Evaluate(ease, 1f - t)) < 1e-4f, $"{ease} at {1f - t}");
        }
    }
}
