/*
 * Lays out the reward calendar from a stored start day and a claimed flag, and pays today's coins.
 * Setup reuses one instance and runs Init each time, which rebuilds every cell from GameData and
 * shows the coin panel. Build also records today's index in IndexDailyCurrent, which the claim
 * later uses to pick the reward, so Init has to come before a claim. After paying, the claim sets
 * the flag, rebuilds and closes.
 */
using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;

namespace Borvex;

/// <summary>
/// The seven-day coin calendar: past days collected, today claimable once, later days locked; the seventh day is a
/// chest. The dates come from the root's daily roll-over; a new day while it is open closes it.
/// </summary>
public class DailyRewardPopup : BaseBox
{
    public const string IdleAnimation = "idle";
    public const int LastDay = 6;

    public static DailyRewardPopup? Instance;

    public Button? CloseButton;
    public Button? ClaimButton;
    public DailyRewardSO? DailyRewardSO;
    public NormalDayDailyRewardItem?[] NormalDayDailyRewardItems = [];
    public Sprite?[] SpirteBGItems = [];
    public GameObject? BlackBGD7;
    public Text? ButtonClaimText;
    public Text? Day7TitleText;
    public SkeletonGraphic? Day7Chest;
    public Sprite? CoinSprite;

    [NonSerialized] public int IndexDailyCurrent;
    [NonSerialized] public int CountAction;
    [NonSerialized] public Transform? CoinTranform;

    private TimeManager? _dayClock;

    /// <summary>
    /// Clears the static instance on a reset, so that the next Setup creates a new popup.
    /// </summary>
    static DailyRewardPopup() => GameStatics.RegisterReset(() => Instance = null);

    private static GameController? Root => GameController.Instance;

    private static UIHomeManager? Home => HomeController.Instance?.UIHomManager;

    public static DailyRewardPopup? Setup()
    {
        if (Instance == null) Instance = PopupTemplates.Create<DailyRewardPopup>(PathPrefabs.POPUP_DAILY_REWARD);
        Instance?.Init();
        return Instance;
    }

    public static string DayTitle(int day) =>
        string.Format(CultureInfo.InvariantCulture, LocalizedTexts.GetText("s_day_s"), day.ToString(CultureInfo.InvariantCulture));

    protected override void OnAwake()
    {
        base.OnAwake();
        CloseButton?.OnClick.AddListener(Close);
        ClaimButton?.OnClick.AddListener(OnClickClaimButton);
        // Kept in a field so that OnDestroy unsubscribes from the very object subscribed to here,
        // even if the root has changed since.
        _dayClock = Root?.TimeManager;
        if (_dayClock != null) _dayClock.RestartNewDay += CheckClose;
    }

    protected override void OnDestroy()
    {
        if (_dayClock != null) _dayClock.RestartNewDay -= CheckClose;
    }

    public void Init()
    {
        Build();
        Home?.CoinPanelShowOnPopup(true);
    }

    private void Build()
    {
        DateTime today = DateText.Today;
        // Cut to the date so that the equality test with today can match. An unreadable start day
        // falls back to today, which makes the first cell today's.
        DateTime start = DateText.ParseOr(GameData.StartDayDailyReward, today, "the daily-reward start day").Date;
        bool claimed = GameData.IsClaimedDailyReward;
        BlackBGD7?.SetActive(false);
        if (Day7TitleText != null) Day7TitleText.Value = DayTitle(LastDay + 1);
        if (ButtonClaimText != null) ButtonClaimText.Value = claimed ? "OK" : LocalizedTexts.GetText("s_claim");
        var days = DailyRewardSO?.DayDailyRewardDatas ?? [];
        for (int i = 0; i < days.Length; i++)
        {
            // With a start two days ago, cells 0 and 1 are past, cell 2 is today and cells 3 to 6
            // are locked. Past days show as Claimed by date alone.
            DateTime day = start.AddDays(i);
            DayDailyRewardState state;
            int background = 0;
            if (day < today) state = DayDailyRewardState.Claimed;
            else if (day == today)
            {
                IndexDailyCurrent = i;
                // Sprite 1 marks today's cell, sprite 0 the rest.
                background = 1;
                state = claimed ? DayDailyRewardState.Claimed : DayDailyRewardState.CanClaim;
                if (i == LastDay) ShowChest(claimed);
            }
            else state = DayDailyRewardState.Lock;
            // A day without a cell is skipped, and a missing background sprite is passed as null,
            // which the cell takes as "keep your own".
            if (i < NormalDayDailyRewardItems.Length && NormalDayDailyRewardItems[i] is { } cell && cell != null)
                cell.Init(i, days[i], state, background < SpirteBGItems.Length ? SpirteBGItems[background] : null);
        }
    }

    private void ShowChest(bool claimed)
    {
        // Reached only when the seventh day is today: a collected chest stops its animation and is
        // covered, an uncollected one loops the idle.
        if (claimed)
        {
            Day7Chest?.ClearTrack(0);
            BlackBGD7?.SetActive(true);
        }
        else Day7Chest?.AnimationState.SetAnimation(0, IdleAnimation, true);
    }

    public override void Close()
    {
        base.Close();
        Home?.CoinPanelShowOnPopup(false);
    }

    /// <summary>A new day: the open calendar goes away (it shows yesterday's days).</summary>
    public void CheckClose()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    public void OnClickClaimButton()
    {
        // Once claimed, the same button reads "OK" and just closes, which also keeps a second tap
        // from paying again.
        if (GameData.IsClaimedDailyReward)
        {
            Close();
            return;
        }
        var days = DailyRewardSO?.DayDailyRewardDatas ?? [];
        if (IndexDailyCurrent >= days.Length) return;
        CountAction = 0;
        CoinTranform = Home?.CoinIconTranform;
        int reward = days[IndexDailyCurrent].RewardValue;
        // Paid before any effect starts, so the coins do not depend on the flight finishing.
        Root?.AddCoin(reward, false);
        if (Root?.MoneyEffectController is { } effects)
        {
            effects.SpawnEffectText_FlyUp(System.Numerics.Vector3.Zero, string.Format(CultureInfo.InvariantCulture, "+{0} Coin", reward), CoinFlight.RewardTextColor);
            // The callback counts landings, and the shown total is refreshed from the eighth on.
            // Without an icon to fly to, it is refreshed at once.
            if (CoinTranform is { } icon)
                effects.SpawnEffect_GoDestination(System.Numerics.Vector3.Zero, CoinSprite, () =>
                {
                    CountAction++;
                    CoinFlight.Punch(icon);
                    if (CountAction >= CoinFlight.Coins) Root?.UpdateTextCoinValue(true);
                }, EffectPoint.WorldOf(icon));
            else Root?.UpdateTextCoinValue(true);
        }
        Root?.MusicManager?.PlayClaimCoinsSound();
        // Set before Init, which reads it to draw today as collected.
        GameData.IsClaimedDailyReward = true;
        Home?.HomeScreen?.CheckNotyDailyReward();
        Init();
        Close();
    }
}
