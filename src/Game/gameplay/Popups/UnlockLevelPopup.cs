/*
 * Sells early access to one level or to the whole set, paid with coins or rewarded videos. Setup
 * fills the shared instance, picks one of two views and lets that view's refresh method work out,
 * from the coin balance, which way each button pays. The click handlers then act on that stored
 * button state rather than working it out afresh, so a view has to be refreshed whenever the
 * balance may have changed. Coin payments and earned videos meet in UnlockLevel or
 * UnlockAllLevels, which grant the unlock and close the popup. Setup only prepares the popup;
 * showing it is left to the caller.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Rudek;

namespace Borvex;

/// <summary>
/// Opens a locked level at once, for 50 coins or a rewarded video (content 1, with the all-levels offer beside it),
/// or every level for 24 hours, for 150 coins or three rewarded videos (content 2, and the second button of
/// content 1). The video count toward all levels is saved, so it survives a restart; the unlock resets it. While a
/// timed unlock runs the all-levels buttons are off: paying again would buy nothing.
/// </summary>
public class UnlockLevelPopup : BaseBox
{
    /// <summary>
    /// The same constant feeds the label, the button state and the charge, so the price shown and
    /// the price taken stay equal; this holds for UnlockAllCoins too.
    /// </summary>
    public const int UnlockLevelCoins = 50;
    public const int UnlockAllCoins = 150;
    /// <summary>
    /// Both the target that OnUnlockAllVideo compares with and the divisor of the progress fill.
    /// </summary>
    public const int UnlockAllVideos = 3;
    public const string UnlockLevelPlacement = "unlock_level_not_by_playgame";
    public const string UnlockAllPlacement = "unlock_all_level";

    /// <summary>
    /// The numbers differ from RevivePopup.ButtonState, where Shop is 1 and Ads is 2, so values
    /// must not be cast from one enum to the other.
    /// </summary>
    public enum ButtonState
    {
        Coin = 0,
        Ads = 1,
        Shop = 2,
    }

    public static UnlockLevelPopup? Instance;

    /// <summary>
    /// Null is allowed: Setup then falls back to the all-levels view, and the single-level handlers
    /// return without acting.
    /// </summary>
    [NonSerialized] public RuntimeLevelInfo? _levelData;
    [NonSerialized] public LevelMode _levelMode;
    [NonSerialized] public bool IsShowUnlockLevel;
    public Text? TitleText;
    public GameObject? Content1;
    public Button? UnlockAllButton, UnlockLevelButton, CloseButton;
    public Image? DemoLevelImage;
    public Text? AdsAmount;
    public Text? TitleLevel;
    public GameObject? HaveCoin_UnlockAll_UnlockLevelObject, HaveAds_UnlockAll_UnlockLevelObject;
    public GameObject? HaveCoin_UnlockLevel_UnlockLevelObject, HaveAds_UnlockLevel_UnlockLevelObject;
    public Text? CoinValue_UnlockAll_UnlockLevelText, CoinValue_UnlockLevel_UnlockLevelText;
    /// <summary>
    /// Run by UnlockLevel just before the level starts, after payment; closing the popup or
    /// unlocking all levels does not run it.
    /// </summary>
    [NonSerialized] public Action? CallbackLevelButton;
    /// <summary>
    /// Written by SetInfoContent1 and read at the click, so they mirror the balance as it was at
    /// the last refresh.
    /// </summary>
    [NonSerialized] public ButtonState UnlockAll_UnlockLevelButtonState, UnlockLevel_UnlockLevelButtonState;
    /// <summary>
    /// Set once UnlockLevel has started a level; from then on further unlock clicks and the close
    /// button do nothing, so a second tap cannot pay or load again.
    /// </summary>
    [NonSerialized] public bool IsLoadingScene;
    public GameObject? Content2;
    public Image? LockColorImage;
    public Text? Des;
    public Button? Content2_UnlockAllLevelButton;
    public Text? Content2_AmountAdsText;
    public GameObject? HaveCoin_UnlockAll_UnlockAllObject, HaveAds_UnlockAll_UnlockAllObject;
    public Text? CoinValue_UnlockAll_UnlockAllText;
    [NonSerialized] public ButtonState UnlockAll_UnlockAllButtonState;

    /// <summary>
    /// Registering here ties the reset to the first use of the class, before Instance can be
    /// filled.
    /// </summary>
    static UnlockLevelPopup() => GameStatics.RegisterReset(() => Instance = null);

    private static GameController? Root => GameController.Instance;

    /// <summary>
    /// Returns null when the template gives no popup. On a reused instance every call replaces the
    /// level, mode and callback of the call before.
    /// </summary>
    public static UnlockLevelPopup? Setup(bool isClickOnLevelButton, RuntimeLevelInfo? levelData, LevelMode levelMode, Action? callbackLevelButton)
    {
        if (PopupTemplates.Load(ref Instance, PathPrefabs.POPUP_UNLOCK_LEVEL) is not { } popup) return null;
        // A click on a level without its data cannot offer that level, so it shows the all-levels
        // view instead.
        popup.IsShowUnlockLevel = isClickOnLevelButton && levelData != null;
        popup._levelData = levelData;
        popup._levelMode = levelMode;
        popup.CallbackLevelButton = callbackLevelButton;
        popup.Content1?.SetActive(popup.IsShowUnlockLevel);
        popup.Content2?.SetActive(!popup.IsShowUnlockLevel);
        if (popup.IsShowUnlockLevel)
        {
            SetText(popup.TitleText, LocalizedTexts.GetText("s_unlock_level"));
            popup.SetInfoContent1();
        }
        else
        {
            SetText(popup.TitleText, LocalizedTexts.GetText("s_unlock_all_level_title"));
            popup.SetInfoUnlockLevel();
        }
        return popup;
    }

    protected override void OnAwake()
    {
        base.OnAwake();
        UnlockAllButton?.OnClick.AddListener(OnClickUnlockAllInContent1);
        UnlockLevelButton?.OnClick.AddListener(OnClickUnlockLevel);
        CloseButton?.OnClick.AddListener(OnClickClose);
        Content2_UnlockAllLevelButton?.OnClick.AddListener(OnClickUnlockAllInContent2);
    }

    public override void Show()
    {
        base.Show();
        Root?.AdmobAds?.ShowMRec(this);
    }

    public override void Close()
    {
        base.Close();
        Root?.AdmobAds?.HideMRec(this);
    }

    /// <summary>
    /// Only the button is held back while a level loads; UnlockLevel calls Close directly, after
    /// setting the flag, and must still get through.
    /// </summary>
    public void OnClickClose()
    {
        if (!IsLoadingScene) Close();
    }

    // ---- the views ----

    public void SetInfoContent1()
    {
        if (_levelData != null && DemoLevelImage != null)
        {
            var image = DemoLevelImage;
            // The picture may arrive after this method has returned, so the callback works on the
            // captured image; a null sprite leaves the present picture alone.
            _levelData.PreviewSpriteLoadState.RegisterOnLoaded(sprite =>
            {
                if (sprite != null) image.Sprite = sprite;
            }, GameObject);
        }
        SetText(AdsAmount, VideoCount());
        SetText(CoinValue_UnlockAll_UnlockLevelText, Number(UnlockAllCoins));
        SetText(CoinValue_UnlockLevel_UnlockLevelText, Number(UnlockLevelCoins));
        if (_levelData != null) SetText(TitleLevel, LocalizedTexts.GetText(_levelData.KeyLocalize));
        // The two buttons are judged apart: with 60 coins the single level can be paid in coins,
        // while all levels at 150 needs the shop or videos.
        UnlockAll_UnlockLevelButtonState = StateFor(UnlockAllCoins);
        UnlockLevel_UnlockLevelButtonState = StateFor(UnlockLevelCoins);
        ShowFaces(HaveCoin_UnlockAll_UnlockLevelObject, HaveAds_UnlockAll_UnlockLevelObject, UnlockAll_UnlockLevelButtonState);
        ShowFaces(HaveCoin_UnlockLevel_UnlockLevelObject, HaveAds_UnlockLevel_UnlockLevelObject, UnlockLevel_UnlockLevelButtonState);
        if (UnlockAllButton != null) UnlockAllButton.Interactable = !GameData.IsUnlockAllLevel;
    }

    public void SetInfoUnlockLevel()
    {
        int count = GameData.AmountAdsUnlockAllLevel;
        SetText(Content2_AmountAdsText, VideoCount());
        // Without the cast the integer division would give 0 until the count reached 3; with it,
        // one video fills a third.
        if (LockColorImage != null) LockColorImage.FillAmount = (float)count / UnlockAllVideos;
        SetText(CoinValue_UnlockAll_UnlockAllText, Number(UnlockAllCoins));
        UnlockAll_UnlockAllButtonState = StateFor(UnlockAllCoins);
        // The text names the videos still to watch: with a count of 1 it says 2.
        if (UnlockAll_UnlockAllButtonState == ButtonState.Ads)
            SetText(Des, string.Format(LocalizedTexts.GetText("s_unlock_level_des"), UnlockAllVideos - count));
        ShowFaces(HaveCoin_UnlockAll_UnlockAllObject, HaveAds_UnlockAll_UnlockAllObject, UnlockAll_UnlockAllButtonState);
        if (GameData.Coin >= UnlockAllCoins) SetText(Des, string.Format(LocalizedTexts.GetText("s_unlock_level_des_by_coin"), UnlockAllCoins));
        if (Content2_UnlockAllLevelButton != null) Content2_UnlockAllLevelButton.Interactable = !GameData.IsUnlockAllLevel;
    }

    /// <summary>
    /// Lets the second view pass a refresh action named like that of the first; both names draw the
    /// same thing.
    /// </summary>
    public void SetInfoContent2() => SetInfoUnlockLevel();

    /// <summary>
    /// The remote switch matters only below the price, and a balance equal to the price is enough:
    /// 50 coins for a price of 50 gives Coin, 49 gives Shop or Ads.
    /// </summary>
    private static ButtonState StateFor(int price) =>
        GameData.Coin >= price ? ButtonState.Coin
        : GameData.OpenShopIfNotEnoughCoin ? ButtonState.Shop
        : ButtonState.Ads;

    /// <summary>
    /// Shop shares the coin face, so a player short of coins still sees the price and is led to the
    /// shop by the click.
    /// </summary>
    private static void ShowFaces(GameObject? coin, GameObject? ads, ButtonState state)
    {
        coin?.SetActive(state != ButtonState.Ads);
        ads?.SetActive(state == ButtonState.Ads);
    }

    private static string VideoCount() =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", GameData.AmountAdsUnlockAllLevel, UnlockAllVideos);

    // ---- one level ----

    public void OnClickUnlockLevel()
    {
        if (IsLoadingScene || _levelData == null) return;
        switch (UnlockLevel_UnlockLevelButtonState)
        {
            case ButtonState.Shop:
                // The shop runs the refresh as it closes, so coins earned there can turn the
                // button to Coin; the player then has to press again.
                ShopPopup.Setup(SetInfoContent1)?.Show();
                break;
            case ButtonState.Ads:
                if (Root?.AdmobAds is not { } ads) return;
                ads.ShowVideoReward(UnlockLevel, () => FailAt(UnlockLevelButton), null, UnlockLevelPlacement, _levelData.ToRuntimeLevelData(_levelMode));
                break;
            case ButtonState.Coin:
                // Coins go first and the unlock follows only if they were taken; a short balance
                // leaves the level locked.
                if (!Spend(UnlockLevelCoins, SetInfoContent1)) return;
                UnlockLevel();
                break;
        }
    }

    /// <summary>
    /// Reached from the coin branch and from the video reward. The guard is repeated because a
    /// reward arrives later than the click, when a level may already be loading.
    /// </summary>
    private void UnlockLevel()
    {
        if (IsLoadingScene || _levelData == null) return;
        CallbackLevelButton?.Invoke();
        // Counts for coin payments as well as videos, since both end here, and stops counting once
        // the quest is done.
        if (!DailyQuestDataHandler.GetDoneQuest(DailyQuest.DailyQuestEnum.UnlockByAds))
            DailyQuestDataHandler.DailyQuestStatus.IncreaseDailyQuestStatus(DailyQuest.DailyQuestEnum.UnlockByAds, 1);
        UseProfile.IsMidAutumnLevel = false;
        Root?.PlayLevel(_levelData, _levelMode);
        GameData.SetLevelStatusUnlockedNotByPlayGame(_levelData.ShowId, true);
        IsLoadingScene = true;
        Close();
    }

    // ---- all levels ----

    public void OnClickUnlockAllInContent1()
    {
        if (IsLoadingScene) return;
        // After a video only the count on the button has changed, so the light refresh is enough;
        // a shop visit or a short balance redraws the whole view.
        UnlockAll(UnlockAll_UnlockLevelButtonState, UnlockAllButton, SetInfoContent1, () => SetText(AdsAmount, VideoCount()));
    }

    public void OnClickUnlockAllInContent2()
    {
        Root?.MusicManager?.PlayButtonSound();
        UnlockAll(UnlockAll_UnlockAllButtonState, Content2_UnlockAllLevelButton, SetInfoContent2, SetInfoContent2);
    }

    /// <summary>
    /// Shared by both views: state and pressed belong to the clicked button, refresh redraws after
    /// the shop or a failed payment, and refreshCount after a video that did not complete the set.
    /// </summary>
    private void UnlockAll(ButtonState state, Button? pressed, Action refresh, Action refreshCount)
    {
        if (GameData.IsUnlockAllLevel) return;
        switch (state)
        {
            case ButtonState.Shop:
                ShopPopup.Setup(refresh)?.Show();
                break;
            case ButtonState.Ads:
                if (Root?.AdmobAds is not { } ads) return;
                ads.ShowVideoReward(() => OnUnlockAllVideo(refreshCount), () => FailAt(pressed), null, UnlockAllPlacement, null);
                break;
            case ButtonState.Coin:
                if (!Spend(UnlockAllCoins, refresh)) return;
                UnlockAllLevels();
                break;
        }
    }

    private void OnUnlockAllVideo(Action refreshCount)
    {
        // A reward landing after a timed unlock started would count toward nothing.
        if (GameData.IsUnlockAllLevel) return;
        GameData.AmountAdsUnlockAllLevel++;
        PrefStore.Prefs.Save();
        // The count is raised and saved before this test, so each video is kept even if the game
        // ends here. Going from 1 to 2 only refreshes; going from 2 to 3 unlocks.
        if (GameData.AmountAdsUnlockAllLevel >= UnlockAllVideos) UnlockAllLevels();
        else refreshCount();
    }

    private void UnlockAllLevels()
    {
        Root?.UnlockAllLevel(false);
        Close();
    }

    // ---- payment ----

    /// <summary>Takes the coins with their rising notice; a balance that fell short since the view was drawn redraws it instead.</summary>
    private static bool Spend(int coins, Action refresh)
    {
        // The stored state can be out of date. If the view was drawn at 150 coins and 120 are
        // left, the refresh moves the button to Shop or Ads and nothing is taken.
        if (GameData.Coin < coins)
        {
            refresh();
            return false;
        }
        Root?.MoneyEffectController?.SpawnEffectText_FlyUp(Vector3.Zero, string.Format("-{0} Coin", coins), UIGameplayController.CoinTextColor);
        Root?.ReduceCoin(coins, true);
        return true;
    }

    /// <summary>
    /// Places the failure notice at the pressed button, or at the popup itself when that button is
    /// not set.
    /// </summary>
    private void FailAt(Button? button) => Root?.ShowFail((button != null ? button.GameObject : GameObject).Transform);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }
}
