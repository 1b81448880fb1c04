/// <summary>Resource paths of the shell's template popups.</summary>
public static class PathPrefabs
{
    public const string POPUP_REWARD_BASE = "UI/Popups/PopupRewardBase";
    public const string CONFIRM_POPUP = "UI/Popups/ConfirmBox";
    public const string RATE_GAME_BOX = "UI/Popups/RateGameBox";
    public const string SETTING_BOX = "UI/Popups/SettingBox";
    public const string REWARD_CONGRATULATION_BOX = "UI/Popups/RewardCongratulationBox";
    /// <summary>
    /// From here on the paths sit directly under UI/ rather than UI/Popups/, so code that needs a
    /// folder must take it from each path instead of assuming one shared prefix.
    /// </summary>
    public const string POPUP_DELAY_INTER = "UI/PopupDelayInter";
    public const string POPUP_REMOVE_ADS = "UI/PopupRemoveAds";
    public const string POPUP_OPEN_CHEST = "UI/OpenChestBox";
}
