/*
 * Plays levels through the booted app on a virtual clock and checks what surrounds them: loading
 * bar, ads, failure popup, scene change and texture uploads. The constructor boots to the home
 * scene, then installs a fake server, a one-level pack and an ad double whose start ad stays open
 * until CloseAd. A test starts a level through Root, advances frames with RunSettled or RunUntil,
 * and reads the result from Root, the canvas, the popup stack and the recorded calls. Where a
 * start ad or a held upload is in the way, the test has to release it before the gameplay scene
 * can open.
 */
using Borvex;
using Engine;
using Engine.UI;
using StaticResource;
using TestKit;

namespace Game.Tests.Shell;

/// <summary>An ad facade whose "start_level" sequence stays open until the test closes it.</summary>
public sealed class HeldAds : AdmobAds
{
    public readonly List<string> Placements = new();
    /// <summary>
    /// Close callback of the latest interstitial, null when none is waiting. A further request
    /// before CloseAd replaces it.
    /// </summary>
    public Action? PendingClose;
    public int MrecShows, MrecHides;
    /// <summary>Each MREC request and withdrawal in order, with its owner's type ("+RateGamePopup", "-RateGamePopup").</summary>
    public readonly List<string> MrecCalls = new();

    public override void ShowMRec(object? owner = null)
    {
        MrecShows++;
        MrecCalls.Add("+" + owner?.GetType().Name);
    }

    public override void HideMRec(object? owner = null)
    {
        MrecHides++;
        MrecCalls.Add("-" + owner?.GetType().Name);
    }

    /// <summary>
    /// Records the placement and returns true without running either callback, so the game sees an
    /// ad that has opened and not yet closed. The show callback is dropped.
    /// </summary>
    public override bool ShowInterstitialClick(bool isShowImmediatly, string actionWatchLog, Action? actionIniterClose = null, Action? actionIniterShow = null,
        string level = "", bool isInGame = false, bool isKey = false)
    {
        Placements.Add(actionWatchLog);
        PendingClose = actionIniterClose;
        return true;
    }

    public void CloseAd()
    {
        // The field is cleared before the callback runs, so an ad requested from inside the
        // callback keeps its own pending close, and a second CloseAd does nothing.
        var close = PendingClose;
        PendingClose = null;
        close?.Invoke();
    }
}

/// <summary>
/// The road of one level on the virtual clock: the app boots through "InitScene" to the home, then plays a level from
/// the default pack or from a fake content server, with the loading canvas's retries and the download-failed popup.
/// </summary>
public class LevelRoadTests : IDisposable
{
    private const string Bundle = "sample_level";
    private readonly AppBoot _app = new();
    private readonly FakeContentServer _server = new();
    private readonly HeldAds _ads;
    /// <summary>
    /// The sample bundle's contents, held in memory so that a test can delete the cached file and
    /// still have the server offer the same bytes.
    /// </summary>
    private readonly byte[] _bundleBytes;

    public LevelRoadTests()
    {
        // Set before Boot so that requests made during start-up already go to the fake server.
        StaticController.HttpHandler = _server;
        _app.Boot();
        StaticController.ServerBaseAddress = "https://cdn.test/static"; // after the start-up read of the settings
        // Six virtual seconds cover the whole start-up; the two asserts below make sure a test
        // begins on the home scene with no loading canvas in the way.
        RunSettled(6f);
        Assert.True(_app.IsActive(SceneName.HOME_SCENE));
        Assert.False(Root.IsLoadingCanvas);
        // The road is shown on a one-level pack of the small sample bundle, whatever the shipped pack holds.
        Root.LevelDataController.normalData.levels = [new RuntimeLevelInfo(1, "1") { levelKey = Bundle, previewSpriteKey = "preview_sample_level" }];
        // Swapped in after the boot, so its records start empty and hold just what the level under
        // test causes.
        _ads = Root.GameObject.AddComponent<HeldAds>();
        Root.AdmobAds = _ads;
        // Has to be read here, while the local file exists, because some tests delete it as their
        // first step.
        _bundleBytes = File.ReadAllBytes(StaticController.GetLocalPath(Bundle)!);
    }

    public void Dispose() => _app.Dispose();

    private GameHarness H => _app.H;
    private GameController Root => _app.Root;
    private Loading Canvas => Root.Loading;
    private static StaticController Cache => StaticController.Instance!;

    /// <summary>Frames of the virtual clock, each after the cache's file and download tasks of the moment have ended.</summary>
    private void RunSettled(float seconds, Action? eachFrame = null)
    {
        // Runs one frame per FrameTime of virtual time, so any positive duration gives at least
        // one frame, and RunSettled(FrameTime) gives exactly one.
        for (float t = 0; t < seconds; t += EngineHarness.FrameTime)
        {
            // Cache tasks run in real time while the clock is virtual, so they are waited for
            // before the step; otherwise the frame in which a file arrives would vary from run to
            // run. Tasks queued by the last step may still be running on return.
            if (StaticController.Instance is { } cache) Assert.True(cache.WhenWorkersIdle().Wait(TimeSpan.FromSeconds(10)), "cache tasks did not end");
            H.Step();
            eachFrame?.Invoke();
        }
    }

    /// <summary>
    /// Checks the condition before each single frame, so it stops on the first frame where it holds
    /// and runs none if it holds already. The limit is in virtual seconds, and reaching it fails
    /// with the clock and canvas state in the message.
    /// </summary>
    private void RunUntil(Func<bool> condition, float limit, Action? eachFrame = null)
    {
        for (float t = 0; t < limit && !condition(); t += EngineHarness.FrameTime) RunSettled(EngineHarness.FrameTime, eachFrame);
        Assert.True(condition(), $"never got there (time scale {H.Engine.Time.TimeScale}, fill {Canvas.fillAmount}, canvas {Canvas.GameObject.ActiveSelf})");
    }

    /// <summary>
    /// Builds a new list from the current levels plus one, so the added level comes last and the
    /// sample level keeps its place.
    /// </summary>
    private void AddLevel(int showId, string key) =>
        Root.LevelDataController.normalData.levels = [.. Root.LevelDataController.Levels(LevelMode.NORMAL), new RuntimeLevelInfo(showId, "L" + showId) { levelKey = key, previewSpriteKey = "preview_" + key }];

    private void ForgetCachedBundle(string key)
    {
        // The delete is carried out by a cache task, so a few settled frames pass before the file
        // is expected to be gone. After this, playing the level has to go through the server.
        Cache.DeleteResource(key, true);
        RunSettled(0.1f);
        Assert.False(File.Exists(StaticController.GetLocalPath(key)));
    }

    /// <summary>
    /// The popup currently on the box stack, or null when there is none, which lets tests use it as
    /// a condition to wait for.
    /// </summary>
    private static DownloadFailPopup? ShownPopup() =>
        BoxController.Instance!.Stack.OfType<DownloadFailPopup>().FirstOrDefault();

    [Fact]
    public void ADownloadedLevel_FillsTheBarInItsRanges_ShowsTheStartAd_ThenTheGameplaySceneTakesTheInactiveLevel()
    {
        ForgetCachedBundle(Bundle);
        _server.Files[Bundle] = _bundleBytes;
        var targets = new List<float>();
        int framesAtSceneStage = 0;

        Root.PlayLevelByShowId(1, LevelMode.NORMAL);
        Assert.True(Canvas.GameObject.ActiveSelf);
        Assert.Equal(1, _ads.MrecShows);
        // The callback samples the bar after each frame, including the one in which the ad is
        // requested, so the last sample is the fill at that moment.
        RunUntil(() => _ads.Placements.Count > 0, 10f, () =>
        {
            targets.Add(Canvas.fillAmount);
            if (Canvas.fillAmount > 0.5f) framesAtSceneStage++;
        });

        Assert.Equal(["start_level"], _ads.Placements);
        Assert.Contains(Bundle, _server.Requests);
        Assert.Equal(0f, targets[0]);
        Assert.Equal(1f, targets[^1]);
        Assert.All(targets.TakeWhile(t => t < 0.3f), t => Assert.InRange(t, 0f, 0.3f));
        // At least one frame must land between 0.3 and 0.5, which shows a stage of its own between
        // the download and the scene stage.
        Assert.Contains(targets, t => t is > 0.3f and <= 0.5f);
        for (int i = 1; i < targets.Count; i++) Assert.True(targets[i] >= targets[i - 1], $"the bar went back at frame {i}");
        var sceneStage = targets.SkipWhile(t => t < 0.5f).ToList();
        // Compares neighbouring samples from 0.5 upwards. The 1e-5 absorbs float rounding, so a
        // jump straight from 0.5 to 1 would fail.
        for (int i = 1; i < sceneStage.Count; i++)
            Assert.True(sceneStage[i] - sceneStage[i - 1] <= 0.5f * Loading.SceneStepGain + 1e-5f, "the scene stage gains at most 0.015 a physics step");
        // 66 steps of 0.02 s are 1.32 s; with 0.05 s of slack the stage must last at least 1.27 s
        // of virtual time.
        Assert.True(framesAtSceneStage * EngineHarness.FrameTime >= 66 * 0.02f - 0.05f, $"the scene stage took {framesAtSceneStage} frames");

        var level = Root.CurrentLevel!;
        Assert.Same(Root.levelHolder, level.Transform.Parent);
        Assert.False(level.ActiveSelf, "the level waits inactive for the gameplay scene");
        Assert.True(_app.IsActive(SceneName.HOME_SCENE), "the scene waits for the start-of-level ad");

        // A further second with the ad still open shows that the ad holds the scene back, and not
        // a delay that happens to be running.
        RunSettled(1f);
        Assert.True(_app.IsActive(SceneName.HOME_SCENE));
        _ads.CloseAd();
        RunSettled(0.1f);

        Assert.True(_app.IsActive(SceneName.GAME_PLAY_SCENE));
        Assert.True(level.ActiveSelf, "the gameplay controller activated the level");
        Assert.NotNull(GameplayController.Instance!.currentLevel);
        Assert.True(Root.IsLoadingCanvas, "the canvas stays 0.5 s over the new scene");
        // With the 0.1 s already run since the ad closed, this makes 0.6 s, just past the canvas's
        // half second.
        RunSettled(0.5f);
        Assert.False(Root.IsLoadingCanvas);
        Assert.False(Canvas.GameObject.ActiveSelf);
        // Every MREC request has been matched by a withdrawal once the canvas is gone.
        Assert.Equal(_ads.MrecShows, _ads.MrecHides);
        Assert.Equal(1, GameData.ShowLevelCurrent);
    }

    [Fact]
    public void Offline_RetriesEveryQuarterSecondFor5s_ThenThePopup_RetryLoadsTheLevel()
    {
        Reachability.Override = false;
        ForgetCachedBundle(Bundle);

        Root.PlayLevelByShowId(1, LevelMode.NORMAL);
        // Checks at 5.3 s that no popup has come yet; the next line allows one more second, so it
        // must appear between about 5.3 s and 6.3 s.
        RunSettled(0.5f + 4.8f);
        Assert.Null(ShownPopup());
        RunUntil(() => ShownPopup() != null, 1f);

        int attempts = _server.Requests.Count(r => r == Bundle);
        // Five seconds at one try per quarter second is about 20 requests; the band leaves room
        // for frame rounding and for the time a try takes.
        Assert.InRange(attempts, 16, 22);
        var popup = ShownPopup()!;
        Assert.Equal("Level 1", popup.levelName!.Value);
        Assert.Equal(LocalizedTexts.GetText("s_download_fail_status_no_internet"), popup.statusText!.Value);
        Assert.True(Canvas.GameObject.ActiveSelf, "the canvas stays up behind the popup");
        Assert.Empty(_ads.Placements);

        // Reachability stays false for the rest of the test; what changes is that the server now
        // has the file, and that is enough for the retry to succeed.
        _server.Files[Bundle] = _bundleBytes;
        popup.retryBtn!.OnClick.Invoke();
        Assert.Contains(H.LogLines(LogLevel.Warning), l => l.StartsWith("Wi-Fi settings"));
        RunUntil(() => _ads.Placements.Count > 0, 5f);
        _ads.CloseAd();
        RunSettled(0.7f);

        Assert.True(_app.IsActive(SceneName.GAME_PLAY_SCENE));
        Assert.False(Root.IsLoadingCanvas);
    }

    [Fact]
    public void ThePopupsClose_GoesHome_WithOneTextAndOneBarRoutine()
    {
        Reachability.Override = false;
        ForgetCachedBundle(Bundle);
        Root.PlayLevelByShowId(1, LevelMode.NORMAL);
        RunUntil(() => ShownPopup() != null, 7f);
        var dots = new List<string>();

        ShownPopup()!.closeBtn!.OnClick.Invoke();
        // Lets the popup close and the way home get going before measuring, so the window below
        // covers steady loading.
        RunSettled(0.6f);
        float before = Canvas.totalLoadTime;
        RunSettled(0.5f, () => dots.Add(Canvas.LoadingText!.Value));

        // One bar routine adds one frame's time per frame; the text steps once every half second.
        Assert.True(Canvas.GameObject.ActiveSelf);
        // Over half a second one routine adds about 0.5, while two running side by side would add
        // about 1.0 and leave the range.
        Assert.InRange(Canvas.totalLoadTime - before, 0.45f, 0.55f);
        // A half-second window can cross one text change, so two different texts are the most that
        // a single text routine can show.
        Assert.True(dots.Distinct().Count() <= 2, string.Join(" ", dots.Distinct()));
        RunSettled(2f);
        Assert.True(_app.IsActive(SceneName.HOME_SCENE));
        Assert.False(Root.IsLoadingCanvas);
        Assert.Null(Root.CurrentLevel);
    }

    [Fact]
    public void ABundleThatDownloadsButDoesNotLoad_EndsWithItsFileDeleted_AndThePopup()
    {
        Reachability.Override = true;
        // One past the highest show id, so the added level cannot collide with an existing one.
        int show = Root.LevelDataController.GetMaxLevel(LevelMode.NORMAL) + 1;
        AddLevel(show, "broken_level");
        _server.Files["broken_level"] = [1, 2, 3, 4, 5];

        Root.PlayLevelByShowId(show, LevelMode.NORMAL);
        RunUntil(() => ShownPopup() != null, 8f);

        // One request means the file did arrive and the later failures were in loading it, not in
        // fetching it.
        Assert.Equal(1, _server.Requests.Count(r => r == "broken_level"));
        RunSettled(EngineHarness.FrameTime); // lets the cache's delete, queued with the popup, end
        Assert.False(File.Exists(StaticController.GetLocalPath("broken_level")), "the unloadable file is deleted so a retry downloads it again");
        Assert.Equal(LocalizedTexts.GetText("s_download_fail_status_load_fail"), ShownPopup()!.statusText!.Value);
        Assert.Null(Root.CurrentLevel);
        Assert.True(H.Engine.Time.UnscaledTime > 5f);
    }

    [Fact]
    public void ABrainChallengeLevel_LoadsWithNoDownloadAndNoAd()
    {
        // Nothing closes an ad here: reaching the gameplay scene within 2.5 s already shows that
        // this mode does not wait for one.
        Root.PlayLevel(new RuntimeLevelInfo(1, "B1") { levelKey = "" }, LevelMode.BRAIN_CHALLENGE);
        RunSettled(2.5f);

        Assert.True(_app.IsActive(SceneName.GAME_PLAY_SCENE));
        Assert.Empty(_server.Requests);
        Assert.Empty(_ads.Placements);
        Assert.Null(Root.CurrentLevel);
        Assert.False(Root.IsLoadingCanvas);
    }

    [Fact]
    public void PlayingAgain_DestroysTheLevelInPlay_AndPurgesItsBundle_BeforeTheSceneLoadsAgain()
    {
        Root.PlayLevelByShowId(1, LevelMode.NORMAL);
        RunUntil(() => _ads.Placements.Count > 0, 5f);
        _ads.CloseAd();
        RunSettled(1f);
        var first = Root.CurrentLevel!;
        GameObject? template = null;
        // The template is asserted right after the call, so the callback must run before
        // LoadAssetBundle returns, as it does for a bundle already loaded by the level in play.
        Cache.LoadAssetBundle<GameObject>(Bundle, t => template = t);
        Assert.NotNull(template);

        Root.PlayLevelByShowId(1, LevelMode.NORMAL);
        H.Step();

        // Compared with == because a destroyed engine object equals null there while the variable
        // still holds its reference; Assert.Null looks at the reference alone and would fail.
        Assert.True(first == null, "the old level object is destroyed");
        Assert.True(template == null, "the old bundle is purged, its template with it");
        // The first play left one placement in the list, so the second start ad is the one that
        // brings the count above 1.
        RunUntil(() => _ads.Placements.Count > 1, 5f);
        Assert.NotSame(first, Root.CurrentLevel);
    }

    [Fact]
    public void PlayingPastTheLastLevel_PlaysNothing()
    {
        Root.PlayLevelByShowId(Root.LevelDataController.GetMaxLevel(LevelMode.NORMAL) + 1, LevelMode.NORMAL);
        H.Step();

        Assert.False(Root.IsLoadingCanvas);
        Assert.Null(GameData.CurrentLevelData);
    }

    /// <summary>A backend that uploads ahead only when let: until then its queue stays full.</summary>
    private sealed class HeldUploads : Engine.Rendering.IRenderBackend, Engine.Rendering.ITextureUploader
    {
        public bool Let;
        public readonly List<Engine.Rendering.Texture> Uploaded = new();
        /// <summary>
        /// Snapshot of the queue from the latest call made while held. It is kept after the
        /// release, so it can be compared with what was uploaded.
        /// </summary>
        public List<Engine.Rendering.Texture> Held = new();

        public void Render(Engine.Rendering.RenderFrame frame) { }

        public void UploadAhead(Queue<Engine.Rendering.Texture> pending)
        {
            // While held, the queue is copied and left untouched, so the engine still counts its
            // textures as pending. Once let, one call drains it completely.
            if (!Let) Held = pending.ToList();
            while (Let && pending.TryDequeue(out var texture)) Uploaded.Add(texture);
        }
    }

    [Fact]
    public void TheLevelsArtIsUploadedAhead_AndTheGameplaySceneWaitsForIt()
    {
        var uploads = new HeldUploads();
        H.Engine.Rendering.Backend = uploads;
        AddLevel(2, "Level_4");
        Root.PlayLevelByShowId(2, LevelMode.NORMAL);
        RunUntil(() => _ads.Placements.Count > 0, 5f);
        // With the ad closed, the pending uploads are what is left to keep the scene from opening.
        _ads.CloseAd();
        RunSettled(1f);

        // Every sprite the level shows and every picture of its people, in any look, is queued, each once.
        var level = Root.CurrentLevel!;
        var sprites = level.GetComponentsInChildren<Engine.Rendering.SpriteRenderer>(includeInactive: true)
            .Select(r => r.Sprite?.Texture).OfType<Engine.Rendering.Texture>();
        // Takes the textures from the skeleton data and not from what is drawn now, so looks that
        // are not worn at the moment are covered too.
        var people = level.GetComponentsInChildren<Engine.Animation.SkeletonRenderer>(includeInactive: true)
            .SelectMany(r => r.SkeletonData!.Textures()).ToList();
        Assert.NotEmpty(people);
        // Joins the names of missing textures and compares with an empty text, so a failure lists
        // which ones were not queued.
        Assert.Equal("", string.Join(",", sprites.Concat(people).Except(uploads.Held).Select(t => t.Name)));
        Assert.Equal(uploads.Held.Count, uploads.Held.Distinct().Count());
        Assert.Equal(uploads.Held.Count, H.Engine.Rendering.UploadsAhead);
        Assert.True(_app.IsActive(SceneName.HOME_SCENE), "the scene waits under the loading canvas for the level's art");

        uploads.Let = true;
        RunSettled(0.1f);
        Assert.True(_app.IsActive(SceneName.GAME_PLAY_SCENE));
        Assert.True(Root.IsLoadingCanvas);
        // Compares the contents without regard to order.
        Assert.Equivalent(uploads.Held, uploads.Uploaded);
    }

    /// <summary>The textures a step template shows and those its sorting step swaps in as columns fill.</summary>
    private Engine.Rendering.Texture[] StepArt(string step)
    {
        var template = H.Engine.Resources.Load<GameObject>(Brain.LevelManager.LevelFolder + step)!;
        var shown = template.GetComponentsInChildren<Engine.Rendering.SpriteRenderer>(includeInactive: true).Select(r => r.Sprite?.Texture);
        // Every step passed in must carry a LevelSort on its root object, or the next line throws.
        // Empty entries in sprites_done are dropped by OfType.
        var sort = template.GetComponent<Brain.LevelSort>()!;
        return shown.Concat(sort.sprites_done.Select(s => s?.Texture)).OfType<Engine.Rendering.Texture>().Distinct().ToArray();
    }

    [Fact]
    public void ABrainLevelsSteps_AreBuiltAndTheirArtQueuedUnderTheLoadingCanvas_BeforeTheFirstStepShows()
    {
        var uploads = new HeldUploads();
        H.Engine.Rendering.Backend = uploads;
        var steps = Brain.LevelManager.Instance!.GetDataLevel(0)!;
        Assert.True(steps.dataLevels.Count > 1, "the first brain level has a step to slide in");

        Root.PlayLevelByShowId(1, LevelMode.BRAIN_CHALLENGE);
        // Five seconds is twice what the brain level without held uploads is given to reach
        // gameplay, so still being at home points to the uploads.
        RunSettled(5f);

        Assert.True(_app.IsActive(SceneName.HOME_SCENE), "the scene waits under the loading canvas for the steps' art");
        var backdrop = steps.bgStep!.GetComponentsInChildren<Engine.Rendering.SpriteRenderer>(includeInactive: true).Select(r => r.Sprite!.Texture);
        var expected = steps.dataLevels.SelectMany(step => StepArt(step.nameLevel)).Concat(backdrop).ToList();
        Assert.Equal("", string.Join(",", expected.Except(uploads.Held).Select(t => t.Name)));

        uploads.Let = true;
        RunSettled(0.1f);
        Assert.True(_app.IsActive(SceneName.GAME_PLAY_SCENE));
        // The step built under the canvas is now the current one, and every texture it draws must
        // already be uploaded.
        var first = GameplayController.Instance!.GameManager_BrainChallenge!.LevelCurrent!;
        var drawn = first.GetComponentsInChildren<Engine.Rendering.SpriteRenderer>(includeInactive: true).Select(r => r.Sprite?.Texture).OfType<Engine.Rendering.Texture>();
        Assert.Equal("", string.Join(",", drawn.Except(uploads.Uploaded).Select(t => t.Name)));
    }
}
