using System.Globalization;

namespace TavikGameCore;

/// <summary>Short display forms of large counts.</summary>
public static class NumberUtils
{
    /// <summary>99999 stays as it is; 123456 → "123.5K"; 1234567 → "1.23M"; 2147483647 → "2.147B".</summary>
    public static string ToKMB(int num)
    {
        string format = num switch
        {
            >= -99_999 and <= 99_999 => "0",
            >= -999_999 and <= 999_999 => "0,.#K",
            >= -999_999_999 and <= 999_999_999 => "0,,.##M",
            _ => "0,,,.###B",
        };
        return num.ToString(format, CultureInfo.InvariantCulture);
    }

    /// <summary>Rounds up to the next multiple of a step chosen by size (10 000, 100 000 or 1 000 000); small values stay.</summary>
    public static int Rounding(int num)
    {
        long step = num switch
        {
            >= -9_999 and <= 9_999 => 1,
            >= -99_999 and <= 99_999 => 10_000,
            >= -999_999 and <= 999_999 => 100_000,
            _ => 1_000_000,
        };
        if (step == 1) return num;
        double rounded = Math.Ceiling(num / (double)step) * step;
        // Above 2 147 000 000 the next multiple leaves the int range: saturate instead of wrapping.
        return rounded > int.MaxValue ? int.MaxValue : (int)rounded;
    }
}
