/*
 * Checks the global time helper's static operations by value: gaps between dates, texts for a
 * number of seconds, calendar lookups and a label countdown. Most tests are tables of exact
 * expected results, so a change of wording, padding or unit boundary shows up as one failing row.
 * Dates come from text through D, and texts written to a target are caught by the small Label
 * class. Only the countdown test steps the harness, because its result depends on frame time.
 */
using System.Globalization;
using Engine.Tweening;

namespace Game.Tests;

/// <summary>The static date and duration operations of the global time helper.</summary>
public class TimeOperationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case inherits engine
    /// state from another; Dispose ends the harness afterwards.
    /// </summary>
    private readonly GameHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The invariant culture keeps the machine's regional settings from changing how the literals
    /// are read.
    /// </summary>
    private static DateTime D(string text) => DateTime.Parse(text, CultureInfo.InvariantCulture);

    /// <summary>
    /// The gap is absolute and its fraction is cut off, not rounded: 90.7 s gives 90 whichever date
    /// comes first.
    /// </summary>
    [Fact]
    public void CaculateTime_WholeSecondsEitherWay_In64Bits()
    {
        var a = D("2026-03-10 10:00:00.000");
        var b = a.AddSeconds(90.7);
        Assert.Equal(90, TimeManager.CaculateTime(a, b));
        Assert.Equal(90, TimeManager.CaculateTime(b, a));
        // The ad timing measures from the minimum date: far beyond 32 bits.
        Assert.Equal((long)(a - DateTime.MinValue).TotalSeconds, TimeManager.CaculateTime(DateTime.MinValue, a));
    }

    /// <summary>
    /// The three texts differ in padding. At 125 s ShowTime keeps a zero hour and ShowTime2 drops
    /// it; at 3725 s only ShowTime3 pads the hour to two digits. From 86400 s on, clock digits give
    /// way to days: 90000 is 86400 + 3600, so one day and one hour, of which ShowTime3 keeps only
    /// the day.
    /// </summary>
    [Theory]
    [InlineData(7205, "2:00:05", "2:00:05", "02:00:05")]
    [InlineData(59, "00:00:59", "00:59", "00:00:59")]
    [InlineData(90000, "1 Day 1 Hour", "1 Day 1 Hour", "1 Days")]
    [InlineData(125, "00:02:05", "02:05", "00:02:05")]
    [InlineData(3725, "1:02:05", "1:02:05", "01:02:05")] // an hour with minutes and seconds
    [InlineData(86399, "23:59:59", "23:59:59", "23:59:59")]
    // Each unit's boundary, where the text changes its form.
    [InlineData(60, "00:01:00", "01:00", "00:01:00")]
    [InlineData(3599, "00:59:59", "59:59", "00:59:59")]
    [InlineData(3600, "1:00:00", "1:00:00", "01:00:00")]
    [InlineData(86400, "1 Day 0 Hour", "1 Day 0 Hour", "1 Days")]
    public void ShowTimeTexts(long seconds, string showTime, string showTime2, string showTime3)
    {
        Assert.Equal(showTime, TimeManager.ShowTime(seconds));
        Assert.Equal(showTime2, TimeManager.ShowTime2(seconds));
        Assert.Equal(showTime3, TimeManager.ShowTime3(seconds));
    }

    /// <summary>
    /// ShowMinutesTime shows seconds only below one minute and answers 00:00 from 60 s up.
    /// ToDateTimeString adds a unit at 60 and at 3600, padding the units after the first: 3725 =
    /// 3600 + 2 * 60 + 5.
    /// </summary>
    [Theory]
    [InlineData(45, "45 s", "00:45")]
    [InlineData(125, "2m:05s", "00:00")]
    [InlineData(3725, "1h:02m:05s", "00:00")]
    [InlineData(59, "59 s", "00:59")]
    [InlineData(60, "1m:00s", "00:00")]
    [InlineData(3599, "59m:59s", "00:00")]
    [InlineData(3600, "1h:00m:00s", "00:00")]
    public void ShortTexts(long seconds, string dateTimeString, string minutes)
    {
        Assert.Equal(dateTimeString, TimeManager.ToDateTimeString(seconds));
        Assert.Equal(minutes, TimeManager.ShowMinutesTime(seconds));
    }

    /// <summary>
    /// The starting text differs from every formatted time, so a call that writes nothing can be
    /// told from one that writes.
    /// </summary>
    private sealed class Label : ITextTarget
    {
        public string Text { get; set; } = "unchanged";
    }

    /// <summary>
    /// The leading unit is not padded here, and under a minute the bare seconds stand alone. From a
    /// full day (86400) the label is left as it was.
    /// </summary>
    [Theory]
    [InlineData(42, "42")]
    [InlineData(125, "2:05")]
    [InlineData(7205, "2:00:05")]
    [InlineData(3725, "1:02:05")]
    [InlineData(90000, "unchanged")]
    [InlineData(59, "59")]
    [InlineData(60, "1:00")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "1:00:00")]
    [InlineData(86399, "23:59:59")]
    [InlineData(86400, "unchanged")]
    public void ShowTimeIntoALabel(long seconds, string expected)
    {
        var label = new Label();
        TimeManager.ShowTime(label, seconds);
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void Calendar()
    {
        var tuesday = D("2026-03-10 15:00:00");
        // The 10th is a Tuesday and goes back to Monday the 9th, while Sunday the 15th goes
        // forward to Monday the 16th: a Sunday counts with the week that follows it.
        Assert.Equal(D("2026-03-09"), TimeManager.ParseTimeStartWeek(tuesday));
        Assert.Equal(D("2026-03-16"), TimeManager.ParseTimeStartWeek(D("2026-03-15 08:00:00"))); // a Sunday
        Assert.Equal(D("2026-03-31"), TimeManager.GetLastDayOfMonth(tuesday));
        Assert.Equal(D("2026-03-10 23:59:59.999"), TimeManager.EndOfDay(tuesday));
        // From 15:00 to midnight is nine hours, 32400 seconds.
        Assert.Equal(9 * 3600, TimeManager.TimeLeftPassTheDay(tuesday));
        Assert.True(TimeManager.IsPassTheDay(tuesday, D("2026-03-11 00:00:01")));
        Assert.False(TimeManager.IsPassTheDay(tuesday, D("2026-03-10 23:59:59")));
        // The result is the second date minus the first in milliseconds, so a later first date
        // gives a negative number.
        Assert.Equal(-250, TimeManager.CaculatePing(D("2026-03-10 10:00:01.250"), D("2026-03-10 10:00:01.000")));
        // March 2026 starts on a Sunday: its first Monday is the 2nd.
        Assert.Equal(2, TimeManager.GetWeekNumberOfMonth(tuesday));
        // February 2026 has its first Monday on the 2nd, and the 1st of March closes the week
        // begun on the 23rd, the fourth.
        Assert.Equal(4, TimeManager.GetWeekNumberOfMonth(D("2026-03-01"))); // before that Monday: February's count
    }

    /// <summary>
    /// A week starts on Monday, and days before the month's first Monday carry on the previous
    /// month's count. April 30 is 24 days after the 6th, so 24 / 7 + 1 = 4; April 3 follows March's
    /// Mondays 2, 9, 16, 23 and 30, so it is in week 5.
    /// </summary>
    [Theory]
    // April 2026 starts on a Wednesday: its first Monday is the 6th; before it, March's (the 2nd) counts
    [InlineData("2026-04-06", 1)]
    [InlineData("2026-04-12", 1)]
    [InlineData("2026-04-13", 2)]
    [InlineData("2026-04-30", 4)]
    [InlineData("2026-04-03", 5)]
    // June 2026 starts on a Monday
    [InlineData("2026-06-01", 1)]
    [InlineData("2026-06-07", 1)]
    [InlineData("2026-06-08", 2)]
    // August 2026 starts on a Saturday: its first Monday is the 3rd; July's is the 6th
    [InlineData("2026-08-03", 1)]
    [InlineData("2026-08-02", 4)]
    public void WeekNumberOfMonth_CountsFromTheFirstMonday(string date, int week)
    {
        Assert.Equal(week, TimeManager.GetWeekNumberOfMonth(D(date)));
    }

    [Fact]
    public void ShowTimeTextOptimal_RefreshesOncePerSecond()
    {
        var label = new Label();
        // Both values are passed by reference, so the caller holds the countdown's state from
        // frame to frame.
        float remaining = 100f, timer = 0f;
        for (int i = 0; i < 30; i++)
        {
            _h.Step();
            TimeManager.ShowTimeTextOptimal(ref remaining, ref timer, label);
        }
        // Thirty steps stay short of the refresh interval, so the label has not been written yet.
        Assert.Equal("unchanged", label.Text);
        for (int i = 0; i < 31; i++)
        {
            _h.Step();
            TimeManager.ShowTimeTextOptimal(ref remaining, ref timer, label);
        }
        // After 61 steps a little over a second has gone from 100, and the 98 whole seconds left
        // read as 1 minute 38.
        Assert.Equal("00:01:38", label.Text);
    }
}
