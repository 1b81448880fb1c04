using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Tweening;

namespace Borvex;

/// <summary>
/// A street of people in disguise passes one at a time: the player drops the magnifier on the telltale spot of the
/// person in front, who is unmasked, speaks, walks off, and the nearest one left steps forward. When nobody is
/// left the street scrolls on and the level is won. The hint names the person in front.
/// </summary>
public class Level_107 : BaseLevel, IHintContent, IContentRules
{
    public const float StepSeconds = 1f;
    public const float MainOffsetX = 4.5f;
    public const float EndBgBy = 2.5f;
    public const float EndMainBy = -3f;
    public const float WinDelaySeconds = 1.5f;

    public ControlPeople_107[] peoples = [];
    [NonSerialized] public ControlPeople_107? peapleCurrent;
    public Transform? tfMain;
    public Transform? tfBg;
    public UseRayCast_ItemTargetBase? kinhLup;

    public override int? StepsToWin => peoples.Length;

    public IEnumerable<ContentRule> ContentRules()
    {
        yield return ContentRule.CountEquals(nameof(kinhLup), kinhLup == null ? 0 : 1, 1, "without the magnifier nobody can be unmasked");
        yield return ContentRule.CountEquals(nameof(tfMain), tfMain == null ? 0 : 1, 1, "the person nearest to it steps forward");
        foreach (var person in peoples)
        {
            yield return ContentRule.EnglishText(person.Name + ".keyHint", person.keyHint);
            yield return ContentRule.EnglishText(person.Name + ".keyLog", person.keyLog);
        }
    }

    public override void InitLevel()
    {
        base.InitLevel();
        kinhLup?.Init(null);
        foreach (var person in peoples) person.OnInit(PickSuccess, NextStep);
        FindPeopleCurrent();
    }

    public string GetHintKeyLocalize() => peapleCurrent?.KeyHint ?? "";

    [Bindable]
    public void ShowSpeech(string key) => GameplayController.Instance?.UIGameplayController?.ShowSpeechUI(LocalizedTexts.GetText(key), SpeechSeconds);

    /// <summary>Brings the nearest person still in disguise forward, or, with nobody left, scrolls the street on and wins.</summary>
    [Bindable]
    public void FindPeopleCurrent()
    {
        if (tfMain == null) return;
        var next = Nearest(peoples, tfMain.Position);
        if (next != null)
        {
            next.OnStep();
            peapleCurrent = next;
            tfBg?.TweenLocalPositionX(-next.Transform.LocalPosition.X, StepSeconds).SetLink(GameObject);
            tfMain.TweenLocalPositionX(next.Transform.LocalPosition.X + MainOffsetX, StepSeconds).SetLink(GameObject);
            return;
        }
        tfBg?.TweenLocalPositionX(tfBg.LocalPosition.X + EndBgBy, StepSeconds).SetLink(GameObject);
        tfMain.TweenLocalPositionX(tfMain.LocalPosition.X + EndMainBy, StepSeconds).SetLink(GameObject).OnComplete(() => OnWin(WinDelaySeconds));
    }

    /// <summary>The person not yet unmasked nearest to <paramref name="from"/> (x and y); a tie goes to the earlier in the list.</summary>
    public static ControlPeople_107? Nearest(IEnumerable<ControlPeople_107> people, Vector3 from)
    {
        ControlPeople_107? best = null;
        float bestDistance = float.MaxValue;
        foreach (var person in people)
        {
            if (person == null || person.IsSuccess) continue;
            var at = person.Transform.Position;
            float distance = Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(from.X, from.Y));
            if (distance < bestDistance)
            {
                best = person;
                bestDistance = distance;
            }
        }
        return best;
    }

    private void PickSuccess()
    {
        OnCompleteStep();
        if (peapleCurrent != null) MaskHint(peapleCurrent.KeyHint);
        if (kinhLup == null) return;
        kinhLup.Transform.LocalPosition = Vector3.Zero;
        kinhLup.GameObject.SetActive(false);
    }

    private void NextStep()
    {
        kinhLup?.GameObject.SetActive(true);
        FindPeopleCurrent();
    }
}
