/*
 * Presents a coin reward and plays its claim effects, without changing the balance itself. Setup
 * loads the shared popup, fills it through Init and stores the callback; the caller then calls
 * Show. The claim button starts the rising text, the coin flight and the sound, and the end of the
 * flight runs the callback and closes the popup.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Borvex;

/// <summary>Shows coins already added to the balance; its claim button flies them to the counter and closes once they arrive.</summary>
public class ClaimGoldPopup : BaseBox
{
    /// <summary>The title and amount are keyed texts; the Vietnamese table holds the popup's own "Phần thưởng" and "{0} gold".</summary>
    public const string TitleKey = "s_reward_title", AmountKey = "s_gold_amount";

    public static ClaimGoldPopup? Instance;

    public Text? titleText;
    public Image? goldIcon;
    public Text? goldAmountText;
    public Button? claimButton;
    [NonSerialized] public int goldAmount;
    [NonSerialized] public Action? OnComplete;

    static ClaimGoldPopup() => GameStatics.RegisterReset(() => Instance = null);

    public static ClaimGoldPopup? Setup(int amount, Sprite? goldSprite, Action? onComplete)
    {
        if (PopupTemplates.Load(ref Instance, PathPrefabs.POPUP_CLAIM_GOLD) is not { } popup) return null;
        popup.Init(amount, goldSprite);
        // The callback belongs to one Setup: each call replaces the previous one, even with null.
        popup.OnComplete = onComplete;
        return popup;
    }

    protected override void OnAwake() => claimButton?.OnClick.AddListener(OnClaimButtonClick);

    public void Init(int amount, Sprite? goldSprite)
    {
        goldAmount = amount;
        // Without a sprite the icon keeps the one it has.
        if (goldIcon != null && goldSprite != null) goldIcon.Sprite = goldSprite;
        if (titleText != null) titleText.Value = LocalizedTexts.GetText(TitleKey);
        if (goldAmountText != null) goldAmountText.Value = string.Format(CultureInfo.InvariantCulture, LocalizedTexts.GetText(AmountKey), amount);
        // A claim switches the button off, so a popup used again needs it back on.
        if (claimButton != null) claimButton.Interactable = true;
    }

    public override void Show() => base.Show();

    public void OnClaimButtonClick()
    {
        if (GameController.Instance is { } root)
        {
            root.MoneyEffectController?.SpawnEffectText_FlyUp(Vector3.Zero, string.Format(CultureInfo.InvariantCulture, "+{0} Coin", goldAmount), UIGameplayController.CoinTextColor);
            var from = EffectPoint.WorldOf(claimButton != null ? claimButton.Transform : Transform);
            // Held in a local, so a Setup during the flight can't swap the callback of this claim.
            var done = OnComplete;
            root.ItemInGameController?.PlayCoinFlyEffect(from.X, from.Y, ItemInGameController.FlightCoins, () =>
            {
                // The callback runs before Close, while the popup is still open.
                done?.Invoke();
                Close();
            });
            root.MusicManager?.PlayClaimCoinSound();
        }
        if (claimButton == null) return;
        // Keeps a second tap from starting another flight and running the callback twice.
        claimButton.Interactable = false;
        var bump = claimButton.Transform;
        // Two Yoyo loops make one bump: 0.1 s up to 1.1 and 0.1 s back to the starting scale.
        bump.TweenScale(1.1f, 0.1f).SetLoops(2, LoopType.Yoyo).SetUpdate(true).SetLink(GameObject);
    }
}
