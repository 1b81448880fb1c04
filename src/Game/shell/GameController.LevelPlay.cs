using System.Collections;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Rudek;
using StaticResource;

namespace Borvex;

public partial class GameController
{
    public const int UnlockAllLevelHours = 24;
    public const int TryRemoveAdsSeconds = 180;
    public const int TryRemoveAdsStep = 2;

    private readonly List<Material> _levelMaterials = new();
    private Routine? _unlockCountDown;

    // ---- level play ----

    /// <summary>Plays the level of the show number in the mode; a number no record has (one past the last) plays nothing.</summary>
    public void PlayLevelByShowId(int levelShowId, LevelMode levelMode)
    {
        int level = ClampLevel(levelShowId, levelMode);
        var record = LevelDataController.GetLevelDataByLevelShow(level, levelMode);
        if (record == null) return;
        PlayLevel(record, levelMode);
    }

    /// <summary>1 for 0 or less; otherwise at most one past the mode's level count.</summary>
    public int ClampLevel(int level, LevelMode levelMode) =>
        level <= 0 ? 1 : Math.Min(level, LevelDataController.GetMaxLevel(levelMode) + 1);

    public void PlayLevel(RuntimeLevelData runtimeLevelData) => PlayLevel(runtimeLevelData._runtimeLevelInfo, runtimeLevelData.Mode);

    /// <summary>Drops the level in play and its cached bundle, makes the record current and loads the gameplay scene.</summary>
    public void PlayLevel(RuntimeLevelInfo levelData, LevelMode levelMode)
    {
        if (_currentLevel != null)
        {
            Destroy(_currentLevel);
            _currentLevel = null;
        }
        if (GameData.CurrentLevelData is { } previous) PurgeLevel(previous);
        if (GameplayController.Instance is { currentLevel: { } playing }) Destroy(playing.GameObject);
        GameData.CurrentLevelData = levelData.ToRuntimeLevelData(levelMode);
        LoadScene(SceneName.GAME_PLAY_SCENE);
    }

    /// <summary>
    /// Leaving a level for home gives its art back: its bundle is unloaded (a replay opens it again), and a full
    /// collection lets the renderer drop the GPU copies of its textures at its next sweep; play at home allocates
    /// nothing, so no collection would come by itself. The collection compacts the large-object heap too: the level's
    /// decoded pixels lived there, and the space they leave between survivors would otherwise stay committed.
    /// </summary>
    private void GiveBackLevel()
    {
        if (GameData.CurrentLevelData is not { } left) return;
        PurgeLevel(left);
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    public void PurgeLevel(RuntimeLevelData levelData)
    {
        if (string.IsNullOrEmpty(levelData.CdnKey)) return;
        StaticController.Instance?.PurgeResource(levelData.CdnKey);
    }

    /// <summary>
    /// Instantiates the level's template under the level holder, re-binds its materials to the app's shaders and
    /// leaves it inactive for the gameplay controller. The renderers that carry a material here are sprite renderers
    /// and UI images, and the app's shader of a name is that name, so the re-binding keeps every shader as it was.
    /// </summary>
    public void FinishLoadLevel(GameObject levelInstance)
    {
        var level = Instantiate(levelInstance, levelHolder, worldPositionStays: true);
        _currentLevel = level;
        _levelMaterials.Clear();
        foreach (var renderer in level.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)) AddDistinct(renderer.Material);
        foreach (var image in level.GetComponentsInChildren<Image>(includeInactive: true)) AddDistinct(image.Material);
        foreach (var material in _levelMaterials) material.Shader = FindShader(material.Shader);
        _levelMaterials.Clear();
        level.SetActive(false);
    }

    private void AddDistinct(Material? material)
    {
        if (material != null && !_levelMaterials.Contains(material)) _levelMaterials.Add(material);
    }

    /// <summary>The app's shader of that name: the renderer draws by shader name, so it is the name itself.</summary>
    private static string FindShader(string name) => name;

    /// <summary>
    /// The level to resume in the mode: the selected one when every level is done or when it is still to be done,
    /// else the first level of the pack still to be done.
    /// </summary>
    public void CheckLevelInProgress(LevelMode levelMode)
    {
        int selected = GameData.LevelSelectedCurrent;
        if (IsCompleteAllLevel(levelMode))
        {
            GameData.IDShowLevelInProgress = selected;
            return;
        }
        var levels = LevelDataController.Levels(levelMode);
        var current = Array.Find(levels, r => r.ShowId == selected);
        GameData.IDShowLevelInProgress = current != null && IsNeverCompleted(current, levelMode)
            ? selected
            : Array.Find(levels, r => IsNeverCompleted(r, levelMode))!.ShowId;
    }

    /// <summary>True when no level of the mode's pack is still to be done (so for an empty pack).</summary>
    public bool IsCompleteAllLevel(LevelMode levelMode) =>
        !Array.Exists(LevelDataController.Levels(levelMode), r => IsNeverCompleted(r, levelMode));

    private static bool IsNeverCompleted(RuntimeLevelInfo record, LevelMode mode) =>
        GameData.GetFirstCompleteLevel(record.ToRuntimeLevelData(mode), LevelFirstCompleteType.Normal);

    // ---- economy ----

    public void AddCoin(int value, bool isUpdateText)
    {
        GameData.Coin += value;
        if (isUpdateText) UpdateTextCoinValue(true);
    }

    /// <summary>Spends coins; too small a balance changes nothing.</summary>
    public void ReduceCoin(int value, bool isUpdateText)
    {
        if (GameData.Coin < value) return;
        GameData.Coin -= value;
        if (isUpdateText) UpdateTextCoinValue(true);
    }

    public void AddHint(int value) => GameData.HintCount += value;

    /// <summary>Spends hints; too small a balance changes nothing.</summary>
    public void ReduceHint(int value)
    {
        if (GameData.HintCount >= value) GameData.HintCount -= value;
    }

    /// <summary>Refreshes the home counter of the tab shown and the in-level counter, whichever exist.</summary>
    public void UpdateTextCoinValue(bool isNumberEffect)
    {
        if (HomeController.Instance is { UIHomManager: { } home })
        {
            switch (currentScreenType)
            {
                case ScreenType.BRAIN_CHALLENGE: home.BrainChallengeScreen?.UpdateCoin(isNumberEffect); break;
                case ScreenType.HOME: home.UpdateCoinValue(isNumberEffect); break;
                case ScreenType.SHOP:
                case ScreenType.DAILY_QUEST: home.ShopScreen?.UpdateCoinValue(isNumberEffect); break;
            }
        }
        GameplayController.Instance?.UIGameplayController?.UpdateCoinValue(isNumberEffect);
    }

    // ---- unlock of every level ----

    /// <summary>
    /// Opens every level: for 24 hours (the video count toward the unlock starts again), or, with
    /// <paramref name="isInfinite"/>, for good: the permanent flag is set and no window or countdown starts.
    /// </summary>
    public void UnlockAllLevel(bool isInfinite = false)
    {
        if (isInfinite)
        {
            if (GameData.IsUnlockAllLevelInfinite) return;
            GameData.IsUnlockAllLevelInfinite = true;
            RefreshHomeLevels(showUnlockAllButton: false);
            return;
        }
        if (GameData.IsUnlockAllLevel) return;
        GameData.AmountAdsUnlockAllLevel = 0;
        GameData.IsUnlockAllLevel = true;
        RefreshHomeLevels(showUnlockAllButton: false);
        TimeEnd = DateText.Now.AddHours(UnlockAllLevelHours);
        GameData.EndTimeUnlockAllLevel = DateText.ToText(TimeEnd);
        StartUnlockCountDown();
    }

    /// <summary>Resumes the unlock-all period at start-up, or ends it when its end has passed.</summary>
    public void CheckUnlockTime()
    {
        if (!GameData.IsUnlockAllLevel) return;
        TimeEnd = DateText.ParseOr(GameData.EndTimeUnlockAllLevel, DateText.Now, "the end of the unlock-all period");
        if (TimeEnd <= DateText.Now) EndUnlockAllLevel();
        else StartUnlockCountDown();
    }

    private void StartUnlockCountDown()
    {
        if (_unlockCountDown != null) StopRoutine(_unlockCountDown);
        _unlockCountDown = StartRoutine(CountDownTime());
    }

    public IEnumerator CountDownTime()
    {
        if (!GameData.IsUnlockAllLevel) yield break;
        GetTotalTime();
        while (TotalSecondsToEndTime > 0)
        {
            yield return WaitCache.WaitForSecond;
            TotalSecondsToEndTime--;
        }
        if (GameData.IsUnlockAllLevel) EndUnlockAllLevel();
    }

    /// <summary>The whole seconds left to the stored end; also run on resume, so time in the background counts.</summary>
    public void GetTotalTime()
    {
        if (GameData.IsUnlockAllLevel) TotalSecondsToEndTime = (int)(TimeEnd - DateText.Now).TotalSeconds;
    }

    /// <summary>Closes the timed window; the unlock-all button comes back unless every level is open for good.</summary>
    public void EndUnlockAllLevel()
    {
        GameData.IsUnlockAllLevel = false;
        RefreshHomeLevels(showUnlockAllButton: !GameData.IsUnlockAllLevelInfinite);
    }

    public bool IsUnlockAllLevel() => GameData.IsUnlockAllLevel;

    /// <summary>The timed window, the permanent unlock, or every level of the normal pack already unlocked (so an empty pack).</summary>
    public bool CheckUnlockAllLevel() =>
        GameData.IsUnlockAllLevel || GameData.IsUnlockAllLevelInfinite
        || Array.TrueForAll(LevelDataController.Levels(LevelMode.NORMAL), r => GameData.GetLevelStatusUnlockedNotByPlayGame(r.ShowId));

    private static void RefreshHomeLevels(bool showUnlockAllButton)
    {
        if (HomeController.Instance is not { } home) return;
        home.AddData();
        home.UIHomManager?.ActiveUnlockAllLevel(showUnlockAllButton);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) GetTotalTime();
    }

    // ---- ad-free trial ----

    public void CountTime() => StartRoutine(CountDownTryRemoveAds());

    /// <summary>180 s of the trial in steps of 2 s; then the banner comes back, and the MREC can load again.</summary>
    public IEnumerator CountDownTryRemoveAds()
    {
        int left = TryRemoveAdsSeconds;
        while (left > 0)
        {
            left -= TryRemoveAdsStep;
            yield return WaitCache.GetWaitForSeconds(TryRemoveAdsStep);
        }
        UseProfile.IsTryRemoveAds = false;
        AdmobAds.ShowBanner();
        // The MREC's units went with the trial's start; making them again lets it show without a restart.
        AdmobAds.RestoreMrecAfterTrial();
    }

    // ---- connectivity ----

    /// <summary>
    /// Opens the check-internet notice when the device is offline and remote configuration allows it here:
    /// 1 never, 3 always, anything else only outside a level's steps. One notice shows at a time.
    /// </summary>
    public void InitCheckInternet(bool fromStep)
    {
        int mode = RemoteConfigController.GetIntConfig(RemoteConfigKeys.SHOW_INTERNET_POP_UP, 2);
        if (mode == 1) return;
        if (mode != 3 && fromStep) return;
        if (Reachability.IsOnline) return;
        CheckInternetPopUp.Open();
    }
}
