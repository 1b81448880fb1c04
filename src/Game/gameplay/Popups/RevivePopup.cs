using System.Globalization;
using System.Numerics;
using Engine;
using Rudek;
using Engine.Tweening;
using Engine.UI;

namespace Borvex;

/// <summary>
/// The revive popup: more time when the countdown ran out, or in its heart form another life of the brain mode,
/// for 50 coins or a video. Giving up is offered only after a few seconds and leads home (or, in the heart form,
/// back into the brain level).
/// </summary>
[PopupTemplate(PathPrefabs.POPUP_REVIVE)]
public class RevivePopup : BaseBox
{
    public const int ReviveCoins = 50;
    public const float NoThanksDelay = 3f;
    public const float NoThanksGrowSeconds = 1f;
    public const string VideoPlacement = "revive_ads";
    public const string NoThanksPlacement = "no_thank_in_revive_popup";

    public enum ButtonState
    {
        Coin = 0,
        Shop = 1,
        Ads = 2,
    }

    public static RevivePopup? Instance;

    public Button? ContinueButton, NoThanksButton;
    public GameObject? TimeObject;
    public Text? TimeText;
    public GameObject? HeartObject;
    public Text? DesText;
    public GameObject? CoinObject, AdsObject;
    [NonSerialized] public ButtonState ContinueButtonState;
    [NonSerialized] public bool IsAddHeart;
    [NonSerialized] public float TimeScaleCurrent = 1f;

    private Tween? _noThanksGrow;

    static RevivePopup() => GameStatics.RegisterReset(() => Instance = null);

    public static RevivePopup? Setup(int time, bool isAddHeart = false)
    {
        if (Instance == null) Instance = PopupTemplates.Create<RevivePopup>(PathPrefabs.POPUP_REVIVE);
        if (Instance is not { } popup) return null;
        popup.IsAddHeart = isAddHeart;
        popup.TimeObject?.SetActive(!isAddHeart);
        popup.HeartObject?.SetActive(isAddHeart);
        if (!isAddHeart && popup.TimeText != null) popup.TimeText.Value = string.Format(CultureInfo.InvariantCulture, "+{0}s", time);
        if (popup.DesText != null) popup.DesText.Value = LocalizedTexts.GetText(isAddHeart ? "s_revive_content_heart" : "s_revive_content");
        UIGameplayController.Instance?.CoinPanelShowOnPopup(true);
        popup.CheckContinueButtonState();
        popup.GrowNoThanks();
        if (GameplayController.Instance is { } play) play.IsPopupShowing = true;
        return popup;
    }

    protected override void OnAwake()
    {
        ContinueButton?.OnClick.AddListener(OnClickContinue);
        NoThanksButton?.OnClick.AddListener(OnClickNoThanks);
    }

    /// <summary>With 50 coins the coins pay; with fewer, the shop when the remote switch says so, else a video.</summary>
    public void CheckContinueButtonState()
    {
        ContinueButtonState = GameData.Coin >= ReviveCoins ? ButtonState.Coin
            : GameData.OpenShopIfNotEnoughCoin ? ButtonState.Shop
            : ButtonState.Ads;
        CoinObject?.SetActive(ContinueButtonState != ButtonState.Ads);
        AdsObject?.SetActive(ContinueButtonState == ButtonState.Ads);
    }

    /// <summary>Giving up is offered only after its delay, in real time, so it shows while the game stands still.</summary>
    private void GrowNoThanks()
    {
        if (NoThanksButton == null) return;
        var button = NoThanksButton.Transform;
        _noThanksGrow?.Kill();
        button.LocalScale = Vector3.Zero;
        NoThanksButton.GameObject.SetActive(true);
        _noThanksGrow = button.TweenScale(1f, NoThanksGrowSeconds).SetDelay(NoThanksDelay).SetEase(Ease.InOutQuad).SetUpdate(true).SetLink(GameObject);
    }

    public void OnClickContinue()
    {
        var root = GameController.Instance;
        root?.MusicManager?.PlayButtonSound();
        switch (ContinueButtonState)
        {
            case ButtonState.Ads:
                if (root?.AdmobAds is not { } ads) return;
                ads.ShowVideoReward(Revive, () => { if (ContinueButton != null) root.ShowFail(ContinueButton.Transform); }, null, VideoPlacement, GameData.CurrentLevelData);
                break;
            case ButtonState.Shop:
                ShopPopup.Setup(CheckContinueButtonState)?.Show();
                break;
            default:
                root?.MoneyEffectController?.SpawnEffectText_FlyUp(Vector3.Zero, string.Format("-{0} Coin", ReviveCoins), UIGameplayController.CoinTextColor);
                root?.ReduceCoin(ReviveCoins, true);
                Revive();
                break;
        }
    }

    /// <summary>
    /// Back in play with the level's full time on a new countdown. The heart form (a lost brain step) makes the
    /// step again from its start first; the countdown's restart then resumes the step in play.
    /// </summary>
    public void Revive()
    {
        var play = GameplayController.Instance;
        if (IsAddHeart) play?.GameManager_BrainChallenge?.ResumeLevel();
        if (!DailyQuestDataHandler.GetDoneQuest(DailyQuest.DailyQuestEnum.UseRevive))
            DailyQuestDataHandler.DailyQuestStatus.IncreaseDailyQuestStatus(DailyQuest.DailyQuestEnum.UseRevive, 1);
        play?.UIGameplayController?.AddTime();
        if (play != null) play.isPlayingGame = true;
        Time.TimeScale = 1f;
        Close();
    }

    public void OnClickNoThanks()
    {
        Time.TimeScale = 1f;
        var root = GameController.Instance;
        root?.MusicManager?.PlayButtonSound();
        if (root?.AdmobAds is not { } ads)
        {
            GiveUp();
            return;
        }
        ads.ShowInterstitialClick(false, NoThanksPlacement, () => ads.ShowInterstitialAd(true, GiveUp));
    }

    /// <summary>The heart form starts the brain level again; the time form goes home.</summary>
    private void GiveUp()
    {
        Close();
        GameController.Instance?.LoadScene(IsAddHeart ? SceneName.GAME_PLAY_SCENE : SceneName.HOME_SCENE);
    }

    public override void Close()
    {
        base.Close();
        HideNoThanks();
        if (GameplayController.Instance is { } play) play.IsPopupShowing = false;
        GameController.Instance?.AdmobAds?.HideMRec(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        HideNoThanks();
        UIGameplayController.Instance?.CoinPanelShowOnPopup(false);
    }

    private void HideNoThanks()
    {
        _noThanksGrow?.Kill();
        _noThanksGrow = null;
        NoThanksButton?.GameObject.SetActive(false);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) Time.TimeScale = TimeScaleCurrent;
        else TimeScaleCurrent = Time.TimeScale;
    }

    protected override void OnApplicationPause(bool paused) => OnApplicationFocus(!paused);
}
