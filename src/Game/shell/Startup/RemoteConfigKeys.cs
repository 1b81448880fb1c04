/*
 * Holds only compile-time key strings: no values, defaults or fetching live here. Because
 * constants are copied into the code that uses them, an assembly built against an older string
 * keeps it until it is rebuilt.
 */
namespace Borvex;

/// <summary>Names of the remote-configuration keys the shell reads.</summary>
public static class RemoteConfigKeys
{
    /// <summary>
    /// Camel case, while the other keys are lower-case words joined by underscores, so a key can't
    /// be derived from its constant's name by one rule.
    /// </summary>
    public const string LEVEL_CONFIG = "levelConfig";
    public const string NORMAL_GAMEPLAY_TIMER = "normal_gameplay_timer";
    public const string ENABLE_MID_AUTUMN_EVENT = "enable_mid_autumn_event";
    public const string END_DATE_MID_AUTUMN = "end_date_mid_autumn";
    public const string LEVELS_UNLOCK_MID_AUTUMN = "levels_unlock_mid_autumn";
    public const string OPEN_SHOP_IF_NOT_ENOUGH_COIN = "open_shop_if_not_enough_coin";
    public const string IS_BACK_HOME_WHEN_CLICK_NEXT_LEVEL = "is_back_home_when_click_next_level";
    public const string ON_VOICE = "on_voice";
    public const string IS_RESHOW_RATE_POPUP = "is_reshow_rate_popup";
    public const string COMPLETE_LEVELS_TO_SHOW_RATE_POPUP = "complete_levels_to_show_rate_popup";
    public const string SECOND_DELAY_TO_SHOW_NEXT_LEVEL_BUTTON = "second_delay_to_show_next_level_button";
    public const string NUMBER_UNLOCK_LEVEL_BRAIN_CHALLENGE = "number_unlock_level_brain_challenge";
    public const string TIME_LEVEL_BRAIN_COUNT_DOWN = "time_level_brain_count_down";
    public const string ENABLE_HALLOWEEN_EVENT = "enable_halloween_event";
    public const string MAX_LEVEL_TO_UNLOCK_HLW = "max_level_to_unlock_hlw";
    public const string START_HINT_COUNT = "start_hint_count";
    public const string ENABLE_NEW_HINT_LOGIC = "enable_new_hint_logic";
    /// <summary>
    /// Spelled pop_up here but popup in the rate keys above; a search for one spelling misses the
    /// other.
    /// </summary>
    public const string SHOW_INTERNET_POP_UP = "show_internet_pop_up";
    public const string SKIP_INTER_ON_OPEN_FIRST_LEVEL = "skip_inter_on_open_first_level";
    public const string SKIP_AOA_ON_OPEN_GAME = "skip_aoa_on_open_game";
}
