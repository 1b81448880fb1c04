namespace Borvex;

/// <summary>
/// A level won when every one of its item targets has been completed: each target is a record and completes once,
/// so the last completion wins and the HUD counts to the number of records.
/// </summary>
public class Level_9 : BaseLevel, IContentRules
{
    public const float WinDelaySeconds = 1.5f;

    [NonSerialized] public int ItemLeng;

    /// <summary>Every target record, once.</summary>
    public override int? StepsToWin => BaseItemTargetInfos?.Length ?? 0;

    public override void InitLevel()
    {
        base.InitLevel();
        ItemLeng = BaseItemTargetInfos?.Length ?? 0;
    }

    public override Action GetEndCallbackByID(int id)
    {
        var action = base.GetEndCallbackByID(id);
        return () =>
        {
            action();
            ItemLeng--;
            OnCompleteStep();
            if (ItemLeng <= 0) OnWin(WinDelaySeconds);
        };
    }

    /// <summary>
    /// The count is the number of records: a target outside the records could never be counted, and one that
    /// completes twice would count twice and win early.
    /// </summary>
    public IEnumerable<ContentRule> ContentRules()
    {
        var records = BaseItemTargetInfos ?? [];
        yield return ContentRule.CountEquals("item targets", GetComponentsInChildren<BaseItemTarget>(includeInactive: true).Length,
            records.Length, "every target must be a record, since the level wins when all records are done");
        for (int i = 0; i < records.Length; i++)
            yield return ContentRule.CompletesOnce($"BaseItemTargetInfos[{i}]", records[i]?.BaseItemTarget);
    }
}
