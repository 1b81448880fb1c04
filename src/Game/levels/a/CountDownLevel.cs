using Engine.Content;

namespace Borvex;

/// <summary>
/// A level won when every target record has been completed once: <see cref="CountActive"/> counts down from the
/// number of records after the base's action, and the level wins at 0. Each completion counts, so none of its targets
/// may complete twice (the content rules say so).
/// </summary>
public abstract class CountDownLevel : BaseLevel, IContentRules
{
    public const float WinDelaySeconds = 1.5f;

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

    public virtual IEnumerable<ContentRule> ContentRules() => ContentRule.EachCompletesOnce(BaseItemTargetInfos);
}
