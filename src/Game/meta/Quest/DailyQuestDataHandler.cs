using Borvex;
using Engine;

namespace Rudek;

/// <summary>
/// The owner of the daily-quest state: loads the table and the saved state at start-up, saves after every change,
/// rolls the tiers over at each new day, answers which quests are done and sends the player to the quest tab
/// when a quest was completed during play.
/// </summary>
public class DailyQuestDataHandler : JsonHandler
{
    public const string DQFPath = DataFileNames.DAILY_QUEST;

    /// <summary>The play kinds whose completion leads out of the level flow.</summary>
    private static readonly DailyQuest.DailyQuestEnum[] RedirectKinds =
    [
        DailyQuest.DailyQuestEnum.CompleteLevel, DailyQuest.DailyQuestEnum.UseHint, DailyQuest.DailyQuestEnum.UseRevive,
        DailyQuest.DailyQuestEnum.UseSkip, DailyQuest.DailyQuestEnum.UnlockByAds, DailyQuest.DailyQuestEnum.CompleteBrainLevel,
    ];

    private static DailyQuestSO? _table;
    private static Borvex.TimeManager? _dayClock;

    public static bool IsStarted { get; private set; }

    public static DailyQuest DailyQuestStatus { get; private set; } = new();

    /// <summary>The table; an empty one (logged) when the resource is missing.</summary>
    public static DailyQuestSO DailyQuestSo => _table ??= LoadTable();

    /// <summary>Raised after every change of the state.</summary>
    public static event Action? UpdateNoti;

    static DailyQuestDataHandler() => GameStatics.RegisterReset(() =>
    {
        if (_dayClock != null) _dayClock.RestartNewDay -= OnNewDay;
        _dayClock = null;
        _table = null;
        IsStarted = false;
        DailyQuestStatus = new DailyQuest();
        UpdateNoti = null;
    });

    private static string FilePath => Utils.GetPathDataFile(DQFPath, ".txt");

    /// <summary>The start-up load: the table, then the saved state (extended to the table's rows), and the day change.</summary>
    public static void Start()
    {
        int rows = DailyQuestSo.ListDailyQuest.Count;
        var saved = LoadDailyQuestFromByte();
        if (saved != null && saved.DailyQuestStatus.Count >= rows) DailyQuestStatus = saved;
        else
        {
            DailyQuestStatus = saved != null ? Extend(saved, rows) : new DailyQuest(rows);
            SaveQuest();
        }
        var clock = GameController.Instance?.TimeManager;
        if (clock != null && clock != _dayClock)
        {
            if (_dayClock != null) _dayClock.RestartNewDay -= OnNewDay;
            clock.RestartNewDay += OnNewDay;
            _dayClock = clock;
        }
        IsStarted = true;
    }

    /// <summary>Fresh rows for a table that grew: before the two stored social rows when there are two, else at the end.</summary>
    public static DailyQuest Extend(DailyQuest saved, int rows)
    {
        int missing = rows - saved.DailyQuestStatus.Count;
        if (missing <= 0) return saved;
        int at = saved.DailyQuestStatus.Count >= 2 ? saved.DailyQuestStatus.Count - 2 : saved.DailyQuestStatus.Count;
        saved.DailyQuestStatus.InsertRange(at, Enumerable.Repeat((0, false, 0), missing));
        return saved;
    }

    private static void OnNewDay() => DailyQuestStatus.UpdateDailyQuestLevel();

    private static DailyQuestSO LoadTable()
    {
        var table = GameEngine.Current.Resources.Load<DailyQuestSO>(DailyQuestSO.ResourcePath);
        if (table != null) return table;
        GameEngine.Current.Log.Error($"Daily quests: no quest table at '{DailyQuestSO.ResourcePath}'; no quest is offered");
        return DataAsset.Create<DailyQuestSO>(GameEngine.Current);
    }

    public static void SaveQuest() => SaveDefaultToByte(DQFPath, DebugTool.ToJson(DailyQuestStatus));

    /// <summary>The saved state, or null when there is none or it cannot be read (a damaged file is set aside).</summary>
    public static DailyQuest? LoadDailyQuestFromByte()
    {
        var state = Utils.LoadData<DailyQuest>(FilePath);
        return state is { DailyQuestStatus: not null } ? state : null;
    }

    internal static void RaiseUpdateNoti() => UpdateNoti?.Invoke();

    /// <summary>Whether the kind's row is claimable or claimed; the social rows are the state's last two.</summary>
    public static bool GetDoneQuest(DailyQuest.DailyQuestEnum kind)
    {
        int rows = DailyQuestStatus.DailyQuestStatus.Count;
        int row = kind switch
        {
            DailyQuest.DailyQuestEnum.FollowTikTok => rows - 2,
            DailyQuest.DailyQuestEnum.FollowFacebook => rows - 1,
            _ => DailyQuest.RowOf(kind, DailyQuestSo.ListDailyQuest.Count),
        };
        return DailyQuestStatus.GetClaimable(row) is QuestState.Claimable or QuestState.Claimed;
    }

    public static bool GetDoneTiktok() => GetDoneQuest(DailyQuest.DailyQuestEnum.FollowTikTok);

    public static bool GetDoneFacebook() => GetDoneQuest(DailyQuest.DailyQuestEnum.FollowFacebook);

    public static void SetDrirectStatus(DailyQuest.DailyQuestEnum kind, int status) =>
        Borvex.GameData.AddDailyQuest(new DailyQuestDirectData(kind, status));

    public static bool IsCanDriect(DailyQuest.DailyQuestEnum kind) => Borvex.GameData.GetDailyQuestItem(kind)?.DriectStatus == 1;

    public static bool IsCanDriectAny() => Borvex.GameData.LoadDailyQuestList().Any(d => d.DriectStatus == 1);

    public static void ClearDriectStatus()
    {
        var list = Borvex.GameData.LoadDailyQuestList();
        foreach (var record in list.Where(d => d.DriectStatus == 1)) record.DriectStatus = 2;
        Borvex.GameData.SaveDailyQuestList(list);
    }

    public static void SetDriected(DailyQuest.DailyQuestEnum kind) => SetDrirectStatus(kind, 2);

    /// <summary>Leaves the level flow for the home scene when a play quest was just completed; true when it did.</summary>
    public static bool CheckDriecToHome()
    {
        if (!RemoteConfigFunctionCache.IsCheckDriectQuest()) return false;
        var list = Borvex.GameData.LoadDailyQuestList();
        if (!list.Any(d => d.DriectStatus == 1 && RedirectKinds.Contains(d.Enum))) return false;
        if (GameController.Instance is not { } root) return false;
        root.LoadScene(SceneName.HOME_SCENE);
        return true;
    }
}
