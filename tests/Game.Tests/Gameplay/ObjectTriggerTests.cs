/*
 * Drives ObjectTrigger props with simulated pointer input and physics steps, and checks how they
 * meet ItemTargetTypeTrigger targets. A typical test builds a target with TriggerTarget, passes it
 * to Wire, builds a prop with Prop, then moves the pointer through DragThrough or Drop. A drop
 * completes when the prop's ID equals the target's idObjectTrigger, and shows up as a "level"
 * entry in the Journal. Otherwise the tests read the prop's position, sorting orders and
 * ItemTargetTriggerCurrent. Physics must step between a move and a check, which is why the drag
 * helper steps after each leg.
 */
using System.Numerics;
using Borvex;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.Gameplay;

/// <summary>Props dragged onto trigger targets with fed touches; the targets' floating bodies make the contacts.</summary>
public class ObjectTriggerTests : TargetFixture
{
    private static readonly Vector2 Start = new(-3, -3);
    private static readonly Vector2 TargetAt = new(3, 3);
    /// <summary>
    /// Differs from the mesh order 4 used below, so a test can tell which renderer the prop took
    /// its start order from.
    /// </summary>
    private const int OwnOrder = 7;

    /// <summary>
    /// The number is what a prop's ID is matched against, while ownId is the target's separate
    /// identity and may be shared by several targets. ResetField runs before both are set, so it
    /// cannot overwrite them.
    /// </summary>
    private ItemTargetTypeTrigger TriggerTarget(Vector2 at, int number, int ownId = 0)
    {
        var target = Target<ItemTargetTypeTrigger>(at, withSprite: true);
        target.GameObject.AddComponent<Rigidbody2D>();
        target.ResetField();
        target.idObjectTrigger = number;
        target.ID = ownId;
        return target;
    }

    /// <summary>A prop as content gives it: a sprite over the targets (and maybe a mesh) and a 1 × 1 trigger box, no body.</summary>
    private ObjectTrigger Prop(Vector2 at, int id, int? meshOrder = null)
    {
        var go = H.Spawn("Prop" + id);
        go.Transform.Position = new Vector3(at, 0);
        go.AddComponent<SpriteRenderer>().SortingOrder = OwnOrder;
        if (meshOrder is { } order) go.AddComponent<MeshRenderer>().SortingOrder = order;
        var box = go.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        var prop = go.AddComponent<ObjectTrigger>();
        prop.ID = id;
        prop.Box2D = box;
        // One step passes before the prop is handed out, so tests move and configure it after its
        // first frame.
        H.Step();
        return prop;
    }

    /// <summary>
    /// Presses at the start and leaves the pointer down, so a test can inspect the prop in
    /// mid-drag. Each leg is cut into five moves: from (-3, -3) to (3, 3) they land at -1.8, -0.6,
    /// 0.6, 1.8 and 3 on both axes. The four steps at the end of a leg let physics report the
    /// contacts there.
    /// </summary>
    private void DragThrough(Vector2 from, params Vector2[] points)
    {
        Down(from);
        var at = from;
        foreach (var point in points)
        {
            for (int i = 1; i <= 5; i++) Move(Vector2.Lerp(at, point, i / 5f));
            at = point;
            H.Step(4);
        }
    }

    /// <summary>
    /// Needs at least one point, because the release happens at the last one and an empty list
    /// would throw.
    /// </summary>
    private void Drop(Vector2 from, params Vector2[] points)
    {
        DragThrough(from, points);
        Up(points[^1]);
    }

    /// <summary>
    /// Compares to three decimals, since the place comes out of float interpolation and pointer
    /// conversion. Z is not checked.
    /// </summary>
    private static void AssertAt(Vector2 expected, Transform t)
    {
        Assert.Equal(expected.X, t.Position.X, 3);
        Assert.Equal(expected.Y, t.Position.Y, 3);
    }

    [Theory]
    [InlineData(LevelType.Normal)]
    [InlineData(LevelType.AcrossTheRiver)]
    public void ADropOnItsTarget_Completes_ThePropGoes_ButInARiverCrossingItReturnsToItsStartAndStaysUsable(LevelType kind)
    {
        Play.CurrentLevelType = kind;
        var target = TriggerTarget(TargetAt, 3);
        target.IsNotDisableBox2D = true;
        Wire(target);
        var prop = Prop(Start, 3);
        prop.IsCanGetIDObject = true;
        prop.IDObject = 42;
        var sprite = prop.GetComponent<SpriteRenderer>()!;

        DragThrough(Start, TargetAt);
        // Has to be read before the release, which puts the prop's own order back in the river
        // case.
        Assert.Equal(ObjectTrigger.DragSpriteOrder, sprite.SortingOrder);
        Assert.Same(target, prop.ItemTargetTriggerCurrent);
        Up(TargetAt);

        Assert.Equal(["level"], Journal);
        Assert.Equal(42, target.IDObjectTriggerCurrent);
        Assert.Null(prop.ItemTargetTriggerCurrent);
        bool river = kind == LevelType.AcrossTheRiver;
        Assert.Equal(river, prop.GameObject.ActiveSelf);
        // In the normal case the prop is inactive by now, so the return to the start concerns the
        // river crossing alone.
        if (!river) return;
        Assert.Same(prop, target.ObjectTriggerCurrent);
        AssertAt(Start, prop.Transform);
        Assert.Equal(OwnOrder, sprite.SortingOrder);

        // A second full drop proves that both prop and target still work: the Journal grows from
        // one entry to two.
        Drop(Start, TargetAt);
        Assert.Equal(["level", "level"], Journal);
    }

    /// <summary>
    /// Prop 3 meets target 9, so nothing matches. Both rows snap back and call the reset action
    /// once; they differ just in the sorting order left on the sprite.
    /// </summary>
    [Theory]
    [InlineData(false, OwnOrder)]
    [InlineData(true, ObjectTrigger.DragSpriteOrder)]
    public void ADropOnATargetOfAnotherNumber_SnapsBack_KeepingTheDragOrderWhenToldNotToRestoreIt(bool notSetStartOrder, int orderAfter)
    {
        var target = TriggerTarget(TargetAt, 9);
        Wire(target);
        var prop = Prop(Start, 3);
        prop.NotSetStartOrder(notSetStartOrder);
        var resets = 0;
        prop.onResetAction = () => resets++;

        Drop(Start, TargetAt);

        Assert.Empty(Journal);
        Assert.True(prop.GameObject.ActiveSelf);
        AssertAt(Start, prop.Transform);
        Assert.Equal(orderAfter, prop.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Equal(Vector2.One, prop.Box2D!.Size);
        Assert.Equal(1, resets);
    }

    /// <summary>
    /// The sprite is spawned with order 7 and the mesh with 4, yet both end at 4, because the
    /// mesh's order is taken as the start order for the pair. There is no target in this test, so
    /// the release counts as a miss.
    /// </summary>
    [Fact]
    public void APropWithAMesh_StartsFromTheMeshesOrder_DrawsItAt100WhileDragged_AndPutsBothBackOnAMiss()
    {
        var prop = Prop(Start, 3, meshOrder: 4);

        DragThrough(Start, TargetAt);
        Assert.Equal((ObjectTrigger.DragSpriteOrder, ObjectTrigger.DragMeshOrder), (prop.SpriteRenderer!.SortingOrder, prop.MeshRenderer!.SortingOrder));
        Up(TargetAt);

        Assert.Equal((4, 4), (prop.SpriteRenderer.SortingOrder, prop.MeshRenderer.SortingOrder));
    }

    [Fact]
    public void APropThatCannotBeDragged_StaysPut_AndSnapsToWhereThePointerWentDown()
    {
        var prop = Prop(Start, 3);
        prop.IsNotDrag = true;
        // Moves the prop 0.2 to the right of the press point. Its box reaches 0.5 to each side, so
        // the press still hits it, and an end at x = -2.8 can be told from the pointer's -3.
        prop.Transform.Position = new Vector3(Start + new Vector2(0.2f, 0), 0);
        var downs = 0;
        prop.onMouseDownAction = () => downs++;

        Drop(Start, TargetAt);

        Assert.Equal(1, downs);
        AssertAt(Start + new Vector2(0.2f, 0), prop.Transform);
        Assert.False(prop.IsDraging);
    }

    [Fact]
    public void LeavingAnotherTargetOfTheSameOwnId_KeepsTheMatch_OnlyLeavingTheMatchedOneClearsIt()
    {
        // Both targets keep the default own id 0; only the first takes number 3.
        var matched = TriggerTarget(TargetAt, 3);
        TriggerTarget(TargetAt + new Vector2(1.5f, 0), 8);
        Wire(matched);
        var prop = Prop(Start, 3);

        // Onto the matched target, into the other one where they overlap, and back off the other.
        DragThrough(Start, TargetAt, TargetAt + new Vector2(0.9f, 0), TargetAt);
        // The prop at x = 3.9 touched both targets and then left the one at 4.5. Since both have
        // own id 0, clearing the match by comparing ids would lose it here.
        Assert.Same(matched, prop.ItemTargetTriggerCurrent);
        DragThrough(TargetAt, TargetAt - new Vector2(3, 0));
        Assert.Null(prop.ItemTargetTriggerCurrent);
    }

    [Fact]
    public void ContactsFollowADraggedProp_AlsoOnceTheTargetsBodyHasGoneToSleep()
    {
        var target = TriggerTarget(TargetAt, 3);
        Wire(target);
        var prop = Prop(Start, 3);

        DragThrough(Start, TargetAt);
        Assert.Same(target, prop.ItemTargetTriggerCurrent);
        // Held still long enough for the resting body to sleep, then moved off in one jump.
        H.RunFor(3f);
        // A single move with no points in between, so the exit has to be noticed from the new
        // position even though the target's body is at rest.
        Move(Start);
        H.Step(4);
        Assert.Null(prop.ItemTargetTriggerCurrent);
        Move(TargetAt);
        H.Step(4);
        Assert.Same(target, prop.ItemTargetTriggerCurrent);
        Up(TargetAt);
        Assert.Equal(["level"], Journal);
    }

    /// <summary>
    /// The numbers match, so the block alone explains the empty Journal. The release is skipped as
    /// a whole, including the snap back, which leaves the prop at the target.
    /// </summary>
    [Fact]
    public void ABlockedProp_IsStillDragged_ButItsContactsAndReleaseAreSkipped_SoItStaysWhereItWasDropped()
    {
        var target = TriggerTarget(TargetAt, 3);
        Wire(target);
        var prop = Prop(Start, 3);
        prop.BlockTriger(true);

        Drop(Start, TargetAt);

        Assert.Null(prop.ItemTargetTriggerCurrent);
        Assert.Empty(Journal);
        AssertAt(TargetAt, prop.Transform);
        Assert.True(prop.GameObject.ActiveSelf);
    }

    [Fact]
    public void WhileTheInputIsHeld_APropNeitherFollowsNorReleases()
    {
        var target = TriggerTarget(TargetAt, 3);
        Wire(target);
        var prop = Prop(Start, 3);
        // Set after the prop exists and before the press, so the whole gesture falls into the held
        // time. The matching target shows that the hold is what prevents completion.
        Play.IsPlaying = false;
        Drop(Start, TargetAt);
        AssertAt(Start, prop.Transform);
        Assert.Empty(Journal);
    }

    [Fact]
    public void ItsResetPlace_IsAWorldPlace_ThatHoldsAcrossAChangeOfParent()
    {
        // A prop carried on a moving raft and set back on the shore returns, after a missed drop, to where it was
        // recorded in the world, whichever parent it had when it was recorded.
        var prop = Prop(Start, 1);
        var raft = H.Spawn("Raft");
        raft.Transform.Position = new Vector3(4, 1, 0);
        raft.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        prop.Transform.SetParent(raft.Transform, false);
        prop.Transform.LocalPosition = Vector3.Zero;
        prop.SetStartPosition();
        // The raft carries the prop away from (4, 1) after the place was recorded. Unparenting
        // then keeps the prop at (-2, 5), so the reset has a real distance to cover; a place kept
        // in raft coordinates would have been (0, 0, 0).
        raft.Transform.Position = new Vector3(-2, 5, 0);
        var recorded = prop.StartPos;
        prop.Transform.SetParent(null, true);

        prop.ResetDefault();

        Assert.Equal(new Vector3(4, 1, 0), recorded);
        Assert.Equal(recorded, prop.Transform.Position);
    }
}
