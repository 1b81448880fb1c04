using Brain;
using Engine;

namespace Borvex;

/// <summary>
/// The home scene's controller, reached through <see cref="Instance"/> (the first of the scene; a later one destroys
/// its own object). At scene start it counts the normal levels unlocked toward the Mid-Autumn and brain-challenge
/// modes, restarts the home music and hands over to the tab bar. It fills the level lists on request.
/// </summary>
public class HomeController : Behaviour
{
    public static HomeController? Instance;

    public UIHomeManager? UIHomManager;
    public ScrollerController? ScrollerController;
    public ScrollerController? ScrollerController_BrainChallenge;
    public ChestData? chestData;
    [NonSerialized] public bool IsEnabeMidAutumn;
    [NonSerialized] public int LevelPassedToUnlockMidAutumn;
    [NonSerialized] public int maxLevelMidAutumn = -1;

    public bool IsUnlockBrainChallenge { get; private set; }

    public int LevelsComplete { get; private set; }

    /// <summary>How many times the level lists were filled.</summary>
    public int LevelListBuilds { get; private set; }

    static HomeController() => GameStatics.RegisterReset(() => Instance = null);

    private static LevelDataController? Catalogue => GameController.Instance?.LevelDataController;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
    }

    protected override void Start()
    {
        if (Instance == this) Init();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Init()
    {
        GameController.Instance?.ForceUpdateController?.InitHome();
        IsEnabeMidAutumn = GameData.EnableMidAutumnEvent;
        CheckLevelPassedToUnlockMidAutumn();
        CheckDataBrainChallenge();
        if (GameController.Instance?.MusicManager is { NameMusicBGMCurrent: NameMusic.Background } music) music.PlayBackgroundMusic();
        GameController.Instance?.BrainChallengeController?.CheckNewReward(true);
        UIHomManager?.Init();
    }

    /// <summary>Fills the home tab's level list with the normal pack, then counts toward Mid-Autumn again.</summary>
    public void AddData()
    {
        LevelListBuilds++;
        ScrollerController?.OnEnter(Catalogue?.Levels(LevelMode.NORMAL) ?? []);
        CheckLevelPassedToUnlockMidAutumn();
    }

    /// <summary>Fills the brain-challenge level list.</summary>
    public void AddBrainChalengeData()
    {
        LevelListBuilds++;
        var brain = GameController.Instance?.BrainChallengeController;
        if (brain == null) return;
        brain.GetBrainChallengeLevelDatas();
        ScrollerController_BrainChallenge?.OnEnter(brain.GetLevelBrainChallengeDataArray());
    }

    public int MaxLevelMidAutumn
    {
        get
        {
            maxLevelMidAutumn = -1;
            maxLevelMidAutumn = Catalogue?.GetMaxLevel(LevelMode.MID_AUTUMN) ?? 0;
            return maxLevelMidAutumn;
        }
    }

    /// <summary>
    /// Counts the unlocked normal levels after the first; the mode opens for good once the count reaches the
    /// threshold. The check follows each record, so a threshold of 0 or less opens it at the first one walked.
    /// </summary>
    public void CheckLevelPassedToUnlockMidAutumn()
    {
        if (GameData.IsUnlockMidAutumn || !IsEnabeMidAutumn) return;
        LevelPassedToUnlockMidAutumn = 0;
        var levels = Catalogue?.Levels(LevelMode.NORMAL) ?? [];
        for (int i = 1; i < levels.Length; i++)
        {
            if (GameData.GetLevelStatusUnlockedNotByPlayGame(levels[i].ShowId)) LevelPassedToUnlockMidAutumn++;
            if (LevelPassedToUnlockMidAutumn >= GameData.LevelsUnlockMidAutumn)
            {
                GameData.IsUnlockMidAutumn = true;
                return;
            }
        }
    }

    /// <summary>Counts every unlocked normal level after the first; the mode opens at the threshold, when the threshold is off, or once a brain level was chosen.</summary>
    public void CheckDataBrainChallenge()
    {
        IsUnlockBrainChallenge = false;
        var levels = Catalogue?.Levels(LevelMode.NORMAL) ?? [];
        for (int i = 1; i < levels.Length; i++)
        {
            if (GameData.GetLevelStatusUnlockedNotByPlayGame(levels[i].ShowId)) LevelsComplete++;
            if (GameData.NumberUnlockLevelBrainChallenge <= LevelsComplete) IsUnlockBrainChallenge = true;
        }
        if (!IsUnlockBrainChallenge && (!GameData.IsUnlockBrainChallengeByMainLevel || GameData.IsFirstSelectBrainChallengeLevel))
            IsUnlockBrainChallenge = true;
    }

    /// <summary>The Mid-Autumn completion reward: its hints are added, the event marked complete, and the chest shows every reward.</summary>
    public void OpenChestPopUp()
    {
        if (chestData == null) return;
        GameController.Instance?.AddHint(chestData.GiftResults.GetValueOrDefault(Item.Hint));
        GameData.IsCompleteMidAutumnEvent = true;
        OpenChestBox.Setup(chestData.TypeChest, chestData.GiftResults)?.Show();
    }
}
