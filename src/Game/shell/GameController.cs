using System.Collections;
using Brain;
using Engine;
using Rudek;

namespace Borvex;

public enum ScreenType
{
    BRAIN_CHALLENGE = 0,
    HOME = 1,
    SHOP = 2,
    DAILY_QUEST = 3,
}

/// <summary>
/// The persistent root object of the app, reached through <see cref="Instance"/>; the first one wins and
/// survives scene loads, a later one destroys its own object. It holds the app-wide managers, runs the app's
/// start-up sequence, hands over to the consent flow, and after consent starts the services and loads the home.
/// Every scene change goes through <see cref="LoadScene"/>.
/// </summary>
public partial class GameController : Behaviour
{
    public const int TargetFrameRate = 60;

    public static GameController? Instance;

    public UseProfile UseProfile = null!;
    public MusicManager MusicManager = null!;
    public AdmobAds AdmobAds = null!;
    public AnalyticsController AnalyticsController = null!;
    public MoneyEffectController MoneyEffectController = null!;
    public ItemInGameController? ItemInGameController;
    public ForceUpdateController ForceUpdateController = null!;
    public LevelDataController LevelDataController = null!;
    public TimeManager TimeManager = null!;
    public NotificationManager NotificationManager = null!;
    public EncryptUtil EncryptUtil = null!;
    public BrainChallengeController BrainChallengeController = null!;
    public Loading Loading = null!;
    public bool IsFirstOpenGame = true;
    public bool IsLoadingCanvas = true;
    public ScreenType currentScreenType = ScreenType.HOME;
    public GameObject? _currentLevel;
    public Transform? levelHolder;
    public bool IsWaitRemoteConfigTimeDone;
    public DateTime TimeEnd;
    public int TotalSecondsToEndTime;

    static GameController() => GameStatics.RegisterReset(() => Instance = null);

    public ScreenType CurrentScreenType
    {
        get => currentScreenType;
        set => currentScreenType = value;
    }

    public GameObject? CurrentLevel => _currentLevel;

    /// <summary>Set when the consent answer has started the app (the services, the remote-configuration routine and the home load).</summary>
    public bool IsStarted { get; private set; }

    /// <summary>How many times remote values have been mirrored into the game state this run.</summary>
    public int MirrorCount { get; private set; }

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(GameObject);
        Engine.Time.TargetFrameRate = TargetFrameRate;
        Init();
        // From here on only warnings, errors and scene loads reach the log.
        Engine.Log.Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Init()
    {
        EncryptUtil.Init();
        BrainChallengeController.InitRewardData();
        TimeManager.RestartNewDay += BrainChallengeController.ResetBrainChallengeRewardSaveData;
        TimeManager.RestartNewDay += BrainChallengeController.InitRewardData;
        DailyQuestDataHandler.Start();
        TimeManager.Init();
        InitDataDailyReward();
        MusicManager.Init();
        MusicManager.PlayBackgroundMusic();
        NotificationManager.Init();
        Haptics.HapticsEnabled = UseProfile.OnVibration;
        if (GameData.GetLevelStatusUnlockedNotByPlayGame(1))
        {
            GameData.LevelSelectedCurrent = 1;
            RefreshLevelInProgress();
        }
        NuvikUMP.ShowConsentForm(consent =>
        {
            UseProfile.IsTrackedPremission = consent;
            InitLoadScene();
        });
    }

    /// <summary>The normal mode's level in progress, again from the catalogue as it stands now.</summary>
    public void RefreshLevelInProgress()
    {
        if (GameData.GetLevelStatusUnlockedNotByPlayGame(1)) CheckLevelInProgress(LevelMode.NORMAL);
    }

    public void InitLoadScene()
    {
        ForceUpdateController.Init();
        AdmobAds.Init();
        CheckUnlockTime();
        UseProfile.IsTryRemoveAds = false;
        StartRoutine(LoadRemoteConfig());
        IsStarted = true;
        LoadScene(SceneName.HOME_SCENE);
    }

    /// <summary>
    /// Waits 1 s, mirrors the remote values, waits 2 s more, starts the level catalogue, waits for the fetch to end
    /// and mirrors again. With no fetch ever attempted it waits at that step for the rest of the run; nothing else waits on it.
    /// </summary>
    public IEnumerator LoadRemoteConfig()
    {
        float timer = 1f;
        while (timer >= 0f)
        {
            timer -= Engine.Time.DeltaTime;
            yield return null;
        }
        MirrorRemoteValues();
        timer = 2f - Engine.Time.DeltaTime;
        while (timer >= 0f)
        {
            timer -= Engine.Time.DeltaTime;
            yield return null;
        }
        LevelDataController.Init();
        while (!RemoteConfigController.isFetchDone) yield return null;
        MirrorRemoteValues();
    }

    private void MirrorRemoteValues()
    {
        GameData.EnableMidAutumnEvent = RemoteConfigController.GetBoolConfig(RemoteConfigKeys.ENABLE_MID_AUTUMN_EVENT, true);
        GameData.EndDateMidAutumn = RemoteConfigController.GetStringConfig(RemoteConfigKeys.END_DATE_MID_AUTUMN, GameData.EndDateMidAutumn);
        GameData.LevelsUnlockMidAutumn = RemoteConfigController.GetIntConfig(RemoteConfigKeys.LEVELS_UNLOCK_MID_AUTUMN, 3);
        GameData.OpenShopIfNotEnoughCoin = RemoteConfigController.GetBoolConfig(RemoteConfigKeys.OPEN_SHOP_IF_NOT_ENOUGH_COIN, false);
        GameData.IsBackHomeWhenClickNextLevel = RemoteConfigController.GetBoolConfig(RemoteConfigKeys.IS_BACK_HOME_WHEN_CLICK_NEXT_LEVEL, false);
        GameData.OnVoice = RemoteConfigController.GetBoolConfig(RemoteConfigKeys.ON_VOICE, false);
        GameData.IsReShowRatePopup = RemoteConfigController.GetBoolConfig(RemoteConfigKeys.IS_RESHOW_RATE_POPUP, true);
        GameData.CompleteLevelsToShowRatePopup = RemoteConfigController.GetIntConfig(RemoteConfigKeys.COMPLETE_LEVELS_TO_SHOW_RATE_POPUP, 10);
        GameData.SecondDelayToShowNextLevelButton = RemoteConfigController.GetFloatConfig(RemoteConfigKeys.SECOND_DELAY_TO_SHOW_NEXT_LEVEL_BUTTON, 3f);
        GameData.NumberUnlockLevelBrainChallenge = RemoteConfigController.GetFloatConfig(RemoteConfigKeys.NUMBER_UNLOCK_LEVEL_BRAIN_CHALLENGE, 3f);
        GameData.TimeLevelBrainCountDown = RemoteConfigController.GetIntConfig(RemoteConfigKeys.TIME_LEVEL_BRAIN_COUNT_DOWN, 60);
        GameData.EnableHalloweenEvent = RemoteConfigController.GetBoolConfig(RemoteConfigKeys.ENABLE_HALLOWEEN_EVENT, true);
        GameData.MaxLevelToUnlockHlw = RemoteConfigController.GetIntConfig(RemoteConfigKeys.MAX_LEVEL_TO_UNLOCK_HLW, 5);
        GameData.StartHintCount = RemoteConfigController.GetIntConfig(RemoteConfigKeys.START_HINT_COUNT, 0);
        GameData.EnableNewHintLogic = RemoteConfigController.GetBoolConfig(RemoteConfigKeys.ENABLE_NEW_HINT_LOGIC, false);
        MirrorCount++;
    }

    /// <summary>The single entry for scene changes: the loading canvas loads the scene.</summary>
    public void LoadScene(string sceneName)
    {
        IsLoadingCanvas = true;
        if (sceneName == SceneName.HOME_SCENE && _currentLevel != null)
        {
            Destroy(_currentLevel);
            _currentLevel = null;
            GiveBackLevel();
        }
        StartRoutine(Loading.StartLoadScene(sceneName));
    }

    /// <summary>"Video is not avaiable" in red, rising from the transform (a button of a screen canvas included).</summary>
    public void ShowFail(Transform transform) =>
        MoneyEffectController.SpawnEffectText_FlyUp(EffectPoint.WorldOf(transform), "Video is not avaiable", new Color(1f, 0f, 0f, 1f));
}
