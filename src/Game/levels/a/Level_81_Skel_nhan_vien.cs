using System.Collections;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Rudek;

namespace Borvex;

/// <summary>
/// One employee in the queue before the boss: handed to a gadget (its exchange number), it walks up, reacts and
/// says its line; when the boss is done it goes home, or, still queued, moves one place up.
/// </summary>
public class Level_81_Skel_nhan_vien : Level_81_skeleton
{
    public const string IdleAnimation = "begin";
    public const float SpeechSeconds = 3f;
    public const int ShadowBlinks = 3;
    public const float ShadowBlinkSeconds = 0.1f;
    /// <summary>Where the employee stands, from its shadow marker in front of the boss.</summary>
    public static readonly Vector3 ShadowToStand = new(-0.3f, -2.7f, 0f);

    public Vector3 targetPosition;
    public Vector3 posHome;
    public Vector3 step = new(1.5f, 1f, 0f);
    public Transform? shadow;
    public GameObject? speech_nv;
    public WorldText? text_nv;
    public int idxInteract;
    [NonSerialized] private Routine? _stepUp;
    [NonSerialized] private Tween? _stepTween;

    /// <summary>The reaction and the line of exchange <paramref name="exchange"/>; exchange 2 has a line only.</summary>
    public static (string? Animation, string? Line) Exchange(int exchange) => exchange switch
    {
        1 => ("begin2", "s_dialog_81_1_1"),
        2 => (null, "s_dialog_81_2_1"),
        >= 3 and <= 9 => ("begin" + exchange, $"s_dialog_81_{exchange}_1"),
        _ => (null, null),
    };

    // Replaces the base start: an employee keeps the look its skeleton was given.
    protected override void Start()
    {
        skel?.PlayAnimation(0, IdleAnimation, true);
        if (shadow != null) targetPosition = shadow.LocalPosition + ShadowToStand;
    }

    /// <summary>Walks up to the boss; a step up the queue still pending is dropped, or it would carry them past him.</summary>
    [Bindable]
    public void Move()
    {
        StopRoutine(_stepUp);
        _stepTween?.Kill();
        Transform.TweenLocalPosition(targetPosition, 0.5f).SetLink(GameObject);
    }

    [Bindable]
    public void Go_to_Home() => Transform.TweenPosition(posHome, 0.2f).SetLink(GameObject);

    [Bindable]
    public void Move_1_step() => _stepUp = StartRoutine(MoveOneStep());

    private IEnumerator MoveOneStep()
    {
        yield return WaitCache.WaitForSecond;
        _stepTween = Transform.TweenLocalPosition(Transform.LocalPosition + step, 0.25f).SetLink(GameObject);
    }

    [Bindable]
    public void Interact()
    {
        var (animation, line) = Exchange(idxInteract);
        if (animation != null) skel?.PlayAnimation(0, animation, true);
        if (line != null) ShowSpeech(line);
        idxInteract = 0;
        StartRoutine(Repeat_Shadow(3));
    }

    [Bindable]
    public void ShowSpeech(string key)
    {
        if (text_nv != null) text_nv.Text = LocalizedTexts.GetText(key);
        speech_nv?.SetActive(true);
        Engine.Tweens.DelayedCall(SpeechSeconds, () => speech_nv?.SetActive(false)).SetLink(GameObject);
    }

    public IEnumerator Repeat_Shadow(int delay)
    {
        yield return WaitCache.GetWaitForSeconds(delay);
        if (shadow == null) yield break;
        for (int i = 0; i < ShadowBlinks; i++)
        {
            shadow.GameObject.SetActive(true);
            yield return WaitCache.GetWaitForSeconds(ShadowBlinkSeconds);
            shadow.GameObject.SetActive(false);
            yield return WaitCache.GetWaitForSeconds(ShadowBlinkSeconds);
        }
    }

    /// <summary>The queue's head takes a gadget only while the boss is free; the boss switches this.</summary>
    public void SetColliderEnabled(bool enabled)
    {
        if (GetComponent<BoxCollider2D>() is { } box) box.Enabled = enabled;
    }
}
