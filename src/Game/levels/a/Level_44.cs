using Engine;
using Engine.Animation;

namespace Borvex;

/// <summary>
/// Counts the targets whose record carries a scene event (a target without one, such as a decoy, never
/// counts); the nineteenth counted target wins. Target 17 also brings the mouse out.
/// </summary>
public class Level_44 : BaseLevel, IEventRecordCounter
{
    public const int MAX_COUNT = 19;
    public const int MouseTargetId = 17;

    [NonSerialized] public int Count;
    public SkeletonAnimation? Mouse_Anim;

    public int EventRecordsToWin => MAX_COUNT;

    /// <summary>The nineteen counted targets, not the five hint lines.</summary>
    public override int? StepsToWin => MAX_COUNT;

    public IEnumerable<int> RecordsThatMustCarryEvents() => [MouseTargetId];

    public override void InitLevel()
    {
        base.InitLevel();
        Count = 0;
        if (!string.IsNullOrEmpty(KeyLocalize_StartLevel))
            GameplayController.Instance?.UIGameplayController?.ShowSpeechUI(LocalizedTexts.GetText(KeyLocalize_StartLevel), SpeechSeconds);
    }

    public override Action GetEndCallbackByID(int id)
    {
        var action = base.GetEndCallbackByID(id);
        return () =>
        {
            action();
            if (BaseItemTargetInfos is { } records && id >= 0 && id < records.Length && records[id]?.UnityEvent is { BoundCallCount: > 0 } sceneEvent)
            {
                sceneEvent.Invoke();
                Count++;
                OnCompleteStep();
            }
            if (id == MouseTargetId) BringMouse();
            if (Count > MAX_COUNT - 1) OnWin(TargetsClearedLevel.WinDelaySeconds);
        };
    }

    private void BringMouse()
    {
        if (Mouse_Anim == null) return;
        Mouse_Anim.GameObject.SetActive(true);
        Mouse_Anim.PlayAnimation("begin", loop: false);
        Mouse_Anim.QueueAnimation("action", loop: true);
    }
}
