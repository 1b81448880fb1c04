using Engine;

namespace Borvex;

/// <summary>
/// The family board: a HUD button hands out the family's stickers one at a time; each is dragged onto the frame of
/// its colour on the board. Five stuck stickers win.
/// </summary>
/// <remarks>
/// The drop areas' group is lifted out of the level object at the start (so the stickers, children of the level,
/// are drawn and picked apart from it) and destroyed with the level, so a replay never finds the old frames.
/// </remarks>
public class Level_16 : BaseLevel, IContentRules
{
    public const int COUNT_MAX = 5;

    public SpawnObjectButton? SpawnObjectButtonTemplate;
    public Transform? ObjectTriggerGroup;
    [NonSerialized] public SpawnObjectButton? SpawnObjectButtonObject;
    [NonSerialized] public int CountActive;
    public ObjectTrigerSticker[] NhanVatArray = [];

    public override int? StepsToWin => NhanVatArray.Length;

    public IEnumerable<ContentRule> ContentRules()
    {
        yield return ContentRule.CountAtLeast(nameof(NhanVatArray), NhanVatArray.Length, COUNT_MAX, "five placements win");
        yield return ContentRule.StartsInactive(nameof(NhanVatArray), NhanVatArray.Select(s => s?.GameObject),
            "the stickers wait at their places, hidden until the button hands them out");
        yield return ContentRule.EnglishText("s_hint_16", "s_hint_16");
    }

    public override void InitLevel()
    {
        base.InitLevel();
        SetTargetStep(NhanVatArray.Length);
        if (ObjectTriggerGroup != null) ObjectTriggerGroup.SetParent(Transform.Parent, true);
        if (SpawnObjectButtonTemplate != null && GameplayController.Instance?.UIGameplayController is { } hud)
        {
            SpawnObjectButtonObject = hud.SpawnUIInLevel(SpawnObjectButtonTemplate);
            SpawnObjectButtonObject.GameObject.SetActive(true);
            SpawnObjectButtonObject.ParentObject = Transform;
            SpawnObjectButtonObject.ObjectTrigerStickers = NhanVatArray;
            SpawnObjectButtonObject.LockToken = LevelToken;
        }
    }

    protected override void OnLevelDestroyed()
    {
        // Both live outside the level object: the button on the HUD, the frames beside the level.
        if (SpawnObjectButtonObject != null) Destroy(SpawnObjectButtonObject.GameObject);
        if (ObjectTriggerGroup != null && ObjectTriggerGroup.Parent != Transform) Destroy(ObjectTriggerGroup.GameObject);
    }

    public override Action GetEndCallbackByID(int id)
    {
        var baseAction = base.GetEndCallbackByID(id);
        return () =>
        {
            baseAction();
            CountActive++;
            OnCompleteStep();
            if (CountActive >= COUNT_MAX) OnWin(1.5f);
        };
    }
}
