using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Tweening;

namespace Borvex;

/// <summary>
/// One person of the magnifier street: a disguise until unmasked (<see cref="OnReal"/>), then the real look; the
/// unmasked person speaks, walks off and hands over to the next.
/// </summary>
public class ControlPeople_107 : Behaviour
{
    public const float SpeakDelaySeconds = 0.5f;
    public const float SpeechSeconds = 3f;
    public const float WalkOffX = 26f;
    public const float WalkOffSeconds = 1f;

    public GameObject[] listFake = [];
    public GameObject[] listReal = [];
    public GameObject[] listItem = [];
    public string keyHint = "";
    public string keyLog = "";
    [NonSerialized] public bool isSuccess;
    public Vector3 scaleInit = new(-1, 1, 1);
    [NonSerialized] public Action? actionPickSuccess;
    [NonSerialized] public Action? actionNextStep;

    public GameObject[] ListItem => listItem;

    public string KeyHint => keyHint;

    public bool IsSuccess => isSuccess;

    public void OnInit(Action? pickSuccess, Action? nextStep)
    {
        actionPickSuccess = pickSuccess;
        actionNextStep = nextStep;
        Transform.LocalScale = scaleInit;
        Show(listFake, true);
        Show(listReal, false);
        Show(listItem, false);
        isSuccess = false;
    }

    /// <summary>Steps forward: turns to face the other way and shows what it carries.</summary>
    public void OnStep()
    {
        Transform.LocalScale = scaleInit with { X = -scaleInit.X };
        Show(listItem, true);
    }

    /// <summary>Unmasked: the real look replaces the disguise; the person speaks, walks off and the next one comes.</summary>
    [Bindable]
    public void OnReal()
    {
        if (isSuccess) return;
        isSuccess = true;
        Show(listReal, true);
        Show(listFake, false);
        actionPickSuccess?.Invoke();
        Engine.Tweens.DelayedCall(SpeakDelaySeconds, Speak, ignoreTimeScale: false).SetLink(GameObject);
    }

    private void Speak()
    {
        if (!string.IsNullOrEmpty(keyLog))
            GameplayController.Instance?.UIGameplayController?.ShowSpeechUI(LocalizedTexts.GetText(keyLog), SpeechSeconds);
        Engine.Tweens.DelayedCall(SpeechSeconds, WalkOff, ignoreTimeScale: false).SetLink(GameObject);
    }

    private void WalkOff() =>
        Transform.TweenLocalPositionX(WalkOffX, WalkOffSeconds).SetLink(GameObject).OnComplete(() =>
        {
            GameObject.SetActive(false);
            actionNextStep?.Invoke();
        });

    private static void Show(GameObject[] objects, bool shown)
    {
        foreach (var o in objects)
            if (o != null) o.SetActive(shown);
    }
}
