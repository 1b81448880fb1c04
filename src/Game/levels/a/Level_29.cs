using Engine;
using Engine.Animation;
using Engine.Content;

namespace Borvex;

/// <summary>
/// A level won when every target record has been completed once. The mother walks away when the scene asks
/// (<see cref="MomAction"/>, bound to a target's events).
/// </summary>
public class Level_29 : BaseLevel
{
    public const float WinDelaySeconds = 1.5f;
    public const int MomSortingOrder = 7;

    public SkeletonAnimation? womanAnimation;
    public Transform? MonTrans;
    public int activeCount;

    /// <summary>Every target record, once.</summary>
    public override int? StepsToWin => BaseItemTargetInfos?.Length ?? 0;

    public override void InitLevel()
    {
        base.InitLevel();
        activeCount = BaseItemTargetInfos?.Length ?? 0;
    }

    public override Action GetEndCallbackByID(int id)
    {
        var action = base.GetEndCallbackByID(id);
        return () =>
        {
            action();
            activeCount--;
            OnCompleteStep();
            if (activeCount <= 0) OnWin(WinDelaySeconds);
        };
    }

    /// <summary>The mother loops her leaving motion at her new place, drawn in front of the room.</summary>
    [Bindable]
    public void MomAction()
    {
        if (womanAnimation == null) return;
        womanAnimation.PlayAnimation("end", true);
        if (MonTrans != null) womanAnimation.Transform.Position = MonTrans.Position;
        womanAnimation.SortingOrder = MomSortingOrder;
    }
}
