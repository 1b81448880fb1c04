using Engine;
using Engine.Rendering;
using Nuvik.Serialization;

namespace Borvex;

/// <summary>The gift table: each reward item's icon and animated display, authored as a data asset.</summary>
public class GiftDatabase : DataAsset
{
    public SerializableDictionary<Item, Gift> giftList = new();

    public bool GetGift(Item item, out Gift? gift)
    {
        gift = giftList.GetValueOrDefault(item);
        return gift != null;
    }

    public Sprite? GetIconItem(Item item) => GetGift(item, out var gift) ? gift!.getGiftSprite : null;

    public GameObject? GetAnimItem(Item item) => GetGift(item, out var gift) ? gift!.getGiftAnim : null;

    /// <summary>Grants nothing: coins and hints are granted by the root controller.</summary>
    public void Claim(Item item, int amount, Reason reason = Reason.none) { }

    public static bool IsCharacter(Item item) => false;
}

/// <summary>The root controller's holder of the gift table.</summary>
public class DataContain : Behaviour
{
    public GiftDatabase giftDatabase = null!;
}
