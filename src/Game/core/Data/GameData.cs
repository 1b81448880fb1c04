using Engine;

namespace Borvex;

/// <summary>
/// The game's progress and economy over the preferences store: balances, unlock, start and completion
/// flags, the selected and current level, the calendar and day-clock dates, seasonal-event flags and the
/// quest-redirect list; also the remote values mirrored at start-up and the price constants.
/// Key names, defaults and flush rules are a contract with saved data: never change them.
/// </summary>
public static partial class GameData
{
    public const int COIN_REWARD_LEVEL = 10;
    public const int COIN_REWARD_BRAIN_LEVEL = 5;
    public const int COIN_REWARD_LEVEL_REPLAY = 0;
    public const int HINT_PRICE = 50;
    public const int HINT_ALL_PRICE = 150;
    public const int SKIP_PRICE = 100;
    public const int UNLOCK_LEVEL_PRICE = 50;
    public const int UNLOCK_ALL_LEVEL_PRICE = 150;
    public const int UNLOCK_LEVEL_BRAIN_PRICE = 50;
    public const int REVIVE_PRICE = 50;
    public const int MAX_AMOUNT_ADS_UNLOCK_ALL_LEVEL = 3;
    public const int TOTAL_TIME_COUNTDOWN_TO_UNLOCK_ALL_LEVEL = 24;
    public const string KEY_DAILY_QUEST_LIST = "DailyQuestDirectList";
    public const int AppDataVersion = 0;

    private static RuntimeLevelData? _currentLevelData;
    private static int? _dataVersion;

    static GameData()
    {
        ResetStatics();
        GameStatics.RegisterReset(ResetStatics);
    }

    private static void ResetStatics()
    {
        _currentLevelData = null;
        _dataVersion = null;
        IDShowLevelInProgress = 0;
        EnableMidAutumnEvent = true;
        EndDateMidAutumn = DateText.ToText(new DateTime(2024, 9, 30));
        LevelsUnlockMidAutumn = 3;
        OpenShopIfNotEnoughCoin = false;
        IsBackHomeWhenClickNextLevel = false;
        OnVoice = false;
        IsReShowRatePopup = true;
        CompleteLevelsToShowRatePopup = 10;
        SecondDelayToShowNextLevelButton = 3f;
        NumberUnlockLevelBrainChallenge = 3f;
        TimeLevelBrainCountDown = 60;
        EnableHalloweenEvent = true;
        MaxLevelToUnlockHlw = 5;
        StartHintCount = 0;
        EnableNewHintLogic = false;
    }

    // ---- remote-configuration mirrors (written by the root controller at start-up) ----

    public static bool EnableMidAutumnEvent;
    public static string EndDateMidAutumn = "";
    public static int LevelsUnlockMidAutumn;
    public static bool OpenShopIfNotEnoughCoin;
    public static bool IsBackHomeWhenClickNextLevel;
    public static bool OnVoice;
    public static bool IsReShowRatePopup;
    public static int CompleteLevelsToShowRatePopup;
    public static float SecondDelayToShowNextLevelButton;
    public static float NumberUnlockLevelBrainChallenge;
    public static int TimeLevelBrainCountDown;
    public static bool EnableHalloweenEvent;
    public static int MaxLevelToUnlockHlw;
    public static int StartHintCount;
    public static bool EnableNewHintLogic;

    // ---- in memory ----

    /// <summary>Show number of the level found in progress at start-up; not persisted.</summary>
    public static int IDShowLevelInProgress;

    /// <summary>The level being played, or null before the first one of this run. Setting it also stores
    /// its show number as the current level (flushed).</summary>
    public static RuntimeLevelData? CurrentLevelData
    {
        get => _currentLevelData;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Utils.BorvexDebugLog($"ShowId: {value.ShowId}, Mode: {value.Mode}", LogTag.LOG);
            ShowLevelCurrent = value.ShowId;
            _currentLevelData = value;
        }
    }

    /// <summary>Level time limit in seconds, read from remote configuration on every access.</summary>
    public static int TIME_LEVEL_COUNTDOWN => RemoteConfigController.GetIntConfig("normal_gameplay_timer", 180);

    public static bool IsUnlockBrainChallengeByMainLevel => NumberUnlockLevelBrainChallenge > 0;

    private static int DataVersion => _dataVersion ??= PrefStore.Prefs.GetInt("data_version", 0);

    // ---- persisted ----

    public static int Coin
    {
        get => PrefStore.Prefs.GetInt("coin", 0);
        set => PrefStore.SetInt("coin", value, flush: false);
    }

    public static int HintCount
    {
        get => PrefStore.Prefs.GetInt("hint_value", 0);
        set => PrefStore.SetInt("hint_value", value, flush: false);
    }

    public static int ShowLevelCurrent
    {
        get => PrefStore.Prefs.GetInt("current_level", 1);
        set => PrefStore.SetInt("current_level", value, flush: true);
    }

    public static bool NewUser
    {
        get => PrefStore.GetFlag("new_user", true);
        set => PrefStore.SetFlag("new_user", value, flush: true);
    }

    public static string GetKeyNewUser() => "new_user";

    public static int LevelUnlockedCurrent
    {
        get => PrefStore.Prefs.GetInt("level_unlocked_current", 1);
        set => PrefStore.SetInt("level_unlocked_current", value, flush: false);
    }

    public static int LevelSelectedCurrent
    {
        get => PrefStore.Prefs.GetInt("level_selected_current", 1);
        set => PrefStore.SetInt("level_selected_current", value, flush: false);
    }

    public static bool IsClaimedDailyReward
    {
        get => PrefStore.GetFlag("is_claimed_daily_reward", false);
        set => PrefStore.SetFlag("is_claimed_daily_reward", value, flush: false);
    }

    /// <summary>Date text; the first read stores today.</summary>
    public static string StartDayDailyReward
    {
        get => PrefStore.GetDateTextStoringDefault("start_day_daiy_reward", DateText.Today);
        set => PrefStore.SetString("start_day_daiy_reward", value, flush: false);
    }

    /// <summary>Date text; the first read stores today.</summary>
    public static string LastDayDailyReward
    {
        get => PrefStore.GetDateTextStoringDefault("last_day_daily_reward", DateText.Today);
        set => PrefStore.SetString("last_day_daily_reward", value, flush: false);
    }

    /// <summary>Date text of the day clock's last recorded day change; the first read stores today.</summary>
    public static string LasSystemTime
    {
        get => PrefStore.GetDateTextStoringDefault("last_system_time", DateText.Today);
        set => PrefStore.SetString("last_system_time", value, flush: false);
    }

    public static bool IsUnlockAllLevel
    {
        get => PrefStore.GetFlag("is_unlock_all_level", false);
        set => PrefStore.SetFlag("is_unlock_all_level", value, flush: false);
    }

    /// <summary>Every level unlocked for good, beside the timed window of <see cref="IsUnlockAllLevel"/>.</summary>
    public static bool IsUnlockAllLevelInfinite
    {
        get => PrefStore.GetFlag("is_unlock_all_level_infinite", false);
        set => PrefStore.SetFlag("is_unlock_all_level_infinite", value, flush: true);
    }

    /// <summary>Date text, empty when none.</summary>
    public static string EndTimeUnlockAllLevel
    {
        get => PrefStore.Prefs.GetString("end_time_unlock_all_level", "");
        set => PrefStore.SetString("end_time_unlock_all_level", value, flush: false);
    }

    public static int AmountAdsUnlockAllLevel
    {
        get => PrefStore.Prefs.GetInt("amount_ads_unlock_all_level", 0);
        set => PrefStore.SetInt("amount_ads_unlock_all_level", value, flush: false);
    }

    public static bool IsUnlockMidAutumn
    {
        get => PrefStore.GetFlag("is_unlock_mid_autumn", false);
        set => PrefStore.SetFlag("is_unlock_mid_autumn", value, flush: false);
    }

    public static bool IsCompleteMidAutumnEvent
    {
        get => PrefStore.GetFlag("is_complete_mid_autumn_event", false);
        set => PrefStore.SetFlag("is_complete_mid_autumn_event", value, flush: false);
    }

    public static bool IsAutoShowMidAutumn
    {
        get => PrefStore.GetFlag("is_auto_show_mid_autumn", false);
        set => PrefStore.SetFlag("is_auto_show_mid_autumn", value, flush: false);
    }

    public static bool IsCanCheckReshowRatePopup
    {
        get => PrefStore.GetFlag("is_can_check_reshow_rate_popup", false);
        set => PrefStore.SetFlag("is_can_check_reshow_rate_popup", value, flush: false);
    }

    public static bool IsFirstSelectBrainChallengeLevel
    {
        get => PrefStore.GetFlag("is_first_select_brain_challenge_level", false);
        set => PrefStore.SetFlag("is_first_select_brain_challenge_level", value, flush: false);
    }

    public static bool IsFirstShowHlwStart
    {
        get => PrefStore.GetFlag("is_first_show_hlw_start", false);
        set => PrefStore.SetFlag("is_first_show_hlw_start", value, flush: false);
    }

    /// <summary>Date text; yesterday at midnight when missing (not stored by the read).</summary>
    public static string LastLoginTime
    {
        get => PrefStore.Prefs.GetString("last_login_time", DateText.ToText(DateText.Today.AddDays(-1)));
        set => PrefStore.SetString("last_login_time", value, flush: false);
    }

    public static bool IsMKT
    {
        get => PrefStore.GetFlag("is_mkt", false);
        set => PrefStore.SetFlag("is_mkt", value, flush: false);
    }

    // ---- keyed per level or counter (none of these setters flushes) ----

    public static bool GetLevelStatusUnlockedNotByPlayGame(int levelShowID) =>
        PrefStore.GetFlag(UnlockKey(levelShowID), false);

    /// <summary>Stores the flag and makes <paramref name="levelShowID"/> the last unlocked level, whatever the value.</summary>
    public static void SetLevelStatusUnlockedNotByPlayGame(int levelShowID, int value)
    {
        PrefStore.SetInt(UnlockKey(levelShowID), value, flush: false);
        LevelUnlockedCurrent = levelShowID;
    }

    public static void SetLevelStatusUnlockedNotByPlayGame(int levelShowID, bool value) =>
        SetLevelStatusUnlockedNotByPlayGame(levelShowID, value ? 1 : 0);

    /// <summary>True while the level has never been completed (missing key included).</summary>
    public static bool GetFirstCompleteLevel(RuntimeLevelData runtimeLevelData, LevelFirstCompleteType type) =>
        PrefStore.GetFlag(FirstCompleteKey(runtimeLevelData, type), true);

    public static void SetFirstCompleteLevel(RuntimeLevelData runtimeLevelData, LevelFirstCompleteType type) =>
        PrefStore.SetInt(FirstCompleteKey(runtimeLevelData, type), 0, flush: false);

    public static bool IsLevelStartFirst(int levelShowID, LevelMode mode) => PrefStore.GetFlag(StartKey(levelShowID, mode), false);

    public static void SetLevelStartFirst(int levelShowID, LevelMode mode) => PrefStore.SetInt(StartKey(levelShowID, mode), 1, flush: false);

    public static bool GetCompleteTutLevel(string levelID) => PrefStore.GetFlag("complete_tut_level_" + levelID, false);

    public static void SetCompleteTutLevel(string levelID, bool isComplete) =>
        PrefStore.SetFlag("complete_tut_level_" + levelID, isComplete, flush: false);

    public static int GetLevelCompleteCount(LevelCompleteCountType type) => PrefStore.Prefs.GetInt(CompleteCountKey(type), 0);

    public static void SetLevelCompleteCount(int value, LevelCompleteCountType type) =>
        PrefStore.SetInt(CompleteCountKey(type), value, flush: false);

    internal static string UnlockKey(int levelShowID) => $"level_unlock_not_by_playgame_level_{levelShowID}";

    internal static string StartKey(int levelShowID, LevelMode mode) =>
        mode == LevelMode.NORMAL ? $"level_first_start_{levelShowID}" : $"level_first_start_{mode}_{levelShowID}";

    internal static string CompleteCountKey(LevelCompleteCountType type) => $"{type}_level_complete_count";

    internal static string FirstCompleteKey(RuntimeLevelData level, LevelFirstCompleteType type)
    {
        const string prefix = "first_complete_level";
        if (type != LevelFirstCompleteType.Normal) return $"{type}_{prefix}_{level.Mode}_{level.ShowId}";
        return level.Mode == LevelMode.NORMAL ? $"{prefix}_{level.ShowId}" : $"{prefix}_{level.Mode}_{level.ShowId}";
    }

    // ---- launch ----

    /// <summary>Before the first scene: level 1 is unlocked on a fresh install; saved data is brought up to
    /// this app's data version (there are no conversion steps yet).</summary>
    [StartupHook(StartupStage.BeforeFirstSceneLoad)]
    public static void Init()
    {
        if (!GetLevelStatusUnlockedNotByPlayGame(1)) SetLevelStatusUnlockedNotByPlayGame(1, 1);
        int version = DataVersion;
        while (version < AppDataVersion) version = ConvertSavedData(version);
    }

    /// <summary>Converts saved data from <paramref name="fromVersion"/> to the next version; returns the new version.</summary>
    private static int ConvertSavedData(int fromVersion) => fromVersion + 1;
}

/// <summary>Two remote flags read afresh on every call.</summary>
public class RemoteConfigFunctionCache
{
    /// <summary>Whether coins earned outside a level (a video, a quest claim) are shown by the coin-claim popup rather than by a flight.</summary>
    public static bool IsShowPopupClaimGold() => RemoteConfigController.GetBoolConfig("is_show_popup_clamp", true);

    /// <summary>Whether a pending quest redirect may send the player to the home scene.</summary>
    public static bool IsCheckDriectQuest() => RemoteConfigController.GetBoolConfig("is_check_driect_quest", true);
}
