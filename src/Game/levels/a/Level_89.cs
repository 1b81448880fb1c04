using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Tweening;

namespace Borvex;

/// <summary>
/// The girl's story. The scene's records call <see cref="Giam"/> for each success: one record fewer than there
/// are (one record does not count), and the girl's winning loop then ends the level. Things slide
/// (<see cref="DoorMove"/>, <see cref="BookMove"/>, blendable), the bird cage spins away (<see cref="BirdCageOut"/>),
/// and a chain of losing scenes is shown one after another (<see cref="LosesController"/>), each ending in
/// <see cref="Lose"/>.
/// </summary>
/// <remarks>
/// A losing scene shown does not stop the countdown, and a loss once the count has reached zero (the winning
/// loop is playing) does nothing.
/// </remarks>
public class Level_89 : BaseLevel, IContentRules
{
    public const float OpeningSeconds = 3f;
    public const float WinAfterSeconds = 2.5f;
    public const float WinDelaySeconds = 1.5f;
    public const float SlideSeconds = 0.3f;
    public const string WinAnimation = "end_win";
    public static readonly Vector3 DoorOffset = new(2, 0, 0);
    public static readonly Vector3 BookOffset = new(-0.5f, 0, 0);

    public List<GameObject> LoseController = new();
    [NonSerialized] public Dictionary<GameObject, bool> LoseControllerStates = new();
    public GameObject? FirstDialog;
    public GameObject? Speech_1;
    public SkeletonAnimation? Girl;

    [NonSerialized] public int _step;

    /// <summary>Every record but the one that does not count.</summary>
    public override int? StepsToWin => Math.Max(0, (BaseItemTargetInfos?.Length ?? 0) - 1);

    protected override void Start()
    {
        DialogFirst();
        _step = (BaseItemTargetInfos?.Length ?? 0) - 1;
        LoseControllerStates.Clear();
        foreach (var scene in LoseController)
            if (scene != null) LoseControllerStates[scene] = false;
    }

    public override Action GetEndCallbackByID(int id)
    {
        var action = base.GetEndCallbackByID(id);
        return () =>
        {
            action();
            if (BaseItemTargetInfos is { } records && id >= 0 && id < records.Length) records[id]?.UnityEvent?.Invoke();
        };
    }

    /// <summary>Hides the opening bubbles three seconds later.</summary>
    [Bindable]
    public void DialogFirst() => StartRoutine(SceneTiming.HideLater(OpeningSeconds, FirstDialog, Speech_1));

    /// <summary>One success: at the last one the girl loops her win and the level is won a little later.</summary>
    [Bindable]
    public void Giam()
    {
        _step--;
        OnCompleteStep();
        if (_step > 0) return;
        Girl?.PlayAnimation(WinAnimation, true);
        Engine.Tweens.DelayedCall(WinAfterSeconds, Win).SetLink(GameObject);
    }

    [Bindable]
    public void DoorMove(GameObject door) => Slide(door, DoorOffset);

    [Bindable]
    public void BookMove(GameObject book) => Slide(book, BookOffset);

    private static void Slide(GameObject? thing, Vector3 by) =>
        thing?.Transform.TweenBlendablePositionBy(by, SlideSeconds).SetEase(Ease.InOutQuad);

    /// <summary>The cage turns once all the way round while it shrinks away.</summary>
    [Bindable]
    public void BirdCageOut(GameObject cage)
    {
        if (cage == null) return;
        var t = cage.Transform;
        Engine.Tweens.Sequence()
            .Append(t.TweenRotation(new Vector3(0, 0, 360), 2f).SetFullTurn().SetEase(Ease.Linear))
            .Join(t.TweenScale(0f, 1.5f).SetEase(Ease.InOutQuad))
            .SetTarget(t);
    }

    /// <summary>Leaves <paramref name="beforeObject"/> (marked as shown) for the first losing scene not yet shown.</summary>
    [Bindable]
    public void LosesController(GameObject beforeObject)
    {
        if (beforeObject == null) return;
        LoseControllerStates[beforeObject] = true;
        beforeObject.SetActive(false);
        foreach (var scene in LoseController)
        {
            if (scene == null || LoseControllerStates.GetValueOrDefault(scene)) continue;
            scene.SetActive(true);
            return;
        }
    }

    [Bindable]
    public void Win() => OnWin(WinDelaySeconds);

    /// <summary>A loss, unless the successes are all done and the girl's win is under way.</summary>
    [Bindable]
    public void Lose()
    {
        if (_step <= 0) return;
        GameplayController.Instance?.GameLose(GameplayController.LoseDelaySeconds, true, GameplayController.ReplaySeconds);
    }

    /// <summary>The count needs a record that does not count beside the ones that do, and the chain needs its scenes.</summary>
    public IEnumerable<ContentRule> ContentRules()
    {
        yield return ContentRule.CountAtLeast("BaseItemTargetInfos", BaseItemTargetInfos?.Length ?? 0, 2,
            "the level needs one success fewer than it has records, and at least one success");
        yield return ContentRule.CountAtLeast("LoseController", LoseController.Count(s => s != null), 1,
            "the losing scenes are shown from this list");
    }
}
