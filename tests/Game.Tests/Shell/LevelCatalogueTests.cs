/*
 * Tests how the level catalogue picks between its default, saved and remote configurations, whose
 * keys name pack files in a local content cache. The constructor starts the engine and content
 * services over a temporary folder and writes packs for the sources "def", "saved" and "remote". A
 * test then stores a holder in the preferences or the remote config, calls Init, and steps the
 * engine until ConfigLoadEnded has put the expected number of results into _loads. The remaining
 * tests cover holder validation, level lookups, the saved holder's round trip and the shared
 * loading of preview sprites.
 */
using System.Text.Json;
using Borvex;
using Engine;
using StaticResource;

namespace Game.Tests.Shell;

/// <summary>The level catalogue: which source wins, the lookups, the saved holder and the preview loader.</summary>
public class LevelCatalogueTests : IDisposable
{
    private readonly GameHarness _h;
    private readonly string _appFolder = Path.Combine(Path.GetTempPath(), "borvex-catalogue-" + Guid.NewGuid().ToString("N"));
    private readonly FakeContentServer _server = new();
    private readonly LevelDataController _catalogue;
    private readonly GameController _root;
    private readonly List<string> _loads = new();

    public LevelCatalogueTests()
    {
        Directory.CreateDirectory(_appFolder);
        _h = new GameHarness(appDataPath: _appFolder);
        Services.ServiceSetup.ScriptRemoteConfig(_h);
        // The handler and the base address are static, so each new instance points them at its own
        // fake server.
        StaticController.HttpHandler = _server;
        _h.LoadScene("Main");
        SubThreadController.Init(_h.Engine);
        StaticController.InitInstant(_h.Engine);
        StaticController.ServerBaseAddress = "https://cdn.test/static"; // after the start-up read of the settings
        _h.Step(3);
        var holder = _h.Spawn("Root");
        // The object is inactive when the controller is added and Instance is assigned by hand, so
        // these tests do not rely on the controller's own start-up.
        holder.SetActive(false);
        _root = holder.AddComponent<GameController>();
        GameController.Instance = _root;
        _catalogue = _h.Spawn("Catalogue").AddComponent<LevelDataController>();
        _catalogue.defaultAssetPack = DataAsset.Create<RuntimeDefaultAssetPack>(_h.Engine);
        _catalogue.defaultAssetPack.config = Config("def");
        // Cuts the "_normal" ending off the key to leave the source name, so "saved_normal" is
        // logged as "saved:ok" or "saved:failed". Each configuration used here needs a key with
        // that ending.
        _catalogue.ConfigLoadEnded += (record, ok) => _loads.Add($"{record.normalKey[..^"_normal".Length]}:{(ok ? "ok" : "failed")}");
        // "missing" gets no files on purpose; a configuration of that name is how the tests make a
        // load fail.
        foreach (var source in new[] { "def", "saved", "remote" }) WritePacks(source);
    }

    public void Dispose()
    {
        _h.Dispose();
        Directory.Delete(_appFolder, true);
    }

    private static RuntimeDefaultAssetPack.V1 Config(string source) => new()
    {
        normalKey = source + "_normal",
        midAutumnKey = source + "_mid",
        brainChallengeKey = source + "_brain",
        halloweenKey = source + "_hlw",
    };

    /// <summary>Four pack files in the cache; the NORMAL one lists levels whose ids name the source.</summary>
    private static void WritePacks(string source)
    {
        // In a string opened with two dollar signs only double braces are filled in, so the single
        // ones stay as JSON. The source ends up in the level ids, such as "remote-1", which tells
        // a test whose pack is in use.
        File.WriteAllText(StaticController.GetLocalPath(source + "_normal")!,
            $$"""{"levels":[{"ShowId":1,"Id":"{{source}}-1","previewSpriteKey":"p1","levelKey":"b1"},{"ShowId":2,"Id":"{{source}}-2","previewSpriteKey":"p2","levelKey":"b2"}]}""");
        // An empty level list still counts as a successful load for these modes.
        foreach (var mode in new[] { "_mid", "_brain", "_hlw" }) File.WriteAllText(StaticController.GetLocalPath(source + mode)!, """{"levels":[]}""");
    }

    /// <summary>
    /// The holder carries its configuration as JSON text inside the outer JSON, next to a version;
    /// only version 1 is accepted.
    /// </summary>
    private static string HolderText(string source, int version = 1) =>
        DebugTool.ToJson(new ConfigHolder(Config(source)) { version = version });

    /// <summary>
    /// Without a usable saved holder the default loads a second time, hence "def:ok def:ok". A
    /// valid holder that names a bad pack is tried and reported as failed, and what loaded before
    /// it stays. A remote holder is loaded twice, the second time after the saved one, so "remote"
    /// beats "saved" although "saved" completes in between.
    /// </summary>
    public static TheoryData<string, string?, string?, string, string> Sources => new()
    {
        // case, saved holder, remote holder, loads in order, winner
        { "no saved copy", null, null, "def:ok def:ok", "def" },
        { "a valid saved copy", "saved", null, "def:ok saved:ok", "saved" },
        { "a saved copy of version 2", "saved@2", null, "def:ok def:ok", "def" },
        { "a valid remote holder", "saved", "remote", "def:ok remote:ok saved:ok remote:ok", "remote" },
        { "a remote holder naming a missing pack", "saved", "missing", "def:ok saved:ok missing:failed missing:failed", "saved" },
        { "a saved copy whose pack file is null", "nullpack", null, "def:ok nullpack:failed", "def" },
        { "a saved copy whose pack has no levels", "emptyobject", null, "def:ok emptyobject:failed", "def" },
        { "every source failing", "missing", "missing", "missing:failed missing:failed missing:failed missing:failed", "" },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void TheLastLoadThatCompletesWins_TheRemoteOneOnlyAfterTheOthers(string name, string? saved, string? remote, string loads, string winner)
    {
        // Both files are valid JSON but hold no level list. The other three packs of these sources
        // are good, so only the NORMAL one can make the load fail.
        File.WriteAllText(StaticController.GetLocalPath("nullpack_normal")!, "null");
        File.WriteAllText(StaticController.GetLocalPath("emptyobject_normal")!, "{}");
        foreach (var broken in new[] { "nullpack", "emptyobject" })
        foreach (var mode in new[] { "_mid", "_brain", "_hlw" }) File.WriteAllText(StaticController.GetLocalPath(broken + mode)!, """{"levels":[]}""");
        // Only the row without a winner needs the default to fail too, so its keys are pointed at
        // packs that do not exist.
        if (winner == "") _catalogue.defaultAssetPack!.config = Config("missing");
        if (saved != null)
        {
            // "saved@2" means the source "saved" with version 2; without the "@" the version is 1.
            var parts = saved.Split('@');
            _h.Engine.Prefs.SetString("QVLocalConfig", HolderText(parts[0], parts.Length > 1 ? int.Parse(parts[1]) : 1));
        }
        // Activated before Init, because a value that arrives later waits for the next Init.
        if (remote != null) Services.ServiceSetup.Activate(_h, JsonSerializer.Serialize(new Dictionary<string, string> { ["levelConfig"] = HolderText(remote) }));

        _catalogue.Init();
        int expected = loads.Split(' ').Length;
        // Each poll steps the engine so that pending loads can report back. After ten seconds the
        // wait simply ends, and the comparison of _loads shows what is missing.
        SpinWait.SpinUntil(() => { _h.Step(); return _loads.Count >= expected; }, TimeSpan.FromSeconds(10));

        Assert.True(_root.IsWaitRemoteConfigTimeDone, name);
        Assert.Equal(loads, string.Join(" ", _loads));
        var normal = _catalogue.Levels(LevelMode.NORMAL);
        if (winner == "")
        {
            Assert.Empty(normal);
            // The pattern accepts any of the four mode endings, so the test does not depend on
            // which pack is reported.
            Assert.Matches("^the pack file 'missing_[a-z]+' could not be read from the content cache$", _catalogue.LoadProblem);
        }
        else
        {
            Assert.Null(_catalogue.LoadProblem);
            Assert.Equal([$"{winner}-1", $"{winner}-2"], normal.Select(l => l.Id));
            // The winning configuration is also written back as the saved holder. In the
            // "nullpack" row this replaces the broken holder with "def".
            Assert.Equal(winner + "_normal", UseProfile.LocalConfig.Read()!.normalKey);
        }
        if (saved is "nullpack" or "emptyobject") Assert.NotEmpty(_h.LogLines(LogLevel.Warning));
        if (saved is "nullpack")
        {
            // The cache deletes on a worker task: give it a moment.
            var path = StaticController.GetLocalPath("nullpack_normal")!;
            SpinWait.SpinUntil(() => { _h.Step(); return !File.Exists(path); }, TimeSpan.FromSeconds(5));
            Assert.False(File.Exists(path), "a null document is dropped from the cache like an unreadable one");
        }
    }

    /// <summary>
    /// The number in brackets is the record's position counted from 0, so a fault in the second
    /// record reads "levels[1]". Show numbers and ids must both be unique within a pack, and show
    /// numbers must be at least 1.
    /// </summary>
    [Theory]
    [InlineData("""{"ShowId":1,"Id":"a"},{"ShowId":1,"Id":"b"}""", "levels[1] repeats show number 1")]
    [InlineData("""{"ShowId":0,"Id":"a"}""", "levels[0] has show number 0; show numbers start at 1")]
    [InlineData("""{"ShowId":2,"Id":"a"},{"ShowId":-3,"Id":"b"}""", "levels[1] has show number -3; show numbers start at 1")]
    [InlineData("""{"ShowId":1,"Id":"a"},{"ShowId":2,"Id":"a"}""", "levels[1] repeats the id 'a'")]
    public void APackWhoseRecordsCannotMakeACatalogue_IsRefusedWithOneLine_AndTheCatalogueStays(string records, string problem)
    {
        File.WriteAllText(StaticController.GetLocalPath("bad_normal")!, $$"""{"levels":[{{records}}]}""");
        foreach (var mode in new[] { "_mid", "_brain", "_hlw" }) File.WriteAllText(StaticController.GetLocalPath("bad" + mode)!, """{"levels":[]}""");
        _h.Engine.Prefs.SetString("QVLocalConfig", HolderText("bad"));

        _catalogue.Init();
        // Two results are due: the default, which succeeds, and then "bad", whose refusal must
        // leave the default levels in place.
        SpinWait.SpinUntil(() => { _h.Step(); return _loads.Count >= 2; }, TimeSpan.FromSeconds(10));

        Assert.Equal("def:ok bad:failed", string.Join(" ", _loads));
        Assert.Equal("def-1", _catalogue.Levels(LevelMode.NORMAL)[0].Id);
        Assert.Single(_h.LogLines(LogLevel.Warning), l => l == $"Level catalogue: the pack file 'bad_normal' is refused: {problem}; this configuration fails");
    }

    [Fact]
    public void AFetchedRemoteValue_TakesEffectOnlyAtTheNextInit()
    {
        _catalogue.Init();
        Services.ServiceSetup.Activate(_h, JsonSerializer.Serialize(new Dictionary<string, string> { ["levelConfig"] = HolderText("remote") }));
        Assert.Equal("def-1", _catalogue.Levels(LevelMode.NORMAL)[0].Id);
        _catalogue.Init();
        // Read without a single engine step after Init, so the levels must already be in place
        // when Init returns.
        Assert.Equal("remote-1", _catalogue.Levels(LevelMode.NORMAL)[0].Id);
    }

    /// <summary>
    /// Parse may give null, which counts as invalid here. The last two rows differ only in version,
    /// so version 2 fails on that alone, and "{}" shows that a configuration needs no keys to be
    /// valid.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("not json", false)]
    [InlineData("""{"version":1}""", false)]
    [InlineData("""{"version":1,"config":""}""", false)]
    [InlineData("""{"version":1,"config":"not json"}""", false)]
    [InlineData("""{"version":2,"config":"{}"}""", false)]
    [InlineData("""{"version":1,"config":"{}"}""", true)]
    public void AHolderIsValid_AtVersion1_WithAParsableConfiguration(string text, bool valid) =>
        Assert.Equal(valid, ConfigHolder.Parse(text)?.IsValid() ?? false);

    [Fact]
    public void Lookups_ByShowNumberAndMode_FindTheFirstRecord_AndAnswerNothingOrZeroWhenAbsent()
    {
        // Show number 3 appears twice to prove that the first match wins, and the numbers are out
        // of order so that position and show number cannot be confused.
        _catalogue.normalData = new RuntimeLevelPack { levels = [new(3, "a"), new(5, "b"), new(3, "c"), new(4, "d")] };
        _catalogue.halloweenData = new RuntimeLevelPack { levels = [new(1, "h")] };

        Assert.Equal("a", _catalogue.GetLevelDataByLevelShow(3, LevelMode.NORMAL)!.Id);
        Assert.Null(_catalogue.GetLevelDataByLevelShow(9, LevelMode.NORMAL));
        Assert.Equal(1, _catalogue.GetIndexShowIDInArray(5, LevelMode.NORMAL));
        // An absent number answers 0, which is also the position of the first record.
        Assert.Equal(0, _catalogue.GetIndexShowIDInArray(9, LevelMode.NORMAL));
        Assert.Equal(4, _catalogue.GetMaxLevel(LevelMode.NORMAL));
        // The answer is not the highest show number, which is 5; 4 is both the number of records
        // and the show number of the last one.
        Assert.Equal(4, _catalogue.GetShowIDLevelMax(LevelMode.NORMAL));
        Assert.Equal("h", _catalogue.GetLevelDataByLevelShow(1, LevelMode.HALLOWEEN)!.Id);
        // A mode outside the enum's named values falls back to the NORMAL pack.
        Assert.Equal("a", _catalogue.GetLevelDataByLevelShow(3, (LevelMode)7)!.Id);
        Assert.Equal(0, _catalogue.GetShowIDLevelMax(LevelMode.MID_AUTUMN));
        Assert.Equal(0, _catalogue.GetMaxLevel(LevelMode.BRAIN_CHALLENGE));
        Assert.Equal("s_level_47", new RuntimeLevelInfo(1, "47").KeyLocalize);
    }

    [Fact]
    public void TheSavedHolder_RoundTripsThroughTheSettingsProfile_WritingOnlyItsFields()
    {
        var config = Config("def");
        config.normalData = new RuntimeLevelPack { levels = [new(1, "x") { previewSpriteKey = "p", levelKey = "b" }] };
        // Reading the property creates the record's load state, so the check below can tell that
        // it stays out of the stored text.
        _ = config.normalData.levels![0].PreviewSpriteLoadState;
        var holder = new ConfigHolder(config);
        UseProfile.LocalConfig = holder;

        string stored = _h.Engine.Prefs.GetString("QVLocalConfig");
        Assert.Equal(["config", "version"], JsonDocument.Parse(stored).RootElement.EnumerateObject().Select(p => p.Name).Order());
        Assert.DoesNotContain("KeyLocalize", stored);
        Assert.DoesNotContain("PreviewSpriteLoadState", stored);
        var back = UseProfile.LocalConfig;
        Assert.True(back.IsValid());
        Assert.Equal("def_normal", back.Read()!.normalKey);
        Assert.Equal("b", back.Read()!.normalData!.levels![0].levelKey);
    }

    [Fact]
    public void APreview_LoadsOncePerRecord_CallsBackEveryLiveListener_AndRetriesAfterAFailure()
    {
        // Holds back the server's answer until SetResult, so both listeners register, and one of
        // them is destroyed, while the load is still pending.
        var gate = new TaskCompletionSource();
        _server.Held["pic"] = gate;
        _server.Files["pic"] = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");
        var record = new RuntimeLevelInfo(1, "1") { previewSpriteKey = "pic" };
        var state = record.PreviewSpriteLoadState;
        var calls = new List<string>();
        var live = _h.Spawn("Live");
        var gone = _h.Spawn("Gone");
        state.RegisterOnLoaded(s => calls.Add("live " + (s != null)), live);
        state.RegisterOnLoaded(s => calls.Add("gone " + (s != null)), gone);
        EngineObject.DestroyImmediate(gone);
        Assert.Same(state, record.PreviewSpriteLoadState);
        gate.SetResult();
        SpinWait.SpinUntil(() => { _h.Step(); return state.LoadState == SpriteLoadState.Loaded; }, TimeSpan.FromSeconds(10));

        Assert.Equal(["live True"], calls);
        // Two listeners and two reads of the property led to one request, because the record keeps
        // a single state object.
        Assert.Equal(1, _server.Requests.Count(r => r == "pic"));
        state.RegisterOnLoaded(s => calls.Add("after " + (s != null)), live);
        // A listener that registers after the load is called at once, with no step in between.
        Assert.Equal(["live True", "after True"], calls);

        var failing = new SpriteLoadState("absent");
        var heard = new List<bool>();
        failing.RegisterOnLoaded(s => heard.Add(s != null), live);
        SpinWait.SpinUntil(() => { _h.Step(); return heard.Count > 0; }, TimeSpan.FromSeconds(10));
        // A failure returns the state to Idle, which lets the next registration start a new load.
        Assert.Equal(SpriteLoadState.Idle, failing.LoadState);
        // This listener ignores its result, so the second entry in heard comes from the first one:
        // it stays registered after a failure and hears the retry too.
        failing.RegisterOnLoaded(_ => { }, live);
        SpinWait.SpinUntil(() => { _h.Step(); return heard.Count > 1; }, TimeSpan.FromSeconds(10));
        Assert.Equal([false, false], heard);
    }
}
