/*
 * Pays out a won level and leads the player on from it. Setup stores the level facts through
 * Prepare, sets the picture and calls Init, which credits the win's coins at once, before the
 * popup is shown or any button pressed. A watched video later adds only the difference up to the
 * larger reward. The exit buttons pass through the ad stages into LeaveFor, which closes the popup
 * and then runs the chosen way on, unless the daily quest check takes over.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Rudek;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Borvex;

/// <summary>
/// The popup of a won level: the level's picture, the coins the win pays, a bigger reward for a video, and the
/// ways on (next level, replay, home), each behind the two interstitial stages.
/// </summary>
[PopupTemplate(PathPrefabs.POPUP_WIN)]
public class WinPopup : BaseBox
{
    public const int FirstWinCoins = 10;
    public const int BrainFirstWinCoins = 5;
    public const int VideoCoins = 50;
    public const int BrainVideoCoins = 25;
    /// <summary>
    /// Stands in for the win's coins in the video reward when the win itself paid none, so a
    /// repeated normal win offers 50 + 5 = 55.
    /// </summary>
    public const int VideoCoinsWhenNothingPaid = 5;
    /// <summary>
    /// The scale the growing next button ends at, slightly above its natural size of 1.
    /// </summary>
    public const float NextButtonScale = 1.15f;
    public const string VideoPlacement = "x3_claim_coin_in_win_game";

    public static WinPopup? Instance;

    public Button? HomeButton, ReplayButton, NextLevelButton;
    public Image? WinImage;
    public Button? X3ClaimButton;
    public Text? CoinValueText;
    public Text? ValueCoinClaimText;
    public GameObject? CoinRewardGroupObject;
    public Sprite? CoinSprite;
    public Transform? CoinRewardTranform;
    [NonSerialized] public RuntimeLevelData? _nextLevelData;
    [NonSerialized] public bool _isDisableReplay;
    /// <summary>
    /// Good for one skip: Leave clears it when it passes over the click interstitial.
    /// </summary>
    [NonSerialized] public bool IsNotShowAds;
    [NonSerialized] public int CoinValue;
    /// <summary>
    /// The full total promised for the video, including what Init has already paid, not the amount
    /// added on top.
    /// </summary>
    [NonSerialized] public int CoinAdsValue;
    [NonSerialized] public Transform? CoinTranform;
    /// <summary>
    /// Counts coins that have landed on the counter icon, so the total is refreshed at the end of
    /// the flight.
    /// </summary>
    [NonSerialized] public int CountAction;
    /// <summary>
    /// Set by the video reward; it keeps LeaveFor from flying the smaller notice after the larger
    /// one was shown.
    /// </summary>
    [NonSerialized] public bool IsClaimedX6;
    [NonSerialized] public bool IsFirstComplete;

    static WinPopup() => GameStatics.RegisterReset(() => Instance = null);

    /// <summary>Whether the next-level button shows: only with a next level.</summary>
    public bool HasNextLevel => _nextLevelData != null;

    /// <summary>
    /// For a picture that may still be loading: the popup is returned at once and the picture
    /// appears when it arrives.
    /// </summary>
    public static WinPopup? Setup(SpriteLoadState? winSpriteLoadState, RuntimeLevelData? nextLevelData, bool isNotShowAds = false, bool isDisableReplay = false, bool isFirstComplete = false)
    {
        var popup = Prepare(nextLevelData, isDisableReplay, isFirstComplete);
        if (popup == null) return null;
        // Hidden first so that a reused popup does not show the last level's picture while
        // loading; without a load state it stays hidden.
        popup.WinImage?.GameObject.SetActive(false);
        winSpriteLoadState?.RegisterOnLoaded(sprite => popup.ShowPicture(sprite), popup.GameObject);
        popup.Init(isNotShowAds);
        return popup;
    }

    public static WinPopup? Setup(Sprite? winSprite, RuntimeLevelData? nextLevelData, bool isNotShowAds = false, bool isDisableReplay = false, bool isFirstComplete = false)
    {
        var popup = Prepare(nextLevelData, isDisableReplay, isFirstComplete);
        if (popup == null) return null;
        popup.ShowPicture(winSprite);
        popup.Init(isNotShowAds);
        return popup;
    }

    /// <summary>
    /// Must run before Init, which reads the next level for its button and IsFirstComplete for the
    /// pay. Returns null when no popup could be created.
    /// </summary>
    private static WinPopup? Prepare(RuntimeLevelData? nextLevelData, bool isDisableReplay, bool isFirstComplete)
    {
        if (Instance == null) Instance = PopupTemplates.Create<WinPopup>(PathPrefabs.POPUP_WIN);
        if (Instance == null) return null;
        Instance._nextLevelData = nextLevelData;
        Instance._isDisableReplay = isDisableReplay;
        Instance.IsFirstComplete = isFirstComplete;
        return Instance;
    }

    private void ShowPicture(Sprite? sprite)
    {
        if (WinImage == null) return;
        WinImage.Sprite = sprite;
        WinImage.GameObject.SetActive(sprite != null);
    }

    protected override void OnAwake()
    {
        HomeButton?.OnClick.AddListener(OnClickHome);
        ReplayButton?.OnClick.AddListener(OnClickReplay);
        NextLevelButton?.OnClick.AddListener(OnClickNext);
        X3ClaimButton?.OnClick.AddListener(OnClickClaimVideo);
    }

    /// <summary>
    /// Credits coins as a side effect, so it belongs to one win and must not be called merely to
    /// redraw the view.
    /// </summary>
    public void Init(bool isNotShowAds)
    {
        IsNotShowAds = isNotShowAds;
        ShowNextButton();
        var level = GameData.CurrentLevelData;
        bool brain = level?.Mode == LevelMode.BRAIN_CHALLENGE;
        // Evaluated once and stored, because asking again could give another answer: for a brain
        // level the call uses up the first completion.
        CoinValue = level == null ? 0 : CoinsPaidAtOnce(level);
        // A first normal win gives 50 + 10 = 60. A brain level gives 25 + 5 = 30 either way, as
        // its win coins and the substitute are both 5.
        CoinAdsValue = (brain ? BrainVideoCoins : VideoCoins) + (CoinValue != 0 ? CoinValue : VideoCoinsWhenNothingPaid);
        UIGameplayController.Instance?.CoinPanelShowOnPopup(true);
        CoinRewardGroupObject?.SetActive(CoinValue != 0);
        GameController.Instance?.AddCoin(CoinValue, false);
        if (CoinValueText != null) CoinValueText.Value = string.Format("+{0}", CoinValue);
        if (ValueCoinClaimText != null) ValueCoinClaimText.Value = string.Format("+{0}", CoinAdsValue);
    }

    /// <summary>The next button grows to full size by the time the remote delay has passed.</summary>
    private void ShowNextButton()
    {
        if (NextLevelButton == null) return;
        NextLevelButton.GameObject.SetActive(_nextLevelData != null);
        if (_nextLevelData == null) return;
        var image = NextLevelButton.Transform;
        // Stops a growth left from an earlier showing, which would otherwise fight the new one
        // over the scale.
        Engine.Tweens.Kill(image);
        float delay = GameData.SecondDelayToShowNextLevelButton;
        if (delay <= 0f) return;
        image.LocalScale = Vector3.Zero;
        // Growth takes at most one second and the rest of the delay is waiting: 3 seconds means 2
        // of waiting and 1 of growing, 0.4 means growing for 0.4 at once. It runs in real time, so
        // a stopped game does not hold it up.
        var grow = image.TweenScale(NextButtonScale, delay >= 1f ? 1f : delay).SetEase(Ease.InOutQuad).SetUpdate(true).SetLink(GameObject);
        if (delay >= 1f) grow.SetDelay(delay - 1f);
    }

    /// <summary>
    /// The modes differ in what counts as payable: MID_AUTUMN pays 10 on every win, a brain level 5
    /// by its own record, and the others 10 when the caller reported a first completion.
    /// </summary>
    private int CoinsPaidAtOnce(RuntimeLevelData level)
    {
        switch (level.Mode)
        {
            case LevelMode.MID_AUTUMN:
                return FirstWinCoins;
            case LevelMode.BRAIN_CHALLENGE:
                return TakeBrainFirstCompletion(level.ShowId) ? BrainFirstWinCoins : 0;
            default:
                // This mark is kept apart from the pay, which depends on IsFirstComplete alone.
                if (GameData.GetFirstCompleteLevel(level, LevelFirstCompleteType.Noel)) GameData.SetFirstCompleteLevel(level, LevelFirstCompleteType.Noel);
                return IsFirstComplete ? FirstWinCoins : 0;
        }
    }

    /// <summary>A brain level's first completion, taken once: counted for today's milestones, and cleared and saved on its record.</summary>
    private static bool TakeBrainFirstCompletion(int showId)
    {
        var brain = GameController.Instance?.BrainChallengeController;
        // The flag is tested before anything is counted, so a repeated win leaves the milestones
        // alone; without the controller the win pays 0.
        if (brain == null || !brain.GetLevelBrainDataByShowID(showId).FirstComplete) return false;
        brain.AddCountLevelFirstComplete(1);
        brain.ActiveFirstComplete(showId, true);
        return true;
    }

    public override void Show()
    {
        base.Show();
        GameController.Instance?.AdmobAds?.ShowMRec(this);
    }

    /// <summary>
    /// Also undoes the coin panel that Init raised over the popup, so the two must stay paired.
    /// </summary>
    public override void Close()
    {
        base.Close();
        UIGameplayController.Instance?.CoinPanelShowOnPopup(false);
        GameController.Instance?.AdmobAds?.HideMRec(this);
    }

    // ---- the video reward ----

    public void OnClickClaimVideo()
    {
        var root = GameController.Instance;
        root?.MusicManager?.PlayButtonSound();
        if (root?.AdmobAds is not { } ads) return;
        // Nothing is paid at the click; the coins depend on the reward callback, and a failure
        // only shows a notice at the button.
        ads.ShowVideoReward(OnVideoRewarded, () => { if (X3ClaimButton != null) root.ShowFail(X3ClaimButton.Transform); }, null, VideoPlacement, GameData.CurrentLevelData);
    }

    internal void OnVideoRewarded()
    {
        var root = GameController.Instance;
        IsClaimedX6 = true;
        // The win's coins were credited in Init, so only the rest is added: 60 - 10 = 50, or 55 -
        // 0 = 55 when the win paid nothing.
        root?.AddCoin(CoinAdsValue - CoinValue, false);
        CoinRewardGroupObject?.SetActive(true);
        if (CoinValueText != null) CoinValueText.Value = string.Format("+{0}", CoinAdsValue);
        // One win can be claimed by video once.
        if (X3ClaimButton != null) X3ClaimButton.Interactable = false;
        CoinTranform = UIGameplayController.Instance?.CoinTranform;
        if (root == null) return;
        // Shows the whole total, not the difference, because the notice for the win's own coins
        // has not been shown yet and will now be skipped.
        FlyCoinText(CoinAdsValue);
        if (CoinTranform != null && CoinRewardTranform != null)
        {
            var icon = CoinTranform;
            root.MoneyEffectController?.SpawnEffect_GoDestination(EffectPoint.WorldOf(CoinRewardTranform), CoinSprite, () =>
            {
                CountAction++;
                // Coins land close together, so the running punch is stopped and the scale put
                // back to 1 first; otherwise each punch would start from a distorted size.
                Engine.Tweens.Kill(icon);
                icon.LocalScale = Vector3.One;
                icon.PunchScale(new Vector3(0.2f, 0.2f, 0.2f), 0.2f, 5, 5f);
                // The counter text waits for the eighth landing, though the coins themselves were
                // credited before the flight began.
                if (CountAction > 7) root.UpdateTextCoinValue(true);
            }, EffectPoint.WorldOf(icon));
        }
        root.MusicManager?.PlayClaimCoinsSound();
    }

    private static void FlyCoinText(int coins) =>
        GameController.Instance?.MoneyEffectController?.SpawnEffectText_FlyUp(Vector3.Zero, string.Format("+{0} Coin", coins), UIGameplayController.CoinTextColor);

    // ---- the ways on ----

    public void OnClickHome()
    {
        GameController.Instance?.MusicManager?.PlayButtonSound();
        Leave("back_home", GoHome);
    }

    public void OnClickReplay()
    {
        GameController.Instance?.MusicManager?.PlayButtonSound();
        Leave("replay", Replay);
    }

    public void OnClickNext()
    {
        GameController.Instance?.MusicManager?.PlayButtonSound();
        // The remote switch sends normal levels home instead of onward. This way goes through
        // Leave and so honours IsNotShowAds, which the direct way to the next level does not
        // consult.
        if (GameData.IsBackHomeWhenClickNextLevel && GameData.CurrentLevelData?.Mode == LevelMode.NORMAL)
        {
            Leave("back_home", GoHome);
            return;
        }
        var ads = GameController.Instance?.AdmobAds;
        if (ads == null)
        {
            LeaveFor(NextAfterAFrame);
            return;
        }
        ads.ShowInterstitialClick(false, "next_level", () => ads.ShowInterstitialAd(true, () => LeaveFor(NextAfterAFrame)));
    }

    /// <summary>Home and replay: the click interstitial (skipped once after the rate popup), then the second stage.</summary>
    private void Leave(string placement, Action goOn)
    {
        var ads = GameController.Instance?.AdmobAds;
        if (ads == null)
        {
            LeaveFor(goOn);
            return;
        }
        // The way on runs from the callback of the second stage, so the popup stays open until the
        // ads are through.
        void SecondStage() => ads.ShowInterstitialAd(true, () => LeaveFor(goOn));
        if (IsNotShowAds)
        {
            IsNotShowAds = false;
            SecondStage();
            return;
        }
        ads.ShowInterstitialClick(false, placement, SecondStage);
    }

    /// <summary>
    /// The common end of each exit, with or without ads. Closing comes first so that the popup is
    /// gone before a scene or level load starts.
    /// </summary>
    private void LeaveFor(Action goOn)
    {
        Close();
        // Only the notice: the coins were added in Init. It is left out when the win paid nothing.
        if (!IsClaimedX6 && CoinValue != 0) FlyCoinText(CoinValue);
        // When this returns true the chosen way on is dropped, so the player does not get two
        // destinations.
        if (DailyQuestDataHandler.CheckDriecToHome()) return;
        goOn();
    }

    private static void GoHome() => GameController.Instance?.LoadScene(SceneName.HOME_SCENE);

    private static void Replay()
    {
        if (GameData.CurrentLevelData is { } level) GameController.Instance?.PlayLevelByShowId(level.ShowId, level.Mode);
    }

    /// <summary>The popup's close finishes before the next level loads.</summary>
    private static void NextAfterAFrame()
    {
        if (GameController.Instance is not { } root || GameData.CurrentLevelData is not { } level) return;
        // The next level is the current id plus one, in the same mode; _nextLevelData only decides
        // whether the button shows. The routine runs on the game controller because the popup has
        // just been closed.
        root.StartRoutine(PlayNextLevel(root, level.ShowId + 1, level.Mode));
    }

    /// <summary>
    /// Id and mode are handed in as values, so a change of the current level during the waited
    /// frame does not alter the target.
    /// </summary>
    private static IEnumerator PlayNextLevel(GameController root, int showId, LevelMode mode)
    {
        yield return null;
        root.PlayLevelByShowId(showId, mode);
    }
}
