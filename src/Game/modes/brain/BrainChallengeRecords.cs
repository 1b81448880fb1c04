namespace Brain;

public enum LevelState
{
    Lock = 0,
    Unlock = 1,
}

public enum UnlockBy
{
    NONE = 0,
    AdsUnlock = 1,
    CoinUnlock = 2,
    CompleteLevel = 3,
    AdsSkip = 4,
}

public enum BrainChallengeRewardItemState
{
    CanNotClaim = 0,
    CanClaim = 1,
    Claimed = 2,
}

/// <summary>The saved state of one brain-challenge level.</summary>
public struct BrainChallengeLevelData
{
    public int ShowLevelID;
    public LevelState CurrentLevelState;
    public UnlockBy UnlockMethod;
    public bool FirstSelect;
    public bool FirstComplete;
    public int HintUses;
    public int SkipUses;
}

/// <summary>The saved daily brain-challenge milestones: today's first completions and one state per milestone.</summary>
public struct BrainChallengeRewardSaveData
{
    public int CountLevelFirstComplete;
    public BrainChallengeRewardItemState[]? BrainChallengeRewardItemStates;
}
