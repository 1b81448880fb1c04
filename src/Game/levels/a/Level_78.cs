using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Tweening;

namespace Borvex;

/// <summary>
/// The studying father, on two screens that slide sideways. Speech frames open the level with input locked. On
/// the first screen two scene actions slide the picture to the second, where each of the father's scene actions
/// marks his progress; once every target is done the picture slides back to a changed first screen and the level
/// is won. Most operations are bound to the scene's events.
/// </summary>
/// <remarks>
/// A repeated first-screen action after the second schedules the slide again, to the same end positions: harmless.
/// </remarks>
public class Level_78 : BaseLevel, IContentRules
{
    public const float ScreenWidth = 14.5f;
    public const float SlideSeconds = 1f;
    public const float FrameSeconds = 2f;
    public const float SlideAfterFirstScreenSeconds = 2f;
    public const float SlideBackAfterSeconds = 1.5f;
    public const float WinDelaySeconds = 1.5f;
    public const int FirstScreenActionsToSlide = 2;

    public Transform? Screen1;
    public Transform? Screen2;
    public Transform? Rem;
    public GameObject[] KhungThoais = [];
    [NonSerialized] public int CountActionScreen1;
    [NonSerialized] public int CountAction;
    public int CountActionSon = 3;
    public GameObject? Manager;
    public GameObject? Son1;
    public GameObject? Son2;
    public GameObject? Son3;
    public SkeletonAnimation? Dad1Anim;
    public SkeletonAnimation? Son3Anim;
    [NonSerialized] public int CountActionBo;
    public SkeletonAnimation? Dad2Anim;

    private static GameplayController? Play => GameplayController.Instance;

    /// <summary>Every target record, once.</summary>
    public override int? StepsToWin => BaseItemTargetInfos?.Length ?? 0;

    public override void InitLevel()
    {
        base.InitLevel();
        CountAction = BaseItemTargetInfos?.Length ?? 0;
        StartRoutine(ShowKhungThoai());
    }

    private IEnumerator ShowKhungThoai()
    {
        HoldInput(true);
        foreach (var frame in KhungThoais)
        {
            if (frame == null) continue;
            frame.SetActive(true);
            yield return Rudek.WaitCache.GetWaitForSeconds(FrameSeconds);
            frame.SetActive(false);
        }
        HoldInput(false);
    }

    public override Action GetEndCallbackByID(int id)
    {
        var action = base.GetEndCallbackByID(id);
        return () =>
        {
            action();
            CountAction--;
            OnCompleteStep();
            if (CountAction <= 0) Later(SlideBackAfterSeconds, ChangeScreen2);
        };
    }

    private void Later(float seconds, Action then) => Engine.Tweens.DelayedCall(seconds, then).SetLink(GameObject);

    [Bindable]
    public void OnActionScreen1()
    {
        CountActionScreen1++;
        if (CountActionScreen1 >= FirstScreenActionsToSlide) Later(SlideAfterFirstScreenSeconds, ChangeScreen);
    }

    [Bindable]
    public void OnActionSon()
    {
        CountActionSon--;
        if (CountActionSon <= 0) Manager?.SetActive(true);
    }

    /// <summary>Draws the curtain back.</summary>
    [Bindable]
    public void ThuRem() => Rem?.TweenScaleX(0.1f, 0.5f);

    [Bindable]
    public void DadCount()
    {
        CountActionBo++;
        ActionBo();
    }

    /// <summary>Slides to the second screen; input is held until it has arrived.</summary>
    public void ChangeScreen()
    {
        HoldInput(true);
        Screen2?.GameObject.SetActive(true);
        Screen1?.TweenPositionX(-ScreenWidth, SlideSeconds).OnComplete(() => Screen1.GameObject.SetActive(false));
        if (Screen2 != null) Screen2.TweenPositionX(0f, SlideSeconds).OnComplete(() => HoldInput(false));
        else HoldInput(false);
    }

    private static void HoldInput(bool hold)
    {
        if (Play is { } play) play.IsPopupShowing = hold;
    }

    /// <summary>Slides back to the first screen, changed, and wins once the second has left.</summary>
    public void ChangeScreen2()
    {
        Dad1Anim?.PlayAnimation("end", true);
        Son1?.SetActive(false);
        Son2?.SetActive(false);
        Son3?.SetActive(true);
        Son3Anim?.PlayAnimation("end2", true);
        if (Screen1 != null)
        {
            Screen1.GameObject.SetActive(true);
            Screen1.TweenPositionX(0f, SlideSeconds);
        }
        if (Screen2 == null) { OnWin(WinDelaySeconds); return; }
        Screen2.TweenPositionX(ScreenWidth, SlideSeconds).OnComplete(() => OnWin(WinDelaySeconds));
    }

    /// <summary>The father's progress: pictures put into his slots, one stage per count; past the fourth, nothing.</summary>
    public void ActionBo()
    {
        if (Dad2Anim is not { } dad) return;
        switch (CountActionBo)
        {
            case 1:
                dad.PlayAnimation("begin2", true);
                Show(dad, "bo_hoc_moi2");
                dad.ClearSlot("bo_hoc_moi1");
                break;
            case 2:
                dad.SetAttachment("X/s1", "X/s2");
                dad.ClearSlot("bo_hoc_lmay1");
                Show(dad, "bo_hoc_lmay2");
                break;
            case 3:
                dad.SetAttachment("X/s1", "X/s3");
                Show(dad, "gach");
                break;
            case 4:
                dad.SetAttachment("X/s1", "X/s4");
                Show(dad, "bo_hoc_mo_hoi");
                break;
        }
    }

    private static void Show(SkeletonRenderer skeleton, string name) => skeleton.SetAttachment(name, name);

    /// <summary>
    /// A record reachable only on the second screen keeps the count above zero on the first, where the slide back
    /// (1.5 s after the last target) would race the slide across (2 s after the second first-screen action).
    /// </summary>
    public IEnumerable<ContentRule> ContentRules()
    {
        int onSecond = (BaseItemTargetInfos ?? []).Count(r => r?.BaseItemTarget is { } t && Screen2 != null && t.Transform.IsChildOf(Screen2));
        yield return ContentRule.CountAtLeast("records under Screen2", onSecond, 1,
            "the last target must be on the second screen, or the slide back could start before the slide across ends");
    }
}
