using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Borvex;

/// <summary>
/// The controller of level play in the gameplay scene, reached through <see cref="Instance"/>: it starts the level
/// the loading step prepared, owns the play flags the HUD, the stage, the targets and the levels share, and runs
/// the loss road to the lose or revive popup.
/// </summary>
public class GameplayController : Behaviour, IItemTargetPlay
{
    public const float PopupReleaseSeconds = 0.1f;
    public const float LoseDelaySeconds = 2f;
    public const int ReplaySeconds = 180;

    public static GameplayController? Instance;

    public UIGameplayController? UIGameplayController;
    public TutorialController? TutorialController;
    public GameScene? GameScene;
    public ItemRayCastManager? ItemRayCastManager;
    public Brain.GameManager? GameManager_BrainChallenge;
    public ReviewInAppController? ReviewInAppController;
    public GameObject? LevelObject;

    [NonSerialized] public BaseLevel? currentLevel;
    [NonSerialized] public bool isPlayingGame;
    [NonSerialized] public bool isPopupShowing;
    [NonSerialized] public bool isCountDown;
    [NonSerialized] public bool isDragingObject;

    private Tween? _popupRelease;

    static GameplayController() => GameStatics.RegisterReset(() => Instance = null);

    public BaseLevel? CurrnentLevel => currentLevel;

    public bool IsPlayingGame { get => isPlayingGame; set => isPlayingGame = value; }

    public bool IsCountDown { get => isCountDown; set => isCountDown = value; }

    public bool IsDragingObject { get => isDragingObject; set => isDragingObject = value; }

    /// <summary>
    /// True holds the input at once; false releases it 0.1 s later in unscaled time. Holding again cancels a
    /// pending release, so a popup opened right after another keeps the input held.
    /// </summary>
    public bool IsPopupShowing
    {
        get => isPopupShowing;
        set
        {
            _popupRelease?.Kill();
            _popupRelease = null;
            if (value)
            {
                isPopupShowing = true;
                return;
            }
            _popupRelease = Engine.Tweens.DelayedCall(PopupReleaseSeconds, () =>
            {
                _popupRelease = null;
                isPopupShowing = false;
            }).SetLink(GameObject);
        }
    }

    /// <summary>Held and not on its way to a release: the input state a popup opening now gives back when it closes.</summary>
    public bool IsPopupHeld => isPopupShowing && _popupRelease == null;

    bool IItemTargetPlay.IsPlaying => isPlayingGame && !isPopupShowing;

    void IItemTargetPlay.DeactiveHint(bool isClearHinting) => GameScene?.DeactiveHint(isClearHinting);

    void IItemTargetPlay.TapTrue(Vector3 position) => GameScene?.TapTrue(position);

    void IItemTargetPlay.TapTrue() => GameScene?.TapTrue();

    LevelType? IItemTargetPlay.CurrentLevelType => currentLevel?.LevelType;

    bool IItemTargetPlay.IsDragingObject { get => isDragingObject; set => isDragingObject = value; }

    Engine.Rendering.Renderer? IItemTargetPlay.StageBackground => GameScene?.LevelCurrent?.BG;

    protected override void Awake()
    {
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        ItemTargetPlay.Current = this;
    }

    protected override void Start()
    {
        if (Instance == this) Init();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        if (ReferenceEquals(ItemTargetPlay.Current, this)) ItemTargetPlay.Current = null;
    }

    /// <summary>Starts the level in the way its mode asks for; once per scene.</summary>
    public void Init()
    {
        var root = GameController.Instance;
        root?.MusicManager?.PlayBackgroundMusic();
        isPlayingGame = true;
        isCountDown = true;
        var levelData = GameData.CurrentLevelData;
        var hud = UIGameplayController;
        switch (levelData?.Mode)
        {
            case LevelMode.BRAIN_CHALLENGE:
                LevelObject?.SetActive(false);
                GameManager_BrainChallenge?.GameObject.SetActive(true);
                hud?.SetActiveTopBG(false);
                GameManager_BrainChallenge?.Init();
                hud?.Init(levelData);
                break;
            case LevelMode.NORMAL or LevelMode.MID_AUTUMN or LevelMode.HALLOWEEN:
                StartLevel(root, levelData, hud);
                break;
        }
        if (levelData == null) return;
        AnalyticsController.LogStartLevel(levelData);
        if (!GameData.IsLevelStartFirst(levelData.ShowId, LevelMode.NORMAL))
        {
            AnalyticsController.LogLevelOnce(levelData);
            GameData.SetLevelStartFirst(levelData.ShowId, LevelMode.NORMAL);
        }
    }

    private void StartLevel(GameController? root, RuntimeLevelData levelData, UIGameplayController? hud)
    {
        LevelObject?.SetActive(true);
        var levelObject = root?._currentLevel;
        if (levelObject != null)
        {
            levelObject.SetActive(true);
            currentLevel = levelObject.GetComponent<BaseLevel>();
            if (currentLevel == null) Engine.Log.Error($"Level '{levelObject.Name}' ({levelData.CdnKey}) has no level controller", this);
        }
        hud?.Init(levelData);
        // A level played outside the catalogue (a test or kit level) leaves the player's selection where it was.
        if (root?.LevelDataController?.GetLevelDataByLevelShow(levelData.ShowId, levelData.Mode) is not null || root?.LevelDataController is null)
            GameData.LevelSelectedCurrent = levelData.ShowId;
        root?.CheckLevelInProgress(LevelMode.NORMAL);
        if (levelObject != null && GameScene?.LevelParentTrans is { } stage) levelObject.Transform.SetParent(stage, true);
        if (currentLevel != null) GameScene?.Init(currentLevel);
        if (!UseProfile.IsMidAutumnLevel) TutorialController?.Init(levelData.Id);
        currentLevel?.InitLevel();
        hud?.SetActiveTopBG(true);
        GameManager_BrainChallenge?.GameObject.SetActive(false);
    }

    /// <summary>
    /// The loss road: once per level in play. A countdown's end (<paramref name="isReplay"/> false) opens the
    /// revive popup at once; a level's own loss opens the lose popup after <paramref name="timeDelay"/> seconds of
    /// unscaled time (the heart form of the revive popup in the brain mode).
    /// </summary>
    public void GameLose(float timeDelay = LoseDelaySeconds, bool isReplay = true, int timeReplay = ReplaySeconds)
    {
        if (!isPlayingGame) return;
        isPlayingGame = false;
        var hud = UIGameplayController;
        hud?.ActiveX();
        MusicManager.Instance?.PlayLoseSound();
        if (!UseProfile.IsMidAutumnLevel && GameData.CurrentLevelData is { } level)
            AnalyticsController.LogLevelEnd(level, false, ReasonType.LoseGame, hud?.GetPlayTime() ?? 0);
        if (!isReplay)
        {
            RevivePopup.Setup(timeReplay, false)?.Show();
            return;
        }
        Engine.Tweens.DelayedCall(timeDelay, () =>
        {
            if (GameData.CurrentLevelData?.Mode == LevelMode.BRAIN_CHALLENGE) RevivePopup.Setup(timeReplay, true)?.Show();
            else LoseGamePopup.Setup()?.Show();
        }).SetLink(GameObject);
    }

    public void AddCountCompleteLevel(LevelCompleteCountType type, int value = 1) =>
        GameData.SetLevelCompleteCount(GameData.GetLevelCompleteCount(type) + value, type);

    public void ResetCountCompleteLevel(LevelCompleteCountType type) => GameData.SetLevelCompleteCount(0, type);

    /// <summary>After "later" in the rate popup, every win counts; at the remote threshold the rate popup is due again.</summary>
    public void AddAndCheckCompleteLevelForShowRatePopup()
    {
        if (!GameData.IsReShowRatePopup || UseProfile.CanShowRate || !GameData.IsCanCheckReshowRatePopup) return;
        AddCountCompleteLevel(LevelCompleteCountType.RatePopup);
        if (GameData.GetLevelCompleteCount(LevelCompleteCountType.RatePopup) < GameData.CompleteLevelsToShowRatePopup) return;
        GameData.IsCanCheckReshowRatePopup = false;
        UseProfile.CanShowRate = true;
        ResetCountCompleteLevel(LevelCompleteCountType.RatePopup);
    }

    protected override void OnApplicationQuit()
    {
        if (GameData.CurrentLevelData is { } level)
            AnalyticsController.LogLevelEnd(level, false, ReasonType.QuitApp, UIGameplayController?.GetPlayTime() ?? 0);
    }
}
