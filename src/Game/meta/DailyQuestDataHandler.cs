namespace Borvex;

/// <summary>
/// The daily quests' data. Until the quest table exists the day's progress is kept in memory only, no quest is
/// ever done and no quest sends the player home.
/// </summary>
public static class DailyQuestDataHandler
{
    public static bool IsStarted { get; private set; }

    public static DailyQuest DailyQuestStatus { get; private set; } = new();

    static DailyQuestDataHandler() => GameStatics.RegisterReset(() =>
    {
        IsStarted = false;
        DailyQuestStatus = new DailyQuest();
        UpdateNoti = null;
    });

    public static void Start() => IsStarted = true;

    /// <summary>Whether today's quest of that kind is complete.</summary>
    public static bool GetDoneQuest(DailyQuest.DailyQuestEnum quest) => false;

    /// <summary>Raised when a quest's shown state may have changed (the tab bar's badge listens).</summary>
    public static event Action? UpdateNoti;

    public static void RaiseUpdateNoti() => UpdateNoti?.Invoke();

    /// <summary>Whether some quest kind has a pending redirect to the quest tab.</summary>
    public static bool IsCanDriectAny() => GameData.LoadDailyQuestList().Exists(d => d.DriectStatus == 1);

    /// <summary>Marks every pending redirect as used.</summary>
    public static void ClearDriectStatus()
    {
        var list = GameData.LoadDailyQuestList();
        foreach (var entry in list)
            if (entry.DriectStatus == 1) entry.DriectStatus = 2;
        GameData.SaveDailyQuestList(list);
    }

    /// <summary>Whether a pending quest redirect sends the player home instead of on to the next level.</summary>
    public static bool CheckDriecToHome() => false;
}
