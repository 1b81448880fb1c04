using System.Numerics;
using Engine.Animation;
using Engine.Content;
using Engine.Tweening;

namespace Borvex;

/// <summary>Dodging death: every target completed once wins; <see cref="ActiveTuThan"/> sends the figure of death away.</summary>
public class Level_8 : CountDownLevel
{
    public const float LeaveDelaySeconds = 0.3f;
    public const float LeaveDistance = 6f;
    public const float LeaveSeconds = 2f;
    public const float FadeSeconds = 1f;

    public SkeletonAnimation? Anim_TuThan;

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
}
