using Engine;
using Engine.Rendering;

namespace Borvex;

/// <summary>The kind of a reward item.</summary>
public enum Item
{
    None = 0,
    Gold = 1,
    Hint = 3,
}

/// <summary>Why an item is granted.</summary>
public enum Reason
{
    none = 0,
    play_with_item = 1,
    watch_video_claim_item_main_home = 2,
    daily_login = 3,
    lucky_spin = 4,
    unlock_skin_in_special_gift = 5,
    reward_accumulate = 6,
}

/// <summary>An item's icon and, optionally, an animated display.</summary>
[Serializable]
public class Gift
{
    public Sprite? giftSprite;
    public GameObject? giftAnim;

    public virtual Sprite? getGiftSprite => giftSprite;

    public virtual GameObject? getGiftAnim => giftAnim;
}

/// <summary>A weighted reward a draw may give.</summary>
[Serializable]
public class RewardRandom
{
    public int id;
    public Item typeItem;
    public int amount;
    public int weight;

    public RewardRandom() { }

    public RewardRandom(Item item, int amount, int weight)
    {
        typeItem = item;
        this.amount = amount;
        this.weight = weight;
    }

    /// <summary>A reward line of this item and amount; the showing popup fills the icon and animation.</summary>
    public GiftRewardShow GetReward() => new() { type = typeItem, amount = amount };
}

/// <summary>One reward line of a reward popup; a null icon or animation comes from the gift table.</summary>
public class GiftRewardShow
{
    public Item type;
    public int amount;
    public Sprite? icon;
    public GameObject? rewardAnim;
}
