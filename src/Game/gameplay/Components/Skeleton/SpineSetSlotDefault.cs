using Engine;
using Engine.Animation;

namespace Borvex;

/// <summary>Fixes a figure's slots once, when it starts: some emptied, some showing the attachment named after them.</summary>
public class SpineSetSlotDefault : Behaviour
{
    public SkeletonAnimation? SkeletonAnimation;
    public SkeletonGraphic? SkeletonGraphic;
    public string[] SpineSlotNameSetNull = [];
    public string[] SpineSlotNameSetAttactment = [];

    protected override void Start()
    {
        Apply(SkeletonAnimation);
        Apply(SkeletonGraphic);
    }

    private void Apply(SkeletonRenderer? skeleton)
    {
        if (skeleton == null || !skeleton.IsValid) return;
        SkeletonSlots.HideAll(skeleton, SpineSlotNameSetNull);
        SkeletonSlots.ShowAllSameName(skeleton, SpineSlotNameSetAttactment);
    }
}
