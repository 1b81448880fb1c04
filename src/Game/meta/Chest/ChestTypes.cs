using Engine;
using Nuvik.Serialization;

namespace Borvex;

/// <summary>Which chest the popup shows.</summary>
public enum TypeChest
{
    MidAutumn = 0,
    BrainChallenge_1 = 1,
    BrainChallenge_2 = 2,
    BrainChallenge_3 = 3,
    NoelGift_1 = 4,
    NoelGift_2 = 5,
}

/// <summary>A chest and its rewards, authored as a data asset.</summary>
public class ChestData : DataAsset
{
    public TypeChest TypeChest;
    public SerializableDictionary<Item, int> GiftResults = new();
}

/// <summary>The slots of one reward layout, in reward order.</summary>
[Serializable]
public class TransGruopReward
{
    public List<Transform> gruopPos = new();
}
