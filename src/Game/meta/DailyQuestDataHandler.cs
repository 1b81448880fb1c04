namespace Borvex;

/// <summary>The daily quests' data. Until the quest table exists, starting it only marks it started.</summary>
public static class DailyQuestDataHandler
{
    public static bool IsStarted { get; private set; }

    static DailyQuestDataHandler() => GameStatics.RegisterReset(() => IsStarted = false);

    public static void Start() => IsStarted = true;
}
