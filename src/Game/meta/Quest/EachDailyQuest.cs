/*
 * Shows one quest's stored state and turns a tap into a payout or a jump to another screen.
 * UpdateUi is the hub: it reads progress, total and state from the shared DailyQuestStatus by
 * _myIndex, caches the state in _state and redraws. OnClick branches on that cached state, so it
 * must be refreshed after a change. Claim does so by calling UpdateUi once the shared status has
 * been told. A claimable row also starts a delayed hand, held by _pointer and cancelled on redraw,
 * disable and destroy.
 */
using System.Globalization;
using Borvex;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Rudek;

/// <summary>
/// One row of the quest tab: icon, header with the target, progress bar and reward. A tap claims a reached quest,
/// or, while it is still to do, leads to where it is done (the level list, the brain tab or the settings).
/// </summary>
public class EachDailyQuest : Behaviour
{
    public const int PointerDelayMs = 1000;
    public const float SettingsDelay = 0.3f;

    public int _myIndex;
    public DailyQuest.DailyQuestEnum _questType;
    public UILocalizae? _headerTxt;
    public Text? _progressTxt;
    public GameObject? _progressObj;
    public Text? _rewardTxt;
    public Image? _sliderProgress;
    public Image? _iconLeft;
    public GameObject? _iconRight;
    public GameObject? _doneObj;
    public GameObject?[] _claimableObjs = [];
    public UIDoPath? _path;
    public Button? _button;

    [NonSerialized] public DailyQuestPopup? _popup;
    [NonSerialized] public CanvasGroup? _cg;
    [NonSerialized] public QuestState _state;
    [NonSerialized] public int _rewardCoin;

    private CancellationTokenSource? _pointer;

    private static DailyQuest State => DailyQuestDataHandler.DailyQuestStatus;

    protected override void Awake()
    {
        _popup = GetComponentInParent<DailyQuestPopup>(includeInactive: true);
        _cg = GetComponent<CanvasGroup>();
        // A row left at Null takes its type from its place in the table: index 0 becomes the enum
        // value 1, index 2 the value 3. A type set beforehand wins.
        if (_questType == DailyQuest.DailyQuestEnum.Null) _questType = (DailyQuest.DailyQuestEnum)(_myIndex + 1);
        _button?.OnClick.AddListener(OnClick);
    }

    protected override void OnEnable()
    {
        // The short-video follow quest is not offered; its row keeps its index in the table.
        if (_questType == DailyQuest.DailyQuestEnum.FollowTikTok) Destroy(GameObject);
    }

    protected override void OnDisable()
    {
        // Left transparent while hidden, so that the next Entrance starts its jump-in from
        // nothing.
        if (_cg != null) _cg.Alpha = 0f;
        CancelPointer();
    }

    protected override void OnDestroy() => CancelPointer();

    protected override void Start()
    {
        var table = DailyQuestDataHandler.DailyQuestSo.ListDailyQuest;
        if (_iconLeft != null && _myIndex < table.Count) _iconLeft.Sprite = table[_myIndex].Icon;
        _rewardCoin = State.GetRewardCoin(_myIndex);
        if (_rewardTxt != null) _rewardTxt.Value = string.Format(CultureInfo.InvariantCulture, "x{0}", _rewardCoin);
    }

    public void Entrance()
    {
        _cg?.DoJumpIn(0.25f, Ease.InOutQuad, false);
        UpdateUi();
    }

    public void UpdateUi()
    {
        // Progress, total and state are looked up by row index, but the header text by quest type:
        // type value 3 reads "s_daily_quest_3", and the total fills its placeholder.
        int progress = State.GetProgressRow(_myIndex), total = State.GetTotal(_myIndex);
        if (_progressTxt != null) _progressTxt.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", progress, total);
        _headerTxt?.SetText(string.Format(CultureInfo.InvariantCulture, LocalizedTexts.GetText("s_daily_quest_" + (int)_questType), total));
        _state = State.GetClaimable(_myIndex);
        // The cast keeps the fraction: 2 of 5 fills 0.4, where integer division would give 0. A
        // total of 0 leaves the bar empty instead of dividing by it.
        if (_sliderProgress != null) _sliderProgress.FillAmount = total > 0 ? (float)progress / total : 0f;
        bool claimable = _state == QuestState.Claimable;
        foreach (var item in _claimableObjs) item?.SetActive(claimable);
        // Drops a wait left from an earlier redraw before a new one may start; otherwise two waits
        // could run and only the newer could still be cancelled.
        CancelPointer();
        if (claimable && _path != null) StartPointer(_path);
        _progressObj?.SetActive(!claimable);
        _iconRight?.SetActive(_state != QuestState.Claimed);
        _doneObj?.SetActive(_state == QuestState.Claimed);
    }

    public bool CheckClaimable() => _state == QuestState.Claimable;

    public bool CheckClaimed() => _state == QuestState.Claimed;

    public void OnClick()
    {
        switch (_state)
        {
            case QuestState.Claimable:
                Claim();
                break;
            case QuestState.Normal:
                GoDoIt();
                break;
        }
    }

    private void Claim()
    {
        // Read afresh so that the coins added, shown flying and reported to analytics are one and
        // the same amount.
        _rewardCoin = State.GetRewardCoin(_myIndex);
        State.ClaimQuest(_myIndex);
        GameController.Instance?.AddCoin(_rewardCoin, false);
        if (_rewardTxt != null) _popup?.PayOut(_rewardCoin, _rewardTxt.Transform);
        AnalyticsController.ClaimDailyQuest(_questType, _rewardCoin);
        // Re-reads the state after the claim, so the next tap is judged by the new state and the
        // hand's wait is cancelled.
        UpdateUi();
        _popup?.UpdateUI();
    }

    private void GoDoIt()
    {
        var home = HomeController.Instance?.UIHomManager;
        switch (_questType)
        {
            case DailyQuest.DailyQuestEnum.CompleteBrainLevel:
                home?.OnClickChallengeButton();
                break;
            case DailyQuest.DailyQuestEnum.FollowTikTok or DailyQuest.DailyQuestEnum.FollowFacebook:
                home?.OnClickHomeButton();
                // Settings open a moment after the home button's action, not in the same call.
                Engine.Tweens.DelayedCall(SettingsDelay, () => SettingPopup.Setup()?.Show());
                break;
            default:
                home?.OnClickHomeButton();
                break;
        }
    }

    private void StartPointer(UIDoPath path)
    {
        _pointer = new CancellationTokenSource();
        var token = _pointer.Token;
        _ = Pointer();

        async Task Pointer()
        {
            // Cancelling ends the wait with this exception, and the return keeps the hand from
            // starting.
            try { await Engine.Delays.Wait(PointerDelayMs, token); }
            catch (OperationCanceledException) { return; }
            // Checked again because the hand may have gone during the wait.
            if (path != null) path.DoPath();
        }
    }

    private void CancelPointer()
    {
        _pointer?.Cancel();
        _pointer = null;
    }
}
