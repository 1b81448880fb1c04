/*
 * Checks how the day clock notices a new calendar date, rolls the daily reward over and tells its
 * listeners. Wall time moves when a test assigns the manual clock's Now, while RunFor drives the
 * engine time that the clock ticks on, so a test sets the date first and then runs just over a
 * second to let a tick see it. StartClock wires the controller and clock and records each new-day
 * call in a shared list of events. The second class calls the reward roll-over directly, without a
 * clock.
 */
using Borvex;
using Engine;
using DayClock = Borvex.TimeManager;

namespace Game.Tests;

public class DayClockTests : IDisposable
{
    /// <summary>
    /// Two seconds before midnight: adding 5 seconds gives 00:00:03 on 11 March, while taking 5
    /// hours off stays on 10 March.
    /// </summary>
    private static readonly DateTime Evening = new(2026, 3, 10, 23, 59, 58);

    private readonly ManualClock _clock = new(Evening);
    private readonly GameHarness _h;
    /// <summary>
    /// Filled by the listener that StartClock adds. It outlives a relaunch within a test, so it has
    /// to be cleared before events are counted again.
    /// </summary>
    private readonly List<string> _events = new();

    public DayClockTests()
    {
        _h = new GameHarness(_clock);
        _h.LoadScene("InitScene");
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Listeners are attached before Init because Init itself raises the change when the stored
    /// date is older. The optional first listener goes ahead of the recording one, so a throw from
    /// it would show whether later listeners are still reached.
    /// </summary>
    private DayClock StartClock(GameHarness h, Action? firstListener = null)
    {
        // The constructor has already loaded a scene for its own harness; a relaunched one may
        // arrive here without any.
        if (h.Engine.Scenes.ActiveScene == null) h.LoadScene("InitScene");
        var root = h.Spawn("GameController");
        var controller = root.AddComponent<GameController>();
        controller.TimeManager = root.AddComponent<DayClock>();
        if (firstListener != null) controller.TimeManager.RestartNewDay += firstListener;
        // What the roll-over has done by the time the new-day listeners run.
        controller.TimeManager.RestartNewDay += () => _events.Add($"new day; reward last day {GameData.LastDayDailyReward}, claimed {GameData.IsClaimedDailyReward}");
        controller.TimeManager.Init();
        return controller.TimeManager;
    }

    private static string Day(int year, int month, int day) => DateText.ToText(new DateTime(year, month, day));

    [Fact]
    public void FirstLaunch_RecordsTodayAtMidnight_AndRaisesNoDayChange()
    {
        var clock = StartClock(_h);
        Assert.Equal(Day(2026, 3, 10), _h.Engine.Prefs.GetString("last_system_time"));
        Assert.Equal(new DateTime(2026, 3, 10), clock.LastSystemTime);
        _h.RunFor(1.5f);
        Assert.Empty(_events);
    }

    [Fact]
    public void CrossingMidnight_RollsTheRewardCalendarOverFirst_ThenRaisesRestartNewDayOnce()
    {
        // Yesterday's claimed state, so the recorded text can show both values already changed
        // when the listener runs.
        GameData.IsClaimedDailyReward = true;
        GameData.LastDayDailyReward = Day(2026, 3, 10);
        var clock = StartClock(_h);

        _clock.Now = new DateTime(2026, 3, 11, 0, 0, 0, 300);
        // Slightly more than one second, enough for the one-second tick to come round once.
        _h.RunFor(1.05f);

        Assert.Equal([$"new day; reward last day {Day(2026, 3, 11)}, claimed False"], _events);
        // The property keeps the 300 milliseconds, while the stored text on the next line is cut
        // to whole seconds.
        Assert.Equal(_clock.Now, clock.LastSystemTime);
        Assert.Equal("2026-03-11 00:00:00", _h.Engine.Prefs.GetString("last_system_time"));
        Assert.Contains(DayClock.NewDayLogLine, _h.LogLines(LogLevel.Info));
        // Further ticks on the same date must not raise the event again.
        _h.RunFor(5f);
        Assert.Single(_events);
    }

    [Fact]
    public void AThrowingNewDayListener_IsLogged_AndTheOtherResetsOfThatDayStillRun()
    {
        GameData.LastDayDailyReward = Day(2026, 3, 10);
        // The throwing listener is subscribed first, so the recorded event below proves that each
        // listener's failure is contained on its own.
        StartClock(_h, () => throw new InvalidOperationException("broken reset"));

        _clock.Now = new DateTime(2026, 3, 11, 0, 0, 1);
        _h.RunFor(1.05f);

        Assert.Equal([$"new day; reward last day {Day(2026, 3, 11)}, claimed False"], _events);
        Assert.Contains(_h.LogLines(LogLevel.Error), l => l.Contains("broken reset"));
    }

    [Fact]
    public void SeveralSkippedDays_CountAsOneChange()
    {
        StartClock(_h);
        // The jump goes from 10 to 13 March. Several ticks follow, yet the first one stores the
        // new date, so there is one event and not three.
        _clock.Now = Evening.AddDays(3);
        _h.RunFor(5f);
        Assert.Single(_events);
    }

    [Fact]
    public void ClockSetBack_NeverRaises_UntilTheDatePassesTheStoredOneAgain()
    {
        StartClock(_h);
        // 9 March is earlier than the stored 10 March. The stored date must not follow the clock
        // back, or the return to 10 March below would count as a new day.
        _clock.Now = Evening.AddDays(-1);
        _h.RunFor(3f);
        Assert.Empty(_events);
        _clock.Now = Evening.AddHours(-5);
        _h.RunFor(3f);
        Assert.Empty(_events);
        // 00:00:03 on 11 March, the first moment whose date is later than the stored one.
        _clock.Now = Evening.AddSeconds(5);
        _h.RunFor(1.05f);
        Assert.Single(_events);
    }

    [Fact]
    public void TimeScaleZero_HoldsTheTick_AndItsDayChange()
    {
        var clock = StartClock(_h);
        int ticks = 0;
        clock.ShowTime += () => ticks++;
        // Ticks follow scaled time, so at scale 0 the date that has already changed goes unnoticed
        // until the scale is restored.
        _h.Engine.Time.TimeScale = 0f;
        _clock.Now = Evening.AddSeconds(10);
        _h.RunFor(5f);
        Assert.Equal(0, ticks);
        Assert.Empty(_events);

        _h.Engine.Time.TimeScale = 1f;
        _h.RunFor(1.05f);
        Assert.True(ticks >= 1);
        Assert.Single(_events);
    }

    [Fact]
    public void InTheBackground_NothingFires_AndComingBackRecordsTheDayAtOnce()
    {
        var clock = StartClock(_h);
        int ticks = 0;
        clock.ShowTime += () => ticks++;
        _h.Engine.SetFocus(false);
        _clock.Now = Evening.AddHours(2);
        _h.RunFor(3f);
        Assert.True(clock.IsPaused);
        Assert.Equal(0, ticks);
        Assert.Empty(_events);

        // No step runs between regaining focus and the asserts, so the date check has to happen
        // inside the focus change and not on the next tick.
        _h.Engine.SetFocus(true);
        Assert.False(clock.IsPaused);
        Assert.Single(_events);
    }

    [Fact]
    public void LaunchOnALaterDay_RaisesTheChangeInsideInit()
    {
        // Stored two days before the manual clock's date. No time is run afterwards, so the single
        // event must come from Init.
        _h.Engine.Prefs.SetString("last_system_time", Day(2026, 3, 8));
        StartClock(_h);
        Assert.Single(_events);
    }

    [Fact]
    public void TheDayChange_IsOnDiskAtOnce_SoACrashCannotReplayIt()
    {
        _h.Engine.Prefs.SetString("last_system_time", Day(2026, 3, 10)); // yesterday's run, saved
        _h.Engine.Prefs.Save();
        StartClock(_h);
        _clock.Now = Evening.AddSeconds(5);
        _h.RunFor(1.05f);
        Assert.Single(_events);
        // Left unflushed on purpose: the day change must have been saved by the clock itself, not
        // by a later save of other progress.
        GameData.Coin = 40; // progress made on the new day, not yet flushed

        using var relaunched = _h.Relaunch(crashed: true);
        // The relaunched clock reports into the same list, so the event from before the crash is
        // dropped first. Had the stored date still been 10 March, Init would raise the change a
        // second time.
        _events.Clear();
        StartClock(relaunched);
        Assert.Empty(_events);
    }

    [Fact]
    public void AFailingListener_IsLogged_AndTheClockKeepsTicking_ThroughMidnight()
    {
        var clock = StartClock(_h);
        int ticks = 0, later = 0;
        // Throws on every tick. Equal counts in both listeners show that the second is called in
        // the same ticks as the failing one.
        clock.ShowTime += () => { ticks++; throw new InvalidOperationException("listener fault"); };
        clock.ShowTime += () => later++;
        _h.RunFor(3.05f);
        Assert.True(ticks >= 3);
        Assert.Equal(ticks, later);
        Assert.Contains(_h.LogLines(LogLevel.Error), l => l.Contains("listener fault"));

        _clock.Now = new DateTime(2026, 3, 11, 0, 0, 1);
        _h.RunFor(1.05f);
        Assert.Single(_events);
        Assert.Equal("2026-03-11 00:00:01", _h.Engine.Prefs.GetString("last_system_time"));
    }

    /// <summary>
    /// The remaining time is cut to whole seconds: at 20:00:00.400 there are 3:59:59.6 left, shown
    /// as 03:59:59, and the half second left at 23:59:59.500 shows as 00:00:00. At exactly midnight
    /// a full 24 hours remain, and the hour part wraps to 00.
    /// </summary>
    [Theory]
    [InlineData("2026-03-10 23:59:59.500", "00:00:00")]
    [InlineData("2026-03-10 12:00:00.000", "12:00:00")]
    [InlineData("2026-03-10 00:00:00.000", "00:00:00")]
    [InlineData("2026-03-10 20:00:00.400", "03:59:59")]
    public void TimeToMidnight(string now, string expected)
    {
        var clock = StartClock(_h);
        Assert.Equal(expected, clock.GetStringTimeToMidnight(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture)));
    }
}

/// <summary>
/// Covers the reward calendar's roll-over on its own, with today fixed at 10 March 2026 and each
/// case giving the day numbers stored beforehand.
/// </summary>
public class DayClockDailyRewardTests : IDisposable
{
    private readonly ManualClock _clock = new(new DateTime(2026, 3, 10, 9, 0, 0));
    private readonly GameHarness _h;
    private readonly GameController _controller;

    public DayClockDailyRewardTests()
    {
        _h = new GameHarness(_clock);
        _h.LoadScene("InitScene");
        _controller = _h.Spawn("GameController").AddComponent<GameController>();
    }

    public void Dispose() => _h.Dispose();

    private static string Day(int day) => DateText.ToText(new DateTime(2026, 3, day));

    /// <summary>
    /// The calendar restarts when seven days have passed since its start, or when the last reward
    /// day is not yesterday. With today the 10th, a start on the 4th is six days back and is kept,
    /// while a start on the 3rd is seven days back and becomes the 10th.
    /// </summary>
    [Theory]
    [InlineData(10, 4, 10, 4, true)] // same day: nothing changes
    [InlineData(9, 4, 10, 4, false)] // the next day: the claim is cleared
    [InlineData(9, 3, 10, 10, false)] // the next day after seven days: the calendar restarts
    [InlineData(7, 4, 10, 10, false)] // a missed day: the calendar restarts
    [InlineData(11, 4, 11, 4, true)] // the device clock moved back a day: nothing changes
    public void RollOver(int lastDay, int startDay, int expectedLast, int expectedStart, bool expectedClaimed)
    {
        GameData.LastDayDailyReward = Day(lastDay);
        GameData.StartDayDailyReward = Day(startDay);
        // Starts as claimed in each case, so a false result shows that the roll-over cleared it.
        GameData.IsClaimedDailyReward = true;

        _controller.InitDataDailyReward();

        Assert.Equal(Day(expectedLast), GameData.LastDayDailyReward);
        Assert.Equal(Day(expectedStart), GameData.StartDayDailyReward);
        Assert.Equal(expectedClaimed, GameData.IsClaimedDailyReward);
    }
}
