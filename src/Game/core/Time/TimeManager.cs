using System.Collections;
using System.Globalization;
using Engine;
using Rudek;

namespace Borvex;

/// <summary>
/// The day clock: once a second of game time it refreshes countdown listeners (<see cref="ShowTime"/>) and
/// checks whether the local calendar date has moved past the last recorded day change; if so it records
/// the change, rolls the daily-reward calendar over and raises <see cref="RestartNewDay"/>. Several skipped
/// days count as one change; a clock set back raises nothing. The tick stops while the time scale is 0 and
/// while the app is in the background; coming back checks at once.
/// </summary>
public class TimeManager : Behaviour
{
    public const string NewDayLogLine = "<color=green>Một ngày mới đã bắt đầu!</color>";

    public DateTime LastSystemTime;
    public DateTime CurrentTime;
    public bool IsPaused;

    private bool _initialised;

    /// <summary>Raised once for each recorded day change.</summary>
    public event Action? RestartNewDay;

    /// <summary>Raised on every tick while not paused.</summary>
    public event Action? ShowTime;

    /// <summary>Starts the clock; its first tick (and so a day change since the last run) runs at once.</summary>
    public void Init()
    {
        if (_initialised) return;
        _initialised = true;
        string stored = GameData.LasSystemTime;
        if (!DateText.TryParse(stored, out LastSystemTime))
        {
            LastSystemTime = DateText.Today;
            Engine.Log.Warning($"Stored day-change time '{stored}' is unreadable; starting from today");
            GameData.LasSystemTime = DateText.ToText(LastSystemTime);
        }
        CurrentTime = DateText.Now;
        StartRoutine(Tick());
    }

    public void PauseGame() => IsPaused = true;

    public void ResumeFromPause()
    {
        IsPaused = false;
        CurrentTime = DateText.Now;
        if (_initialised) CheckDayTransition();
    }

    public void CheckDayTransition()
    {
        if (CurrentTime.Date <= LastSystemTime.Date) return;
        LastSystemTime = DateText.Now;
        GameData.LasSystemTime = DateText.ToText(LastSystemTime);
        Engine.Log.Info(NewDayLogLine);
        // The day is recorded already and is not replayed, so every reset gets its turn: a failing one is
        // logged and the others run.
        Guarded(() => GameController.Instance?.InitDataDailyReward());
        if (RestartNewDay != null)
            foreach (var listener in RestartNewDay.GetInvocationList()) Guarded((Action)listener);
        // Keep the new day and its resets together on disk: a crash must not replay the change later and
        // wipe what the player did on the new day.
        Engine.Prefs.Save();
    }

    private void Guarded(Action action)
    {
        try { action(); }
        catch (Exception e) { Engine.Log.Exception(e, this); }
    }

    public DateTime GetCurrentTime() => CurrentTime;

    public string GetCurrentTimeString() => CurrentTime.ToString("HH:mm:ss", CultureInfo.InvariantCulture);

    public string GetStringTimeToMidnight() => GetStringTimeToMidnight(DateText.Now);

    /// <summary>Time left until the midnight after <paramref name="time"/>, "HH:mm:ss", the fraction dropped.</summary>
    public string GetStringTimeToMidnight(DateTime time)
    {
        var left = time.Date.AddDays(1) - time;
        left = TimeSpan.FromMilliseconds(Math.Round(left.TotalMilliseconds));
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", left.Hours, left.Minutes, left.Seconds);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) ResumeFromPause();
        else PauseGame();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) PauseGame();
        else ResumeFromPause();
    }

    private IEnumerator Tick()
    {
        while (true)
        {
            if (!IsPaused) TickOnce();
            yield return WaitCache.WaitForSecond;
        }
    }

    private void TickOnce()
    {
        CurrentTime = DateText.Now;
        // Each listener is guarded on its own: a failing one is logged and never stops the day check.
        // Walked without copying the list, and the day check's delegate made once: the tick runs every second of play.
        if (ShowTime != null)
            foreach (var listener in Delegate.EnumerateInvocationList(ShowTime)) Guarded(listener);
        Guarded(_checkDayTransition ??= CheckDayTransition);
    }

    private Action? _checkDayTransition;
}
