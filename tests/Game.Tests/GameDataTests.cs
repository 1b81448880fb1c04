/*
 * Checks the static GameData accessors and the small helpers around them against the preferences
 * of a fresh harness. Tests set a value through GameData and then look at the raw preference key,
 * because the key names and stored numbers are what existing installs already hold. Where a value
 * must survive a crash, the harness is relaunched with crashed set to true, which drops whatever
 * was not flushed. The clock is fixed and moved by hand, so that date defaults have exact results.
 */
using System.Collections;
using Borvex;
using Rudek;
using Engine;
using QuestKind = Rudek.DailyQuest.DailyQuestEnum;

namespace Game.Tests;

public class GameDataTests : IDisposable
{
    /// <summary>
    /// An afternoon time, so that a stored text ending in 00:00:00 shows that the time of day was
    /// cut off.
    /// </summary>
    private readonly ManualClock _clock = new(new DateTime(2026, 3, 10, 15, 30, 0));
    private readonly GameHarness _h;

    public GameDataTests()
    {
        _h = new GameHarness(_clock);
        _h.LoadScene("Main");
    }

    public void Dispose() => _h.Dispose();

    private Preferences Prefs => _h.Engine.Prefs;

    private static RuntimeLevelData Level(int showId, LevelMode mode) =>
        new RuntimeLevelInfo(showId, $"L{showId}").ToRuntimeLevelData(mode);

    [Fact]
    public void FreshInstall_AfterTheLaunchHook()
    {
        // The scan has to come before Boot, since it finds the launch hooks that Boot then runs.
        _h.Engine.Startup.Scan(typeof(GameData).Assembly);
        _h.Engine.Boot("Main");

        Assert.Equal((0, 0, 1, 1), (GameData.Coin, GameData.HintCount, GameData.ShowLevelCurrent, GameData.LevelUnlockedCurrent));
        Assert.True(GameData.GetLevelStatusUnlockedNotByPlayGame(1));
        // True for a level never completed: the flag means that the first completion is still to
        // come.
        Assert.True(GameData.GetFirstCompleteLevel(Level(5, LevelMode.NORMAL), LevelFirstCompleteType.Normal));
        Assert.False(GameData.IsLevelStartFirst(5, LevelMode.NORMAL));
    }

    [Fact]
    public void UnlockSetter_AlwaysMovesTheLastUnlockedLevel()
    {
        GameData.SetLevelStatusUnlockedNotByPlayGame(7, 0);
        // The default of -1 tells a stored 0 apart from a missing key.
        Assert.Equal(0, Prefs.GetInt("level_unlock_not_by_playgame_level_7", -1));
        // The last unlocked level moves to 7 although the value stored for it means locked.
        Assert.Equal(7, GameData.LevelUnlockedCurrent);
        Assert.False(GameData.GetLevelStatusUnlockedNotByPlayGame(7)); // stored locked, reads locked
        Assert.False(GameData.GetLevelStatusUnlockedNotByPlayGame(8)); // never stored
        GameData.SetLevelStatusUnlockedNotByPlayGame(7, true);
        Assert.True(GameData.GetLevelStatusUnlockedNotByPlayGame(7));
    }

    /// <summary>
    /// Normal records leave the mode out of the key for NORMAL levels, while Noel records write it
    /// in every mode shown here. Changing either pattern would lose the progress already stored
    /// under it.
    /// </summary>
    [Theory]
    [InlineData(12, LevelMode.NORMAL, LevelFirstCompleteType.Normal, "first_complete_level_12")]
    [InlineData(12, LevelMode.MID_AUTUMN, LevelFirstCompleteType.Normal, "first_complete_level_MID_AUTUMN_12")]
    [InlineData(12, LevelMode.NORMAL, LevelFirstCompleteType.Noel, "Noel_first_complete_level_NORMAL_12")]
    [InlineData(4, LevelMode.HALLOWEEN, LevelFirstCompleteType.Noel, "Noel_first_complete_level_HALLOWEEN_4")]
    public void FirstCompletion_IsKeptPerModeAndRecord(int showId, LevelMode mode, LevelFirstCompleteType type, string key)
    {
        GameData.SetFirstCompleteLevel(Level(showId, mode), type);
        // Completion is stored as 0 and a missing key reads as true, the reverse of the start
        // flags below.
        Assert.Equal(0, Prefs.GetInt(key, -1));
        Assert.False(GameData.GetFirstCompleteLevel(Level(showId, mode), type));
        var otherType = type == LevelFirstCompleteType.Normal ? LevelFirstCompleteType.Noel : LevelFirstCompleteType.Normal;
        var otherMode = mode == LevelMode.NORMAL ? LevelMode.MID_AUTUMN : LevelMode.NORMAL;
        // The same level under the other record type, and then under the other mode, must still
        // count as not completed.
        Assert.True(GameData.GetFirstCompleteLevel(Level(showId, mode), otherType));
        Assert.True(GameData.GetFirstCompleteLevel(Level(showId, otherMode), type));
    }

    [Theory]
    [InlineData(4, LevelMode.NORMAL, "level_first_start_4")]
    [InlineData(4, LevelMode.HALLOWEEN, "level_first_start_HALLOWEEN_4")]
    public void StartFlags_ArePerMode(int showId, LevelMode mode, string key)
    {
        // Stores 1 once the level has been started; a missing key reads as false.
        GameData.SetLevelStartFirst(showId, mode);
        Assert.Equal(1, Prefs.GetInt(key));
        Assert.True(GameData.IsLevelStartFirst(showId, mode));
        Assert.False(GameData.IsLevelStartFirst(showId, mode == LevelMode.NORMAL ? LevelMode.MID_AUTUMN : LevelMode.NORMAL));
    }

    [Fact]
    public void CountersAndTutorialFlags()
    {
        GameData.SetLevelCompleteCount(6, LevelCompleteCountType.RatePopup);
        Assert.Equal(6, Prefs.GetInt("RatePopup_level_complete_count"));
        Assert.Equal(6, GameData.GetLevelCompleteCount(LevelCompleteCountType.RatePopup));
        GameData.SetCompleteTutLevel("lv3", true);
        Assert.Equal(1, Prefs.GetInt("complete_tut_level_lv3"));
        Assert.True(GameData.GetCompleteTutLevel("lv3"));
    }

    [Theory]
    [InlineData("StartDayDailyReward", "start_day_daiy_reward")]
    [InlineData("LastDayDailyReward", "last_day_daily_reward")]
    [InlineData("LasSystemTime", "last_system_time")]
    public void DateTextGetters_StoreTodayOnFirstRead_ThenKeepIt(string accessor, string key)
    {
        // Looked up by name so that one theory can cover several static properties; null is passed
        // as there is no instance.
        var property = typeof(GameData).GetProperty(accessor)!;
        Assert.Equal("2026-03-10 00:00:00", property.GetValue(null));
        Assert.Equal("2026-03-10 00:00:00", Prefs.GetString(key));
        // Two days later the stored text still wins over today's date.
        _clock.Now = _clock.Now.AddDays(2);
        Assert.Equal("2026-03-10 00:00:00", property.GetValue(null));
        // An empty text counts as missing, so the next read takes the clock's new date, 12 March.
        Prefs.SetString(key, "");
        Assert.Equal("2026-03-12 00:00:00", property.GetValue(null));
    }

    [Fact]
    public void LastLoginTime_DefaultsToYesterday_WithoutStoringIt()
    {
        Assert.Equal("2026-03-09 00:00:00", GameData.LastLoginTime);
        // Reading has no side effect here, unlike the getters above, which store their default.
        Assert.False(Prefs.HasKey("last_login_time"));
    }

    [Fact]
    public void DateTexts_DoNotDependOnTheCulture()
    {
        // Put back in the finally block, because the culture would otherwise carry over to later
        // code on this thread.
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // This culture uses a calendar other than the Gregorian one by default, so formatting
            // by the current culture would give another year.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("ar-SA");
            string text = DateText.ToText(new DateTime(2026, 3, 10, 7, 8, 9));
            Assert.Equal("2026-03-10 07:08:09", text);
            Assert.True(DateText.TryParse(text, out var back));
            Assert.Equal(new DateTime(2026, 3, 10, 7, 8, 9), back);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = previous; }
    }

    [Fact]
    public void CurrentLevelData_KeepsTheRecord_AndFlushesItsShowNumber()
    {
        Assert.Null(GameData.CurrentLevelData);
        var level = Level(9, LevelMode.NORMAL);
        GameData.CurrentLevelData = level;
        Assert.Same(level, GameData.CurrentLevelData);
        // Only flushed preferences survive this relaunch, so finding 9 proves that the setter
        // saves at once. The record itself lives in memory and is gone.
        using var relaunched = _h.Relaunch(crashed: true);
        Assert.Equal(9, relaunched.Engine.Prefs.GetInt("current_level"));
        Assert.Null(GameData.CurrentLevelData);
    }

    [Fact]
    public void RemoteReads_GiveTheirDefaults_UntilRemoteConfigurationIsWired()
    {
        Assert.Equal(180, GameData.TIME_LEVEL_COUNTDOWN);
        Assert.True(RemoteConfigFunctionCache.IsShowPopupClaimGold());
        Assert.True(RemoteConfigFunctionCache.IsCheckDriectQuest());
        Assert.True(GameData.IsUnlockBrainChallengeByMainLevel);
        Assert.Equal("2024-09-30 00:00:00", GameData.EndDateMidAutumn);
    }

    // ---- quest-redirect list ----

    private static readonly int[] DefaultKinds = [1, 2, 3, 4, 5, 6, 99, 100];

    [Theory]
    [InlineData(null)]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("{not json")]
    [InlineData("{\"Enum\":1}")]
    public void QuestList_MissingEmptyNullOrMalformed_IsRebuiltAndFlushed(string? stored)
    {
        // A null case leaves the key missing. The other cases cover text that parses to null,
        // empty text, broken JSON, and valid JSON that is an object where a list is expected.
        if (stored != null) Prefs.SetString(GameData.KEY_DAILY_QUEST_LIST, stored);

        var list = GameData.LoadDailyQuestList();

        Assert.Equal(DefaultKinds, list.Select(d => (int)d.Enum));
        Assert.All(list, d => Assert.Equal(0, d.DriectStatus));
        // The crash relaunch shows that the rebuilt list was flushed by the load, with no save
        // from the test.
        using var relaunched = _h.Relaunch(crashed: true);
        Assert.StartsWith("[{\"Enum\":1,\"DriectStatus\":0},{\"Enum\":2,", relaunched.Engine.Prefs.GetString(GameData.KEY_DAILY_QUEST_LIST));
    }

    [Fact]
    public void QuestList_AddReplacesOnlyTheFirstEntryOfAKind_GetAndRemove()
    {
        // Two entries of one kind, so that replacing the first can be told from replacing both.
        GameData.SaveDailyQuestList([new(QuestKind.UseHint, 0), new(QuestKind.UseHint, 0)]);
        GameData.AddDailyQuest(new DailyQuestDirectData(QuestKind.UseHint, 1));
        Assert.Equal("[{\"Enum\":2,\"DriectStatus\":1},{\"Enum\":2,\"DriectStatus\":0}]", Prefs.GetString(GameData.KEY_DAILY_QUEST_LIST));

        GameData.AddDailyQuestRange(new[] { new DailyQuestDirectData(QuestKind.UseSkip, 2) });
        Assert.Equal(2, GameData.GetDailyQuestItem(QuestKind.UseSkip)!.DriectStatus);
        Assert.Null(GameData.GetDailyQuestItem(QuestKind.FollowTikTok));

        // Both UseHint entries have to go: if only the first were removed, the kind would still be
        // found.
        GameData.RemoveDailyQuest(QuestKind.UseHint);
        Assert.False(GameData.HasDailyQuest(QuestKind.UseHint));
        Assert.True(GameData.HasDailyQuest(QuestKind.UseSkip));
    }

    [Fact]
    public void QuestList_EmptyRange_DoesNothing_AndClearDeletesTheKey()
    {
        // Neither an empty nor a null range may create the key, because a later load would then
        // take it for a stored list.
        GameData.AddDailyQuestRange(new List<DailyQuestDirectData>());
        GameData.AddDailyQuestRange((DailyQuestDirectData[]?)null);
        Assert.False(Prefs.HasKey(GameData.KEY_DAILY_QUEST_LIST));
        // Loading writes the default list, which gives the clear below a key to delete.
        GameData.LoadDailyQuestList();
        GameData.ClearDailyQuestList();
        Assert.False(Prefs.HasKey(GameData.KEY_DAILY_QUEST_LIST));
    }

    // ---- small helpers ----

    private sealed class Host : Behaviour;

    [Fact]
    public void WaitCall_ZeroCallsAtOnce_ALongerDelayWaitsItsScaledTime()
    {
        var host = _h.Spawn("host").AddComponent<Host>();
        int calls = 0;
        // A zero delay runs the action while the routine is being started, before any frame
        // passes.
        host.StartRoutine(Utils.WaitCall(0f, () => calls++));
        Assert.Equal(1, calls);

        host.StartRoutine(Utils.WaitCall(0.5f, () => calls++));
        // 0.4 s is short of the 0.5 s delay; the further 0.2 s brings it to 0.6 s.
        _h.RunFor(0.4f);
        Assert.Equal(1, calls);
        _h.RunFor(0.2f);
        Assert.Equal(2, calls);

        // A null action is allowed: the routine waits its time and ends without a call or an
        // error.
        IEnumerator nothing = Utils.WaitCall(1.5f, null);
        host.StartRoutine(nothing);
        _h.RunFor(2f);
        Assert.Equal(2, calls);
    }

    /// <summary>
    /// The first case takes 12 and not the trailing 3. The last number is larger than an int can
    /// hold and gives -1, the same as text without digits.
    /// </summary>
    [Theory]
    [InlineData("Level12_3", 12)]
    [InlineData("no digits", -1)]
    [InlineData("x99999999999", -1)]
    public void ExtractNumberSuffix(string input, int expected) => Assert.Equal(expected, Utils.ExtractNumberSuffix(input));

    /// <summary>
    /// From one hour up the text switches to hours and minutes. A full day has an hour part of 0,
    /// so 86400 seconds falls back to the minute form and reads as zero.
    /// </summary>
    [Theory]
    [InlineData(59f, "00m 59s")]
    [InlineData(3600f, "01h 00m")]
    [InlineData(86400f, "00m 00s")]
    public void FormatTimeToStringType(float seconds, string expected) => Assert.Equal(expected, Utils.FormatTimeToStringType(seconds));

    [Fact]
    public void OnScrollInit_ReusesChildren_AddsCopies_AndHidesTheRest()
    {
        var layout = _h.Spawn("layout");
        var template = _h.Spawn("item");
        template.AddComponent<Host>();
        // Three children exist already, so asking for five adds two copies of the template.
        for (int i = 0; i < 3; i++) _h.Spawn($"old{i}", layout.Transform).AddComponent<Host>();

        Assert.Equal(5, Utils.OnScrollInit<Host>(layout.Transform, template, 5).Count);
        Assert.Equal(5, layout.Transform.ChildCount);
        // Asking for fewer removes nothing: the first two stay active and the other three are only
        // switched off, ready to be used again.
        Assert.Equal(2, Utils.OnScrollInit<Host>(layout.Transform, template, 2).Count);
        Assert.Equal([true, true, false, false, false], layout.Transform.Select(t => t.GameObject.ActiveSelf));
        // The shown number is one higher than the ID.
        Assert.Equal("2", Utils.ConvertIDToTypeString(1));
    }
}
