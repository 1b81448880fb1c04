/*
 * Runs one test over a table of preferences, reaching each property by reflection from its name in
 * the row. A row goes through three harnesses: the first reads the default and writes another
 * value, the second starts as after a crash and shows whether the setter flushed, and the third
 * starts after a clean quit and must read the value back. The row's kind decides which value is
 * written and how it should look in the store. A new plain preference needs just a new row.
 */
using System.Reflection;
using Borvex;
using Engine;

namespace Game.Tests;

/// <summary>Every plain preference accessor of the game state and the settings profile: its key, its default,
/// the value it stores, and whether its setter flushes (a flushed write survives a crash, an unflushed one
/// does not); and every value survives a clean restart.</summary>
public class PreferenceTableTests
{
    /// <summary>
    /// Picks the test value and the stored form: flags are kept as the integers 1 and 0, and an
    /// inverted flag keeps true as 0. It is public because a public test method takes it as a
    /// parameter.
    /// </summary>
    public enum Kind { Int, Flag, InvertedFlag, Float, Text }

    /// <summary>
    /// A row holds the accessor, its key, its kind, its default and whether the setter flushes. The
    /// default is boxed and later compared and unboxed, so it must have the property's exact type:
    /// 0f for a float, since a plain 0 would be an int and fail.
    /// </summary>
    public static TheoryData<string, string, Kind, object, bool> Rows => new()
    {
        // GameData
        { "GameData.Coin", "coin", Kind.Int, 0, false },
        { "GameData.HintCount", "hint_value", Kind.Int, 0, false },
        { "GameData.ShowLevelCurrent", "current_level", Kind.Int, 1, true },
        { "GameData.NewUser", "new_user", Kind.Flag, true, true },
        { "GameData.LevelUnlockedCurrent", "level_unlocked_current", Kind.Int, 1, false },
        { "GameData.LevelSelectedCurrent", "level_selected_current", Kind.Int, 1, false },
        { "GameData.IsClaimedDailyReward", "is_claimed_daily_reward", Kind.Flag, false, false },
        { "GameData.IsUnlockAllLevel", "is_unlock_all_level", Kind.Flag, false, false },
        { "GameData.EndTimeUnlockAllLevel", "end_time_unlock_all_level", Kind.Text, "", false },
        { "GameData.AmountAdsUnlockAllLevel", "amount_ads_unlock_all_level", Kind.Int, 0, false },
        { "GameData.IsUnlockMidAutumn", "is_unlock_mid_autumn", Kind.Flag, false, false },
        { "GameData.IsCompleteMidAutumnEvent", "is_complete_mid_autumn_event", Kind.Flag, false, false },
        { "GameData.IsAutoShowMidAutumn", "is_auto_show_mid_autumn", Kind.Flag, false, false },
        { "GameData.IsCanCheckReshowRatePopup", "is_can_check_reshow_rate_popup", Kind.Flag, false, false },
        { "GameData.IsFirstSelectBrainChallengeLevel", "is_first_select_brain_challenge_level", Kind.Flag, false, false },
        { "GameData.IsFirstShowHlwStart", "is_first_show_hlw_start", Kind.Flag, false, false },
        { "GameData.IsMKT", "is_mkt", Kind.Flag, false, false },
        // UseProfile, static
        { "UseProfile.CanShowRate", "CAN_SHOW_RATE", Kind.Flag, true, true },
        { "UseProfile.IsTrackedPremission", "is_tracked_premission_new", Kind.Flag, false, true },
        { "UseProfile.GDPRContentValue", "gdpr_content_value", Kind.Flag, false, true },
        { "UseProfile.NewUserAds", "new_user_ads", Kind.InvertedFlag, true, true },
        { "UseProfile.IsTryRemoveAds", "try_remove_ads", Kind.Flag, false, true },
        { "UseProfile.NumberOfAdsInDay", "NUMBER_OF_ADS_IN_DAY", Kind.Int, 0, true },
        { "UseProfile.IsFirstTimeInstall", "FIRST_TIME_INSTALL", Kind.Flag, true, true },
        { "UseProfile.RetentionD", "retent_type", Kind.Int, 0, true },
        { "UseProfile.DaysPlayed", "days_played", Kind.Int, 1, true },
        { "UseProfile.PayingType", "paying_type", Kind.Int, 0, true },
        { "UseProfile.PreviousRevenueD0_D1", "previous_revenue_d0", Kind.Int, 0, true },
        { "UseProfile.RevenueD0_D1", "revenue_d0", Kind.Float, 0f, true },
        { "UseProfile.NumberOfDisplayedInterstitialD0_D1", "number_of_displayed_interstitial_d0", Kind.Int, 0, true },
        { "UseProfile.PreviousRevenueD1", "previous_revenue_d1", Kind.Int, 0, true },
        { "UseProfile.RevenueD1", "revenue_d1", Kind.Float, 0f, true },
        { "UseProfile.NumberOfDisplayedInterstitialD1", "number_of_displayed_interstitial_d1", Kind.Int, 0, true },
        { "UseProfile.LoggedRevenueCents", "logged_revenue_cents", Kind.Flag, false, true },
        { "UseProfile.IsMidAutumnLevel", "IS_MID_AUTUMN_LEVEL", Kind.Flag, false, false },
        { "UseProfile.MidAutumnLevelPassed", "MID_AUTUMN_LEVEL_PASSED", Kind.Int, 0, false },
        { "UseProfile.BoatMoved", "BOAT_MOVED", Kind.Int, 0, false },
        // UseProfile, instance
        { "UseProfile.OnVibration", "ONOFF_VIBRATION", Kind.Flag, true, true },
        { "UseProfile.OnSound", "ONOFF_SOUND", Kind.Flag, true, true },
        { "UseProfile.OnMusic", "ONOFF_MUSIC", Kind.Flag, true, true },
        { "UseProfile.IsTutedReturn", "IS_TUTED_RETURN", Kind.Flag, false, true },
        { "UseProfile.CurrentNumReturn", "CURRENT_NUM_RETURN", Kind.Int, 2, true },
        { "UseProfile.CurrentNumAddBranch", "CURRENT_NUM_ADD_STAND", Kind.Int, 1, true },
        { "UseProfile.CurrentNumRemoveBomb", "CURRENT_NUM_REMOVE_BOMB", Kind.Int, 0, true },
        { "UseProfile.CurrentNumRemoveCage", "CURRENT_NUM_REMOVE_CAGE", Kind.Int, 0, true },
        { "UseProfile.CurrentNumRemoveEgg", "CURRENT_NUM_REMOVE_EGG", Kind.Int, 0, true },
        { "UseProfile.CurrentNumRemoveSleep", "CURRENT_NUM_REMOVE_SLEEP", Kind.Int, 0, true },
        { "UseProfile.CurrentNumRemoveJail", "CURRENT_NUM_REMOVE_JAIL", Kind.Int, 0, true },
        { "UseProfile.IsTutedBuyStand", "IS_TUTED_BUY_STAND", Kind.Flag, false, true },
        { "UseProfile.CurrentBirdSkin", "CURRENT_BIRD_SKIN", Kind.Text, "", true },
        { "UseProfile.OwnedBirdSkin", "OWNED_BIRD_SKIN", Kind.Text, "", true },
        { "UseProfile.RandomBirdSkinInShop", "RANDOM_BIRD_SKIN_IN_SHOP", Kind.Text, "", true },
        { "UseProfile.CurrentBranchSkin", "CURRENT_BRANCH_SKIN", Kind.Int, 0, true },
        { "UseProfile.OwnedBranchSkin", "OWNED_BRANCH_SKIN", Kind.Text, "", true },
        { "UseProfile.RandomBranchInShop", "RANDOM_BRANCH_IN_SHOP", Kind.Text, "", true },
        { "UseProfile.CurrentTheme", "CURRENT_THEME", Kind.Int, 0, true },
        { "UseProfile.OwnedThemeSkin", "OWNED_THEME", Kind.Text, "", true },
        { "UseProfile.RandomThemeInShop", "RANDOM_THEME_IN_SHOP", Kind.Text, "", true },
        { "UseProfile.CurrentRandomBird", "CURRENT_RANDOM_BIRD_SKIN", Kind.Text, "", true },
        { "UseProfile.CurrentRandomBranch", "CURRENT_RANDOM_BRANCH_SKIN", Kind.Int, 0, true },
        { "UseProfile.CurrentRandomTheme", "CURRENT_RANDOM_THEME", Kind.Int, 0, true },
        { "UseProfile.NumShowedAccumulationRewardRandom", "NUM_SHOWED_ACCUMULATION_REWARD_RANDOM", Kind.Int, 0, true },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Accessor_ReadsItsDefault_StoresUnderItsKey_FlushesAsTabled_AndSurvivesARestart(
        string accessor, string key, Kind kind, object defaultValue, bool flush)
    {
        using var first = new GameHarness();
        var property = Property(accessor, first);
        Assert.Equal(defaultValue, property.Get());
        // Reading a default must not write it, or the key would already exist here.
        Assert.False(first.Engine.Prefs.HasKey(key));

        // It has to differ from the default, since otherwise a setter that does nothing would
        // pass.
        object written = OtherValue(kind, defaultValue);
        property.Set(written);
        Assert.Equal(written, property.Get());
        // Reads the store directly, because a getter and setter that share a wrong key would still
        // agree with each other.
        AssertStored(first.Engine.Prefs, key, kind, written);

        // Nothing but the setter can have saved the key at this point. The crash comes before the
        // clean restart because a clean quit keeps unflushed values too and would hide the
        // difference.
        using (var afterCrash = first.Relaunch(crashed: true))
            Assert.Equal(flush, afterCrash.Engine.Prefs.HasKey(key));

        using var afterQuit = first.Relaunch();
        // The accessor is looked up again for the new harness, so the value has to come from the
        // saved preferences.
        Assert.Equal(written, Property(accessor, afterQuit).Get());
    }

    /// <summary>
    /// Adding 7 turns a default of 2 into 9, and flags are negated. The float and the text are
    /// fixed values that differ from the tabled defaults, and 0.75 is exact in binary, so it can be
    /// compared without a tolerance.
    /// </summary>
    private static object OtherValue(Kind kind, object defaultValue) => kind switch
    {
        Kind.Int => (int)defaultValue + 7,
        Kind.Flag or Kind.InvertedFlag => !(bool)defaultValue,
        Kind.Float => 0.75f,
        _ => "written",
    };

    /// <summary>
    /// The fallbacks -99 and "missing" are values that the test does not write, so an absent key
    /// fails instead of passing by chance.
    /// </summary>
    private static void AssertStored(Preferences prefs, string key, Kind kind, object written)
    {
        switch (kind)
        {
            case Kind.Int: Assert.Equal((int)written, prefs.GetInt(key, -99)); break;
            case Kind.Flag: Assert.Equal((bool)written ? 1 : 0, prefs.GetInt(key, -99)); break;
            // NewUserAds, for example, is true by default, so the test writes false and expects a
            // stored 1.
            case Kind.InvertedFlag: Assert.Equal((bool)written ? 0 : 1, prefs.GetInt(key, -99)); break;
            case Kind.Float: Assert.Equal((float)written, prefs.GetFloat(key, -99f)); break;
            default: Assert.Equal((string)written, prefs.GetString(key, "missing")); break;
        }
    }

    /// <summary>
    /// Pairs a property with the object it is read from. Target is null for a static property,
    /// which reflection accepts.
    /// </summary>
    private sealed record Accessor(PropertyInfo Info, object? Target)
    {
        public object? Get() => Info.GetValue(Target);

        public void Set(object value) => Info.SetValue(Target, value);
    }

    /// <summary>
    /// Splits a name such as "UseProfile.OnSound" into type and property. A prefix other than
    /// GameData is taken as UseProfile.
    /// </summary>
    private static Accessor Property(string accessor, GameHarness h)
    {
        var parts = accessor.Split('.');
        var type = parts[0] == "GameData" ? typeof(GameData) : typeof(UseProfile);
        // Static and instance properties are both searched, as UseProfile has the two sorts. A
        // misspelt row stops here with its name.
        var info = type.GetProperty(parts[1], BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance)
                   ?? throw new InvalidOperationException($"No accessor {accessor}");
        object? target = null;
        if (info.GetMethod!.IsStatic == false)
        {
            // An instance property needs a live component, and so a scene to spawn it in; Main is
            // loaded if none is active. The component is new on each call, so a value cannot carry
            // over in its fields.
            if (h.Engine.Scenes.ActiveScene == null) h.LoadScene("Main");
            target = h.Spawn("Profile").AddComponent<UseProfile>();
        }
        return new Accessor(info, target);
    }
}
