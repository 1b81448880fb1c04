/*
 * Runs a level as a chain of timed async steps followed by a two-touch search. InitLevel leads
 * through SetUp to Opening, and TalkingStep then asks a question and shows the replies. Reply
 * judges the pick and either starts TalkingStep again, enables the wardrobe's collider after the
 * last question, or ends in a loss. The target callbacks take over from there, and both outcomes
 * meet in EndLevel. The steps share currentTalkStep, which indexes the parallel speech lists, so
 * those lists must stay aligned by step.
 */
using Engine;
using Engine.Animation;
using Engine.Physics;

namespace Borvex;

/// <summary>
/// A girl home alone and a stranger who asks her questions: each step she picks one of two answers. One wrong
/// answer gives her away and loses at once. After the last right one the wardrobe can be touched: it opens on a
/// wanted poster (target 0), and touching the poster (target 1) finds him out and wins.
/// </summary>
public sealed class Level_45 : DialogueBattleLevel
{
    /// <summary>
    /// The int pauses are milliseconds, passed straight to Wait; the float values are seconds and
    /// go through Milliseconds before a Wait.
    /// </summary>
    public const int OpeningPause = 2000;
    public const float QuestionExtraSeconds = 4f;
    public const float WrongAnswerExtraSeconds = 2f;
    public const int NextStepPause = 1500;
    public const int EndPause = 1000;
    public const float CloseLineSeconds = 5f;
    public const int OpenTargetId = 0;
    public const int EvidenceTargetId = 1;

    public ConversationCharacterGO? girlCharacter;
    public ConversationCharacterGO? killerCharacter;
    public List<string> killerSpeechs = new();
    /// <summary>
    /// Indexed by step, then by the option picked: the stranger's answer to that particular
    /// mistake.
    /// </summary>
    public List<ThreeStringOptions> killerWrongSpeechs = new();
    public List<ThreeStringOptions> girlSpeechs = new();
    /// <summary>
    /// The index of the right option for each step, 0 or 1 with the two reply buttons.
    /// </summary>
    public List<int> correctGirlSpeechs = new();

    /// <summary>The wardrobe's box, off until the talk is won.</summary>
    public BoxCollider2D? drawerCollider;
    public SpeechOptionButton? option0;
    public SpeechOptionButton? option1;
    public GameObject? openedCabinet;
    public GameObject? wantedGO;
    public GameObject? wallBG;
    public GameObject? blackBG;
    public SkeletonAnimation? endAnimation;
    public string girlEndAnim = "";
    public string killerEndAnim = "";
    public string killAnim = "";
    public string girlEndKey = "";

    public override IReadOnlyList<SpeechOptionButton?> ReplyButtons => [option0, option1];

    public override int StepCount => killerSpeechs.Count;

    public override void InitLevel()
    {
        base.InitLevel();
        SetUp();
    }

    public void SetUp()
    {
        girlCharacter?.SetUp();
        killerCharacter?.SetUp();
        SetUpDialogue();
        _ = Opening();
    }

    private async Task Opening()
    {
        await Wait(OpeningPause);
        _ = TalkingStep();
    }

    private async Task TalkingStep()
    {
        // The replies appear only when the question's time is up: with a talkingTime of 3, the
        // line plays for 7 seconds and the wait is 7000 ms.
        float question = talkingTime + QuestionExtraSeconds;
        killerCharacter?.PlayTalkAnim(question, KeyAt(killerSpeechs, currentTalkStep), this);
        LabelReplies(girlSpeechs, currentTalkStep);
        await Wait(Milliseconds(question));
        ShowReplies();
    }

    protected override async Task Reply(int option)
    {
        // Kept before currentTalkStep advances, because the checks after the wait still need the
        // step that was answered.
        int step = currentTalkStep;
        girlCharacter?.PlayTalkAnim(talkingTime, ThreeStringOptions.At(girlSpeechs, step, option), this);
        CountStep(step);
        currentTalkStep++;
        await Wait(Milliseconds(talkingTime));
        // A step without an entry compares against -1, which no button index matches, so either
        // answer loses.
        if (option == (step < correctGirlSpeechs.Count ? correctGirlSpeechs[step] : -1))
        {
            // The counter has already moved on: with five questions, answering step 3 leaves 4 and
            // asks again, while answering step 4 leaves 5 and opens the search.
            if (currentTalkStep < killerSpeechs.Count)
            {
                await Wait(NextStepPause);
                _ = TalkingStep();
            }
            else
            {
                // The countdown runs on: the search of the wardrobe is still to do.
                await Wait(EndPause);
                if (drawerCollider != null) drawerCollider.Enabled = true;
            }
            return;
        }
        // Stopped here, before the stranger's reply, so the clock does not run during the wait
        // that precedes EndLevel.
        StopCountdown();
        float answer = talkingTime + WrongAnswerExtraSeconds;
        killerCharacter?.PlayTalkAnim(answer, ThreeStringOptions.At(killerWrongSpeechs, step, option), this);
        await Wait(Milliseconds(answer));
        EndLevel(false);
    }

    public override Action GetEndCallbackByID(int id)
    {
        var baseAction = base.GetEndCallbackByID(id);
        return () =>
        {
            baseAction();
            if (id == OpenTargetId)
            {
                openedCabinet?.SetActive(true);
                wantedGO?.SetActive(true);
            }
            else if (id == EvidenceTargetId)
            {
                OnCompleteStep();
                EndLevel(true);
            }
        };
    }

    /// <summary>Found out: the closing line and the stranger caught, then the win. Given away: the dark and his attack, then the loss.</summary>
    public void EndLevel(bool isWin)
    {
        // On the win path the countdown is still running at this point, since the last right
        // answer leaves it on.
        StopCountdown();
        if (isWin)
        {
            girlCharacter?.PlayEndAnimation();
            killerCharacter?.PlayEndAnimation();
            EndAfter(talkingTime, ShowCaught);
            return;
        }
        blackBG?.SetActive(true);
        // Without a usable skeleton there is no Complete event to wait for, so the loss comes at
        // once; ShowCaught does the same for the win.
        if (endAnimation is not { IsValid: true } ending)
        {
            Lose();
            return;
        }
        ending.PlayAnimation(killerEndAnim, false);
        // The loss hangs on this second, queued animation, so killerEndAnim plays out first and
        // the result follows the end of killAnim.
        var kill = ending.QueueAnimation(killAnim, false);
        ending.GameObject.SetActive(true);
        if (kill != null) kill.Complete += _ => Lose();
        else Lose();
    }

    private void ShowCaught()
    {
        wallBG?.SetActive(true);
        if (!string.IsNullOrEmpty(girlEndKey))
        {
            Play?.UIGameplayController?.ShowSpeechUI(LocalizedTexts.GetText(girlEndKey), CloseLineSeconds);
            PlayVoice(girlEndKey);
        }
        if (endAnimation is not { IsValid: true } ending)
        {
            OnWin(1.5f);
            return;
        }
        // Later loops find the level no longer in play: the win road runs once.
        var caught = ending.PlayAnimation(girlEndAnim, true);
        ending.GameObject.SetActive(true);
        if (caught != null) caught.Complete += _ => OnWin(1.5f);
        else OnWin(1.5f);
    }

    protected override IEnumerable<ContentRule> DialogueRules()
    {
        int steps = StepCount;
        // With five questions this asks for six keys: one for each CountStep in Reply and one for
        // the OnCompleteStep of the evidence target.
        yield return ContentRule.CountEquals(nameof(keyLocalize_Hints), keyLocalize_Hints.Count, steps + 1, "a key per step and one for the wardrobe's search after the last answer");
        yield return SpeakerRule(nameof(girlCharacter), girlCharacter, needsBar: false);
        yield return SpeakerRule(nameof(killerCharacter), killerCharacter, needsBar: false);
        // The collider is turned into 1 or 0 so a count rule can check it; a missing collider
        // gives 0 and fails just like an enabled one.
        yield return ContentRule.CountEquals(nameof(drawerCollider), drawerCollider is { Enabled: false } ? 1 : 0, 1, "the wardrobe opens only once the talk is won, so its box starts off");
        yield return ContentRule.EnglishText(nameof(girlEndKey), girlEndKey);
        yield return ContentRule.CompletesOnce($"BaseItemTargetInfos[{EvidenceTargetId}]", BaseItemTargetInfos is { Length: > EvidenceTargetId } records ? records[EvidenceTargetId].BaseItemTarget : null);
        foreach (var rule in LinesRules(nameof(killerSpeechs), killerSpeechs, steps)) yield return rule;
        foreach (var rule in RepliesRules(nameof(girlSpeechs), girlSpeechs, steps, ReplyButtons.Count)) yield return rule;
        foreach (var rule in RightIdsRules(nameof(correctGirlSpeechs), correctGirlSpeechs, steps, ReplyButtons.Count)) yield return rule;
        // The predicate marks the right option of a step, for which Reply never reads a line from
        // killerWrongSpeechs.
        foreach (var rule in RepliesRules(nameof(killerWrongSpeechs), killerWrongSpeechs, steps, ReplyButtons.Count,
                     (step, id) => step < correctGirlSpeechs.Count && correctGirlSpeechs[step] == id)) yield return rule;
    }
}
