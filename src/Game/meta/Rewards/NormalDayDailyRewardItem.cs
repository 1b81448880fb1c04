/*
 * Draws one calendar cell from the values handed to Init, which stores them and then repaints the
 * whole cell. The state alone decides the overlays, and Init may be called again on the same cell,
 * as happens after a claim.
 */
using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Borvex;

/// <summary>One day of the calendar: its title and coins, dark and ticked once collected, lit while claimable today.</summary>
public class NormalDayDailyRewardItem : Behaviour
{
    public Text? TitleText;
    public Text? CoinValueText;
    public Image? BGImage;
    public Image? CoinImage;
    public GameObject? LightRect;
    public GameObject? LightRect2;
    public GameObject? DarkMask;
    public GameObject? TickObject;

    [NonSerialized] public int Index;
    [NonSerialized] public DayDailyRewardData DayDailyRewardData;
    [NonSerialized] public DayDailyRewardState DayDailyRewardState;
    [NonSerialized] public Sprite? SpriteItemBG;

    public void Init(int index, DayDailyRewardData data, DayDailyRewardState state, Sprite? background)
    {
        Index = index;
        DayDailyRewardData = data;
        DayDailyRewardState = state;
        SpriteItemBG = background;
        SetUpDefault();
    }

    private void SetUpDefault()
    {
        // Index counts from 0 and titles from 1, so index 0 is titled as day 1.
        if (TitleText != null) TitleText.Value = DailyRewardPopup.DayTitle(Index + 1);
        if (CoinValueText != null) CoinValueText.Value = DayDailyRewardData.RewardValue.ToString(CultureInfo.InvariantCulture);
        if (CoinImage != null)
        {
            CoinImage.Sprite = DayDailyRewardData.IconSprite;
            // Follows the sprite change, since the native size is that of the current sprite.
            CoinImage.SetNativeSize();
        }
        // All overlays go off first, so a repaint from CanClaim to Claimed leaves no light on.
        // Lock has no case below and stays plain.
        LightRect?.SetActive(false);
        LightRect2?.SetActive(false);
        DarkMask?.SetActive(false);
        TickObject?.SetActive(false);
        // A null background leaves the image as it was.
        if (BGImage != null && SpriteItemBG != null) BGImage.Sprite = SpriteItemBG;
        switch (DayDailyRewardState)
        {
            case DayDailyRewardState.Claimed:
                DarkMask?.SetActive(true);
                TickObject?.SetActive(true);
                break;
            case DayDailyRewardState.CanClaim:
                LightRect?.SetActive(true);
                LightRect2?.SetActive(true);
                break;
        }
    }
}
