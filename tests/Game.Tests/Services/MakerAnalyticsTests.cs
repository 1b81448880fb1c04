/*
 * Checks level events, attribution and ad revenue by calling the analytics entry points and
 * reading back, through SentFiles, what the local services wrote. The once-only events depend on
 * sets that AnalyticData keeps in the engine's prefs, so several tests also compare the saved JSON
 * or carry it into a relaunch. ServicePlatform.Settings is static: the constructor sets it after
 * the harness exists, and the attribution start test replaces it before the component is created.
 */
using System.Globalization;
using Borvex;
using Engine;
using NuvikSDK;

namespace Game.Tests.Services;

public class MakerAnalyticsTests : IDisposable
{
    private readonly GameHarness _h = new();

    public MakerAnalyticsTests() => ServicePlatform.Settings = new ServiceSettings { Reachability = "offline" };

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Read again at each access, so it lists the events sent up to that moment, in order.
    /// </summary>
    private IReadOnlyList<string> Names => SentFiles.EventNames(_h.Engine);

    [Fact]
    public void FirstStarts_AreSentOnce_PerShowNumberAndMode_AndPerId()
    {
        // The first call is new for show number, mode and id, so it sends three events. The second
        // repeats all of them and sends just qv_levelStart. The third has a new mode but the known
        // id "a", so it sends the start and the ByShowId event: 3 + 1 + 2 = 6.
        NuvikSDK.Analytics.LogStartLevel("a", 1, "NORMAL", new Dictionary<string, string> { ["levelId"] = "old", ["extra"] = "x" });
        NuvikSDK.Analytics.LogStartLevel("a", 1, "NORMAL", null);
        NuvikSDK.Analytics.LogStartLevel("a", 1, "MID_AUTUMN", null);

        Assert.Equal(new[] { "qv_levelStart", "qv_levelStartOnceByShowId", "qv_levelStartOnceById", "qv_levelStart", "qv_levelStart", "qv_levelStartOnceByShowId" }, Names);
        var first = SentFiles.Events(_h.Engine)[0];
        // Extra data first; a key set again keeps its place and takes the new value. Every parameter is text.
        Assert.Equal(new[] { "levelId", "extra", "levelShowId", "levelMode", "completedLevelCount" }, first.ParameterNames);
        Assert.All(first.Parameters, p => Assert.Equal("text", p.Kind));
        // The caller's levelId "old" has been overwritten by the call's own id "a", still in first
        // place. No level has been won yet, hence the count "0".
        Assert.Equal(new object[] { "a", "x", "1", "NORMAL", "0" }, first.Parameters.Select(p => p.Read()));
        Assert.Equal("""[{"id":1,"mode":"NORMAL"},{"id":1,"mode":"MID_AUTUMN"}]""", _h.Engine.Prefs.GetString(AnalyticData.FirstTimePlayLevelByShowIdsKey));
        Assert.Equal("""["a"]""", _h.Engine.Prefs.GetString(AnalyticData.FirstTimePlayLevelByIdsKey));
    }

    [Fact]
    public void FirstWin_SendsTheMilestoneToBothServices_BeforeTheLevelEnd_AndOnlyOnce()
    {
        // Both wins are of id "a", so the completed set grows to 1 and stays there; the second win
        // reaches no new count and sends no milestone.
        NuvikSDK.Analytics.LogEndLevel("a", 1, "NORMAL", true, "Complete", 12.5, null);
        NuvikSDK.Analytics.LogEndLevel("a", 1, "NORMAL", true, "Complete", 3, null);

        Assert.Equal(new[] { "qv_completedLevelCount_1", "qv_levelEnd", "qv_levelEnd" }, Names);
        var events = SentFiles.Events(_h.Engine);
        Assert.Empty(events[0].Parameters);
        Assert.Equal(new[] { "levelId", "levelShowId", "levelMode", "isSuccess", "reason", "playtime", "completedLevelCount" }, events[1].ParameterNames);
        Assert.Equal("1", events[1]["isSuccess"].Read());
        // The count already includes the win being reported, so the set has to be updated before
        // the level end event is built.
        Assert.Equal("1", events[1]["completedLevelCount"].Read());
        // The attribution service gets the milestone alone; the two level end events go to
        // analytics and not to it.
        var attribution = Assert.Single(SentFiles.Attribution(_h.Engine));
        Assert.Equal("qv_completedLevelCount_1", attribution.GetProperty("name").GetString());
        Assert.Equal(1, _h.Engine.Prefs.GetInt(AnalyticData.HighestCompletedLevelWasLogKey));
    }

    [Fact]
    public void ALoss_SendsIsSuccessZero_AndLeavesTheCompletedSet()
    {
        // With success false the id "b" is not added, so the count stays 0 and no milestone is
        // due.
        NuvikSDK.Analytics.LogEndLevel("b", 2, "NORMAL", false, "LoseGame", 8, null);
        Assert.Equal(new[] { "qv_levelEnd" }, Names);
        Assert.Equal("0", SentFiles.Events(_h.Engine)[0]["isSuccess"].Read());
        Assert.Equal(0, AnalyticData.CompletedLevelCount);
    }

    /// <summary>
    /// The text has six decimals and an exponent of at least three digits: 12.5 is 1.25 times 10 to
    /// the power 1, giving 1.250000E+001, and 0.25 gives an exponent of -001. The culture changes
    /// the decimal separator, a comma for de-DE.
    /// </summary>
    [Theory]
    [InlineData("en-US", 12.5, "1.250000E+001")]
    [InlineData("de-DE", 12.5, "1,250000E+001")]
    [InlineData("en-US", 0.25, "2.500000E-001")]
    public void PlayTime_IsWrittenInScientificNotation_InTheDevicesCulture(string culture, double seconds, string expected)
    {
        var previous = CultureInfo.CurrentCulture;
        // The culture belongs to the running thread, so the finally block puts it back even when
        // the call throws; otherwise later tests on that thread could format numbers differently.
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try { NuvikSDK.Analytics.LogEndLevel("c", 3, "NORMAL", false, "BackHome", seconds, null); }
        finally { CultureInfo.CurrentCulture = previous; }
        Assert.Equal(expected, SentFiles.Events(_h.Engine)[0]["playtime"].Read());
    }

    [Fact]
    public void TheSets_LastAcrossACrash_AndADamagedOneStartsEmpty()
    {
        NuvikSDK.Analytics.LogEndLevel("a", 1, "NORMAL", true, "Complete", 1, null);
        // Only the set of first-started ids is damaged, and it is saved before the relaunch so
        // that the next run loads the broken text beside an intact completed set.
        _h.Engine.Prefs.SetString(AnalyticData.FirstTimePlayLevelByIdsKey, "{not json");
        _h.Engine.Prefs.Save();

        using var next = _h.Relaunch(crashed: true);
        // Init reads the sets from the new run's prefs. The damaged one is reported and becomes
        // empty, while the completed set keeps its one entry.
        AnalyticData.Init();

        Assert.Equal(1, AnalyticData.CompletedLevelCount);
        Assert.Equal(0, AnalyticData.FirstTimePlayLevelByIds.Count);
        Assert.Contains(next.LogLines(LogLevel.Error), l => l.StartsWith("Analytics record aly_firstTimePlayLevelByIds is not a JSON array", StringComparison.Ordinal));

        // The next first start writes a valid array over the damaged text, so the record recovers
        // without a separate repair step.
        NuvikSDK.Analytics.LogStartLevel("z", 9, "NORMAL", null);
        Assert.Equal("""["z"]""", next.Engine.Prefs.GetString(AnalyticData.FirstTimePlayLevelByIdsKey));
    }

    [Fact]
    public void Attribution_StartsOnFirstRun_AndRecordsItsDeviceIdAsAUserProperty()
    {
        ServicePlatform.Settings = new ServiceSettings { AttributionDevKey = "not-a-real-dev-key", AttributionAppId = "app-1" };
        _h.LoadScene("InitScene");
        var go = _h.Spawn("AppFlyerNuvik");
        var component = go.AddComponent<AppFlyerNuvik>();
        component.getConversionData = true;
        // The component starts the SDK over these frames, and the conversion answer arrives within
        // them; the calls are read afterwards.
        _h.Step(2);

        Assert.Same(component, AppFlyerNuvik.Instance);
        var calls = SentFiles.Attribution(_h.Engine).Select(l => l.GetProperty("call").GetString()).ToArray();
        Assert.Equal(new[] { "setIsDebug", "initSdk", "startSdk", "log" }, calls);
        var init = SentFiles.Attribution(_h.Engine)[1];
        Assert.Equal("app-1", init.GetProperty("appId").GetString());
        Assert.True(init.GetProperty("devKeySet").GetBoolean());
        // The file may say that a key was given, through devKeySet, but must not contain the key
        // itself.
        Assert.DoesNotContain("not-a-real-dev-key", File.ReadAllText(Path.Combine(_h.DataPath!, ServicePlatform.AttributionFileName)));
        // The fourth entry, "log", is the conversion callback being recorded, with the callback's
        // name in its method property.
        Assert.Equal("onConversionDataSuccess", SentFiles.Attribution(_h.Engine)[3].GetProperty("method").GetString());

        var (name, id) = Assert.Single(SentFiles.UserProperties(_h.Engine));
        Assert.Equal("attribution_id", name);
        Assert.Equal(ServicePlatform.Attribution.GetAttributionId(), id);
    }

    /// <summary>
    /// Keeps the success payloads and ignores the other callbacks, so a failed conversion leaves
    /// Data empty and makes the Assert.Single in Launch fail.
    /// </summary>
    private sealed class ConversionProbe : IConversionDataListener
    {
        public readonly List<string> Data = new();
        public void onConversionDataSuccess(string conversionData) => Data.Add(conversionData);
        public void onConversionDataFail(string error) { }
        public void onAppOpenAttribution(string attributionData) { }
        public void onAppOpenAttributionFailure(string error) { }
    }

    [Fact]
    public void TheDeviceId_IsKeptAcrossLaunches_SoOnlyTheFirstIsANewInstall()
    {
        (string FirstLaunch, JsonLinesAttributionSdk Sdk) Launch(GameHarness h)
        {
            // Each launch builds a fresh SDK object over the harness's data folder, so whatever is
            // remembered between launches must come from disk. The listener is answered by the
            // next frame, which is why Step precedes the read of probe.Data.
            var sdk = new JsonLinesAttributionSdk(new JsonLinesFile(Path.Combine(h.DataPath!, ServicePlatform.AttributionFileName)), h.Engine);
            var probe = new ConversionProbe();
            sdk.InitSdk("", "app-1", probe);
            sdk.StartSdk();
            h.Step();
            return (System.Text.Json.JsonDocument.Parse(Assert.Single(probe.Data)).RootElement.GetProperty("is_first_launch").GetString()!, sdk);
        }

        Assert.Equal("true", Launch(_h).FirstLaunch); // nothing asked for the id on this run
        // The id file exists although GetAttributionId has not been called, so starting the SDK is
        // enough to create it. The second launch must find this same text to answer "false".
        string kept = File.ReadAllText(Path.Combine(_h.DataPath!, JsonLinesAttributionSdk.DeviceIdFileName));
        using var next = _h.Relaunch();
        var (again, sdk) = Launch(next);
        Assert.Equal("false", again);
        Assert.Equal(kept, sdk.GetAttributionId());
    }

    [Theory]
    [InlineData(MediationType.MobileAds, 1)]
    [InlineData(MediationType.Mediation, 3)]
    [InlineData((MediationType)7, 13)]
    public void Revenue_NamesTheMediationNetwork(MediationType type, int code)
    {
        // The null arguments must reach the report as empty text, not as absent or null
        // properties: GetProperty would throw on an absent one, and GetString would give null for
        // a null one.
        AppFlyerNuvik.LogRevenue(null, type, null, null, 0.5, "USD");
        var report = Assert.Single(SentFiles.Attribution(_h.Engine));
        Assert.Equal(code, report.GetProperty("mediationNetwork").GetInt32());
        Assert.Equal("", report.GetProperty("monetizationNetwork").GetString());
        Assert.Equal("", report.GetProperty("additionalParameters").GetProperty("ad_type").GetString());
        Assert.Equal(0.5, report.GetProperty("revenue").GetDouble());
    }
}
