/*
 * Checks that RandomSource is repeatable for a given seed and that its draws keep to their ranges.
 */
namespace Engine.Tests;

public class RandomTests
{
    [Fact]
    public void SameSeed_SameDraws_AndRangesHold()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (int i = 0; i < 1000; i++)
        {
            int n = a.Range(-3, 4);
            Assert.Equal(n, b.Range(-3, 4));
            Assert.InRange(n, -3, 3);
            float f = a.Range(1f, 2f);
            Assert.Equal(f, b.Range(1f, 2f));
            Assert.InRange(f, 1f, 2f);
            Assert.True(a.InsideUnitCircle.Length() <= 1.0001f);
            Assert.Equal(1f, a.OnUnitSphere.Length(), 3);
            // b makes the draws a just made, so both streams stay in step for the next pass.
            b.InsideUnitCircle.ToString();
            b.OnUnitSphere.ToString();
        }
        Assert.Equal(5, a.Range(5, 5));
    }
}
