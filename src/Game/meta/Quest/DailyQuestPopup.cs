/*
 * Draws the quest tab from the shared daily-quest state, keeping no quest progress of its own, and
 * pays the big reward. Each activation refreshes the clock, the bar and the balance, then starts a
 * routine that sorts the row views and brings them in one by one; deactivation stops that routine
 * and the clock. A reward claim first resets and saves the counter, then adds the coins, and only
 * then shows them.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Borvex;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Rudek;

/// <summary>
/// The quest tab of the home scene: the day's quest rows (claimable ones on top, claimed ones last), the big-reward
/// bar that pays after a number of claims, the time left in the day and the coin balance.
/// </summary>
public class DailyQuestPopup : Behaviour
{
    public const int CoinTweenId = CoinText.SharedCountUpId;
    /// <summary>
    /// Landings to wait for before the balance text is refreshed; a flight that reports fewer
    /// leaves the old number on screen.
    /// </summary>
    public const int FlightCoins = 8;
    public const float RowStep = 0.1f;

    public Button? _bigRewardButton;
    public Button? ClaimBigRewardButton;
    public Image? _progressBigRewardImg;
    public Text? _progressBigRewardTxt;
    public GameObject? ProgressObject;
    public Transform? _bigReward;
    /// <summary>
    /// Indexed by state row, so its order must match the quest table's; it stays fixed while the
    /// views change places on screen.
    /// </summary>
    public EachDailyQuest?[] _eachDailyQuestOri = [];
    public Transform? _eachDailyQuestContent;
    public Text? _timeTxt;
    public Text? _coinTxt;
    public Sprite? CoinSprite;
    public Transform? CoinTranform;

    [NonSerialized] public List<EachDailyQuest> _eachDailyQuest = [];
    [NonSerialized] public int CountAction;

    private Routine? _opening;
    /// <summary>
    /// The clock subscribed to in Awake, kept so that OnDestroy detaches from that same object even
    /// if the root is gone by then.
    /// </summary>
    private Borvex.TimeManager? _dayClock;

    private static DailyQuest State => DailyQuestDataHandler.DailyQuestStatus;

    private static GameController? Root => GameController.Instance;

    protected override void Awake()
    {
        _bigRewardButton?.OnClick.AddListener(OnBigRewardButtonClick);
        ClaimBigRewardButton?.OnClick.AddListener(OnBigRewardButtonClick);
        _dayClock = Root?.TimeManager;
        if (_dayClock != null) _dayClock.RestartNewDay += Disable;
    }

    protected override void OnDestroy()
    {
        if (_dayClock != null) _dayClock.RestartNewDay -= Disable;
    }

    /// <summary>A new day sends the player back to the home tab.</summary>
    private void Disable() => HomeController.Instance?.UIHomManager?.OnClickHomeButton();

    /// <summary>
    /// Activating an inactive tab runs OnEnable, which does the refresh, so nothing is redrawn
    /// here.
    /// </summary>
    public void Show()
    {
        AnalyticsController.ShowDailyQuest();
        GameObject.SetActive(true);
        Root?.ItemInGameController?.SetCoinTransform(CoinTranform);
    }

    public void Hide() => GameObject.SetActive(false);

    protected override void OnEnable()
    {
        ShowTime();
        InvokeRepeating(nameof(ShowTime), 1f, 1f);
        UpdateUI();
        UpdateCoin();
        _opening = StartRoutine(Opening());
    }

    protected override void OnDisable()
    {
        CancelInvoke(nameof(ShowTime));
        StopRoutine(_opening);
        _opening = null;
    }

    [Bindable]
    public void ShowTime()
    {
        if (_timeTxt != null) _timeTxt.Value = Root?.TimeManager?.GetStringTimeToMidnight() ?? "";
    }

    public void UpdateUI()
    {
        int total = DailyQuestDataHandler.DailyQuestSo.BigRewardTotal;
        // The cast keeps the fraction: 3 claims of 5 fill 0.6, where integer division would give
        // 0. A zero total shows an empty bar.
        if (_progressBigRewardImg != null) _progressBigRewardImg.FillAmount = total > 0 ? (float)State.BigRewardCount / total : 0f;
        if (_progressBigRewardTxt != null) _progressBigRewardTxt.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", State.BigRewardCount, total);
        bool claimable = State.GetBigRewardClaimable();
        ClaimBigRewardButton?.GameObject.SetActive(claimable);
        ProgressObject?.SetActive(!claimable);
    }

    public void UpdateCoin()
    {
        if (_coinTxt == null) return;
        // A running count is finished before the text is read, so the next one starts from a
        // settled number. A text that is no whole number, or already equals the balance, is
        // written directly.
        Engine.Tweens.Kill(CoinTweenId, complete: true);
        int coin = Borvex.GameData.Coin;
        if (int.TryParse(_coinTxt.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int shown) && shown != coin)
            _coinTxt.CountTo(shown, coin, CoinText.CountDuration).SetEase(Ease.Linear).SetId(CoinTweenId).SetLink(_coinTxt.GameObject);
        else _coinTxt.Value = coin.ToString(CultureInfo.InvariantCulture);
    }

    private IEnumerator Opening()
    {
        yield return WaitCache.WaitForEndOfFrame;
        yield return WaitCache.WaitForEndOfFrame;
        var rows = GetComponentsInChildren<EachDailyQuest>(includeInactive: true);
        foreach (var row in rows) row.GameObject.SetActive(false);
        for (int i = 0; i < State.DailyQuestStatus.Count; i++)
        {
            if (i >= _eachDailyQuestOri.Length || _eachDailyQuestOri[i] is not { } view || view == null) continue;
            // Rows are visited in ascending order and each claimable one goes in front of the
            // earlier ones, which reverses them: from 0 1 2 3 4, with 0 and 2 claimable and 1
            // claimed, the result is 2 0 3 4 1.
            switch (State.GetClaimable(i))
            {
                case QuestState.Claimable: view.Transform.SetAsFirstSibling(); break;
                case QuestState.Claimed: view.Transform.SetAsLastSibling(); break;
            }
        }
        // The rows were switched off above, so the search must include inactive ones; it follows
        // the sorting because the entrances run in this list's order.
        _eachDailyQuest = _eachDailyQuestContent?.GetComponentsInChildren<EachDailyQuest>(includeInactive: true).ToList() ?? [];
        if (_bigReward != null)
        {
            var punch = _bigReward.PunchScale(Vector3.One, 0.5f, 3, 1f).SetLink(GameObject);
            while (punch.IsActive) yield return null;
        }
        foreach (var row in _eachDailyQuest)
        {
            if (row == null) continue;
            row.Entrance();
            yield return new WaitForSeconds(RowStep);
        }
    }

    public void OnBigRewardButtonClick()
    {
        if (!State.GetBigRewardClaimable()) return;
        // Zeroing the counter before paying makes a second click stop at the check above.
        State.ClaimBigReward();
        int coins = DailyQuestDataHandler.DailyQuestSo.BigRewardCoin;
        Root?.AddCoin(coins, false);
        UpdateUI();
        PayOut(coins, (ClaimBigRewardButton ?? _bigRewardButton)?.Transform);
        // ClaimBigReward told the listeners before the coins were added; this tells them again
        // afterwards.
        DailyQuestDataHandler.RaiseUpdateNoti();
    }

    /// <summary>
    /// Shows coins just added: by the coin-claim popup, whose claim flies them to the tab's coin icon, or, with
    /// the remote switch off (or no popup to show), by a flight from <paramref name="start"/>.
    /// </summary>
    public void PayOut(int coins, Transform? start)
    {
        if (RemoteConfigFunctionCache.IsShowPopupClaimGold() && ClaimGoldPopup.Setup(coins, null, UpdateCoin) is { } popup) popup.Show();
        else if (start != null) SpawnCoin(start);
        else UpdateCoin();
    }

    public void SpawnCoin(Transform start)
    {
        CountAction = 0;
        if (Root?.MoneyEffectController is not { } effects || CoinTranform == null)
        {
            // No coin will land to trigger the refresh, so it happens now.
            UpdateCoin();
            return;
        }
        var icon = CoinTranform;
        effects.SpawnEffect_GoDestination(EffectPoint.WorldOf(start), CoinSprite, () =>
        {
            CountAction++;
            CoinFlight.Punch(icon);
            if (CountAction >= FlightCoins) UpdateCoin();
        }, EffectPoint.WorldOf(icon));
    }

    // ---- developer actions ----

    [Bindable]
    public void Increase1(int index) => State.IncreaseDailyQuestStatus((DailyQuest.DailyQuestEnum)(index + 1), 1);

    /// <summary>
    /// Takes the state row itself, 0 being the first; a row out of range is ignored.
    /// </summary>
    [Bindable]
    public void Reset(int index) => State.Reset(index);
}
