using Engine;

using Borvex;

namespace Brain;

/// <summary>
/// The brain-challenge records and daily milestone rewards, held by the root controller. The milestone table
/// comes with the brain-challenge mode; until then it has no milestones.
/// </summary>
public class BrainChallengeController : Behaviour
{
    /// <summary>The number of daily milestones of the reward table.</summary>
    public int MilestoneCount;

    /// <summary>The per-level records (index show number − 1); none until the mode loads them, and kept in memory until it saves them.</summary>
    [NonSerialized] public BrainChallengeLevelData[]? BrainChallengeLevelDatas;

    public void AddHintUses(int showIDLevel, bool isSave) => Change(showIDLevel, (ref BrainChallengeLevelData r) => r.HintUses++);

    public void AddSkipUses(int showIDLevel, bool isSave) => Change(showIDLevel, (ref BrainChallengeLevelData r) => r.SkipUses++);

    public void SetStateLevel(int showIDLevel, LevelState levelState, bool isSave) =>
        Change(showIDLevel, (ref BrainChallengeLevelData r) => r.CurrentLevelState = levelState);

    public void SetUnlockBy(int showIDLevel, UnlockBy unlockMethod, bool isSave) =>
        Change(showIDLevel, (ref BrainChallengeLevelData r) => r.UnlockMethod = unlockMethod);

    private delegate void RecordChange(ref BrainChallengeLevelData record);

    /// <summary>Changes the level's record; nothing for a show number with no record.</summary>
    private void Change(int showIDLevel, RecordChange change)
    {
        var records = BrainChallengeLevelDatas;
        int index = showIDLevel - 1;
        if (records == null || index < 0 || index >= records.Length) return;
        change(ref records[index]);
    }

    /// <summary>Loads the day's milestone record, pads the states up to the milestone count, and saves.</summary>
    public void InitRewardData()
    {
        var data = GameData.GetBrainChallengeRewardSaveData();
        var states = new List<BrainChallengeRewardItemState>(data.BrainChallengeRewardItemStates ?? []);
        while (states.Count < MilestoneCount) states.Add(BrainChallengeRewardItemState.CanNotClaim);
        data.BrainChallengeRewardItemStates = states.ToArray();
        GameData.SetBrainChallengeRewardSaveData(data);
    }

    /// <summary>The new-day reset: today's count 0 and every milestone back to CanNotClaim.</summary>
    public void ResetBrainChallengeRewardSaveData()
    {
        var data = GameData.GetBrainChallengeRewardSaveData();
        data.CountLevelFirstComplete = 0;
        if (data.BrainChallengeRewardItemStates != null)
            Array.Fill(data.BrainChallengeRewardItemStates, BrainChallengeRewardItemState.CanNotClaim);
        GameData.SetBrainChallengeRewardSaveData(data);
    }
}
