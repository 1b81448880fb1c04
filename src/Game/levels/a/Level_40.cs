using Engine.Animation;
using Engine.Tweening;

namespace Borvex;

/// <summary>
/// A boy meets his girlfriend's mother: the girl asks him a question each step and the player picks his answer of
/// three, while the mother reacts to it. Every answer counts a step; a wrong one costs one of three hearts. The third
/// wrong answer loses at once, steps left or not; otherwise the level is won after the last step.
/// </summary>
public sealed class Level_40 : DialogueBattleLevel
{
    public const int OpeningPause = 2000;
    public const float QuestionExtraSeconds = 2f;
    public const int ButtonsPause = 300;
    public const int ReactionPause = 1300;
    public const int EndPause = 500;
    public const int NextStepPause = 1200;
    public const float EndCallSeconds = 0.5f;
    public const string PleasedAnim = "action";
    public const string DispleasedAnim = "action2";
    public const string WatchAnim = "begin";
    public const int Hearts = 3;

    public ConversationCharacter? boyCharacter;
    public ConversationCharacter? girlCharacter;

    /// <summary>The mother, who reacts to every answer.</summary>
    public SkeletonGraphic? womanAnimation;
    public List<string> girlSpeechs = new();
    public List<ThreeStringOptions> boyOptions = new();
    public List<ThreeStringOptions> boySpeechs = new();
    public List<int> correctBoySpeechs = new();
    public SpeechOptionButton? option0;
    public SpeechOptionButton? option1;
    public SpeechOptionButton? option2;
    public Engine.GameObject?[] hearts = new Engine.GameObject?[Hearts];
    [NonSerialized] public int health = Hearts;

    public override IReadOnlyList<SpeechOptionButton?> ReplyButtons => [option0, option1, option2];

    public override int StepCount => girlSpeechs.Count;

    protected override void Start() => SetUp();

    public void SetUp()
    {
        UseMainCameraForCanvas();
        health = Hearts;
        boyCharacter?.SetUp();
        girlCharacter?.SetUp();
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
        float question = talkingTime + QuestionExtraSeconds;
        girlCharacter?.PlayTalkAnim(question, KeyAt(girlSpeechs, currentTalkStep), this);
        boyCharacter?.PlayListenAnim();
        LabelReplies(boyOptions, currentTalkStep);
        await Wait(Milliseconds(question));
        boyCharacter?.PlayIdleAnim();
        await Wait(ButtonsPause);
        ShowReplies();
    }

    protected override async Task Reply(int option)
    {
        int step = currentTalkStep;
        if (step >= girlSpeechs.Count - 1) StopCountdown();
        // Right or wrong, an answer is a step of the talk.
        CountStep(step);
        currentTalkStep++;
        Root?.InitCheckInternet(true);
        boyCharacter?.PlayTalkAnim(talkingTime, ThreeStringOptions.At(boySpeechs, step, option), this);
        await Wait(Milliseconds(talkingTime));
        if (option == (step < correctBoySpeechs.Count ? correctBoySpeechs[step] : -1)) React(PleasedAnim);
        else
        {
            health--;
            if (health >= 0 && health < hearts.Length) hearts[health]?.SetActive(false);
            React(DispleasedAnim);
        }
        await Wait(ReactionPause);
        if (currentTalkStep >= girlSpeechs.Count || health < 1)
        {
            await Wait(EndPause);
            EndLevel();
        }
        else
        {
            await Wait(NextStepPause);
            _ = TalkingStep();
        }
    }

    private static GameController? Root => GameController.Instance;

    private void React(string animation)
    {
        if (womanAnimation is not { IsValid: true } woman) return;
        woman.PlayAnimation(animation, false);
        woman.QueueAnimation(WatchAnim, true);
    }

    /// <summary>Out of hearts: both sad and the mother cross, then the loss; else the mother pleased, then the win; each half a second later, unless the level is gone by then.</summary>
    public void EndLevel()
    {
        if (health <= 0)
        {
            boyCharacter?.PlayEndAnimation();
            girlCharacter?.PlayEndAnimation();
            if (womanAnimation is { IsValid: true }) womanAnimation.PlayAnimation(DispleasedAnim, true);
            EndAfter(EndCallSeconds, Lose);
        }
        else
        {
            if (womanAnimation is { IsValid: true }) womanAnimation.PlayAnimation(PleasedAnim, true);
            EndAfter(EndCallSeconds, () => OnWin(1.5f));
        }
    }

    protected override IEnumerable<ContentRule> DialogueRules()
    {
        int steps = StepCount;
        yield return SpeakerRule(nameof(boyCharacter), boyCharacter, needsBar: false);
        yield return SpeakerRule(nameof(girlCharacter), girlCharacter, needsBar: false);
        yield return ContentRule.CountEquals(nameof(hearts), hearts.Count(h => h != null), Hearts, "a heart for each wrong answer the boy may give");
        foreach (var rule in LinesRules(nameof(girlSpeechs), girlSpeechs, steps)) yield return rule;
        foreach (var rule in RepliesRules(nameof(boyOptions), boyOptions, steps, ReplyButtons.Count)) yield return rule;
        foreach (var rule in RepliesRules(nameof(boySpeechs), boySpeechs, steps, ReplyButtons.Count)) yield return rule;
        foreach (var rule in RightIdsRules(nameof(correctBoySpeechs), correctBoySpeechs, steps, ReplyButtons.Count)) yield return rule;
    }
}
