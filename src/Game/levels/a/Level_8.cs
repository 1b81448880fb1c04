using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Tweening;

namespace Borvex;

/// <summary>Dodging death: every target completed once wins; <see cref="ActiveTuThan"/> sends the figure of death away.</summary>
public class Level_8 : BaseLevel, IContentRules
{
    public const float WinDelaySeconds = 1.5f;
    public const float LeaveDelaySeconds = 0.3f;
    public const float LeaveDistance = 6f;
    public const float LeaveSeconds = 2f;
    public const float FadeSeconds = 1f;

    public SkeletonAnimation? Anim_TuThan;
    [NonSerialized] public int CountActive;

    /// <summary>Every target record, once.</summary>
    public override int? StepsToWin => BaseItemTargetInfos?.Length ?? 0;

    public override void InitLevel()
    {
        base.InitLevel();
        CountActive = BaseItemTargetInfos?.Length ?? 0;
    }

    public override Action GetEndCallbackByID(int id)
    {
        var action = base.GetEndCallbackByID(id);
        return () =>
        {
            action();
            CountActive--;
            OnCompleteStep();
            if (CountActive <= 0) OnWin(WinDelaySeconds);
        };
    }

    /// <summary>The figure plays its end once, then walks off to the left while it fades out (its colour otherwise kept).</summary>
    [Bindable]
    public void ActiveTuThan()
    {
        var figure = Anim_TuThan;
        if (figure == null) return;
        figure.PlayAnimation("end", loop: false);
        Engine.Tweens.DelayedCall(LeaveDelaySeconds, () =>
        {
            figure.Transform.TweenPositionBy(new Vector3(-LeaveDistance, 0, 0), LeaveSeconds).SetLink(figure.GameObject);
            Engine.Tweens.To(() => figure.Alpha, a => figure.Alpha = a, 0f, FadeSeconds).SetLink(figure.GameObject);
        }).SetLink(GameObject);
    }

    public IEnumerable<ContentRule> ContentRules() => ContentRule.EachCompletesOnce(BaseItemTargetInfos);
}
