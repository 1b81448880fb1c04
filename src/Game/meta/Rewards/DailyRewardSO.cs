using Engine;
using Engine.Rendering;

namespace Borvex;

/// <summary>The seven-day calendar's rewards, one per day in day order, and the cells' backgrounds.</summary>
public class DailyRewardSO : DataAsset
{
    public const string ResourcePath = "SOs/DailyRewardSO";

    public Sprite?[] BGItem = [];
    public DayDailyRewardData[] DayDailyRewardDatas = [];
}

/// <summary>One day of the calendar: its coins and their icon.</summary>
[Serializable]
public struct DayDailyRewardData
{
    public int ID;
    public Sprite? IconSprite;
    public int RewardValue;
}

public enum DayDailyRewardState
{
    Lock = 0,
    CanClaim = 1,
    Claimed = 2,
}
