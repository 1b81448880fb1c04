/*
 * Offers a configurable number of hints in return for one rewarded video. Setup fetches the shared
 * instance and Init prepares it, but neither shows it; that is left to the caller. A claim only
 * starts the video, and the hints are credited in its reward callback, which then closes the
 * popup. The close button logs a refusal and credits nothing. Both ways end in Close, which gives
 * back the input hold taken in Init.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Borvex;

/// <summary>
/// A gift of hints for a rewarded video. The hints are credited on the reward and the HUD's hint button shows them
/// at once. It holds the input while open but leaves the countdown running.
/// </summary>
public class GiftHintPopup : BaseBox
{
    public const string ValueKey = "value_gift_hint";
    public const int DefaultValue = 3;
    public const string VideoPlacement = "claim_gift_hint";

    public static GiftHintPopup? Instance;

    public Text? ValueText;
    public Text? DesText;
    public Button? ClaimHintButton, CloseButton;
    [NonSerialized] public int Value;

    private readonly LevelFreeze _freeze = new();

    static GiftHintPopup() => GameStatics.RegisterReset(() => Instance = null);

    public static GiftHintPopup? Setup()
    {
        if (PopupTemplates.Load(ref Instance, PathPrefabs.POPUP_GIFT_HINT) is not { } popup) return null;
        popup.Init();
        return popup;
    }

    protected override void OnAwake()
    {
        ClaimHintButton?.OnClick.AddListener(OnClickClaim);
        CloseButton?.OnClick.AddListener(OnClickClose);
        base.OnAwake();
    }

    /// <summary>
    /// Runs on each Setup, so the amount is read again from the remote config and both texts always
    /// match what a claim will credit. If Setup is called again while the popup is open, the hold
    /// changes nothing, because LevelFreeze ignores a second Hold before its Release.
    /// </summary>
    private void Init()
    {
        Value = RemoteConfigController.GetIntConfig(ValueKey, DefaultValue);
        if (ValueText != null) ValueText.Value = string.Format(CultureInfo.InvariantCulture, "x{0}", Value);
        if (DesText != null) DesText.Value = string.Format(LocalizedTexts.GetText("s_gift_hint_des"), Value);
        if (GameData.CurrentLevelData is { } level) AnalyticsController.LogShowGiftHint(level);
        _freeze.Hold(freezeCountDown: false);
    }

    public void OnClickClaim()
    {
        var root = GameController.Instance;
        if (root?.AdmobAds is not { } ads) return;
        var button = (ClaimHintButton != null ? ClaimHintButton.GameObject : GameObject).Transform;
        // Nothing is credited or closed here. A failed video only shows its message at the button,
        // so the popup stays open and the player can try again or decline.
        ads.ShowVideoReward(OnRewarded, () => root.ShowFail(button), null, VideoPlacement, GameData.CurrentLevelData);
    }

    /// <summary>
    /// The same Value that Init showed goes to the credit and to the flying effect. The HUD check
    /// comes after the credit so that it reads the new count.
    /// </summary>
    private void OnRewarded()
    {
        if (GameData.CurrentLevelData is { } level) AnalyticsController.LogGiftHint(level, true);
        var root = GameController.Instance;
        root?.AddHint(Value);
        UIGameplayController.Instance?.CheckHintState();
        var from = EffectPoint.WorldOf((ClaimHintButton != null ? ClaimHintButton.GameObject : GameObject).Transform);
        root?.MoneyEffectController?.SpawnEffect_FlyUp(from, Item.Hint, Value, UIGameplayController.CoinTextColor);
        Close();
    }

    public void OnClickClose()
    {
        if (GameData.CurrentLevelData is { } level) AnalyticsController.LogGiftHint(level, false);
        Close();
    }

    public override void Close()
    {
        base.Close();
        _freeze.Release();
    }
}
