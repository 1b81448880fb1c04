using System.Globalization;

namespace Engine.UI;

/// <summary>
/// The invariant text of small whole numbers, made once: clocks and counters that change every second show them
/// without allocating a string each time.
/// </summary>
public static class CountStrings
{
    /// <summary>Numbers from 0 up to this one are kept; others are formatted on each call.</summary>
    public const int Largest = 999;

    private static readonly string?[] Made = new string?[Largest + 1];

    public static string Of(int value) =>
        (uint)value <= Largest ? Made[value] ??= value.ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);
}
