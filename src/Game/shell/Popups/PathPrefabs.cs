/*
 * Holds the resource paths from which popup templates are loaded, so a popup class and the place
 * of its template are tied by one constant. ConfirmBox, CongratulationBox, DialogueRate,
 * PopupRewardBase and SettingBox pass theirs to PopupTemplates.Create, which loads the template
 * and instantiates it. A path with no template of the requested type gives a logged error and a
 * null popup, so a value has to change together with its resource. Being compile-time constants,
 * the paths can also serve as attribute arguments, as PopupTemplate requires.
 */
namespace Borvex;

/// <summary>Resource paths of the game's popups.</summary>
public static class PathPrefabs
{
    public const string POPUP_SETTING = "UI/Borvex/SettingPopup";
    public const string POPUP_UNLOCK_LEVEL = "UI/Borvex/UnlockLevelPopup";
    public const string POPUP_REVIVE = "UI/Borvex/RevivePopup";
    public const string POPUP_WIN = "UI/Borvex/WinPopup";
    public const string POPUP_HINT = "UI/Borvex/HintPopup";
    public const string POPUP_HINT_TABLE = "UI/Borvex/HintTablePopup";
    public const string LANGUAGE_BOX = "UI/Borvex/LanguageBox";
    public const string CHECK_INTERNET_POP_UP = "Popups/CheckInternetPopUp";
    public const string DOWNLOAD_FAIL_BOX = "Popups/DownloadFailBox";
    public const string POPUP_RATE_GAME = "UI/Borvex/RateGamePopup";
    public const string POPUP_DAILY_GIFT = "UI/Borvex/DailyGiftPopup";
    public const string MID_AUTUMN_POP_UP = "UI/Borvex/MidAutumnPopup";
    public const string POPUP_GIFT_HINT = "UI/Borvex/GiftHintPopup";
    public const string POPUP_PAUSE_GAME = "UI/Borvex/PauseGamePopup";
    public const string POPUP_DAILY_REWARD = "UI/Borvex/DailyRewardPopup";
    public const string POPUP_SHOP = "UI/Borvex/ShopPopup";
    public const string POPUP_UNLOCK_LEVEL_BRAIN_CHALLENGE = "UI/Borvex/UnlockLevelBrainChallengePopup";
    public const string POPUP_HLW_LEVEL = "UI/Borvex/HlwLevelPopup";
    public const string POPUP_HLW_START = "UI/Borvex/HlwStartPopup";
    /// <summary>
    /// A different resource path from POPUP_DAILY_REWARD despite the near-identical name; the two
    /// are not interchangeable.
    /// </summary>
    public const string POPUP_DAILYREWARD = "UI/Borvex/PopupDailyReward";
    public const string POPUP_REWARD = "UI/Borvex/RewardPopup";
    public const string POPUP_LOSE_GAME = "UI/Borvex/LoseGamePopup";
    public const string POPUP_CLAIM_GOLD = "UI/Borvex/ClaimGoldPopup";
    public const string CONFIRM_POPUP = "UI/Popups/ConfirmBox";
    public const string REWARD_CONGRATULATION_BOX = "UI/Popups/RewardCongratulationBox";
    public const string POPUP_REWARD_BASE = "UI/Popups/PopupRewardBase";
    public const string RATE_GAME_BOX = "UI/Popups/RateGameBox";
    public const string SETTING_BOX = "UI/Popups/SettingBox";
}
