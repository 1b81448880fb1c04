using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Borvex;

/// <summary>
/// What the dialogue battles share: an opponent's line per step, then the player's reply on the reply buttons, scored
/// by the level. This base keeps the step index, the reply buttons (shown between a step's line and the next tap,
/// one reply a step), the hint key of the current step, the level's own waits and the content rules of its lists.
/// </summary>
/// <remarks>
/// The kind is a river crossing, so the hint button shows the current step's key alone (one step per paid hint);
/// past the lists the key is empty and a hint shows and charges nothing.
/// </remarks>
public abstract class DialogueBattleLevel : BaseLevel, IHintContent, IContentRules
{
    /// <summary>Seconds one spoken line lasts.</summary>
    public float talkingTime = 2f;
    public GameObject? optionsGroup;

    /// <summary>The hint key of each step; its count is the HUD's step target.</summary>
    public List<string> keyLocalize_Hints = new();
    [NonSerialized] public int currentTalkStep;

    [NonSerialized] private CancellationTokenSource? _cancellation;
    [NonSerialized] private bool _awaitingReply;

    /// <summary>The level's waits; linked to <see cref="BaseLevel.LevelToken"/>, so it ends with the level's object.</summary>
    public CancellationTokenSource cancellationTokenSource => _cancellation ??= CancellationTokenSource.CreateLinkedTokenSource(LevelToken);

    /// <summary>The reply buttons in id order.</summary>
    public abstract IReadOnlyList<SpeechOptionButton?> ReplyButtons { get; }

    /// <summary>The number of dialogue steps (the count of the opponent's or the asker's lines).</summary>
    public abstract int StepCount { get; }

    /// <summary>Whether the buttons wait for a reply (shown, none taken yet this step).</summary>
    public bool IsAwaitingReply => _awaitingReply;

    protected static GameplayController? Play => GameplayController.Instance;

    protected override void OnLevelDestroyed() => _cancellation?.Dispose();

    /// <summary>The current step's hint key; empty past the list (after the last reply).</summary>
    public string GetHintKeyLocalize() => KeyAt(keyLocalize_Hints, currentTalkStep);

    /// <summary>The entry at <paramref name="index"/>, or empty where the list holds none.</summary>
    public static string KeyAt(IReadOnlyList<string>? keys, int index) =>
        keys != null && index >= 0 && index < keys.Count ? keys[index] ?? "" : "";

    /// <summary>The battle's start: step target, hint lines from the step keys, buttons hidden and wired to their ids, step 0.</summary>
    protected void SetUpDialogue()
    {
        SetTargetStep(keyLocalize_Hints.Count);
        if (HintDataItems.Length == 0) SetHintData(keyLocalize_Hints.Select(key => new HintDataItem(key)).ToArray());
        InitHintContent();
        HideReplies();
        currentTalkStep = 0;
        for (int id = 0; id < ReplyButtons.Count; id++) ReplyButtons[id]?.SetUp(id, SelectSpeechOption);
    }

    /// <summary>Makes the main camera the camera of the canvas on the level's object (its screen-space speakers).</summary>
    protected void UseMainCameraForCanvas()
    {
        if (GetComponentInChildren<Canvas>(includeInactive: true) is { } canvas) canvas.WorldCamera = Camera.Main;
    }

    /// <summary>The reply buttons' callback. A tap while the buttons are hidden (a second tap queued in the same frame) is ignored.</summary>
    public void SelectSpeechOption(int option)
    {
        if (!_awaitingReply) return;
        HideReplies();
        _ = Reply(option);
    }

    /// <summary>The level's answer routine for one reply; the buttons are already hidden.</summary>
    protected abstract Task Reply(int option);

    protected void ShowReplies()
    {
        _awaitingReply = true;
        optionsGroup?.SetActive(true);
    }

    private void HideReplies()
    {
        _awaitingReply = false;
        optionsGroup?.SetActive(false);
    }

    /// <summary>Sets the buttons' labels to the replies of <paramref name="step"/>.</summary>
    protected void LabelReplies(IReadOnlyList<ThreeStringOptions> labels, int step)
    {
        for (int id = 0; id < ReplyButtons.Count; id++) ReplyButtons[id]?.SetText(ThreeStringOptions.At(labels, step, id));
    }

    /// <summary>A wait of the level's sequence: a destroyed level's sequence ends here silently.</summary>
    protected Delays.DelayAwaitable Wait(int milliseconds) => Engine.Delays.Wait(milliseconds, cancellationTokenSource.Token);

    protected static int Milliseconds(float seconds) => (int)(seconds * 1000);

    /// <summary>Counts a step in the HUD and strikes the hint line of <paramref name="step"/>.</summary>
    protected void CountStep(int step)
    {
        OnCompleteStep();
        MaskHint(KeyAt(keyLocalize_Hints, step));
    }

    protected static void StopCountdown()
    {
        if (Play != null) Play.isCountDown = false;
    }

    protected static void Lose() => Play?.GameLose(GameplayController.LoseDelaySeconds, true, GameplayController.ReplaySeconds);

    /// <summary>Runs <paramref name="end"/> after <paramref name="seconds"/> of unscaled time, unless the level's object is gone by then.</summary>
    protected void EndAfter(float seconds, Action end) => Engine.Tweens.DelayedCall(seconds, end).SetLink(this);

    // ---- content rules ----

    public IEnumerable<ContentRule> ContentRules()
    {
        yield return ContentRule.CountAtLeast(nameof(keyLocalize_Hints), keyLocalize_Hints.Count, StepCount, "a hint key for every dialogue step");
        yield return ContentRule.CountEquals("option buttons", ReplyButtons.Count(b => b != null), ReplyButtons.Count, "every reply id has its button");
        yield return ContentRule.CountEquals(nameof(optionsGroup), optionsGroup == null ? 0 : 1, 1, "the reply buttons show and hide as a group");
        foreach (var rule in ContentRule.EachEnglishText(nameof(keyLocalize_Hints), keyLocalize_Hints)) yield return rule;
        foreach (var rule in DialogueRules()) yield return rule;
    }

    /// <summary>The level's own rules: its lists as long as the steps, the keys it says, its speakers.</summary>
    protected abstract IEnumerable<ContentRule> DialogueRules();

    protected static IEnumerable<ContentRule> LinesRules(string name, IReadOnlyList<string> lines, int steps)
    {
        yield return ContentRule.CountAtLeast(name, lines.Count, steps, "a line for every dialogue step");
        foreach (var rule in ContentRule.EachEnglishText(name, lines)) yield return rule;
    }

    /// <summary>A reply record per step with a key for each of <paramref name="replies"/> ids; <paramref name="skip"/> names ids that need none (the right reply of a wrong-answer list).</summary>
    protected static IEnumerable<ContentRule> RepliesRules(string name, IReadOnlyList<ThreeStringOptions> records, int steps, int replies, Func<int, int, bool>? skip = null)
    {
        yield return ContentRule.CountAtLeast(name, records.Count, steps, "a reply record for every dialogue step");
        for (int step = 0; step < Math.Min(steps, records.Count); step++)
        {
            yield return ContentRule.CountAtLeast($"{name}[{step}].options", records[step]?.options?.Length ?? 0, replies, "a key for every reply id a button carries");
            for (int id = 0; id < replies; id++)
                if (skip == null || !skip(step, id)) yield return ContentRule.EnglishText($"{name}[{step}].options[{id}]", ThreeStringOptions.At(records, step, id));
        }
    }

    /// <summary>Each step's right id is one a button carries.</summary>
    protected static IEnumerable<ContentRule> RightIdsRules(string name, IReadOnlyList<int> right, int steps, int replies)
    {
        yield return ContentRule.CountAtLeast(name, right.Count, steps, "a right reply for every dialogue step");
        for (int step = 0; step < right.Count; step++)
            yield return ContentRule.CountEquals($"{name}[{step}] in 0..{replies - 1}", right[step] >= 0 && right[step] < replies ? 1 : 0, 1, "a right reply a button carries");
    }

    protected static ContentRule SpeakerRule(string name, ConversationSpeaker? speaker, bool needsBar) =>
        ContentRule.CountEquals(needsBar ? $"{name} with its health bar" : name, speaker == null || needsBar && speaker.healthSlider == null ? 0 : 1, 1,
            needsBar ? "the battle is scored on both speakers' bars" : "the level speaks through it");
}
