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
    });

    public static void Start() => IsStarted = true;

    /// <summary>Whether today's quest of that kind is complete.</summary>
    public static bool GetDoneQuest(DailyQuest.DailyQuestEnum quest) => false;

    /// <summary>Whether a pending quest redirect sends the player home instead of on to the next level.</summary>
    public static bool CheckDriecToHome() => false;
}
