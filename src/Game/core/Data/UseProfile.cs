/*
 * Maps typed properties onto string keys in the preferences store. Getters read the store again on
 * every call and supply a default when the key is missing, so there is no cached copy to keep in
 * step. The three switches also pass the new value to the haptics or the music manager, while the
 * other properties only store. The later instance properties go through the private helpers at the
 * end, which fix their defaults and flushing. Reading can also write: a date getter stores a
 * replacement when its key is missing or unreadable, whereas the remote-default counters answer a
 * default without storing it.
 */
using System.Globalization;
using System.Text.Json;
using Engine;

namespace Borvex;

/// <summary>
/// The device's settings and service bookkeeping over the preferences store: sound, music and vibration,
/// consent, ad counters, analytics revenue counters, open dates, the saved level catalogue and the
/// Mid-Autumn progress. Unless noted, every setter flushes the store at once. The component holds nothing;
/// the root controller keeps one for the switches that reach the audio and the haptics.
/// </summary>
public class UseProfile : Behaviour
{
    // ---- switches (instance: they drive the root controller's managers) ----

    public bool OnVibration
    {
        // Vibration counts as on until a choice has been stored.
        get => PrefStore.GetFlag("ONOFF_VIBRATION", true);
        set
        {
            // Written without a flush because the Save below does it once, after the haptics have
            // taken the new value.
            PrefStore.SetFlag("ONOFF_VIBRATION", value, flush: false);
            Haptics.HapticsEnabled = value;
            PrefStore.Prefs.Save();
        }
    }

    public bool OnSound
    {
        get => PrefStore.GetFlag("ONOFF_SOUND", true);
        set
        {
            PrefStore.SetFlag("ONOFF_SOUND", value, flush: false);
            // The manager may not exist yet. The choice is then still stored, but no volume is
            // applied here, so whoever creates the manager has to read this switch.
            MusicManager.Instance?.SetMasterVolume(value ? 1f : 0f);
            PrefStore.Prefs.Save();
        }
    }

    public bool OnMusic
    {
        get => PrefStore.GetFlag("ONOFF_MUSIC", true);
        set
        {
            PrefStore.SetFlag("ONOFF_MUSIC", value, flush: false);
            // Music that is on plays at 0.3 rather than full volume, so this switch and OnSound
            // are not interchangeable: they set different volumes, to different levels.
            MusicManager.Instance?.SetMusicVolume(value ? 0.3f : 0f);
            PrefStore.Prefs.Save();
        }
    }

    // ---- saved level catalogue ----

    /// <summary>The saved catalogue holder; the built-in default (not stored) when nothing usable is saved.</summary>
    public static ConfigHolder LocalConfig
    {
        // Parses the saved text afresh on each call, so a change made to a parsed holder is kept
        // only if the holder is assigned back through the setter. Keep the result in a local when
        // reading several values.
        get
        {
            string text = PrefStore.Prefs.GetString("QVLocalConfig");
            // Empty text skips the parser, so having nothing saved gives the default without a
            // warning.
            if (text.Length == 0) return ConfigHolder.DefaultConfig;
            try
            {
                // The JSON text "null" parses without an exception but yields no object; the
                // fallback keeps the result non-null.
                return DebugTool.FromJson<ConfigHolder>(text) ?? ConfigHolder.DefaultConfig;
            }
            catch (JsonException e)
            {
                // The bad text stays in the store, so each later read warns again until the setter
                // replaces it. Only JsonException is handled; other exceptions reach the caller.
                GameEngine.Current.Log.Warning($"The saved level catalogue is unreadable ({e.Message}); using the default");
                return ConfigHolder.DefaultConfig;
            }
        }
        set => PrefStore.SetString("QVLocalConfig", DebugTool.ToJson(value), flush: true);
    }

    // ---- flags and counters ----

    public static bool CanShowRate
    {
        get => PrefStore.GetFlag("CAN_SHOW_RATE", true);
        set => PrefStore.SetFlag("CAN_SHOW_RATE", value, flush: true);
    }

    /// <summary>The user's consent answer, passed to the ad services.</summary>
    public static bool IsTrackedPremission
    {
        get => PrefStore.GetFlag("is_tracked_premission_new", false);
        set => PrefStore.SetFlag("is_tracked_premission_new", value, flush: true);
    }

    public static bool GDPRContentValue
    {
        get => PrefStore.GetFlag("gdpr_content_value", false);
        set => PrefStore.SetFlag("gdpr_content_value", value, flush: true);
    }

    /// <summary>Stored inverted: 0 or missing means the user is still new for ads.</summary>
    public static bool NewUserAds
    {
        // Setting true stores 0 and setting false stores 1. Any number other than 0 reads as
        // false, so code that touches the key directly must keep the inversion.
        get => PrefStore.Prefs.GetInt("new_user_ads", 0) == 0;
        set => PrefStore.SetInt("new_user_ads", value ? 0 : 1, flush: true);
    }

    public static bool IsTryRemoveAds
    {
        get => PrefStore.GetFlag("try_remove_ads", false);
        set => PrefStore.SetFlag("try_remove_ads", value, flush: true);
    }

    public static int NumberOfAdsInDay
    {
        // The accessor never looks at the date, so a caller that wants a count per day must write
        // the restart itself.
        get => PrefStore.Prefs.GetInt("NUMBER_OF_ADS_IN_DAY", 0);
        set => PrefStore.SetInt("NUMBER_OF_ADS_IN_DAY", value, flush: true);
    }

    public static bool IsFirstTimeInstall
    {
        // Stays true until someone stores false; reading it does not clear it.
        get => PrefStore.GetFlag("FIRST_TIME_INSTALL", true);
        set => PrefStore.SetFlag("FIRST_TIME_INSTALL", value, flush: true);
    }

    public static int RetentionD
    {
        get => PrefStore.Prefs.GetInt("retent_type", 0);
        // Negative days are raised to 0 on writing, so -3 is stored as 0. The getter does not
        // clamp.
        set => PrefStore.SetInt("retent_type", Math.Max(0, value), flush: true);
    }

    public static int DaysPlayed
    {
        // A missing key reads as 1, not 0, so the first day counts without a write. Adding one to
        // an unset value therefore stores 2.
        get => PrefStore.Prefs.GetInt("days_played", 1);
        set => PrefStore.SetInt("days_played", value, flush: true);
    }

    /// <summary>Kept under a key of its own, so it can never overwrite the retention day.</summary>
    public static int PayingType
    {
        get => PrefStore.Prefs.GetInt("paying_type", 0);
        set => PrefStore.SetInt("paying_type", value, flush: true);
    }

    public static int PreviousRevenueD0_D1
    {
        get => PrefStore.Prefs.GetInt("previous_revenue_d0", 0);
        // The key says only d0 though the property covers D0_D1. The key is what finds saved
        // values, so renaming it would make existing ones read as 0.
        set => PrefStore.SetInt("previous_revenue_d0", Math.Max(0, value), flush: true);
    }

    public static float RevenueD0_D1
    {
        get => PrefStore.Prefs.GetFloat("revenue_d0", 0f);
        set => PrefStore.SetFloat("revenue_d0", value < 0f ? 0f : value, flush: true);
    }

    public static int NumberOfDisplayedInterstitialD0_D1
    {
        get => PrefStore.Prefs.GetInt("number_of_displayed_interstitial_d0", 0);
        set => PrefStore.SetInt("number_of_displayed_interstitial_d0", value, flush: true);
    }

    public static int PreviousRevenueD1
    {
        get => PrefStore.Prefs.GetInt("previous_revenue_d1", 0);
        set => PrefStore.SetInt("previous_revenue_d1", Math.Max(0, value), flush: true);
    }

    public static float RevenueD1
    {
        get => PrefStore.Prefs.GetFloat("revenue_d1", 0f);
        set => PrefStore.SetFloat("revenue_d1", value < 0f ? 0f : value, flush: true);
    }

    public static int NumberOfDisplayedInterstitialD1
    {
        get => PrefStore.Prefs.GetInt("number_of_displayed_interstitial_d1", 0);
        set => PrefStore.SetInt("number_of_displayed_interstitial_d1", value, flush: true);
    }

    public static bool LoggedRevenueCents
    {
        get => PrefStore.GetFlag("logged_revenue_cents", false);
        set => PrefStore.SetFlag("logged_revenue_cents", value, flush: true);
    }

    public static DateTime FirstTimeOpenGame
    {
        // The first read is not free of side effects: with no date stored it saves one a day in
        // the past and returns that. A check for a first opening must not rely on this getter.
        get => GetTickDate("FIRST_TIME_OPEN_GAME");
        set => SetTickDate("FIRST_TIME_OPEN_GAME", value);
    }

    public static DateTime LastTimeOpenGame
    {
        get => GetTickDate("LAST_TIME_OPEN_GAME");
        set => SetTickDate("LAST_TIME_OPEN_GAME", value);
    }

    public static DateTime LastTimeOnline
    {
        get => GetTickDate("LAST_TIME_ONLINE");
        set => SetTickDate("LAST_TIME_ONLINE", value);
    }

    // Mid-Autumn progress: these setters leave the flush to the next save.

    public static bool IsMidAutumnLevel
    {
        get => PrefStore.GetFlag("IS_MID_AUTUMN_LEVEL", false);
        // The new value can be read back at once, but it may be lost if the process ends before
        // something else saves the store.
        set => PrefStore.SetFlag("IS_MID_AUTUMN_LEVEL", value, flush: false);
    }

    public static int MidAutumnLevelPassed
    {
        get => PrefStore.Prefs.GetInt("MID_AUTUMN_LEVEL_PASSED", 0);
        set => PrefStore.SetInt("MID_AUTUMN_LEVEL_PASSED", value, flush: false);
    }

    public static int BoatMoved
    {
        get => PrefStore.Prefs.GetInt("BOAT_MOVED", 0);
        set => PrefStore.SetInt("BOAT_MOVED", value, flush: false);
    }

    // ---- further profile values ----

    public bool IsTutedReturn { get => Flag("IS_TUTED_RETURN"); set => SetFlag("IS_TUTED_RETURN", value); }

    /// <summary>
    /// Until a count is stored, the value follows the remote setting, with 2 as the fallback. If
    /// that gives 2 and the player uses one, the caller writes 1, and from then on remote changes
    /// no longer affect this device.
    /// </summary>
    public int CurrentNumReturn { get => RemoteDefaultInt("CURRENT_NUM_RETURN", "default_num_return", 2); set => SetInt("CURRENT_NUM_RETURN", value); }

    /// <summary>
    /// The saved key says STAND while the remote key says branch; both strings must stay as they
    /// are to keep finding their values.
    /// </summary>
    public int CurrentNumAddBranch { get => RemoteDefaultInt("CURRENT_NUM_ADD_STAND", "default_num_add_branch", 1); set => SetInt("CURRENT_NUM_ADD_STAND", value); }

    public int CurrentNumRemoveBomb { get => RemoteDefaultInt("CURRENT_NUM_REMOVE_BOMB", "default_num_remove_bomb", 0); set => SetInt("CURRENT_NUM_REMOVE_BOMB", value); }

    public int CurrentNumRemoveCage { get => RemoteDefaultInt("CURRENT_NUM_REMOVE_CAGE", "default_num_remove_cage", 0); set => SetInt("CURRENT_NUM_REMOVE_CAGE", value); }

    public int CurrentNumRemoveEgg { get => RemoteDefaultInt("CURRENT_NUM_REMOVE_EGG", "default_num_remove_egg", 0); set => SetInt("CURRENT_NUM_REMOVE_EGG", value); }

    public int CurrentNumRemoveSleep { get => RemoteDefaultInt("CURRENT_NUM_REMOVE_SLEEP", "default_num_remove_sleep", 0); set => SetInt("CURRENT_NUM_REMOVE_SLEEP", value); }

    public int CurrentNumRemoveJail { get => RemoteDefaultInt("CURRENT_NUM_REMOVE_JAIL", "default_num_remove_jail", 0); set => SetInt("CURRENT_NUM_REMOVE_JAIL", value); }

    public bool IsTutedBuyStand { get => Flag("IS_TUTED_BUY_STAND"); set => SetFlag("IS_TUTED_BUY_STAND", value); }

    public string CurrentBirdSkin { get => Text("CURRENT_BIRD_SKIN"); set => SetText("CURRENT_BIRD_SKIN", value); }

    public string OwnedBirdSkin { get => Text("OWNED_BIRD_SKIN"); set => SetText("OWNED_BIRD_SKIN", value); }

    public string RandomBirdSkinInShop { get => Text("RANDOM_BIRD_SKIN_IN_SHOP"); set => SetText("RANDOM_BIRD_SKIN_IN_SHOP", value); }

    /// <summary>
    /// An unset skin reads as 0, so index 0 has to be valid as the starting choice.
    /// </summary>
    public int CurrentBranchSkin { get => Int("CURRENT_BRANCH_SKIN"); set => SetInt("CURRENT_BRANCH_SKIN", value); }

    public string OwnedBranchSkin { get => Text("OWNED_BRANCH_SKIN"); set => SetText("OWNED_BRANCH_SKIN", value); }

    public string RandomBranchInShop { get => Text("RANDOM_BRANCH_IN_SHOP"); set => SetText("RANDOM_BRANCH_IN_SHOP", value); }

    public int CurrentTheme { get => Int("CURRENT_THEME"); set => SetInt("CURRENT_THEME", value); }

    public string OwnedThemeSkin { get => Text("OWNED_THEME"); set => SetText("OWNED_THEME", value); }

    public string RandomThemeInShop { get => Text("RANDOM_THEME_IN_SHOP"); set => SetText("RANDOM_THEME_IN_SHOP", value); }

    public string CurrentRandomBird { get => Text("CURRENT_RANDOM_BIRD_SKIN"); set => SetText("CURRENT_RANDOM_BIRD_SKIN", value); }

    public int CurrentRandomBranch { get => Int("CURRENT_RANDOM_BRANCH_SKIN"); set => SetInt("CURRENT_RANDOM_BRANCH_SKIN", value); }

    public int CurrentRandomTheme { get => Int("CURRENT_RANDOM_THEME"); set => SetInt("CURRENT_RANDOM_THEME", value); }

    public int NumShowedAccumulationRewardRandom
    {
        get => Int("NUM_SHOWED_ACCUMULATION_REWARD_RANDOM");
        set => SetInt("NUM_SHOWED_ACCUMULATION_REWARD_RANDOM", value);
    }

    // ---- encodings ----

    private static bool Flag(string key) => PrefStore.GetFlag(key, false);

    private static void SetFlag(string key, bool value) => PrefStore.SetFlag(key, value, flush: true);

    /// <summary>
    /// The explicit 0 matters to callers, which cannot tell a missing key from a stored 0. Counters
    /// that need that difference use RemoteDefaultInt.
    /// </summary>
    private static int Int(string key) => PrefStore.Prefs.GetInt(key, 0);

    private static void SetInt(string key, int value) => PrefStore.SetInt(key, value, flush: true);

    private static string Text(string key) => PrefStore.Prefs.GetString(key, "");

    private static void SetText(string key, string value) => PrefStore.SetString(key, value, flush: true);

    /// <summary>The stored counter, or the remote default read afresh while the key is missing.</summary>
    private static int RemoteDefaultInt(string key, string remoteKey, int remoteDefault) =>
        PrefStore.Prefs.HasKey(key) ? PrefStore.Prefs.GetInt(key) : RemoteConfigController.GetIntConfig(remoteKey, remoteDefault);

    /// <summary>A date stored as the text of its 64-bit binary form; a missing (or unreadable) one becomes the
    /// trusted time source's now minus one day, stored and flushed.</summary>
    internal static DateTime GetTickDate(string key)
    {
        var prefs = PrefStore.Prefs;
        // Separates a date that was never stored, which is replaced silently, from one that is
        // present but unreadable, which is logged first.
        if (prefs.HasKey(key))
        {
            string text = prefs.GetString(key);
            // The sign must be allowed because the binary form of a local-kind DateTime is
            // negative. Invariant culture matches the way SetTickDate writes the number.
            if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long binary))
            {
                // A number can parse as a long and still lie outside the DateTime range, which
                // throws ArgumentException. The empty catch lets it fall through to the same
                // warning and replacement as text that is not a number.
                try { return DateTime.FromBinary(binary); }
                catch (ArgumentException) { }
            }
            GameEngine.Current.Log.Warning($"Stored date '{text}' under {key} is unreadable; replacing it");
        }
        // Noon today gives noon yesterday, so a caller comparing against the clock sees a full day
        // already elapsed.
        var date = GameEngine.Current.TrustedClock.Now.AddDays(-1);
        // Storing the replacement pins it. Without this, each read would give a new date that
        // moves with the clock, and the elapsed time would never grow past one day.
        SetTickDate(key, date);
        return date;
    }

    /// <summary>
    /// ToBinary keeps the ticks together with the UTC or local kind, which a bare tick count would
    /// lose. The number is saved as text, so GetTickDate must parse it with the same culture.
    /// </summary>
    internal static void SetTickDate(string key, DateTime value) =>
        PrefStore.SetString(key, value.ToBinary().ToString(CultureInfo.InvariantCulture), flush: true);
}
