using Engine.Animation;
using Engine.Rendering;

namespace Borvex;

/// <summary>
/// A level won once every target record has been completed: only a completed target whose record carries scene
/// events counts, so a record without any keeps the level from being won. Target 8 switches the ceiling lights on.
/// </summary>
public class Level_37 : BaseLevel, IEventRecordCounter
{
    public const float WinDelaySeconds = 1.5f;
    public const int LightsTargetId = 8;
    public static readonly string[] SlotsEmptyAtStart = ["Ba_lo2", "tui2", "Ngan"];

    public SkeletonAnimation? CharacterAnim;
    public SkeletonAnimation? BoyAnim;
    public SkeletonAnimation? GirlAnim;
    public SpriteRenderer? CeilingLightsSpriteRenderer;
    public Sprite? BrightCeilingLightSprite;
    public int MaxAction;
    public int CountAction;

    /// <summary>Every target record, once.</summary>
    public override int? StepsToWin => BaseItemTargetInfos?.Length ?? 0;

    public override void InitLevel()
    {
        base.InitLevel();
        SetDefault();
    }

    /// <summary>Every record: the level is won only when all of them have counted.</summary>
    public IEnumerable<int> RecordsThatMustCarryEvents() => Enumerable.Range(0, BaseItemTargetInfos?.Length ?? 0);

    private void SetDefault()
    {
        MaxAction = BaseItemTargetInfos?.Length ?? 0;
        if (CharacterAnim != null)
            foreach (var slot in SlotsEmptyAtStart) CharacterAnim.ClearSlot(slot);
        BoyAnim?.GameObject.SetActive(false);
        GirlAnim?.GameObject.SetActive(false);
    }

    public override Action GetEndCallbackByID(int id)
    {
        Utils.BorvexDebugLog($"GetEndCallbackByID {id}");
        var action = base.GetEndCallbackByID(id);
        return () =>
        {
            action();
            var record = GetBaseItemTargetInfoByID(id);
            if (record.UnityEvent is { BoundCallCount: > 0 } sceneEvent)
            {
                Utils.BorvexDebugLog($"baseInfo id {id}");
                sceneEvent.Invoke();
                CountAction++;
                OnCompleteStep();
            }
            if (id == LightsTargetId)
            {
                Utils.BorvexDebugLog("action callback id 8");
                if (CeilingLightsSpriteRenderer != null) CeilingLightsSpriteRenderer.Sprite = BrightCeilingLightSprite;
            }
            if (CountAction < MaxAction) return;
            BoyAnim?.PlayAnimation("end", true);
            CharacterAnim?.PlayAnimation("end", true);
            GirlAnim?.GameObject.SetActive(true);
            OnWin(WinDelaySeconds);
        };
    }
}
