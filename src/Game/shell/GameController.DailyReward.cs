namespace Borvex;

public partial class GameController
{
    /// <summary>
    /// Rolls the seven-day reward calendar over to today: a missed day restarts it; the next day clears the
    /// day's claim and restarts the calendar once seven days have passed; the same day changes nothing.
    /// Runs at start-up and at every day change of the day clock.
    /// </summary>
    public void InitDataDailyReward()
    {
        DateTime today = DateText.Today;
        DateTime last = DateText.ParseOr(GameData.LastDayDailyReward, today, "the last daily-reward day").Date;
        DateTime start = DateText.ParseOr(GameData.StartDayDailyReward, today, "the daily-reward start day").Date;
        int gap = (today - last).Days;
        if (gap > 1)
        {
            start = today;
            GameData.IsClaimedDailyReward = false;
            last = today;
        }
        else if (gap == 1)
        {
            GameData.IsClaimedDailyReward = false;
            last = today;
            if ((today - start).Days > 6) start = today;
        }
        HomeController.Instance?.UIHomManager?.HomeScreen?.CheckNotyDailyReward();
        GameData.StartDayDailyReward = DateText.ToText(start);
        GameData.LastDayDailyReward = DateText.ToText(last);
    }
}
