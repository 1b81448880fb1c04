using System.Globalization;

namespace Rudek;

public static class TimeExtension
{
    /// <summary>"02d" for a day or more, else "05 : 03 : 09" (each component keeps its own sign).</summary>
    public static string ConvertTimeSpanToString(this TimeSpan input) =>
        input.TotalDays >= 1
            ? string.Format(CultureInfo.InvariantCulture, "{0:D2}d", input.Days)
            : string.Format(CultureInfo.InvariantCulture, "{0:D2} : {1:D2} : {2:D2}", input.Hours, input.Minutes, input.Seconds);

    public static string Append(this string input, string add) => input + add;

    /// <summary>The same as <see cref="Append"/>: braces in <paramref name="add"/> are not a format.</summary>
    public static string AppendFormat(this string input, string add) => input + add;
}
