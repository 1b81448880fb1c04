using System.Globalization;

namespace Engine.UI;

/// <summary>
/// The invariant text of small whole numbers, all made at first use (about 30 KB): clocks and counters that
/// change every second show them without allocating, the first time a number shows included.
/// </summary>
public static class CountStrings
{
    /// <summary>Numbers from 0 up to this one are kept; others are formatted on each call.</summary>
    public const int Largest = 999;

    private static readonly string[] Made = MakeAll();

    public static string Of(int value) =>
        (uint)value <= Largest ? Made[value] : value.ToString(CultureInfo.InvariantCulture);

    private static string[] MakeAll()
    {
        var made = new string[Largest + 1];
        for (int i = 0; i <= Largest; i++) made[i] = i.ToString(CultureInfo.InvariantCulture);
        return made;
    }
}
