using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;

namespace Borvex;

/// <summary>
/// A family verdict: the player does the targets, then presses the scene's "done" (<see cref="EndGame"/>). With every
/// target done the parents give the winning line and the level is won; pressed early, the losing line, and the level
/// is lost. The targets alone never win.
/// </summary>
public class Level_48 : BaseLevel, IContentRules
{
    public const float WinDelaySeconds = 1.5f;
    public const float BeginSpeechSeconds = 3f;
    public const float EndSpeechDelaySeconds = 0.5f;
    public const float EndSpeechSeconds = 4.5f;
    public const float LoseDelaySeconds = 2f;
    public const int ReplaySeconds = 180;
    public const string ActionAnimation = "action";

    public BoxCollider2D? blockRay;
    public GameObject? beginSpeech;
    public GameObject? endSpeech;
    public WorldText? endText;
    public string winKeyLocalize = "";
    public string loseKeyLocalize = "";
    public SkeletonAnimation? womanAnim;
    public SkeletonAnimation? manAnim;
    public SkeletonAnimation? boyAnim;
    [NonSerialized] public int activeCount;
    [NonSerialized] private bool _verdictGiven;

    /// <summary>Every target record, once (the win itself waits for "done").</summary>
    public override int? StepsToWin => BaseItemTargetInfos?.Length ?? 0;

    public override void InitLevel()
    {
        base.InitLevel();
        activeCount = BaseItemTargetInfos?.Length ?? 0;
        StartRoutine(Begin());
    }

    private IEnumerator Begin()
    {
        if (blockRay != null) blockRay.Enabled = false;
        beginSpeech?.SetActive(true);
        yield return new WaitForSeconds(BeginSpeechSeconds);
        beginSpeech?.SetActive(false);
    }

    public override Action GetEndCallbackByID(int id)
    {
        var action = base.GetEndCallbackByID(id);
        return () =>
        {
            action();
            activeCount--;
            OnCompleteStep();
            if (BaseItemTargetInfos is { } records && id >= 0 && id < records.Length) records[id]?.UnityEvent?.Invoke();
        };
    }

    /// <summary>
    /// The verdict, once: the clock stops, the targets are blocked and the parents speak. A second press while the
    /// verdict plays is ignored, so the level never both wins and loses.
    /// </summary>
    [Bindable]
    public void EndGame()
    {
        var play = GameplayController.Instance;
        if (_verdictGiven || play is not { isPlayingGame: true }) return;
        _verdictGiven = true;
        play.isCountDown = false;
        if (blockRay != null) blockRay.Enabled = true;
        womanAnim?.PlayAnimation(ActionAnimation, loop: true);
        manAnim?.PlayAnimation(ActionAnimation, loop: true);
        bool won = activeCount <= 0;
        string key = won ? winKeyLocalize : loseKeyLocalize;
        if (endText != null) endText.Text = LocalizedTexts.GetText(key);
        PlayVoice(key);
        if (!won) boyAnim?.PlayAnimation(ActionAnimation, loop: true);
        StartRoutine(Verdict(won));
    }

    private IEnumerator Verdict(bool won)
    {
        yield return new WaitForSeconds(EndSpeechDelaySeconds);
        endSpeech?.SetActive(true);
        yield return new WaitForSeconds(EndSpeechSeconds);
        if (won) OnWin(WinDelaySeconds);
        else GameplayController.Instance?.GameLose(LoseDelaySeconds, true, ReplaySeconds);
    }

    public IEnumerable<ContentRule> ContentRules()
    {
        foreach (var rule in ContentRule.EachCompletesOnce(BaseItemTargetInfos)) yield return rule;
        yield return ContentRule.EnglishText(nameof(winKeyLocalize), winKeyLocalize);
        yield return ContentRule.EnglishText(nameof(loseKeyLocalize), loseKeyLocalize);
    }
}
