/*
 * Follows the app from its start-up hooks to the home scene by stepping a virtual clock. The
 * fixture creates the app without booting it, so a test can first add hooks, saved data or a
 * scripted consent form and then call Boot. Tests that need a connection dispose that app and put
 * an online one in its place. After Boot, RunFor moves time on in small amounts, so the state can
 * be checked just before and just after each step is due.
 */
using Borvex;
using Rudek;
using Brain;
using Engine;
using Game.Tests.Services;
using Quillon.Localize.Scripts.Internal;
using StaticResource;

namespace Game.Tests.Shell;

/// <summary>The app's start-up order, on the virtual clock, from the hooks through consent to the home scene.</summary>
public class StartupTests : IDisposable
{
    /// <summary>
    /// Not readonly, because online tests replace it. Dispose then cleans up the replacement, so a
    /// test must dispose the first app itself before it creates another.
    /// </summary>
    private AppBoot _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Read through _app at each use, so it follows a replaced app, even inside a lambda written
    /// earlier.
    /// </summary>
    private GameHarness H => _app.H;

    /// <summary>The records of the NORMAL pack the build shipped.</summary>
    private static int ShippedNormalLevels()
    {
        // The count comes from the shipped file, so the expected maximum follows the content when
        // levels are added.
        using var pack = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "static-content", "level_pack_normal")));
        return pack.RootElement.GetProperty("levels").GetArrayLength();
    }

    /// <summary>The id of a record of the NORMAL pack the build shipped.</summary>
    private static string ShippedNormalLevelId(int index)
    {
        // The index is zero-based, while level numbers start at 1: index 0 is the record of level
        // 1.
        using var pack = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "static-content", "level_pack_normal")));
        return pack.RootElement.GetProperty("levels")[index].GetProperty("Id").GetString()!;
    }

    [Fact]
    public void TheHooksRunBeforeTheFirstScene_AndTheRootControllerAfterThem()
    {
        // The hooks note what is wrong instead of asserting, so one run reports every problem
        // together.
        var seen = new List<string>();
        // The highest order value places this check behind the app's own hooks of the same stage,
        // when their work should be complete.
        H.Engine.Startup.Add(StartupStage.BeforeFirstSceneLoad, e =>
        {
            if (GameController.Instance != null) seen.Add("root controller before the hooks ended");
            if (ServiceRegistry.Resolve<MessageRouter>() == null) seen.Add("no router");
            if (!e.Prefs.HasKey(LocalizationTable.LanguageKey)) seen.Add("no language chosen");
            if (!GameData.GetLevelStatusUnlockedNotByPlayGame(1)) seen.Add("level 1 locked");
            if (SubThreadController.Instance == null) seen.Add("no main-thread queue");
            if (StaticController.Instance == null) seen.Add("no content cache");
        }, order: int.MaxValue);
        H.Engine.Startup.Add(StartupStage.AfterFirstSceneLoad, _ =>
        {
            if (GameController.Instance == null) seen.Add("no root controller in InitScene");
        });

        _app.Boot();

        Assert.Empty(seen);
        Assert.Equal(SceneName.INIT_SCENE, H.Engine.Scenes.ActiveScene!.Name);
        Assert.Equal(60, H.Engine.Time.TargetFrameRate);
        var layers = H.Engine.Rendering.SortingLayers;
        Assert.True(layers.ValueOf(BaseBox.PopupSortingLayer) > layers.ValueOf("Default"), "popups sort in front of the default layer");
        // The first frame is left to the window; the second unpacks.
        H.Step(2);
        Assert.True(File.Exists(Path.Combine(StaticController.StaticHomePath, "level_pack_normal")), "the default pack was unpacked through the main-thread queue");
    }

    [Fact]
    public void EverythingBeforeConsentRuns_ThenTheAnswerStartsTheApp_AndTheLoggerGoesQuiet()
    {
        // Holds the form's callback. Start-up therefore stops at consent until the test calls it,
        // which gives a clear view of what ran before the answer.
        Action<string?>? dismiss = null;
        var atConsent = new List<string>();
        _app.Dispose();
        _app = new AppBoot(online: true);
        ServicePlatform.Consent = new ScriptedConsent
        {
            OnShow = onDismissed =>
            {
                var root = GameController.Instance!;
                if (EncryptUtil.Key == null) atConsent.Add("no cipher key");
                if (root.TimeManager.CurrentTime == default) atConsent.Add("day clock not started");
                if (!DailyQuestDataHandler.IsStarted) atConsent.Add("daily quests not loaded");
                if (!File.Exists(H.Engine.Paths.PersistentDataPath + "/BrainChallengeReward.txt")) atConsent.Add("brain-challenge rewards not saved");
                if (!root.MusicManager.IsInit || !root.MusicManager.musicSource.IsPlaying) atConsent.Add("music not started");
                if (!root.NotificationManager.IsInit) atConsent.Add("notification not started");
                if (GameData.LevelSelectedCurrent != 1 || GameData.IDShowLevelInProgress != 1) atConsent.Add("level in progress not reset to 1");
                if (root.AdmobAds.IsInit || root.ForceUpdateController.IsInit || root.IsStarted) atConsent.Add("started before consent");
                if (!UseProfile.IsTryRemoveAds) atConsent.Add("trial cleared before consent");
                dismiss = onDismissed;
            },
        };
        // Values that start-up must change: the level has to be back at 1 when consent is asked,
        // and the trial flag has to last until the answer.
        GameData.LevelSelectedCurrent = 7;
        UseProfile.IsTryRemoveAds = true;

        _app.Boot();
        H.Step();

        // Proves that the form was shown. Without it, an empty list could also mean that the
        // checks never ran.
        Assert.NotNull(dismiss);
        Assert.Empty(atConsent);
        Assert.False(H.Engine.Log.Enabled);
        Assert.False(_app.Root.IsStarted);

        // An error text still counts as an answer: the permission flag stays false, but the trial
        // flag is cleared and the app starts.
        dismiss!("the form closed with an error");

        Assert.False(UseProfile.IsTrackedPremission);
        Assert.False(UseProfile.IsTryRemoveAds);
        Assert.True(_app.Root.AdmobAds.IsInit && _app.Root.ForceUpdateController.IsInit && _app.Root.IsStarted);
        // The logger is already off at this point, yet scene lines are still recorded.
        Assert.Contains("Loading scene: HomeScene", H.LogLines(LogLevel.Info));
    }

    [Fact]
    public void Offline_TheHomeLoadsAfterTheCatalogue_AndTheSecondMirrorNeverRuns()
    {
        // Offline, Boot alone gets past consent. The waits below add up from there: the first
        // mirror falls between 0.95 and 1.05 s, the catalogue between 2.85 and 3.05 s, the home
        // scene between 4.95 and 5.15 s, and the canvas is gone by 5.65 s. Changing one wait
        // shifts all the later checks.
        _app.Boot();
        var root = _app.Root;
        Assert.True(root.IsStarted);
        Assert.True(root.IsLoadingCanvas);

        H.RunFor(0.95f);
        Assert.Equal(0, root.MirrorCount);
        H.RunFor(0.1f);
        Assert.Equal(1, root.MirrorCount);

        H.RunFor(1.8f);
        Assert.False(root.IsWaitRemoteConfigTimeDone);
        H.RunFor(0.2f);
        Assert.True(root.IsWaitRemoteConfigTimeDone, "the catalogue's first load completed 3 s after consent");
        Assert.Equal(ShippedNormalLevels(), root.LevelDataController.GetMaxLevel(LevelMode.NORMAL));

        H.RunFor(1.9f);
        Assert.True(_app.IsActive(SceneName.INIT_SCENE), "the first home waits 2 s after the catalogue");
        H.RunFor(0.2f);
        Assert.True(_app.IsActive(SceneName.HOME_SCENE));
        Assert.False(root.IsFirstOpenGame);
        Assert.True(root.IsLoadingCanvas, "the canvas stays 0.5 s over the new scene");
        H.RunFor(0.5f);
        Assert.False(root.IsLoadingCanvas);
        Assert.False(root.Loading.GameObject.ActiveSelf);
        Assert.NotNull(GameController.Instance);
        Assert.NotNull(BoxController.Instance);

        // More than a minute passes and the count stays at 1, so offline no later mirror follows.
        H.RunFor(65f);
        Assert.Equal(1, root.MirrorCount);

        // With the logger off, warnings and scene lines still reach the log, while ordinary info
        // lines are dropped.
        H.Engine.Log.Warning("a warning after the switch-off");
        H.Engine.Log.Info("chatter after the switch-off");
        var lines = H.Log.Entries.Select(e => e.Message).ToList();
        Assert.Contains("a warning after the switch-off", lines);
        Assert.Contains("Scene loaded: HomeScene", lines);
        Assert.DoesNotContain("chatter after the switch-off", lines);
    }

    [Fact]
    public void Online_TheFetchedValuesAreMirroredAgain()
    {
        _app.Dispose();
        // The remote values are JSON strings and must arrive in GameData as the numbers 2 and 9.
        // The first mirror has run by 1.1 s, and a second by 3.2 s brings in the fetched values.
        var app = _app = new AppBoot(online: true, remoteDocument: """{"start_hint_count": "2", "levels_unlock_mid_autumn": "9"}""");
        app.Boot();

        app.H.RunFor(1.1f);
        Assert.Equal(1, app.Root.MirrorCount);
        app.H.RunFor(2.1f);

        Assert.Equal(2, app.Root.MirrorCount);
        Assert.Equal(2, GameData.StartHintCount);
        Assert.Equal(9, GameData.LevelsUnlockMidAutumn);
    }

    [Fact]
    public void AtHome_EveryManagerTheCodeLooksUpIsThere_AndAttributionHasStarted()
    {
        _app.Dispose();
        var app = _app = new AppBoot(online: true);
        app.Boot();
        // Six seconds lie past the home scene's arrival, which comes a little after five.
        app.H.RunFor(6f);
        Assert.True(app.IsActive(SceneName.HOME_SCENE));
        var root = app.Root;

        Assert.NotNull(BoxController.Instance);
        Assert.NotNull(SubThreadController.Instance);
        Assert.NotNull(StaticController.Instance);
        Assert.NotNull(MusicManager.Instance);
        Assert.NotNull(AppFlyerNuvik.Instance);
        var natives = NativeAdsManager.Instance;
        Assert.NotNull(natives);
        Assert.Same(natives, root.AdmobAds.NativeAdsManager);
        Assert.True(natives.nativeAdsLoaded, "the facade told the native-ads manager that the mobile-ads SDK started");

        // Records without a "call" property become null here instead of throwing, so other kinds
        // of record do no harm.
        var calls = SentFiles.Attribution(app.H.Engine).Select(l => l.TryGetProperty("call", out var c) ? c.GetString() : null).ToArray();
        Assert.Contains("initSdk", calls);
        Assert.Contains("startSdk", calls);
        Assert.Contains(SentFiles.UserProperties(app.H.Engine), p => p.Name == "attribution_id" && p.Value.Length > 0);
    }

    [Fact]
    public void Online_TheBrainTabsNativeLayout_RequestsOnceTheAdsHaveStarted_AndShowsTheAdsTexts()
    {
        _app.Dispose();
        var app = _app = new AppBoot(online: true);
        app.Boot();
        app.H.RunFor(6f);
        var home = HomeController.Instance!.UIHomManager!;
        // The tab has not been opened yet, so the search must include inactive objects. The layout
        // is then given six more seconds after the click for its ad to load.
        var layout = home.BrainChallengeScreen!.GameObject.GetComponentInChildren<Native_Small_Static_Ad_Format>(includeInactive: true);
        Assert.NotNull(layout);
        Assert.NotNull(layout.nativeUI);

        home.OnClickChallengeButton();
        app.H.RunFor(6f);

        Assert.True(layout.nativeUI.ActiveSelf, "the native ad shows once it has loaded");
        Assert.NotEqual("", layout.Ad_Title!.GetComponent<Engine.UI.Text>()!.Value);
        Assert.NotEqual("", layout.Ad_Calltoactiontext!.GetComponent<Engine.UI.Text>()!.Value);
    }

    [Fact]
    public void AfterARestart_TheLevelInProgressIsTheFirstOneStillToDo_OnceTheCatalogueHasLoaded()
    {
        // A returning player: the first catalogue level is won and the second unlocked.
        var first = new RuntimeLevelInfo(1, ShippedNormalLevelId(0));
        GameData.SetLevelStatusUnlockedNotByPlayGame(1, true);
        GameData.SetLevelStatusUnlockedNotByPlayGame(2, true);
        // Level 1 is complete and level 2 is only unlocked, so 2 is the first still to do.
        // Start-up first resets the number to 1, so the 2 can come only from the later look at the
        // catalogue.
        GameData.SetFirstCompleteLevel(first.ToRuntimeLevelData(LevelMode.NORMAL), LevelFirstCompleteType.Normal);

        _app.Boot();
        H.RunFor(6f);

        Assert.True(_app.IsActive(SceneName.HOME_SCENE));
        Assert.Equal(2, GameData.IDShowLevelInProgress);
    }

    [Fact]
    public void TheNewDayResetsBrainChallengeMilestones_BeforeTheyAreReevaluated()
    {
        _app.Boot();
        var root = _app.Root;
        // A table made here fixes the milestones at 1, 3 and 5, whatever the shipped content
        // holds.
        var table = DataAsset.Create<Brain.BrainChallengeRewardSO>(H.Engine);
        table.BrainChallengeRewardItemDatas = [new() { ItemValue = 1 }, new() { ItemValue = 3 }, new() { ItemValue = 5 }];
        root.BrainChallengeController.BrainChallengeRewardSO = table;
        var data = GameData.GetBrainChallengeRewardSaveData();
        // A count of 4 reaches the milestones 1 and 3. If they were evaluated before the reset,
        // those two would not end as CanNotClaim. The saved list has one state for three
        // milestones, so it must also grow to three.
        data.CountLevelFirstComplete = 4;
        data.BrainChallengeRewardItemStates = [BrainChallengeRewardItemState.Claimed];
        GameData.SetBrainChallengeRewardSaveData(data);

        // The clock jumps a whole day at once, and the short run afterwards gives the app frames
        // in which to notice the new date.
        H.Clock.Advance(TimeSpan.FromDays(1));
        H.RunFor(1.1f);

        var after = GameData.GetBrainChallengeRewardSaveData();
        Assert.Equal(0, after.CountLevelFirstComplete);
        Assert.Equal([BrainChallengeRewardItemState.CanNotClaim, BrainChallengeRewardItemState.CanNotClaim, BrainChallengeRewardItemState.CanNotClaim], after.BrainChallengeRewardItemStates);
    }

    [Fact]
    public void GoingHome_DestroysTheLevelInPlay_AndASecondRootDestroysItself()
    {
        _app.Boot();
        H.RunFor(5.5f);
        // A plain object stands in for a level; only the reference in _currentLevel matters to
        // LoadScene.
        var level = H.Spawn("Level");
        _app.Root._currentLevel = level;

        _app.Root.LoadScene(SceneName.HOME_SCENE);
        H.Step();

        // The local variable still holds its reference. The engine's own == reports a destroyed
        // object as null, which Assert.Null would not see.
        Assert.True(level == null, "the level object is destroyed");
        Assert.True(_app.Root.IsLoadingCanvas);
        // The newcomer has to remove itself within one step and leave the first controller in
        // Instance.
        var second = H.Spawn("Second root").AddComponent<GameController>();
        H.Step();
        Assert.True(second == null);
        Assert.NotNull(GameController.Instance);
        H.RunFor(0.5f);
        Assert.False(_app.Root.IsLoadingCanvas, "later loads close as soon as the scene is ready");
    }
}
