/*
 * Fills in a reward's icon and amount and switches the object on; when no icon is found, the
 * sprite already set stays.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Borvex;

/// <summary>One reward shown by the chest: the item's icon and its amount.</summary>
public class ItemDailyReward : Behaviour
{
    public Image? ItemIcon;
    public Text? AmountText;
    public GlowTag? LightRotate;

    public void Init(Item item, int amount)
    {
        if (ItemIcon != null && GameController.Instance?.DataContain?.giftDatabase?.GetIconItem(item) is { } icon) ItemIcon.Sprite = icon;
        if (AmountText != null) AmountText.Value = amount.ToString(CultureInfo.InvariantCulture);
        GameObject.SetActive(true);
    }

    /// <summary>
    /// Clears the item's own active flag even when a parent caused the disabling, so TakeItem finds
    /// it free.
    /// </summary>
    protected override void OnDisable() => GameObject.SetActive(false);
}
