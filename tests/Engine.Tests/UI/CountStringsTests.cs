/*
 * Checks that CountStrings.Of gives the same text under any current culture, and that a thousand
 * small numbers come back without a heap allocation.
 */
using System.Globalization;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(AllocationProbeCollection.Name)]
public class CountStringsTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(59, "59")]
    [InlineData(CountStrings.Largest, "999")]
    [InlineData(CountStrings.Largest + 1, "1000")]
    [InlineData(-1, "-1")]
    [InlineData(int.MinValue, "-2147483648")]
    public void ANumber_ReadsAsItsInvariantText(int value, string text)
    {
        var previous = CultureInfo.CurrentCulture;
        // Formatting with the current culture could write the minus sign differently here, which
        // the negative rows would catch.
        CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
        try { Assert.Equal(text, CountStrings.Of(value)); }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Fact]
    public void ACountdownThroughNumbersNotShownYet_AllocatesNothing()
    {
        // One-time set-up happens in this call, before the byte counter is read.
        _ = CountStrings.Of(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int length = 0;
        for (int i = CountStrings.Largest; i >= 0; i--) length += CountStrings.Of(i).Length;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // 10 one-digit, 90 two-digit and 900 three-digit texts: 10 + 180 + 2700 = 2890.
        Assert.Equal(2890, length);
        Assert.Equal(0, allocated);
    }
}
