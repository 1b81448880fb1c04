using System.Collections;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Rudek;
using StaticResource;

namespace Borvex;

/// <summary>
/// The loading canvas, on a child of the root controller so it survives scene changes. Every scene change runs
/// through it: a bar and a dotted text while the next scene loads with its activation held. For a level it first
/// downloads the level's bundle and has the root controller instantiate the level (download 0-0.3, bundle 0.3-0.5,
/// scene 0.5-1 of the bar), retrying failures every 0.25 s for 5 s before it offers the download-failed popup, and
/// asks for the "start_level" interstitial before the scene activates. The first home load waits for the level
/// catalogue and 2 s more (the app-open step). The first close of the process runs a one-time close action.
/// </summary>
public class Loading : Behaviour
{
    public const float ErrorTime = 5.0f;
    public const float ReDownloadInterval = 0.25f;
    public const float StartWait = 0.5f;
    public const float CloseWait = 0.5f;
    public const float AppOpenWait = 2f;
    public const float SceneStepGain = 0.015f;
    public const float EngineLoadReady = 0.9f;
    public const float AppOpenProgress = 0.6f;
    public const string StartLevelPlacement = "start_level";

    public Canvas? Canvas;
    public Image? FillImage;
    public Text? LoadingText;
    public float fillAmount;
    public float LoadingTextTime = 0.5f;
    public Action? ActionCloseLoading;
    public float totalLoadTime;
    public bool isStageLoadSuccess = true;
    public string _sceneName = "";
    public bool OpenFirstLevel = true;

    private bool _subscribed;
    private bool _closeActionSet;
    private Routine? _textRoutine;
    private Routine? _barRoutine;
    private SceneLoadOperation? _sceneLoad;
    private bool _appOpenRequested;

    /// <summary>Set while the "start_level" advertisement sequence is still open.</summary>
    private bool _startLevelAdOver = true;

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
        if (_closeActionSet) return;
        _closeActionSet = true;
        ActionCloseLoading = () => GameController.Instance?.InitCheckInternet(false);
    }

    protected override void OnDisable() => GameController.Instance?.AdmobAds?.HideMRec(null);

    protected override void OnDestroy()
    {
        if (_subscribed) Engine.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (Canvas != null) Canvas.WorldCamera = Camera.Main;
    }

    private static GameController? Root => GameController.Instance;

    /// <summary>Shows the canvas and loads the scene; started on the root controller by its scene change.</summary>
    public IEnumerator StartLoadScene(string sceneName)
    {
        _sceneName = sceneName;
        GameObject.SetActive(true);
        Engine.Log.Notice($"Loading scene: {sceneName}");
        Root?.AdmobAds?.ShowMRec(null);
        // A load started while the canvas is still up (the download-failed popup's Close) keeps one text and one bar routine.
        StopRoutine(_textRoutine);
        StopRoutine(_barRoutine);
        _textRoutine = StartRoutine(LoadingTextRoutine(LocalizedTexts.GetText("s_loading")));
        _barRoutine = StartRoutine(BarRoutine());
        SetBar(0f);
        yield return WaitCache.GetWaitForSeconds(StartWait);
        yield return HandleLoading();
    }

    private IEnumerator LoadingTextRoutine(string text)
    {
        string[] dots = [".", "..", "..."];
        for (int i = 0; ; i = (i + 1) % dots.Length)
        {
            if (LoadingText != null) LoadingText.Value = text + dots[i];
            yield return WaitCache.GetWaitForSeconds(LoadingTextTime);
        }
    }

    /// <summary>Eases the bar 10 % of the gap per frame toward its target; a decrease or a small gap takes effect at once.</summary>
    private IEnumerator BarRoutine()
    {
        bool first = true;
        while (true)
        {
            if (!first) totalLoadTime += Engine.Time.DeltaTime;
            first = false;
            if (FillImage != null)
            {
                float fill = FillImage.FillAmount;
                FillImage.FillAmount = fillAmount - fill < 0.01f ? fillAmount : fill + (fillAmount - fill) * 0.1f;
            }
            yield return null;
        }
    }

    private void SetBar(float value)
    {
        fillAmount = value;
        if (FillImage != null) FillImage.FillAmount = value;
    }

    /// <summary>Loads the stored scene; for a level, downloads and instantiates it first. Started again by the popup's Retry.</summary>
    public IEnumerator HandleLoading()
    {
        totalLoadTime = 0f;
        var level = GameData.CurrentLevelData;
        if (_sceneName != SceneName.GAME_PLAY_SCENE || level == null || level.Mode == LevelMode.BRAIN_CHALLENGE)
        {
            // A brain level ships no bundle: its steps are templates of the content folder, built here instead.
            if (_sceneName == SceneName.GAME_PLAY_SCENE && level?.Mode == LevelMode.BRAIN_CHALLENGE)
                yield return Brain.LevelManager.PrepareSteps(level.ShowId - 1);
            StartRoutine(SceneRoutine(_sceneName, null, null, null));
            yield break;
        }
        isStageLoadSuccess = true;
        yield return DownloadLevel();
        if (!isStageLoadSuccess)
        {
            ShowLoadingErrorChoice();
            yield break;
        }
        yield return LoadLevel();
        if (!isStageLoadSuccess)
        {
            StaticController.Instance?.DeleteResource(level.CdnKey, false);
            ShowLoadingErrorChoice();
            yield break;
        }
        _startLevelAdOver = false;
        yield return SceneRoutine(_sceneName, () => _startLevelAdOver, ShowStartLevelAd, p => 0.5f + 0.5f * p);
    }

    public IEnumerator DownloadLevel() =>
        RetryStage(0f, (cache, key, succeeded, completed) =>
            cache.DownloadResource(key, onSuccess: succeeded, onCompleted: completed, onProgress: p => fillAmount = 0.3f * p));

    public IEnumerator LoadLevel() =>
        RetryStage(0.3f, (cache, key, succeeded, completed) =>
            cache.LoadAssetBundle<GameObject>(key,
                onSuccess: template =>
                {
                    Root?.FinishLoadLevel(template);
                    succeeded();
                },
                onCompleted: completed,
                onProgress: p => fillAmount = 0.3f + 0.2f * p));

    /// <summary>
    /// One stage of a level load, asked of the cache for the current level's key again every 0.25 s until it
    /// succeeds or the load has taken over 5 s, which clears <see cref="isStageLoadSuccess"/>.
    /// </summary>
    private IEnumerator RetryStage(float barStart, Action<StaticController, string, Action, Action> request)
    {
        while (true)
        {
            SetBar(barStart);
            bool done = false, success = false;
            string key = GameData.CurrentLevelData?.CdnKey ?? "";
            if (StaticController.Instance is { } cache) request(cache, key, () => success = true, () => done = true);
            else done = true;
            while (!done) yield return null;
            if (success) yield break;
            if (totalLoadTime > ErrorTime)
            {
                isStageLoadSuccess = false;
                yield break;
            }
            yield return WaitCache.GetWaitForSeconds(ReDownloadInterval);
        }
    }

    /// <summary>
    /// Loads the scene with activation held; the bar gains at most 0.015 a physics step and reaches its end when the
    /// engine has the scene ready. The first open leaves the close to the app-open request.
    /// </summary>
    private IEnumerator SceneRoutine(string sceneName, Func<bool>? waitCondition, Action? completion, Func<float, float>? mapping)
    {
        mapping ??= p => p;
        _sceneLoad = Engine.Scenes.LoadSceneAsync(sceneName);
        if (_sceneLoad == null) yield break;
        Engine.Content.UploadSceneArtAhead(sceneName);
        _sceneLoad.AllowSceneActivation = false;
        _appOpenRequested = false;
        float progress = 0f;
        fillAmount = mapping(progress);
        var root = Root;
        while (progress < 1f)
        {
            yield return WaitForFixedStep.Instance;
            progress = Math.Min(progress + SceneStepGain, _sceneLoad.Progress / EngineLoadReady);
            fillAmount = mapping(progress);
            if (root != null && root.IsFirstOpenGame && progress > AppOpenProgress && !_appOpenRequested)
            {
                _appOpenRequested = true;
                StartRoutine(CallShowAoa(() => StartRoutine(CloseLoadingScene(waitCondition, completion))));
            }
        }
        if (_appOpenRequested || root is not { IsLoadingCanvas: true }) yield break;
        while (!root.IsWaitRemoteConfigTimeDone) yield return null;
        yield return CloseLoadingScene(waitCondition, completion);
    }

    /// <summary>The app-open step of the first open: after the catalogue and 2 s more, the ad or, when skipped, the close.</summary>
    private IEnumerator CallShowAoa(Action close)
    {
        var root = Root;
        while (root != null && !root.IsWaitRemoteConfigTimeDone) yield return null;
        yield return WaitCache.GetWaitForSeconds(AppOpenWait);
        if (RemoteConfigController.GetBoolConfig(RemoteConfigKeys.SKIP_AOA_ON_OPEN_GAME, true)) close();
        else if (root != null) root.AdmobAds.ShowAppOpenAds(close);
        else close();
    }

    /// <summary>The level scene's completion action: the "start_level" interstitial sequence, unless skipped for the first level.</summary>
    private void ShowStartLevelAd()
    {
        bool skip = RemoteConfigController.GetBoolConfig(RemoteConfigKeys.SKIP_INTER_ON_OPEN_FIRST_LEVEL, true);
        bool first = OpenFirstLevel;
        OpenFirstLevel = false;
        var ads = Root?.AdmobAds;
        if ((skip && first) || ads == null)
        {
            _startLevelAdOver = true;
            return;
        }
        ads.ShowInterstitialClick(false, StartLevelPlacement,
            actionIniterClose: () => ads.ShowInterstitialAd(true, () => _startLevelAdOver = true, "", ""),
            isInGame: true);
    }

    private IEnumerator CloseLoadingScene(Func<bool>? waitCondition, Action? completion)
    {
        var root = Root;
        if (root is { IsLoadingCanvas: false }) yield break;
        if (completion != null)
        {
            completion();
            if (waitCondition != null) while (!waitCondition()) yield return null;
        }
        if (root != null) root.IsFirstOpenGame = false;
        // The level's first drawn frame would otherwise upload all its art at once.
        while (Engine.Rendering.UploadsAhead > 0) yield return null;
        if (_sceneLoad != null) _sceneLoad.AllowSceneActivation = true;
        yield return WaitCache.GetWaitForSeconds(CloseWait);
        var action = ActionCloseLoading;
        ActionCloseLoading = null;
        GameObject.SetActive(false);
        if (root != null) root.IsLoadingCanvas = false;
        action?.Invoke();
    }

    /// <summary>The download-failed popup for the level: Retry loads it again under the canvas, Close goes home.</summary>
    public void ShowLoadingErrorChoice()
    {
        var level = GameData.CurrentLevelData;
        if (level == null) return;
        DownloadFailPopup.Setup(level._runtimeLevelInfo,
            retryAction: () => StartRoutine(HandleLoading()),
            closeAction: () => Root?.LoadScene(SceneName.HOME_SCENE))?.Show();
    }
}
