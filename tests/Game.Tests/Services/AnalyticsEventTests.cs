/*
 * Calls the analytics entry points and reads back, through SentFiles, what reached the analytics
 * and attribution files, so names, order, kinds and values are checked as sent. AnalyticsReady
 * gates the facade's own events: until it is set, ordinary ones are dropped and queued ones wait,
 * while the qv_ events and the attribution reports go out regardless. The ad-watching events also
 * need a GameController in the scene, which Root builds. The test framework makes a new instance,
 * and so a new harness, for each test.
 */
using Borvex;
using Engine;
using static Borvex.AnalyticsParameter;

namespace Game.Tests.Services;

/// <summary>Events read back from the analytics and attribution files of the run's data folder.</summary>
public class AnalyticsEventTests : IDisposable
{
    private readonly GameHarness _h = new();
    private readonly RuntimeLevelData _level = ServiceSetup.Level(12, "lvl_twelve");

    /// <summary>
    /// Field initialisers run before this body, so the harness already exists when the settings are
    /// replaced.
    /// </summary>
    public AnalyticsEventTests() => ServicePlatform.Settings = new ServiceSettings { Reachability = "offline" };

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Reads the files again on each access, so the result covers what was sent up to that moment;
    /// a list kept from an earlier access does not grow.
    /// </summary>
    private IReadOnlyList<SentEvent> Events => SentFiles.Events(_h.Engine);

    /// <summary>
    /// Single throws when the name is missing or was sent twice, so a lookup also proves that the
    /// event went out exactly once.
    /// </summary>
    private SentEvent Event(string name) => Events.Single(e => e.Name == name);

    /// <summary>
    /// Compares the whole sequence of names first, so a missing, extra or reordered parameter fails
    /// before kinds and values are looked at. Expected integers are written as long, such as 12L,
    /// to match what Read returns.
    /// </summary>
    private static void AssertParameters(SentEvent sent, params (string Name, string Kind, object Value)[] expected)
    {
        Assert.Equal(expected.Select(e => e.Name), sent.ParameterNames);
        foreach (var (name, kind, value) in expected)
        {
            Assert.Equal(kind, sent[name].Kind);
            Assert.Equal(value, sent[name].Read());
        }
    }

    [Fact]
    public void LevelStartAndEnd_CarryTheirParameters_WithTheirKinds()
    {
        AnalyticsController.AnalyticsReady = true;
        AnalyticsController.LogLevelOnce(_level);
        AnalyticsController.LogStartLevel(_level);
        // 12.5 is exact in binary, so the float passed here equals the double read back; a value
        // such as 12.3f would not survive the widening unchanged.
        AnalyticsController.LogLevelEnd(_level, true, ReasonType.Complete, 12.5f);

        AssertParameters(Event("level_once"), ("level_mode", "text", "NORMAL"), ("level", "integer", 12L), ("level_real_id", "text", "lvl_twelve"));
        AssertParameters(Event("level_start"), ("level_mode", "text", "NORMAL"), ("level", "integer", 12L), ("level_real_id", "text", "lvl_twelve"));
        AssertParameters(Event("level_end"),
            ("level", "integer", 12L), ("level_mode", "text", "NORMAL"), ("success", "text", "True"),
            ("reason", "text", "Complete"), ("level_real_id", "text", "lvl_twelve"), ("play_time", "number", 12.5));
        // The maker's events go first, each before its own facade event.
        Assert.Equal(new[] { "level_once", "qv_levelStart", "qv_levelStartOnceByShowId", "qv_levelStartOnceById", "level_start",
                             "qv_completedLevelCount_1", "qv_levelEnd", "level_end" }, SentFiles.EventNames(_h.Engine));
    }

    [Fact]
    public void RateAndGiftHintEvents_SendTheLevelAsAnInteger()
    {
        AnalyticsController.AnalyticsReady = true;
        // A level in another mode than the shared one shows that level_mode is taken from the
        // level passed in.
        AnalyticsController.LogCloseRate(ServiceSetup.Level(3, "three", LevelMode.HALLOWEEN), 4, "click_ok");
        AnalyticsController.LogGiftHint(_level, false);

        AssertParameters(Event("close_rate"), ("level", "integer", 3L), ("level_real_id", "text", "three"), ("level_mode", "text", "HALLOWEEN"),
            ("star", "integer", 4L), ("action", "text", "click_ok"));
        AssertParameters(Event("gift_hint"), ("level", "integer", 12L), ("level_real_id", "text", "lvl_twelve"), ("level_mode", "text", "NORMAL"),
            ("is_choise", "text", "False"));
    }

    [Fact]
    public void BeforeReady_EventsAreDropped_ExceptQueuedOnes_WhichGoOutOnceInOrder()
    {
        AnalyticsController.LogEventQueued("first", Integer("n", 1));
        AnalyticsController.ShowShop();
        AnalyticsController.LogEventQueued("second", Text("t", "x"));
        // Half of this call survives: its qv_ event is sent at once, while level_end is dropped
        // for good and does not appear after the flag is set.
        AnalyticsController.LogLevelEnd(_level, false, ReasonType.LoseGame, 3f);
        AnalyticsController.LogEventQueued("third");

        // The maker's level end goes out regardless; the facade's does not.
        Assert.Equal(new[] { "qv_levelEnd" }, SentFiles.EventNames(_h.Engine));

        // The first change to true sends the waiting events. Going false and true again must not
        // send them twice, and "fourth", logged while ready, must leave nothing behind in
        // OnAnalyticsReady.
        AnalyticsController.AnalyticsReady = true;
        AnalyticsController.AnalyticsReady = false;
        AnalyticsController.AnalyticsReady = true;
        AnalyticsController.LogEventQueued("fourth");

        Assert.Equal(new[] { "qv_levelEnd", "first", "second", "third", "fourth" }, SentFiles.EventNames(_h.Engine));
        AssertParameters(Event("first"), ("n", "integer", 1L));
        Assert.Empty(AnalyticsController.OnAnalyticsReady);
    }

    [Fact]
    public void MakerEvents_GoOutBeforeReady()
    {
        AnalyticsController.LogStartLevel(_level);
        Assert.False(AnalyticsController.AnalyticsReady);
        Assert.Equal(new[] { "qv_levelStart", "qv_levelStartOnceByShowId", "qv_levelStartOnceById" }, SentFiles.EventNames(_h.Engine));
    }

    /// <summary>
    /// Once the component is added, GameController.Instance can be used, as the failing-service
    /// test does. The AnalyticsController reference is assigned by hand because both components are
    /// added in code.
    /// </summary>
    private GameController Root()
    {
        _h.LoadScene("InitScene");
        var root = _h.Spawn("GameController");
        var controller = root.AddComponent<GameController>();
        controller.AnalyticsController = root.AddComponent<AnalyticsController>();
        return controller;
    }

    [Fact]
    public void AdEvents_SendTheLevelAsText_ThroughTheRootComponent()
    {
        AnalyticsController.AnalyticsReady = true;
        // Without a root controller the static entry points send nothing.
        AnalyticsController.LogWatchVideo(_level, "hint_video", true, false);
        Assert.Empty(Events);

        Root();
        // LogWatchVideo takes connectivity as its last argument, so its events say "False" in
        // spite of this override. LogWatchInter has no such argument, and its "True" follows the
        // override.
        Reachability.Override = true;
        AnalyticsController.LogWatchVideo(_level, "hint_video", true, false);
        AnalyticsController.LogWatchVideo(null, "skip_video", true, false);
        AnalyticsController.LogWatchInter("start_level", "12", true);
        AnalyticsController.LogRequestVideoRw("hint_video");

        var names = SentFiles.EventNames(_h.Engine);
        Assert.Equal(new[] { "ads_reward_show", "hint_video", "ads_reward_show", "skip_video", "show_inter", "start_level", "ads_reward_offer" }, names);
        var withLevel = Events[0];
        AssertParameters(withLevel, ("actionWatch", "text", "hint_video"), ("has_ads", "text", "True"), ("has_internet", "text", "False"),
            ("level", "text", "12"), ("level_real_id", "text", "lvl_twelve"));
        // One call sends the same parameters twice, first under the fixed name and then under the
        // action's name. Renaming the second copy leaves only the parameters to differ.
        Assert.Equal(withLevel, Events[1] with { Name = "ads_reward_show" }, new SentEventComparer());
        // A null level leaves out level and level_real_id, so three of the five parameters remain.
        Assert.Equal(3, Events[2].Parameters.Count);
        AssertParameters(Event("show_inter"), ("actionWatch", "text", "start_level"), ("has_ads", "text", "True"), ("has_internet", "text", "True"),
            ("level", "text", "12"));
    }

    /// <summary>
    /// Needed because a record compares its parameter list by reference. This one compares the raw
    /// JSON of the parameters in order, so 1 and 1.0 would count as different.
    /// </summary>
    private sealed class SentEventComparer : IEqualityComparer<SentEvent>
    {
        public bool Equals(SentEvent? a, SentEvent? b) =>
            a!.Name == b!.Name && a.Parameters.Select(p => (p.Name, p.Kind, p.Value.GetRawText())).SequenceEqual(b.Parameters.Select(p => (p.Name, p.Kind, p.Value.GetRawText())));

        public int GetHashCode(SentEvent e) => e.Name.GetHashCode();
    }

    [Fact]
    public void AdRevenue_InALevel_SendsThreeEventsOfSevenParameters_AndOneAttributionReport()
    {
        AnalyticsController.AnalyticsReady = true;
        // A current level adds play_mode and level, both "12", to the five basic parameters.
        // isSubRevenue adds the third event, sub_revenue, with the same seven.
        GameData.CurrentLevelData = _level;
        AnalyticsController.LogAdsRevenue("network", "unit-1", "BANNER", 0.0042, "USD", MediationType.MobileAds, isSubRevenue: true);

        Assert.Equal(new[] { "ad_revenue_sdk", "ad_impression", "sub_revenue" }, SentFiles.EventNames(_h.Engine));
        foreach (var sent in Events)
        {
            AssertParameters(sent, ("ad_source", "text", "network"), ("ad_unit_name", "text", "unit-1"), ("ad_format", "text", "BANNER"),
                ("value", "number", 0.0042), ("currency", "text", "USD"), ("play_mode", "text", "12"), ("level", "text", "12"));
        }
        var report = Assert.Single(SentFiles.Attribution(_h.Engine));
        Assert.Equal("logAdRevenue", report.GetProperty("call").GetString());
        // MobileAds is reported as 1, and the next test gets 3 for Mediation, so a swapped mapping
        // fails in one of the two.
        Assert.Equal(1, report.GetProperty("mediationNetwork").GetInt32());
        Assert.Equal("unit-1", report.GetProperty("additionalParameters").GetProperty("ad_unit").GetString());
    }

    [Fact]
    public void AdRevenue_OutsideALevel_HasFiveParameters_AndBeforeReadyStillReachesAttribution()
    {
        // Sent before ready: the analytics events are lost, yet the attribution report is already
        // written when the next lines look for it.
        AnalyticsController.LogAdsRevenue("mediation", "unit-2", null, 0.01, "USD", MediationType.Mediation, isSubRevenue: false);
        Assert.Empty(Events);
        Assert.Equal(3, Assert.Single(SentFiles.Attribution(_h.Engine)).GetProperty("mediationNetwork").GetInt32());

        AnalyticsController.AnalyticsReady = true;
        AnalyticsController.LogAdsRevenue("mediation", "unit-2", null, 0.01, "USD", MediationType.Mediation, isSubRevenue: false);
        Assert.Equal(new[] { "ad_revenue_sdk", "ad_impression" }, SentFiles.EventNames(_h.Engine));
        // Without a level, play_mode and level are left out; the null ad format still gets its
        // parameter.
        Assert.Equal(5, Events[0].Parameters.Count);
        Assert.Equal("", Events[0]["ad_format"].Read());
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-1.0)]
    public void AdRevenue_OfZeroOrLess_ReachesAnalyticsButNotAttribution(double value)
    {
        AnalyticsController.AnalyticsReady = true;
        // Zero is the boundary: a report needs a value above it, while ad_revenue_sdk and
        // ad_impression go out either way.
        AnalyticsController.LogAdsRevenue("network", "unit", "INTER", value, "USD", MediationType.MobileAds, false);
        Assert.Equal(2, Events.Count);
        Assert.Empty(SentFiles.Attribution(_h.Engine));
    }

    [Fact]
    public void QuitWritesTheUserProperties_TheLastRetentionWriteStaying()
    {
        AnalyticsController.AnalyticsReady = true;
        // Three different values let each written row be traced to its source. RetentionD and
        // PayingType both go to retent_type, and the file keeps both rows in order, so the later
        // "1" is the one that stays.
        UseProfile.RetentionD = 3;
        UseProfile.DaysPlayed = 5;
        UseProfile.PayingType = 1;
        Root();

        _h.Engine.Quit();

        Assert.Equal(new[] { ("retent_type", "3"), ("days_played", "5"), ("retent_type", "1") }, SentFiles.UserProperties(_h.Engine));
    }

    /// <summary>
    /// Throws from both members, so a test sees at once which entry points catch a service error
    /// and which pass it on.
    /// </summary>
    private sealed class FailingService : IAnalyticsService
    {
        public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => throw new IOException("service down");

        public void SetUserProperty(string name, string? value) => throw new IOException("service down");
    }

    [Fact]
    public void ServiceFailures_AreSwallowed_ExceptInTheDirectAdEvents()
    {
        Root();
        AnalyticsController.AnalyticsReady = true;
        ServicePlatform.Analytics = new FailingService();

        // These four calls must return normally although the service throws; for the qv_ event the
        // failure shows only as an error line in the log.
        AnalyticsController.LogStartLevel(_level);
        AnalyticsController.ShowShop();
        AnalyticsController.LogEventQueued("queued");
        AnalyticsController.SetUserProperties();
        Assert.Contains(_h.LogLines(LogLevel.Error), l => l == "Send QV Log error");

        // Here the exception reaches the caller, so code that logs these ad events has to expect
        // it.
        Assert.Throws<IOException>(() => AnalyticsController.LogWatchVideo(_level, "hint_video", true, false));
        Assert.Throws<IOException>(() => AnalyticsController.LogWatchInter("start_level", "1", true));
        Assert.Throws<IOException>(() => GameController.Instance!.AnalyticsController.LogClickToVideoReward("hint_video"));
    }
}
