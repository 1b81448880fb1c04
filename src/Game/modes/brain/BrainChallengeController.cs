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
