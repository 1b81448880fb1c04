/*
 * Checks the skeleton components against a small figure built in code, with no asset files. The
 * constructor makes one bone, three slots with two attachments each and two clips without
 * timelines, then hands the data to a SkeletonAnimation that the tests share through _anim. A test
 * puts the component under test on an object, points it at _anim, calls it and reads back the
 * shown attachment, the current animation or the sorting order. Delayed calls and loops need the
 * harness to run before the result is read.
 */
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Rudek;

namespace Game.Tests.Kit;

/// <summary>The kit's skeleton calls and components over a small figure: slots hidden and shown, animations, drag order.</summary>
public sealed class SpineKitTests : IDisposable
{
    private readonly GameHarness _h = new();
    private readonly SkeletonAnimation _anim;

    public SpineKitTests()
    {
        _h.LoadScene("Main");
        var data = new SkeletonData("figure");
        var root = data.AddBone("root", null);
        var skin = data.AddSkin(SkeletonData.DefaultSkinName);
        var sprite = new Sprite(Texture.Solid(4, 4, Color.White));
        foreach (var slot in new[] { "hat", "eyes", "mouth" })
        {
            var slotData = data.AddSlot(slot, root, slot);
            // Registers "hat" and "hat_b" for the hat slot, and likewise for the others. The
            // slot's own name is also its starting attachment, so a second name is needed to tell
            // a switched slot from an untouched one.
            foreach (var name in new[] { slot, slot + "_b" }) skin.SetAttachment(slotData.Index, new Attachment(name, sprite));
        }
        data.AddAnimation(new SkeletonClip("idle", [], [], 1f));
        data.AddAnimation(new SkeletonClip("wave", [], [], 0.5f));
        _anim = _h.Spawn("figure").AddComponent<SkeletonAnimation>();
        _anim.SkeletonData = data;
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Gives the name of the attachment in the slot, or null when the slot is hidden.
    /// </summary>
    private string? Shown(string slot) => _anim.GetAttachmentName(slot);

    /// <summary>
    /// The clip lasts 0.5 s, so loops end at 0.5, 1.0 and 1.5 s; a run of 1.6 s sees three of them.
    /// </summary>
    [Fact]
    public void ACallbackOnALoopingAnimation_RunsAtTheEndOfEveryLoop()
    {
        int loops = 0;
        _anim.PlayAnimation(0, "wave", true, () => loops++);
        _h.RunFor(1.6f);
        Assert.Equal(3, loops);
    }

    /// <summary>
    /// The list contains an empty name between two real ones, which must not keep the later slot
    /// from being hidden. The mouth isn't listed and stays visible.
    /// </summary>
    [Fact]
    public void TheSlotHider_HidesOnlyTheNamedSlots_AndShowsTheirSameNamedAttachments()
    {
        var hider = _h.Spawn("hider").AddComponent<SpineHandler>();
        hider._skeletonAnimation = _anim;
        hider._slotsNeedToDisabledName = ["hat", "", "eyes"];

        hider.SlotNull();
        Assert.Equal((null, null, "mouth"), (Shown("hat"), Shown("eyes"), Shown("mouth")));
        hider.ReturnSlot();
        Assert.Equal(("hat", "eyes"), (Shown("hat"), Shown("eyes")));
    }

    [Fact]
    public void TheEntryHider_LeavesTheLastListedAttachment_AndItsDelayedCallsWaitAHundredMilliseconds()
    {
        var hider = _h.Spawn("hider").AddComponent<SpineHandlerNew>();
        hider._skeletonAnimation = _anim;
        hider._slotsNeedToDisabledName = [new SlotAttachmentElement { Slot = "hat", AttachmentName = ["hat", "hat_b"] }, new SlotAttachmentElement { Slot = "eyes", AttachmentName = ["eyes_b"] }];

        // The listed attachments are set one after another on the same slot, so the last one
        // remains: hat_b wins over hat. ReturnSlot(0) then brings back the first name.
        hider.ReturnSlot();
        Assert.Equal(("hat_b", "eyes_b"), (Shown("hat"), Shown("eyes")));
        hider.ReturnSlot(0);
        Assert.Equal("hat", Shown("hat"));

        // The argument picks the entry, so 1 means the eyes. After 0.05 s they are still shown;
        // after 0.15 s in total the 100 ms delay has passed and the slot is empty.
        hider.AsyncSlotNull(1);
        _h.RunFor(0.05f);
        Assert.Equal("eyes_b", Shown("eyes"));
        _h.RunFor(0.1f);
        Assert.Null(Shown("eyes"));
    }

    /// <summary>
    /// The skeleton lives on another object and survives the hider. The run of 0.2 s outlasts the
    /// 100 ms delay, so the hat would be gone by then if the pending call still acted.
    /// </summary>
    [Fact]
    public void ADelayedCall_OfADestroyedHider_ChangesNothing()
    {
        var hider = _h.Spawn("hider").AddComponent<SpineHandlerNew>();
        hider._skeletonAnimation = _anim;
        hider._slotsNeedToDisabledName = [new SlotAttachmentElement { Slot = "hat" }];
        hider.AsyncSlotNull(0);
        EngineObject.Destroy(hider.GameObject);
        _h.RunFor(0.2f);
        Assert.Equal("hat", Shown("hat"));
    }

    /// <summary>
    /// An index is looked up in the player's own name list, so 1 plays "wave". PlayAnim loops and
    /// PlayAnimNotLoop doesn't; an empty name clears the track, which leaves no current animation.
    /// </summary>
    [Fact]
    public void ThePlayer_PlaysByNameOrIndex_AndAnEmptyNameStopsEverything()
    {
        var player = _h.Spawn("player").AddComponent<PlaySpineAnim>();
        player._skeleton = _anim;
        player._animationName = ["idle", "wave"];
        player.PlayAnimNotLoop(1);
        Assert.Equal("wave", _anim.CurrentAnimationName());
        Assert.False(_anim.AnimationState.GetCurrent(0)!.Loop);
        player.PlayAnim("idle");
        Assert.True(_anim.AnimationState.GetCurrent(0)!.Loop);
        player.PlayAnim("");
        Assert.Null(_anim.CurrentAnimationName());
    }

    /// <summary>
    /// The order is 2 when the component starts and 5 when the drag begins. Getting 5 back proves
    /// that it is saved in OnStartDrag and not at start-up.
    /// </summary>
    [Fact]
    public void ADraggedSkeleton_ReturnsToTheOrderItHadWhenTheDragBegan()
    {
        _anim.SortingOrder = 2;
        var pick = _anim.GameObject.AddComponent<OnSpinePickUp>();
        _h.Step();
        _anim.SortingOrder = 5;

        pick.OnStartDrag();
        Assert.Equal(OnSpinePickUp.PickedOrder, _anim.SortingOrder);
        pick.OnEndDrag();
        Assert.Equal(5, _anim.SortingOrder);
    }

    /// <summary>
    /// With no attachments given, SetTool fills the list with one entry equal to the slot name,
    /// which matches the figure's naming.
    /// </summary>
    [Fact]
    public void AnEmptyAttachmentList_IsFilledWithTheSlotsOwnName()
    {
        var element = new SlotAttachmentElement { Slot = "hat" };
        element.SetTool();
        Assert.Equal(["hat"], element.AttachmentName);
    }
}
