using Borvex;
using Engine;
using Engine.Rendering;
using Nuvik.Serialization;

namespace Brain;

/// <summary>The brain-challenge daily milestones, in the order their states are saved.</summary>
public class BrainChallengeRewardSO : DataAsset
{
    public BrainChallengeRewardItemData[] BrainChallengeRewardItemDatas = [];
}

/// <summary>One milestone: the first completions today that make it claimable, its coins, icons and chest.</summary>
[Serializable]
public struct BrainChallengeRewardItemData
{
    public int ItemValue;
    public int RewardValue;
    public Sprite? IconSprite;
    public Sprite? ClaimedIconSprite;
    public TypeChest TypeChest;
    public SerializableDictionary<Item, int>? GiftResults;
}
