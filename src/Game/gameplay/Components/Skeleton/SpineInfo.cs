using Engine;
using Engine.Animation;

namespace Borvex;

/// <summary>
/// A named set of slot attachments and animations that <see cref="SpineController2"/> applies in one call.
/// <see cref="SkeletonRenderer"/> names the skeleton the record was written for; the controller applies it to its own.
/// </summary>
public class SpineInfo : Behaviour
{
    public SkeletonRenderer? SkeletonRenderer;
    public SlotAttacmentAnimInfo[] SlotAttacmentAnimInfos = [];
    public AnimationInfo[] AnimationInfos = [];
    public string[] SlotNames = [];

    /// <summary>Each entry in order on track 0: a set plays at once, an add queues after what is there.</summary>
    public void PlayAnimations(SkeletonRenderer skeleton)
    {
        foreach (var info in AnimationInfos ?? [])
        {
            if (info == null) continue;
            if (info.__AnimFuncType == AnimFuncType.Add) skeleton.QueueAnimation(info.AnimationName, info.IsLoop, 0f);
            else skeleton.PlayAnimation(info.AnimationName, info.IsLoop);
        }
    }
}
