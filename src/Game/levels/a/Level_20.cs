namespace Borvex;

/// <summary>
/// A war of words between a girl and a woman, both on the level's canvas with a health bar. The woman says her line,
/// the player picks the girl's retort of three: a right one knocks a quarter off the woman's bar, a wrong one lets
/// the woman answer and knocks a quarter off the girl's. After the last step the one with more health wins; equal
/// health loses.
/// </summary>
public sealed class Level_20 : DialogueBattleLevel
{
    public const int OpeningSeconds = 5;
    public const int NextStepPause = 1500;
    public const int EndPause = 1000;

    public ConversationCharacter? girlCharacter;
    public ConversationCharacter? womanCharacter;
    public string firstGirlSpeech = "";
    public List<string> womanSpeechs = new();
    public List<ThreeStringOptions> womanWrongSpeechs = new();
    public List<ThreeStringOptions> girlSpeechs = new();
    public List<int> correctGirlSpeechs = new();
    public SpeechOptionButton? option0;
    public SpeechOptionButton? option1;
    public SpeechOptionButton? option2;

    public override IReadOnlyList<SpeechOptionButton?> ReplyButtons => [option0, option1, option2];

    public override int StepCount => womanSpeechs.Count;

    public override void InitLevel()
    {
        base.InitLevel();
        SetUp();
    }

    public void SetUp()
    {
        UseMainCameraForCanvas();
        girlCharacter?.SetUp();
        womanCharacter?.SetUp();
        SetUpDialogue();
        _ = Opening();
    }

    private async Task Opening()
    {
        girlCharacter?.PlayFirstSpeech(OpeningSeconds, firstGirlSpeech, this);
        await Wait(OpeningSeconds * 1000);
        _ = TalkingStep();
    }

    private async Task TalkingStep()
    {
        womanCharacter?.PlayTalkAnim(talkingTime, KeyAt(womanSpeechs, currentTalkStep), this);
        LabelReplies(girlSpeechs, currentTalkStep);
        await Wait(Milliseconds(talkingTime));
        ShowReplies();
    }

    protected override async Task Reply(int option)
    {
        int step = currentTalkStep;
        if (step >= womanSpeechs.Count - 1) StopCountdown();
        girlCharacter?.PlayTalkAnim(talkingTime, ThreeStringOptions.At(girlSpeechs, step, option), this);
        await Wait(Milliseconds(talkingTime));
        if (option == (step < correctGirlSpeechs.Count ? correctGirlSpeechs[step] : -1))
        {
            CountStep(step);
            womanCharacter?.PlayAttackedAnim();
        }
        else
        {
            womanCharacter?.PlayTalkAnim(talkingTime, ThreeStringOptions.At(womanWrongSpeechs, step, option), this);
            await Wait(Milliseconds(talkingTime));
            girlCharacter?.PlayAttackedAnim();
        }
        currentTalkStep++;
        if (currentTalkStep < womanSpeechs.Count)
        {
            await Wait(NextStepPause);
            _ = TalkingStep();
        }
        else
        {
            await Wait(EndPause);
            EndLevel();
        }
    }

    /// <summary>More health than the woman wins; equal health loses.</summary>
    public void EndLevel()
    {
        if ((girlCharacter?.GetHealth() ?? 0f) > (womanCharacter?.GetHealth() ?? 0f))
        {
            Utils.BorvexDebugLog("Win");
            womanCharacter?.PlayEndAnimation();
            OnWin(1.5f);
        }
        else
        {
            Utils.BorvexDebugLog("Loss");
            girlCharacter?.PlayEndAnimation();
            Lose();
        }
    }

    protected override IEnumerable<ContentRule> DialogueRules()
    {
        int steps = StepCount;
        yield return SpeakerRule(nameof(girlCharacter), girlCharacter, needsBar: true);
        yield return SpeakerRule(nameof(womanCharacter), womanCharacter, needsBar: true);
        yield return ContentRule.EnglishText(nameof(firstGirlSpeech), firstGirlSpeech);
        foreach (var rule in LinesRules(nameof(womanSpeechs), womanSpeechs, steps)) yield return rule;
        foreach (var rule in RepliesRules(nameof(girlSpeechs), girlSpeechs, steps, ReplyButtons.Count)) yield return rule;
        foreach (var rule in RightIdsRules(nameof(correctGirlSpeechs), correctGirlSpeechs, steps, ReplyButtons.Count)) yield return rule;
        foreach (var rule in RepliesRules(nameof(womanWrongSpeechs), womanWrongSpeechs, steps, ReplyButtons.Count,
                     (step, id) => step < correctGirlSpeechs.Count && correctGirlSpeechs[step] == id)) yield return rule;
    }
}
