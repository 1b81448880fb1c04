using Engine;
using Engine.Animation;

namespace Borvex;

/// <summary>
/// Resets a figure's slots each time it is enabled and again when it starts, so a reused figure comes back as
/// authored: some slots emptied, then each listed slot set to its attachment (an empty name empties it).
/// </summary>
public class SpineSetSlotDefault2 : Behaviour
{
    public SkeletonAnimation? SkeletonAnimation;
    public SkeletonGraphic? SkeletonGraphic;
    public string[] SetNullNameSpineSlot = [];
    public SlotAttacmentAnim[] SetAttactmentNameSpine = [];

    protected override void OnEnable() => ApplyAll();

    protected override void Start() => ApplyAll();

    private void ApplyAll()
    {
        Apply(SkeletonAnimation);
        Apply(SkeletonGraphic);
    }

    private void Apply(SkeletonRenderer? skeleton)
    {
        if (skeleton == null || !skeleton.IsValid) return;
        SkeletonSlots.HideAll(skeleton, SetNullNameSpineSlot);
        foreach (var entry in SetAttactmentNameSpine ?? [])
            if (entry != null) SkeletonSlots.SetOrHide(skeleton, entry.SlotName, entry.AttacmentName);
    }
}
