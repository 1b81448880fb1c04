using Engine;
using Engine.Content;

namespace Borvex;

/// <summary>
/// A story the scene wins or loses: each record's own scene events run when its target completes, and they call
/// <see cref="Win"/> or <see cref="Lose"/>. The opening bubble goes after four seconds.
/// </summary>
public class Level_84 : BaseLevel
{
    public const float OpeningSeconds = 4f;
    public const float WinDelaySeconds = 1.5f;

    public GameObject? speechGroup2;

    public override void InitLevel()
    {
        base.InitLevel();
        StartRoutine(SceneTiming.HideLater(OpeningSeconds, speechGroup2));
    }

    public override Action GetEndCallbackByID(int id)
    {
        var action = base.GetEndCallbackByID(id);
        return () =>
        {
            action();
            if (BaseItemTargetInfos is { } records && id >= 0 && id < records.Length) records[id]?.UnityEvent?.Invoke();
        };
    }

    [Bindable]
    public void Win() => OnWin(WinDelaySeconds);

    [Bindable]
    public void Lose() => GameplayController.Instance?.GameLose(GameplayController.LoseDelaySeconds, true, GameplayController.ReplaySeconds);
}
