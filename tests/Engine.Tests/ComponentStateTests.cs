/*
 * Checks the capture and restore pair that each component offers. Every test follows the same
 * order: set known values, call CaptureState, change the component, call Restore on the captured
 * state, then compare with the first values. The changes touch as many settings as the state
 * should cover, so a setting left out of the capture shows up as a mismatch. Skeletons differ in
 * that their animation restarts instead of resuming.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tests.Animation;
using TestKit;

namespace Engine.Tests;

/// <summary>What each engine component puts back from a state it took earlier.</summary>
public class ComponentStateTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public ComponentStateTests() => _h.LoadScene("Main");

    public void Dispose() => _h.Dispose();

    [Fact]
    public void ATransform_ComesBackToItsParent_AndItsLocalPlace()
    {
        var home = _h.Spawn("home");
        var elsewhere = _h.Spawn("elsewhere");
        elsewhere.Transform.Position = new Vector3(5, 5, 0);
        var item = _h.Spawn("item", home.Transform);
        item.Transform.LocalPosition = new Vector3(1, 2, 0);
        item.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        item.Transform.LocalScale = new Vector3(2, 2, 1);
        var state = item.Transform.CaptureState();

        // Moves with the world place kept, which rewrites the local values; the restore must
        // therefore bring back the parent and the local values together.
        item.Transform.SetParent(elsewhere.Transform, true);
        item.Transform.LocalPosition = Vector3.Zero;
        item.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        item.Transform.LocalScale = Vector3.One;
        state.Restore();

        Assert.Same(home.Transform, item.Transform.Parent);
        Assert.Equal((new Vector3(1, 2, 0), new Vector3(2, 2, 1)), (item.Transform.LocalPosition, item.Transform.LocalScale));
        Assert.Equal(30f, item.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void ATransformWhoseParentWasDestroyed_KeepsItsPresentParent()
    {
        var home = _h.Spawn("home");
        var item = _h.Spawn("item", home.Transform);
        var state = item.Transform.CaptureState();
        // The item is detached before its old parent is destroyed, so it survives. Restore then
        // finds a dead parent and must leave the item at the top level.
        item.Transform.SetParent(null, true);
        EngineObject.DestroyImmediate(home);
        state.Restore();
        Assert.Null(item.Transform.Parent);
    }

    [Fact]
    public void ASpriteRenderer_ComesBackShown_WithItsSpriteColourAndSorting()
    {
        var renderer = _h.Spawn("lamp").AddComponent<SpriteRenderer>();
        var on = Sprite.FromRecipe(new ArtRecipe { Width = 4, Height = 4 }, name: "on");
        (renderer.Sprite, renderer.Color, renderer.SortingOrder, renderer.SortingLayerName) = (on, Color.White, 3, "Default");
        var state = renderer.CaptureState();

        (renderer.Sprite, renderer.Color, renderer.SortingOrder, renderer.Enabled, renderer.FlipX) =
            (null, new Color(1, 0, 0, 0.5f), 9, false, true);
        state.Restore();

        Assert.Equal((on, Color.White, 3, true, false), (renderer.Sprite, renderer.Color, renderer.SortingOrder, renderer.Enabled, renderer.FlipX));
    }

    [Fact]
    public void AColliderAndABody_ComeBackWithTheirShapeSwitchAndSpeed()
    {
        var go = _h.Spawn("ball");
        var body = go.AddComponent<Rigidbody2D>();
        // Without gravity the step below leaves the body at rest, so the captured velocity is
        // zero.
        body.GravityScale = 0;
        var box = go.AddComponent<BoxCollider2D>();
        (box.Size, box.Offset) = (new Vector2(2, 1), new Vector2(0, 0.5f));
        _h.Step();
        var (boxState, bodyState) = (box.CaptureState(), body.CaptureState());

        (box.Size, box.Offset, box.Enabled, box.IsTrigger) = (new Vector2(5, 5), Vector2.Zero, false, true);
        body.Velocity = new Vector2(3, 0);
        boxState.Restore();
        bodyState.Restore();

        Assert.Equal((new Vector2(2, 1), new Vector2(0, 0.5f), true, false), (box.Size, box.Offset, box.Enabled, box.IsTrigger));
        Assert.Equal(Vector2.Zero, body.Velocity);
        // Size (2, 1) with offset (0, 0.5) spans x from -1 to 1 and y from 0 to 1, which contains
        // the point. No step runs after the restore, so the shape must be back in the physics at
        // once.
        Assert.True(box.OverlapPoint(new Vector2(0.9f, 0.9f)), "the rebuilt shape is in the physics again");
    }

    [Fact]
    public void ASkeleton_ReplaysItsTrackZeroAnimationLooping_WithItsSkinAndSlots()
    {
        var skeleton = _h.Spawn("figure").AddComponent<SkeletonAnimation>();
        skeleton.SkeletonData = SkeletonFixture.Load();
        skeleton.SetCombinedSkin("character-base", ["Body/Body", "Face/face1"]);
        skeleton.SetAttachment("hat", "cap");
        // Played without looping and captured half a second in, yet the restored track loops and
        // starts at time 0: the state keeps which animation ran, not its progress or loop flag.
        skeleton.PlayAnimation("idle", false);
        _h.RunFor(0.5f);
        var state = skeleton.CaptureState();

        // Disturbs skin, slots, animation and the enabled switch at once. The hat goes from "cap"
        // to "hat", so its return shows that a slot choice outside the setup pose is kept too.
        skeleton.SetSkin("Face/face2");
        skeleton.ClearSlot("body");
        skeleton.SetAttachment("hat", "hat");
        skeleton.PlayAnimation("wave", false);
        skeleton.Enabled = false;
        state.Restore();

        Assert.True(skeleton.AnimationState.GetCurrent(0) is { Animation.Name: "idle", Loop: true, TrackTime: 0f });
        Assert.Equal("character-base", skeleton.Skeleton.Skin!.Name);
        Assert.Equal(("body", "cap"), (skeleton.GetAttachmentName("body"), skeleton.GetAttachmentName("hat")));
        Assert.True(skeleton.Enabled);
    }
}
