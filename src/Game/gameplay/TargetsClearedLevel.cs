namespace Borvex;

/// <summary>A level won as soon as every one of its item targets is done; for levels with no rule of their own.</summary>
public class TargetsClearedLevel : BaseLevel
{
    public const float WinDelaySeconds = 1.5f;

    public override Action GetEndCallbackByID(int id)
    {
        var action = base.GetEndCallbackByID(id);
        return () =>
        {
            action();
            if (AllTargetsDone()) OnWin(WinDelaySeconds);
        };
    }

    private bool AllTargetsDone() =>
        BaseItemTargetInfos is { Length: > 0 } records
        && Array.TrueForAll(records, r => r?.BaseItemTarget is { IsActive: true });
}
