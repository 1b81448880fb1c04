using System.Globalization;
using Borvex;
using Engine;
using Engine.Tweening;

/// <summary>Static date and duration operations on the device's local clock. Durations are whole seconds.</summary>
public class TimeManager
{
    /// <summary>Whole seconds between the two times, sign dropped (summed in 64 bits, so any span fits).</summary>
    public static long CaculateTime(DateTime oldTime, DateTime newTime)
    {
        var d = newTime - oldTime;
        long seconds = d.Days * 86400L + d.Hours * 3600L + d.Minutes * 60L + d.Seconds;
        return Math.Abs(seconds);
    }

    public static DateTime GetCurrentRealTime() => DateText.Now;

    public static bool IsPassTheDay(DateTime oldTime, DateTime currentTime) => currentTime.Date > oldTime.Date;

    public static DateTime ParseTimeStartDay(DateTime time) => time.Date;

    /// <summary>The Monday of time's week (Monday to Saturday), or the following Monday for a Sunday.</summary>
    public static DateTime ParseTimeStartWeek(DateTime time)
    {
        GameEngine.CurrentOrNull?.Log.Info("time.DayOfWeek " + time.DayOfWeek);
        return time.Date.AddDays(1 - (int)time.DayOfWeek);
    }

    public static DateTime GetLastDayOfMonth(DateTime time) =>
        new(time.Year, time.Month, DateTime.DaysInMonth(time.Year, time.Month), 0, 0, 0, time.Kind);

    public static long TimeLeftPassTheDay(DateTime currentTime) => CaculateTime(currentTime, currentTime.Date.AddDays(1));

    /// <summary>The milliseconds component (-999 to 999) of newTime − oldTime.</summary>
    public static int CaculatePing(DateTime oldTime, DateTime newTime) => (newTime - oldTime).Milliseconds;

    public static DateTime EndOfDay(DateTime time) => time.Date.AddDays(1).AddMilliseconds(-1);

    /// <summary>1 + whole weeks since the month's first Monday (the previous month's, before that Monday).</summary>
    public static int GetWeekNumberOfMonth(DateTime date)
    {
        var day = date.Date;
        var firstMonday = FirstMonday(day.Year, day.Month);
        if (day < firstMonday)
        {
            var previous = day.AddMonths(-1);
            firstMonday = FirstMonday(previous.Year, previous.Month);
        }
        return 1 + (day - firstMonday).Days / 7;
    }

    public static string ToDateTimeString(long seconds)
    {
        if (seconds < 60) return Invariant($"{seconds} s");
        if (seconds < 3600) return Invariant($"{seconds / 60}m:{seconds % 60:D2}s");
        return string.Format(CultureInfo.InvariantCulture, "{0}h:{1:D2}m:{2:D2}s", seconds / 3600, seconds / 60 % 60, seconds % 60);
    }

    public static string ShowMinutesTime(long remainingTime) =>
        remainingTime >= 60 ? "00:00" : Invariant($"00:{remainingTime:D2}");

    public static string ShowTime(long remainingTime)
    {
        if (remainingTime < 60) return Invariant($"00:00:{remainingTime:D2}");
        if (remainingTime < 3600) return Invariant($"00:{remainingTime / 60:D2}:{remainingTime % 60:D2}");
        if (remainingTime < 86400) return HoursMinutesSeconds(remainingTime, "{0}:{1:D2}:{2:D2}");
        return Invariant($"{remainingTime / 86400} Day {remainingTime % 86400 / 3600} Hour");
    }

    public static string ShowTime2(long remainingTime)
    {
        if (remainingTime < 60) return Invariant($"00:{remainingTime:D2}");
        if (remainingTime < 3600) return Invariant($"{remainingTime / 60:D2}:{remainingTime % 60:D2}");
        return ShowTime(remainingTime);
    }

    public static string ShowTime3(long remainingTime)
    {
        if (remainingTime < 3600) return ShowTime(remainingTime);
        if (remainingTime < 86400) return HoursMinutesSeconds(remainingTime, "{0:D2}:{1:D2}:{2:D2}");
        return Invariant($"{remainingTime / 86400} Days");
    }

    /// <summary>Writes a short countdown into the label; a day or more leaves the label unchanged.</summary>
    public static void ShowTime(ITextTarget label, long remainingTime)
    {
        if (remainingTime < 60) label.Text = Invariant($"{remainingTime}");
        else if (remainingTime < 3600) label.Text = Invariant($"{remainingTime / 60}:{remainingTime % 60:D2}");
        else if (remainingTime < 86400) label.Text = HoursMinutesSeconds(remainingTime, "{0}:{1:D2}:{2:D2}");
    }

    public static void ShowTimeOfText(ITextTarget label, long remainingTime) { }

    /// <summary>One frame of a countdown held by the caller: refreshes the text once a second (once an hour
    /// while more than a day remains).</summary>
    public static void ShowTimeTextOptimal(ref float remainingTime, ref float timer, ITextTarget textShow)
    {
        float dt = GameEngine.Current.Time.UnscaledDeltaTime;
        remainingTime -= dt;
        timer += dt;
        float period = remainingTime > 86400f ? 3600f : 1f;
        if (timer < period) return;
        textShow.Text = ShowTime((long)remainingTime);
        timer = 0f;
    }

    private static DateTime FirstMonday(int year, int month)
    {
        var first = new DateTime(year, month, 1);
        return first.AddDays(((int)DayOfWeek.Monday - (int)first.DayOfWeek + 7) % 7);
    }

    private static string HoursMinutesSeconds(long seconds, string format) =>
        string.Format(CultureInfo.InvariantCulture, format, seconds / 3600, seconds / 60 % 60, seconds % 60);

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
