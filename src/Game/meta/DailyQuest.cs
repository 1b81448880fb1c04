namespace Borvex;

/// <summary>The daily quests.</summary>
public class DailyQuest
{
    /// <summary>The quest kinds; the values are stored in the quest-redirect list.</summary>
    public enum DailyQuestEnum
    {
        Null = 0,
        CompleteLevel = 1,
        UseHint = 2,
        UseRevive = 3,
        UseSkip = 4,
        UnlockByAds = 5,
        CompleteBrainLevel = 6,
        FollowTikTok = 99,
        FollowFacebook = 100,
    }

    private readonly Dictionary<DailyQuestEnum, int> _progress = new();

    /// <summary>Counts <paramref name="value"/> more toward today's quest of that kind.</summary>
    public void IncreaseDailyQuestStatus(DailyQuestEnum quest, int value) =>
        _progress[quest] = GetProgress(quest) + value;

    public int GetProgress(DailyQuestEnum quest) => _progress.GetValueOrDefault(quest);

    /// <summary>The rows of today's quest table; none until the table exists.</summary>
    public int RowCount => 0;

    public bool GetClaimable() => false;

    public bool GetBigRewardClaimable() => false;
}

/// <summary>One entry of the quest-redirect list: 0 no redirect, 1 a redirect is pending, 2 it was used.</summary>
public class DailyQuestDirectData
{
    public DailyQuest.DailyQuestEnum Enum;
    public int DriectStatus;

    public DailyQuestDirectData() { }

    public DailyQuestDirectData(DailyQuest.DailyQuestEnum questEnum, int driectStatus)
    {
        Enum = questEnum;
        DriectStatus = driectStatus;
    }
}
