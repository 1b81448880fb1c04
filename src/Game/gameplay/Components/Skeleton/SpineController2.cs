using Engine;
using Engine.Animation;
using Engine.Content;

namespace Borvex;

/// <summary>
/// Applies <see cref="SpineInfo"/> records to a world skeleton: their slot lists, their animation lists, or both;
/// called from the scene's event lists and by level code.
/// </summary>
public class SpineController2 : Behaviour
{
    public SkeletonAnimation? SkeletonAnimation;

    [Bindable]
    public void _0SetSlotNull(SpineInfo spineInfo)
    {
        if (Skeleton() is { } skeleton) SkeletonSlots.HideAll(skeleton, spineInfo?.SlotNames);
    }

    [Bindable]
    public void _0SetSlotNull(string slotName)
    {
        if (Skeleton() is { } skeleton) SkeletonSlots.Hide(skeleton, slotName);
    }

    /// <summary>Each entry's attachment on its slot, in order; an empty name goes to the runtime as it is (no hiding).</summary>
    [Bindable]
    public void _1SetAttachmentToSlot(SpineInfo spineInfo)
    {
        if (Skeleton() is not { } skeleton) return;
        foreach (var entry in spineInfo?.SlotAttacmentAnimInfos ?? [])
            if (entry != null) skeleton.SetAttachment(entry.SlotName, entry.AttacmentName);
    }

    [Bindable]
    public void _1SetAttachmentToSlot(string slotName)
    {
        if (Skeleton() is { } skeleton) SkeletonSlots.ShowSameName(skeleton, slotName);
    }

    [Bindable]
    public void _2SetAnimation(SpineInfo spineInfo)
    {
        if (Skeleton() is { } skeleton) spineInfo?.PlayAnimations(skeleton);
    }

    /// <summary>The slot list, an empty attachment name hiding its slot, then the animation list.</summary>
    [Bindable]
    public void _3SetSpineAll(SpineInfo spineInfo)
    {
        if (Skeleton() is not { } skeleton || spineInfo == null) return;
        foreach (var entry in spineInfo.SlotAttacmentAnimInfos ?? [])
            if (entry != null) SkeletonSlots.SetOrHide(skeleton, entry.SlotName, entry.AttacmentName);
        spineInfo.PlayAnimations(skeleton);
    }

    private SkeletonAnimation? Skeleton()
    {
        if (SkeletonAnimation != null && SkeletonAnimation.IsValid) return SkeletonAnimation;
        Engine.Log.Warning($"SpineController2 '{Name}' has no skeleton to drive", this);
        return null;
    }
}
