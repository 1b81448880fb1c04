using Brain;
using Daily;
using Engine;
using Rudek;
using Engine.UI;

namespace Borvex;

/// <summary>
/// The home scene's tab bar and fixed buttons: the coin panel, the settings, unlock-all and daily-reward buttons,
/// the tab shown at start-up, the new user's hint gift and the brain-challenge badge.
/// </summary>
public class UIHomeManager : Behaviour
{
    public const int CoinTweenId = CoinText.SharedCountUpId;

    public RectTransform? safeArea;
    public Button? SettingButton, UnlockAllLevelButton, DailyRewardButton, BuyCoin, BuyCoin2;
    public Button? BrainChallengeButton, HomeButton, ShopButton, DailyQuestButton;
    public GameObject? BrainChallengeNoty;
    public RectTransform? ListLevelRect, BottomRect;
    public Text? CoinValueText;
    public Canvas? PanelCoinCanvas;
    public Transform? CoinIconTranform;
    public Engine.Rendering.Sprite? CoinSprite;
    public SnapCarousel? Carousel;
    public BrainChallengeScreen? BrainChallengeScreen;
    public HomeScreen? HomeScreen;
    public ShopScreen? ShopScreen;
    public DailyQuestPopup? _dailyQuestPopup;
    public BottomButton[] BottomButtons = [];

    private static GameController? Root => GameController.Instance;

    protected override void Awake()
    {
        BrainChallengeButton?.OnClick.AddListener(OnClickChallengeButton);
        HomeButton?.OnClick.AddListener(OnClickHomeButton);
        ShopButton?.OnClick.AddListener(OnClickShopButton);
        DailyQuestButton?.OnClick.AddListener(OnClickDailyQuestButton);
        BuyCoin?.OnClick.AddListener(OnClickBuyCoinButton);
        BuyCoin2?.OnClick.AddListener(OnClickBuyCoinButton);
        SettingButton?.OnClick.AddListener(OnClickSettingButton);
        UnlockAllLevelButton?.OnClick.AddListener(OnClickUnlockAllLevelButton);
        DailyRewardButton?.OnClick.AddListener(ShowDailyRewardPopup);
    }

    protected override void OnEnable()
    {
        if (Root?.TimeManager is { } clock) clock.RestartNewDay += CheckBrainChallengeNoty;
    }

    protected override void OnDisable()
    {
        if (Root?.TimeManager is { } clock) clock.RestartNewDay -= CheckBrainChallengeNoty;
    }

    public void Init()
    {
        HandleNewUser();
        HandleStartupScreen();
        CheckBrainChallengeNoty();
    }

    /// <summary>Once per install: the flag is cleared (its setter saves at once) and the start hints are given.</summary>
    public void HandleNewUser()
    {
        if (!GameData.NewUser) return;
        GameData.NewUser = false;
        Root?.AddHint(GameData.StartHintCount);
    }

    /// <summary>The first rule that holds picks the tab: a won daily puzzle, a quest redirect, a first visit, a brain level, else home.</summary>
    public void HandleStartupScreen()
    {
        if (LevelManagerDaily.IsPlaySuccess())
        {
            OnClickHomeButton();
            ShowDailyRewardPopup();
        }
        else if (DailyQuestDataHandler.IsCanDriectAny())
        {
            OnClickDailyQuestButton();
            DailyQuestDataHandler.ClearDriectStatus();
        }
        else if (GameData.CurrentLevelData == null) OnClickHomeButton();
        else if (GameData.CurrentLevelData.Mode == LevelMode.BRAIN_CHALLENGE) OnClickChallengeButton();
        else
        {
            OnClickHomeButton();
            if (GameData.CurrentLevelData.Mode == LevelMode.HALLOWEEN) HlwLevelPopup.Setup()?.Show();
        }
    }

    // ---- tabs ----

    public void OnClickChallengeButton() => ShowTab(ScreenType.BRAIN_CHALLENGE);

    public void OnClickHomeButton() => ShowTab(ScreenType.HOME);

    public void OnClickShopButton() => ShowTab(ScreenType.SHOP);

    public void OnClickDailyQuestButton() => ShowTab(ScreenType.DAILY_QUEST);

    public void OnClickBuyCoinButton() => OnClickShopButton();

    private void ShowTab(ScreenType type)
    {
        Toggle(type == ScreenType.BRAIN_CHALLENGE, () => BrainChallengeScreen?.Show(), () => BrainChallengeScreen?.Hide());
        Toggle(type == ScreenType.HOME, () => HomeScreen?.Show(), () => HomeScreen?.Hide());
        Toggle(type == ScreenType.SHOP, () => ShopScreen?.Show(), () => ShopScreen?.Hide());
        Toggle(type == ScreenType.DAILY_QUEST, () => _dailyQuestPopup?.Show(), () => _dailyQuestPopup?.Hide());
        EventAnimationButtons(type);
    }

    private static void Toggle(bool show, Action onShow, Action onHide)
    {
        if (show) onShow();
        else onHide();
    }

    /// <summary>Records the tab as the one shown and gives the bar's buttons their looks.</summary>
    public void EventAnimationButtons(ScreenType type)
    {
        if (Root != null) Root.currentScreenType = type;
        foreach (var button in BottomButtons)
        {
            if (button == null) continue;
            if (button._ScreenType == type) button.OnSelectAnimation();
            else button.OnUnSelect();
        }
    }

    // ---- coin panel ----

    public void UpdateCoinValue(bool isNumberEffect) => CoinText.Show(CoinValueText, isNumberEffect, CoinTweenId);

    /// <summary>While a popup flies coins to the panel, the panel draws above it and its buy buttons rest.</summary>
    public void CoinPanelShowOnPopup(bool isShow)
    {
        if (PanelCoinCanvas != null)
        {
            PanelCoinCanvas.OverrideSorting = isShow;
            if (isShow)
            {
                PanelCoinCanvas.SortingLayerName = BaseBox.PopupSortingLayer;
                PanelCoinCanvas.SortingOrder = 1000;
            }
        }
        BuyCoin2?.GameObject.SetActive(!isShow);
        if (BuyCoin != null) BuyCoin.Interactable = !isShow;
        if (BuyCoin2 != null) BuyCoin2.Interactable = !isShow;
    }

    public void ActiveUnlockAllLevel(bool isActive) => UnlockAllLevelButton?.GameObject.SetActive(isActive);

    /// <summary>New to the mode (opened by levels, never chosen) or a milestone reward to claim.</summary>
    public void CheckBrainChallengeNoty()
    {
        if (BrainChallengeNoty == null) return;
        bool newToTheMode = GameData.IsUnlockBrainChallengeByMainLevel && HomeController.Instance is { IsUnlockBrainChallenge: true }
                            && !GameData.IsFirstSelectBrainChallengeLevel;
        BrainChallengeNoty.SetActive(newToTheMode || Root?.BrainChallengeController is { IsHaveNewReward: true });
    }

    // ---- fixed buttons ----

    private void OnClickSettingButton()
    {
        Root?.MusicManager?.PlayButtonSound();
        SettingPopup.Setup()?.Show();
    }

    private void OnClickUnlockAllLevelButton()
    {
        Root?.MusicManager?.PlayButtonSound();
        UnlockLevelPopup.Setup(false, null, LevelMode.NORMAL, null)?.Show();
    }

    /// <summary>The daily-puzzle calendar; closing it refreshes the home badge.</summary>
    public void ShowDailyRewardPopup() => PopupDailyReward.Setup(() => HomeScreen?.CheckNotyDailyReward())?.Show();

    /// <summary>The seven-day coin calendar; the home's calendar card is bound to it.</summary>
    [Engine.Content.Bindable]
    public void ShopDailyRewardPopup() => DailyRewardPopup.Setup()?.Show();

    public void IncreaseCompletedLevel() => HlwDataHandler.IncreaseCompletedLevel();

    public void AddCoin(int value) => Root?.AddCoin(value, true);

    public void UpdateCoinValueInShop(bool isNumberEffect) => ShopScreen?.UpdateCoinValue(isNumberEffect);

    public Transform? GetCoinTranfrom() => CoinIconTranform;

    public Engine.Rendering.Sprite? GetCoinSprite() => CoinSprite;
}
