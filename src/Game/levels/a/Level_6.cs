using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Rendering;

namespace Borvex;

/// <summary>Snow in the yard: every target completed once wins; the snow goes at the second <see cref="HideSnow"/>.</summary>
public class Level_6 : BaseLevel, IContentRules
{
    public const float WinDelaySeconds = 1.5f;

    public SkeletonAnimation? Anim_Tuyet;
    /// <summary>Scene data that no operation reads.</summary>
    public Sprite? HangChuotVangSprite;
    [NonSerialized] public int CountActive;
    public int CountDownHint = 2;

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

    /// <summary>One of the two things that melt the snow; after both it is gone, and later calls change nothing.</summary>
    [Bindable]
    public void HideSnow()
    {
        CountDownHint--;
        if (CountDownHint <= 0) Anim_Tuyet?.GameObject.SetActive(false);
    }

    public IEnumerable<ContentRule> ContentRules() => ContentRule.EachCompletesOnce(BaseItemTargetInfos);
}
