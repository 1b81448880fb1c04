using Engine;
using Engine.Rendering;

namespace Rudek;

/// <summary>The daily-quest table: one row per quest kind (the six play kinds in kind order, any further rows, the
/// two social rows last), each a ladder of tiers with a target and a coin reward; and the big reward.</summary>
public class DailyQuestSO : DataAsset
{
    public const string ResourcePath = "SOs/DailyQuestSO";

    public int BigRewardCoin = 100;
    public int BigRewardTotal = 5;
    public List<DailyQuestInfo> ListDailyQuest = [];

    /// <summary>Every row's targets, in row order.</summary>
    public List<int[]> DailyQuestTotal => ListDailyQuest.Select(q => q.Total).ToList();
}

/// <summary>One row of the quest table: its icon, its header key (for authors) and its tiers.</summary>
[Serializable]
public class DailyQuestInfo
{
    public Sprite? Icon;
    public string HeaderLocalizeKey = "";
    public int[] Total = [];
    public int[] RewardCoin = [];
}
