using Engine;
using Engine.Animation;
using Engine.Tweening;
using Engine.UI;

namespace Borvex;

/// <summary>
/// One speaker of a dialogue level: plays its skeleton by role (idle, talk, listen, attacked, end, and "begin" for a
/// first line), says a localised line in its own bubble for a given time while the line's voice plays, and may carry
/// a health bar that loses a quarter at every hit. The two variants differ only in their kind of skeleton.
/// </summary>
/// <remarks>
/// A line runs on its own: the caller goes on at once and times its next action with its own waits. Its end hides
/// the bubble and returns the skeleton to idle, whatever the bubble shows then, so a level never starts a second
/// line on one speaker before the first one's time is over. A speaker destroyed during a line touches nothing more.
/// </remarks>
public abstract class ConversationSpeaker : Behaviour
{
    /// <summary>The animation of a first line, the same name on every speaker that says one.</summary>
    public const string FirstLineAnim = "begin";
    public const float HitDamage = 0.25f;
    public const float HitSeconds = 0.2f;

    /// <summary>Ends the speaker's waits when it is destroyed.</summary>
    [NonSerialized] public readonly CancellationTokenSource cancellationTokenSource = new();
    public string idleAnim = "";
    public string talkAnim = "";
    public string attackedAnim = "";
    public string endAnimation = "";
    public string listenAnim = "";
    public GameObject? speechGroup;
    public Text? speechText;

    /// <summary>The health bar (0 to 1); none for a speaker that is never scored.</summary>
    public Slider? healthSlider;

    [NonSerialized] private Tween? _hit;

    /// <summary>The speaker's figure, on a canvas or in the world.</summary>
    public abstract SkeletonRenderer? Figure { get; }

    /// <summary>The animation names the level's scene gives this speaker, for the content check.</summary>
    public IEnumerable<string> RoleAnimations => [idleAnim, talkAnim, attackedAnim, endAnimation, listenAnim];

    protected override void OnDestroy() => cancellationTokenSource.Cancel();

    /// <summary>Idle, the bubble hidden, a full bar.</summary>
    public void SetUp()
    {
        PlayIdleAnim();
        speechGroup?.SetActive(false);
        if (healthSlider != null) healthSlider.Value = 1f;
    }

    /// <summary>Says a first line with the "begin" animation; returns at once.</summary>
    public void PlayFirstSpeech(float talkingTime, string speechString, BaseLevel? baseLevel) =>
        _ = Say(talkingTime, speechString, baseLevel, FirstLineAnim);

    /// <summary>Says a line with the talking animation; returns at once.</summary>
    public void PlayTalkAnim(float talkingTime, string speechString, BaseLevel? baseLevel) =>
        _ = Say(talkingTime, speechString, baseLevel, talkAnim);

    /// <summary>
    /// The line itself: text, bubble, voice and animation for <paramref name="talkingTime"/> seconds, then the bubble
    /// hidden and idle again. The task is for tests; levels time their next action themselves.
    /// </summary>
    public async Task Say(float talkingTime, string speechString, BaseLevel? baseLevel, string animation)
    {
        if (speechText != null) speechText.Value = LocalizedTexts.GetText(speechString);
        speechGroup?.SetActive(true);
        baseLevel?.PlayVoice(speechString);
        Loop(animation);
        await Engine.Delays.Wait((int)(talkingTime * 1000), cancellationTokenSource.Token);
        speechGroup?.SetActive(false);
        PlayIdleAnim();
    }

    /// <summary>
    /// A retort lands: the bar slides a quarter down in 0.2 s from where it is now (a hit during the last one's
    /// slide takes over from it, so two slides never fight over the bar), and the hit plays once before idle.
    /// </summary>
    public void PlayAttackedAnim()
    {
        if (healthSlider != null)
        {
            _hit?.Kill();
            _hit = healthSlider.TweenValue(healthSlider.Value - HitDamage, HitSeconds).SetEase(Ease.Linear).SetLink(this);
        }
        if (Figure is not { IsValid: true } figure) return;
        figure.PlayAnimation(attackedAnim, false);
        figure.QueueAnimation(idleAnim, true);
    }

    public void PlayListenAnim() => Loop(listenAnim);

    public void PlayIdleAnim() => Loop(idleAnim);

    public void PlayEndAnimation() => Loop(endAnimation);

    /// <summary>The bar's value; a speaker without a bar has none to lose and answers 0.</summary>
    public float GetHealth() => healthSlider?.Value ?? 0f;

    private void Loop(string animation)
    {
        if (Figure is { IsValid: true } figure && !string.IsNullOrEmpty(animation)) figure.PlayAnimation(animation, true);
    }
}

/// <summary>A speaker drawn on the level's canvas.</summary>
public sealed class ConversationCharacter : ConversationSpeaker
{
    public SkeletonGraphic? _skeletonGraphic;

    public override SkeletonRenderer? Figure => _skeletonGraphic;
}

/// <summary>A speaker standing in the level's world.</summary>
public sealed class ConversationCharacterGO : ConversationSpeaker
{
    public SkeletonAnimation? _skeletonAnimation;

    public override SkeletonRenderer? Figure => _skeletonAnimation;
}
