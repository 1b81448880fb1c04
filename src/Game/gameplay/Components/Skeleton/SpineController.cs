using Engine;
using Engine.Animation;
using Engine.Content;

namespace Borvex;

/// <summary>
/// Drives a world skeleton from the scene's event lists: play or queue an animation on track 0, hide slots, show
/// the attachment named after a slot, change the skin or an animation's length. Names the skeleton lacks are
/// logged by the skeleton and change nothing.
/// </summary>
public class SpineController : Behaviour
{
    /// <summary>The skeleton driven; content may leave it out to drive the one on this object.</summary>
    public SkeletonAnimation? SkeletonAnimation;

    protected override void Awake()
    {
        if (SkeletonAnimation == null) SkeletonAnimation = GetComponent<SkeletonAnimation>();
    }

    [Bindable]
    public void _SetAnimationLoop(string animName) => Skeleton()?.PlayAnimation(animName, true);

    [Bindable]
    public void _SetAnimationNotLoop(string animName) => Skeleton()?.PlayAnimation(animName, false);

    [Bindable]
    public void _AddAnimationLoop(string animName) => Skeleton()?.QueueAnimation(animName, true, 0f);

    [Bindable]
    public void _AddAnimationNotLoop(string animName) => Skeleton()?.QueueAnimation(animName, false, 0f);

    [Bindable]
    public void _SetSlotNull(string slotName)
    {
        if (Skeleton() is { } skeleton) SkeletonSlots.Hide(skeleton, slotName);
    }

    [Bindable]
    public void _SetSlotNull(SpineAttacment spineAttachment)
    {
        if (Skeleton() is { } skeleton) SkeletonSlots.HideAll(skeleton, spineAttachment?.selectedAttachmentNames);
    }

    [Bindable]
    public void _SetAttactmentToSlot(string name)
    {
        if (Skeleton() is { } skeleton) SkeletonSlots.ShowSameName(skeleton, name);
    }

    [Bindable]
    public void _SetAttactmentToSlot(SpineAttacment spineAttachment)
    {
        if (Skeleton() is { } skeleton) SkeletonSlots.ShowAllSameName(skeleton, spineAttachment?.selectedAttachmentNames);
    }

    [Bindable]
    public void _ChangeSkin(string skinName) => Skeleton()?.SetSkin(skinName);

    /// <summary>The animation named by the first stored string lasts the first stored integer, in seconds.</summary>
    [Bindable]
    public void _8ChangeDurationAnim(DataStorageComponent dataStorageComponent)
    {
        if (Skeleton() is not { } skeleton || dataStorageComponent == null) return;
        const string reader = nameof(SpineController) + "." + nameof(_8ChangeDurationAnim);
        if (!dataStorageComponent.TryGetFirstString(reader, out var animName) || !dataStorageComponent.TryGetFirstInt(reader, out var seconds)) return;
        if (!skeleton.SetAnimationDuration(animName, seconds))
            Engine.Log.Warning($"{Name}: skeleton '{skeleton.SkeletonData?.Name}' has no animation '{animName}' to last {seconds} s", this);
    }

    [Bindable]
    public void _9SetAnimationLoop(SpineAnimationName spineAnimationName) => Play(spineAnimationName, true, queue: false);

    [Bindable]
    public void _10SetAnimationNotLoop(SpineAnimationName spineAnimationName) => Play(spineAnimationName, false, queue: false);

    [Bindable]
    public void _11AddAnimationLoop(SpineAnimationName spineAnimationName) => Play(spineAnimationName, true, queue: true);

    [Bindable]
    public void _12AddAnimationNotLoop(SpineAnimationName spineAnimationName) => Play(spineAnimationName, false, queue: true);

    private void Play(SpineAnimationName? names, bool loop, bool queue)
    {
        if (Skeleton() is not { } skeleton || names?.GetAnimationName() is not { } animName) return;
        if (queue) skeleton.QueueAnimation(animName, loop, 0f);
        else skeleton.PlayAnimation(animName, loop);
    }

    private SkeletonAnimation? Skeleton()
    {
        if (SkeletonAnimation != null && SkeletonAnimation.IsValid) return SkeletonAnimation;
        Engine.Log.Warning($"SpineController '{Name}' has no skeleton to drive", this);
        return null;
    }
}
