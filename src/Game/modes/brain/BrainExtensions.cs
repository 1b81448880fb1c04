using Engine;

namespace Brain;

public static class PrimitiveExtensions
{
    /// <summary>The value truncated toward zero to a multiple of 10^digit; a negative digit count gives 0.</summary>
    public static int FloorTo(this int value, int digit)
    {
        if (digit < 0) return 0;
        long unit = 1;
        for (int i = 0; i < digit && unit <= int.MaxValue; i++) unit *= 10;
        return (int)(value / unit * unit);
    }
}

public static class ColorExtensions
{
    public static Color WithAlpha(this Color color, float a) => color with { A = a };
}
