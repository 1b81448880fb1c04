using Borvex;

namespace Rudek;

/// <summary>
/// The saved state of the daily quests: one (progress, claimed, tier) triple per row of the quest table, in row
/// order, and the claims since the big reward was last paid. Every change is saved and announced.
/// </summary>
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

    public List<(int, bool, int)> DailyQuestStatus = [];

    public int BigRewardCount;

    public DailyQuest() { }

    /// <summary>A fresh state of <paramref name="rows"/> rows (0, false, 0).</summary>
    public DailyQuest(int rows)
    {
        for (int i = 0; i < rows; i++) DailyQuestStatus.Add((0, false, 0));
    }

    private static DailyQuestSO Table => DailyQuestDataHandler.DailyQuestSo;

    /// <summary>The row of a kind: play kinds by number, the social rows last in the table.</summary>
    public static int RowOf(DailyQuestEnum type, int tableRows) => type switch
    {
        >= DailyQuestEnum.CompleteLevel and <= DailyQuestEnum.CompleteBrainLevel => (int)type - 1,
        DailyQuestEnum.FollowTikTok => tableRows - 2,
        DailyQuestEnum.FollowFacebook => tableRows - 1,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not a quest kind"),
    };

    public void IncreaseDailyQuestStatus(DailyQuestEnum type, int increment)
    {
        IncreaseDailyQuestStatus(RowOf(type, Table.ListDailyQuest.Count), increment);
        if (DailyQuestDataHandler.GetDoneQuest(type)) DailyQuestDataHandler.SetDrirectStatus(type, 1);
    }

    public void IncreaseDailyQuestStatus(int questIndex, int increment)
    {
        if (!HasRow(questIndex)) return;
        var (progress, claimed, tier) = DailyQuestStatus[questIndex];
        if (claimed) return;
        progress = Math.Clamp(progress + increment, 0, GetTotal(questIndex));
        DailyQuestStatus[questIndex] = (progress, false, tier);
        DailyQuestDataHandler.SaveQuest();
        DailyQuestDataHandler.RaiseUpdateNoti();
    }

    /// <summary>The progress of a kind's row (0 for a row the state lacks).</summary>
    public int GetProgress(DailyQuestEnum type)
    {
        int row = RowOf(type, Table.ListDailyQuest.Count);
        return HasRow(row) ? DailyQuestStatus[row].Item1 : 0;
    }

    public int GetProgressRow(int row) => HasRow(row) ? DailyQuestStatus[row].Item1 : 0;

    /// <summary>The target of the row's current tier; 0 for a row the table lacks.</summary>
    public int GetTotal(int row)
    {
        if (row < 0 || row >= Table.ListDailyQuest.Count || !HasRow(row)) return 0;
        var totals = Table.ListDailyQuest[row].Total;
        if (totals.Length == 0) return 0;
        return totals[Math.Clamp(DailyQuestStatus[row].Item3, 0, totals.Length - 1)];
    }

    /// <summary>The coins of the row's current tier.</summary>
    public int GetRewardCoin(int row)
    {
        if (row < 0 || row >= Table.ListDailyQuest.Count || !HasRow(row)) return 0;
        var coins = Table.ListDailyQuest[row].RewardCoin;
        if (coins.Length == 0) return 0;
        return coins[Math.Clamp(DailyQuestStatus[row].Item3, 0, coins.Length - 1)];
    }

    public QuestState GetClaimable(int row)
    {
        if (!HasRow(row)) return QuestState.Normal;
        var (progress, claimed, _) = DailyQuestStatus[row];
        if (claimed) return QuestState.Claimed;
        return progress >= GetTotal(row) && GetTotal(row) > 0 ? QuestState.Claimable : QuestState.Normal;
    }

    public void ClaimQuest(int row)
    {
        if (!HasRow(row)) return;
        var (progress, claimed, tier) = DailyQuestStatus[row];
        if (claimed || progress < GetTotal(row) || GetTotal(row) <= 0) return;
        DailyQuestStatus[row] = (progress, true, tier);
        IncreaseBigReward();
        DailyQuestDataHandler.SaveQuest();
        DailyQuestDataHandler.RaiseUpdateNoti();
    }

    public bool GetBigRewardClaimable() => BigRewardCount == Table.BigRewardTotal;

    public void IncreaseBigReward()
    {
        BigRewardCount = Math.Clamp(BigRewardCount + 1, 0, Table.BigRewardTotal);
        DailyQuestDataHandler.RaiseUpdateNoti();
    }

    public void ClaimBigReward()
    {
        BigRewardCount = 0;
        DailyQuestDataHandler.SaveQuest();
        DailyQuestDataHandler.RaiseUpdateNoti();
    }

    /// <summary>The day change: claimed rows climb to their next tier, the last tier starts the ladder again, a
    /// single-tier row stays claimed; unclaimed rows keep their progress.</summary>
    public void UpdateDailyQuestLevel()
    {
        for (int row = 0; row < DailyQuestStatus.Count; row++)
        {
            var (progress, claimed, tier) = DailyQuestStatus[row];
            if (!claimed || row >= Table.ListDailyQuest.Count) continue;
            int tiers = Table.ListDailyQuest[row].Total.Length;
            if (tiers <= 1) continue;
            DailyQuestStatus[row] = tier < tiers - 1 ? (progress, false, tier + 1) : (0, false, 0);
        }
        DailyQuestDataHandler.SaveQuest();
        DailyQuestDataHandler.RaiseUpdateNoti();
    }

    /// <summary>Developer action: the row back to (0, false, 0).</summary>
    public void Reset(int row)
    {
        if (!HasRow(row)) return;
        DailyQuestStatus[row] = (0, false, 0);
        DailyQuestDataHandler.SaveQuest();
    }

    private bool HasRow(int row) => row >= 0 && row < DailyQuestStatus.Count;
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

/// <summary>The shown state of a quest row or a track milestone.</summary>
public enum QuestState
{
    Normal = 0,
    Claimable = 1,
    Claimed = 2,
    Locked = 3,
}
