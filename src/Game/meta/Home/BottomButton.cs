/*
 * Switches a tab button between its selected and unselected looks, and separately keeps its claim
 * badge current. OnSelectAnimation and OnUnSelect show or hide the highlight and name, and both
 * move the icon through MoveIcon. UpdateNotice runs once in Start and then whenever
 * DailyQuestDataHandler raises UpdateNoti.
 */
using System.Numerics;
using Engine;
using Rudek;
using Engine.Tweening;
using Engine.UI;

namespace Borvex;

/// <summary>One tab button of the home bar: raised icon, name and highlight when selected; the claim badge on the quest button.</summary>
public class BottomButton : Behaviour
{
    public ScreenType ScreenType;
    public Image? Icon;
    public Text? ButtonNameText;
    public RectTransform? BGActiveRect;
    public Vector3 activePosition = new(0, 30, 1);
    public Ease EaseType = Ease.InBounce;
    public GameObject? _noti;
    public Color deactiveColor = Color.White, activeColor = Color.White;
    public Vector3 activeScale = new(1.2f, 1.2f, 1.2f);
    public float shakeScaleDuration, scaleDuration;

    public ScreenType _ScreenType => ScreenType;

    protected override void Awake() => DailyQuestDataHandler.UpdateNoti += UpdateNotice;

    protected override void Start() => UpdateNotice();

    /// <summary>
    /// The event is static and outlives the scene, so without this it would keep calling a
    /// destroyed button.
    /// </summary>
    protected override void OnDestroy() => DailyQuestDataHandler.UpdateNoti -= UpdateNotice;

    /// <summary>On the quest button: shown while a row or the big reward can be claimed.</summary>
    public void UpdateNotice()
    {
        if (_noti == null) return;
        var quests = DailyQuestDataHandler.DailyQuestStatus;
        int rows = DailyQuestDataHandler.DailyQuestSo.ListDailyQuest.Count;
        bool anyRow = Enumerable.Range(0, rows).Any(row => quests.GetClaimable(row) == QuestState.Claimable);
        // On other tabs the badge is always off, and without rows it stays off even if the big
        // reward could be claimed.
        _noti.SetActive(ScreenType == ScreenType.DAILY_QUEST && rows > 0 && (anyRow || quests.GetBigRewardClaimable()));
    }

    public void OnSelectAnimation()
    {
        BGActiveRect?.GameObject.SetActive(true);
        ButtonNameText?.GameObject.SetActive(true);
        if (ButtonNameText != null)
        {
            var text = ButtonNameText.Transform;
            // A punch cut short by a quick reselect leaves the scale off one, and the next punch
            // would swing around that wrong size.
            text.LocalScale = Vector3.One;
            Engine.Tweens.Kill(text);
            text.PunchScale(new Vector3(0.1f), 0.2f, 10, 1f).SetLink(GameObject);
        }
        MoveIcon(activePosition.Y);
        if (BGActiveRect != null)
        {
            BGActiveRect.LocalScale = new Vector3(1, 1, 0);
            Engine.Tweens.Kill(BGActiveRect);
            BGActiveRect.PunchScale(new Vector3(0.1f), 0.25f, 0, 0f).SetEase(EaseType).SetLink(GameObject);
        }
    }

    public void OnUnSelect()
    {
        BGActiveRect?.GameObject.SetActive(false);
        ButtonNameText?.GameObject.SetActive(false);
        MoveIcon(0f);
    }

    /// <summary>
    /// Select and unselect share this move, so the running one is killed first; otherwise two
    /// tweens would pull the icon to different heights.
    /// </summary>
    private void MoveIcon(float y)
    {
        if (Icon == null) return;
        var rect = (RectTransform)Icon.Transform;
        Engine.Tweens.Kill(rect);
        rect.TweenAnchoredPositionY(y, 0.1f).SetLink(GameObject);
    }
}
