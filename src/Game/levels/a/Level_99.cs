using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Tweening;

namespace Borvex;

/// <summary>
/// The student who slips out: the scene sends a runner off (<see cref="Go_out"/>), steps the student
/// (<see cref="Go_By_Step"/>), plays pairs of lines (<see cref="Show_Double_Dialog"/>) and ends the level
/// (<see cref="EndGame"/>).
/// </summary>
public class Level_99 : BaseLevel, IContentRules
{
    public const string DoubleDialogOperation = nameof(Show_Double_Dialog);
    public const float RunSeconds = 1f;
    public const float StepAfterSeconds = 0.5f;
    public const float StepSeconds = 0.5f;
    public const float SecondLineAfterSeconds = 1.5f;
    public const float EndAfterSeconds = 0.5f;
    public const float WinDelaySeconds = 1.5f;

    public Transform? targetPos;
    public Transform? student;
    public Vector2 step;

    /// <summary>Sends <paramref name="target_Run"/> (when given) to <see cref="targetPos"/>, then steps the student.</summary>
    [Bindable]
    public void Go_out(Transform target_Run)
    {
        if (target_Run != null && targetPos != null) target_Run.TweenPosition(targetPos.Position, RunSeconds);
        Engine.Tweens.DelayedCall(StepAfterSeconds, Go_By_Step).SetLink(GameObject);
    }

    /// <summary>One step of the student, in his own parent's space, keeping his depth.</summary>
    [Bindable]
    public void Go_By_Step()
    {
        if (student == null) return;
        var to = student.LocalPosition + new Vector3(step, 0);
        student.TweenLocalPosition(to with { Z = student.LocalPosition.Z }, StepSeconds);
    }

    /// <summary>The line of <paramref name="key"/>, and the line of the key after it a moment later.</summary>
    [Bindable]
    public void Show_Double_Dialog(string key)
    {
        CallDialog(key);
        string next = NextKey(key);
        Engine.Tweens.DelayedCall(SecondLineAfterSeconds, () => CallDialog(next)).SetLink(GameObject);
    }

    [Bindable]
    public void EndGame() => Engine.Tweens.DelayedCall(EndAfterSeconds, () => OnWin(WinDelaySeconds)).SetLink(GameObject);

    /// <summary>
    /// The key after <paramref name="key"/>: its last character, a digit d, becomes d + 1 ("_3" gives "_4", "_9"
    /// gives "_10"). A key not ending in a digit makes a key no table holds; the content rules keep that out.
    /// </summary>
    public static string NextKey(string key) =>
        string.IsNullOrEmpty(key) ? key : key[..^1] + (key[^1] - 47).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Every key the scene passes to the pair of lines ends in a digit, and English has its successor.</summary>
    public IEnumerable<ContentRule> ContentRules()
    {
        foreach (var (where, key) in SceneEventArguments.StringsPassedTo(GameObject, DoubleDialogOperation))
        {
            yield return ContentRule.EndsInDigit(where, key);
            yield return ContentRule.EnglishText(where, key);
            yield return ContentRule.EnglishText(where, NextKey(key));
        }
    }
}
