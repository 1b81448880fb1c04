namespace Borvex;

/// <summary>A level won when every target record has been completed once: the count starts at the number of records.</summary>
public class Level_4 : BaseLevel
{
    public const float WinDelaySeconds = 1.5f;

    public int CountAction;

    /// <summary>Every target record, once.</summary>
    public override int? StepsToWin => BaseItemTargetInfos?.Length ?? 0;

    public override void InitLevel()
    {
        base.InitLevel();
        CountAction = BaseItemTargetInfos?.Length ?? 0;
    }

    public override Action GetEndCallbackByID(int id)
    {
        var action = base.GetEndCallbackByID(id);
        return () =>
        {
            action();
            CountAction--;
            OnCompleteStep();
            if (CountAction <= 0) OnWin(WinDelaySeconds);
        };
    }
}
