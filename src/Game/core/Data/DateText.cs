using System.Globalization;
using Engine;

namespace Borvex;

/// <summary>
/// The one text form of the local date-times kept in preferences ("2026-01-15 10:00:00", whole seconds,
/// culture-independent), used by every writer and reader of such a date so a change of device language
/// can never make a stored date unreadable.
/// </summary>
public static class DateText
{
    public const string Format = "yyyy-MM-dd HH:mm:ss";

    public static string ToText(DateTime time) => time.ToString(Format, CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out DateTime time) =>
        DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out time);

    /// <summary>The stored date, or <paramref name="fallback"/> (with a log line) when the text is not one.</summary>
    public static DateTime ParseOr(string? text, DateTime fallback, string what)
    {
        if (TryParse(text, out var time)) return time;
        GameEngine.CurrentOrNull?.Log.Warning($"Stored date '{text}' of {what} is unreadable; using {ToText(fallback)}");
        return fallback;
    }

    /// <summary>The device's local now, from the engine's wall clock.</summary>
    public static DateTime Now => GameEngine.Current.WallClock.Now;

    /// <summary>Reads the device's time zone and the format's tables on a worker while the engine is made: the day check
    /// of the start otherwise waits for them on the main thread. Both are kept by the runtime, not here.</summary>
    [StartupHook(StartupStage.WarmUp)]
    public static void WarmUp() => TryParse(ToText(DateTime.Now), out _);

    /// <summary>Today's local date at midnight.</summary>
    public static DateTime Today => Now.Date;
}
