using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

namespace Borvex;

/// <summary>
/// Seven questions, each answered A or B by tapping one of two cards; every pick is told right or wrong at once,
/// and after the seventh the ending follows the A-or-B chooser's verdict: all seven right wins, any wrong one loses.
/// </summary>
/// <remarks>
/// A left-or-right kind: the hint lines are joined and struck one per right pick. The two cards call both the
/// chooser's <see cref="OptionAnimation.ChooseOpt"/> and <see cref="Choice"/>; the chooser switches their colliders
/// off and this level switches them back on once the next question has been asked.
/// </remarks>
public class Level_133 : BaseLevel, IContentRules
{
    public const int Questions = 7;
    public const string RightKey = "s_right_choice_133";
    public const string WrongKey = "s_wrong_choice_133";
    public const float LineSeconds = 4f;
    public const float VerdictSeconds = 3f;

    public GameObject? OptA;
    public GameObject? OptB;
    public SkeletonAnimation? MainChar;
    public SkeletonAnimation? MainChar2;
    public GameObject? Speech;
    public GameObject? SpeechEndWin;
    public GameObject? SpeechEndLose;
    public GameObject? bg1;
    public GameObject? bg2;
    public GameObject? hop_dung;
    [NonSerialized] public int currentStep;
    public SkeletonAnimation? End;
    public List<BaseItemTarget> itemTargets = new();
    [NonSerialized] public int hintStep;
    [NonSerialized] public string dialog = "s_dialog_133_";
    /// <summary>The chooser whose verdict ends the level; held so the build can check its pairs.</summary>
    public OptionAnimation? Options;

    private static GameplayController? Play => GameplayController.Instance;

    public IEnumerable<ContentRule> ContentRules()
    {
        yield return ContentRule.CountEquals(nameof(itemTargets), itemTargets.Count, Questions, "one target per right pick, the HUD's step target");
        yield return ContentRule.CountEquals($"{nameof(Options)}.{nameof(OptionAnimation.SlotOptA)}", Options?.SlotOptA.Length ?? 0, Questions, "option A of each question");
        yield return ContentRule.CountEquals($"{nameof(Options)}.{nameof(OptionAnimation.SlotOptB)}", Options?.SlotOptB.Length ?? 0, Questions, "option B of each question");
        yield return ContentRule.CountEquals(nameof(HintDataItems), HintDataItems.Length, Questions, "one hint line per question");
        for (int i = 0; i <= Questions; i++) yield return ContentRule.EnglishText(dialog + i, dialog + i);
        yield return ContentRule.EnglishText(RightKey, RightKey);
        yield return ContentRule.EnglishText(WrongKey, WrongKey);
    }

    public override void InitLevel()
    {
        base.InitLevel();
        currentStep = 0;
        hintStep = 0;
        FirstScene();
        SetTargetStep(itemTargets.Count);
    }

    public override Action GetEndCallbackByID(int id)
    {
        var baseAction = base.GetEndCallbackByID(id);
        return () =>
        {
            baseAction();
            if (BaseItemTargetInfos is { } records && id >= 0 && id < records.Length) records[id]?.InvokeEvents(GameObject);
        };
    }

    private void After(float seconds, Action action) =>
        Engine.Tweens.DelayedCall(seconds, action, ignoreTimeScale: true).SetLink(GameObject);

    private void FirstScene()
    {
        SpeechMain();
        After(LineSeconds, () =>
        {
            Show(MainChar2, true);
            Show(MainChar, false);
            currentStep = 1;
            SpeechMain();
            After(LineSeconds, () =>
            {
                OptA?.SetActive(true);
                OptB?.SetActive(true);
                // The chooser's pictures lie on the cards: they come with them.
                Options?.GameObject.SetActive(true);
            });
        });
    }

    /// <summary>Asks line <see cref="currentStep"/>, or, once the seven questions are over, ends by the chooser's verdict.</summary>
    public void SpeechMain()
    {
        if (currentStep < Questions + 1)
        {
            Say(dialog + currentStep);
            SetAnimNextStep();
            After(LineSeconds, () => Speech?.SetActive(false));
            return;
        }
        Show(MainChar2, false);
        Show(MainChar, true);
        After(2f, () => WinLose(OptionAnimation.WinCheck));
    }

    private void SetAnimNextStep()
    {
        Show(MainChar, true);
        Show(MainChar2, false);
        After(LineSeconds, () =>
        {
            Show(MainChar, false);
            Show(MainChar2, true);
            SetBoxes(OptA, true);
            SetBoxes(OptB, true);
        });
    }

    /// <summary>A pick; <paramref name="opt"/> true is the right one.</summary>
    [Bindable]
    public void Choice(bool opt)
    {
        currentStep++;
        if (opt)
        {
            if (hintStep < itemTargets.Count && RecordOf(itemTargets[hintStep]) is { KeyLocalize_Hint.Length: > 0 } record)
                MaskHint(record.KeyLocalize_Hint);
            OnCompleteStep();
        }
        Say(opt ? RightKey : WrongKey);
        After(VerdictSeconds, () =>
        {
            Speech?.SetActive(false);
            SpeechMain();
        });
    }

    /// <summary>Marks the next target done (bound to the right card after <see cref="Choice"/>).</summary>
    [Bindable]
    public void RemoveHint()
    {
        if (hintStep >= itemTargets.Count) return;
        if (itemTargets[hintStep] is { } target) target.IsActive = true;
        hintStep++;
    }

    private BaseItemTargetInfo? RecordOf(BaseItemTarget target) =>
        BaseItemTargetInfos?.FirstOrDefault(r => r?.BaseItemTarget == target);

    public void WinLose(bool check)
    {
        Show(MainChar, false);
        hop_dung?.SetActive(false);
        bg1?.SetActive(false);
        bg2?.SetActive(true);
        OptA?.SetActive(false);
        OptB?.SetActive(false);
        Options?.GameObject.SetActive(false);
        if (!check && bg2 != null && bg2.Transform.ChildCount > 2) bg2.Transform.GetChild(2).GameObject.SetActive(false);
        var bubble = check ? SpeechEndWin : SpeechEndLose;
        After(2f, () => bubble?.SetActive(true));
        Show(MainChar2, false);
        if (End != null)
        {
            End.GameObject.SetActive(true);
            End.PlayAnimation(check ? "end_win" : "end_lose", true);
        }
        After(check ? 6f : 5f, () => bubble?.SetActive(false));
        if (check) After(8f, () => OnWin(1.5f));
        else After(6f, () => Play?.GameLose(2, true, 180));
    }

    private void Say(string key)
    {
        if (Speech == null) return;
        if (Speech.GetComponentInChildren<WorldText>(true) is { } text) text.Text = LocalizedTexts.GetText(key);
        Speech.SetActive(true);
    }

    private static void Show(SkeletonAnimation? skeleton, bool shown) => skeleton?.GameObject.SetActive(shown);

    private static void SetBoxes(GameObject? go, bool enabled)
    {
        if (go == null) return;
        foreach (var box in go.GetComponents<BoxCollider2D>()) box.Enabled = enabled;
    }
}
