using Brain;

namespace Borvex;

public static partial class GameData
{
    private static string BrainChallengeRewardPath => Utils.GetPathDataFile(DataFileNames.BRAIN_CHALLENGE_REWARD, ".txt");

    private static string BrainChallengeLevelsPath => Utils.GetPathDataFile(DataFileNames.BRAIN_CHALLENGE_LEVELS, ".txt");

    /// <summary>Today's brain-challenge milestones; a fresh install gets (and stores) the empty record.</summary>
    public static BrainChallengeRewardSaveData GetBrainChallengeRewardSaveData() =>
        Utils.LoadData(BrainChallengeRewardPath, new BrainChallengeRewardSaveData());

    public static void SetBrainChallengeRewardSaveData(BrainChallengeRewardSaveData data) => Utils.SaveData(BrainChallengeRewardPath, data);

    /// <summary>The per-level records, or null on a fresh install (which stores the JSON null).</summary>
    public static BrainChallengeLevelData[]? GetBrainChallengeLevelDatas() =>
        Utils.LoadData<BrainChallengeLevelData[]?>(BrainChallengeLevelsPath, null);

    public static void SetBrainChallengeLevelDatas(BrainChallengeLevelData[]? array) => Utils.SaveData(BrainChallengeLevelsPath, array);
}
