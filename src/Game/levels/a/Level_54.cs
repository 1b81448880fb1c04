using Engine.Content;

namespace Borvex;

/// <summary>
/// Good deeds: each completed target plays its record's reaction and counts; <see cref="activeCountMax"/> of them
/// win, even with targets left. <see cref="EndGame"/> wins at once, so a scene binds it only where reaching it
/// is the solution.
/// </summary>
public class Level_54 : BaseLevel, IContentRules
{
    public const float WinDelaySeconds = 1.5f;

    [NonSerialized] public int activeCount;
    public int activeCountMax = 14;

    /// <summary>The deeds the win needs, not the records (there are more).</summary>
    public override int? StepsToWin => activeCountMax;

    public override Action GetEndCallbackByID(int id)
    {
        var action = base.GetEndCallbackByID(id);
        return () =>
        {
            action();
            activeCount++;
            OnCompleteStep();
            if (BaseItemTargetInfos is { } records && id >= 0 && id < records.Length) records[id]?.UnityEvent?.Invoke();
            if (activeCount >= activeCountMax) OnWin(WinDelaySeconds);
        };
    }

    [Bindable]
    public void EndGame() => OnWin(WinDelaySeconds);

    public IEnumerable<ContentRule> ContentRules()
    {
        foreach (var rule in ContentRule.EachCompletesOnce(BaseItemTargetInfos)) yield return rule;
        yield return ContentRule.CountAtLeast(nameof(BaseItemTargetInfos), BaseItemTargetInfos?.Length ?? 0, activeCountMax,
            "the win needs that many completed targets");
    }
}
