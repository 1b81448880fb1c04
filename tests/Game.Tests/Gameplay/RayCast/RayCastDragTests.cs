/*
 * Drags objects through the ray-cast router and checks which events run, in what order, and where
 * each object ends up. Two pairings are covered: a drag object whose id must match a receiver's
 * triggerID, and a drag target whose idTriger must match the id of a drag object lying still.
 * Tests place both sides with the helpers, attach journaling listeners, then feed Down, Move, Up
 * or DragTo. A match completes the target and a miss sends the dragged thing back. The last tests
 * skip the touches and invoke the multi-outcome receiver's completion chain directly.
 */
using System.Numerics;
using Borvex;
using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.Gameplay.RayCast;

/// <summary>The ray-cast drag targets, the drag objects and their receivers, dragged through the router.</summary>
public class RayCastDragTests : RayCastFixture
{
    /// <summary>
    /// Objects are picked up at Start and most receivers lie at Goal, eight units away, so a drag
    /// between them is far beyond what could pass for a tap.
    /// </summary>
    private static readonly Vector2 Start = new(-4, 0);
    private static readonly Vector2 Goal = new(4, 0);

    /// <summary>
    /// ResetField runs before the id is set, so a reset cannot undo it. The default order of 5 is
    /// what the tests expect the object to return to after a drag.
    /// </summary>
    private T DragObject<T>(string name, Vector2 at, int id, int order = 5) where T : RayCastDragObject
    {
        var drag = Thing(name, at, order).AddComponent<T>();
        drag.ResetField();
        drag.id = id;
        return drag;
    }

    /// <summary>
    /// The default order of 2 lies below the drag object's 5. A dropped object completes this
    /// receiver only if its id equals triggerId.
    /// </summary>
    private Trigger_UseRayCast_ItemTarget Receiver(string name, Vector2 at, int triggerId, int order = 2)
    {
        var receiver = Target<Trigger_UseRayCast_ItemTarget>(name, at, order);
        receiver.triggerID = triggerId;
        return receiver;
    }

    /// <summary>
    /// Events and completions share one journal, so a single comparison also checks their order.
    /// </summary>
    private void Journaled(SceneEvent list, string name) => list.AddListener(() => Journal.Add(name));

    private static Vector2 Xy(Transform t) => new(t.Position.X, t.Position.Y);

    // ---- drag objects ----

    [Fact]
    public void ADragObject_DroppedOnItsReceiver_CompletesIt_AndGoes()
    {
        var key = DragObject<ObjectTriggerByRayCast>("key", Start, id: 3);
        Journaled(key.UnityEventDrag, "drag");
        Journaled(key.UnityEventDrop, "drop");
        Journaled(key.UnityEventTrigger, "trigger");
        var lockTarget = Receiver("lock", Goal, triggerId: 3);

        Down(Start);
        Move(Start + new Vector2(1, 0));
        // During the drag the object is lifted above the rest, and its switched-off collider keeps
        // it from being hit itself at the drop point.
        Assert.Equal(RayCastDragObject.MaxOrderSorting, key.Renderer!.SortingOrder);
        Assert.False(key.Collider2D!.Enabled);
        DragTo(Start + new Vector2(1, 0), Goal);

        // The drag event runs once, although the finger moves more than once. The receiver
        // completes before the object's own trigger event, and a successful drop does not run the
        // drop event at all.
        Assert.Equal(["drag", "lock", "trigger"], Journal);
        Assert.False(key.GameObject.ActiveSelf);
        Assert.True(lockTarget.IsActive);
        // A completed receiver can no longer be hit, so later drops on it find nothing.
        Assert.False(lockTarget.Box2D!.Enabled);
    }

    [Fact]
    public void ADragObject_DroppedOnNothing_GoesBackToItsStartAndOrder_AndRunsOnlyItsDropEvent()
    {
        var key = DragObject<ObjectTriggerByRayCast>("key", Start, id: 3);
        // Given a depth of 2 to show that this kind does not bring it back: after the return the
        // depth is 0.
        key.Transform.Position = new Vector3(Start, 2f);
        Journaled(key.UnityEventDrop, "drop");
        Journaled(key.UnityEventTrigger, "trigger");

        DragTo(Start, new Vector2(0, 5));

        Assert.Equal(["drop"], Journal);
        Assert.Equal(new Vector3(Start, 0), key.Transform.Position);
        Assert.Equal(5, key.Renderer!.SortingOrder);
        Assert.True(key.Collider2D!.Enabled);
        Assert.True(key.GameObject.ActiveSelf);
    }

    [Fact]
    public void ADragObject_DroppedWhereAnotherReceiverIsTopmost_IsRestored_AndTheMatchingOneBelowStaysUndone()
    {
        var key = DragObject<ObjectTriggerByRayCast>("key", Start, id: 3);
        Journaled(key.UnityEventDrop, "drop");
        Receiver("lock", Goal, triggerId: 3, order: 2);
        // The lid, order 6, overlaps the lock, order 2, and the drop at x 4.25 falls on both. Only
        // the topmost is asked, and its id 4 does not match 3, so the drop fails even though the
        // right receiver lies beneath.
        Receiver("lid", Goal + new Vector2(0.5f, 0), triggerId: 4, order: 6);

        DragTo(Start, Goal + new Vector2(0.25f, 0));

        Assert.Equal(["drop"], Journal);
        Assert.Equal(Start, Xy(key.Transform));
    }

    [Fact]
    public void ADragObjectKeptOnSuccess_StaysTouchable_AndASecondDropOnTheDoneReceiverSnapsBackToWhereThatDragBegan()
    {
        var key = DragObject<ObjectTriggerByRayCast>("key", Start, id: 3);
        // Keeps the object in play after a correct drop. It stays where it was dropped, with its
        // order and collider restored, ready for another drag.
        key.turnOnSuccess = true;
        Journaled(key.UnityEventDrop, "drop");
        Journaled(key.UnityEventTrigger, "trigger");
        Receiver("lock", Goal, triggerId: 3);

        DragTo(Start, Goal);
        Assert.Equal(["lock", "trigger"], Journal);
        Assert.True(key.GameObject.ActiveSelf);
        Assert.Equal(Goal, Xy(key.Transform));
        Assert.Equal(5, key.Renderer!.SortingOrder);
        Assert.True(key.Collider2D!.Enabled);

        // The lock is done and no longer answers, so this drop fails. The object goes back to
        // Goal, where this second drag began, and not to its first place at Start.
        var second = Goal + new Vector2(0.5f, 0.5f);
        DragTo(Goal, second, frames: 2);
        Assert.Equal(["lock", "trigger", "drop"], Journal);
        Assert.Equal(Goal, Xy(key.Transform));
    }

    [Fact]
    public void ASelectionWithoutADrag_EndsNothing()
    {
        var key = DragObject<ObjectTriggerByRayCast>("key", Start, id: 3);
        Journaled(key.UnityEventDrop, "drop");
        // Order and events change only once a drag begins, so a plain tap leaves no trace on this
        // kind of object.
        Tap(Start);
        Assert.Empty(Journal);
        Assert.False(key.IsStartingDrag);
        Assert.Equal(5, key.Renderer!.SortingOrder);
    }

    [Fact]
    public void ADragObjectThatCannotBeDragged_StaysPut()
    {
        var key = DragObject<ObjectTriggerByRayCast>("key", Start, id: 3);
        // The whole drag is refused: the object does not move, and its drag event does not run
        // either.
        key.IsNotDrag = true;
        Journaled(key.UnityEventDrag, "drag");
        DragTo(Start, Goal);
        Assert.Empty(Journal);
        Assert.Equal(Start, Xy(key.Transform));
    }

    public static TheoryData<bool, bool, bool, float, float> Follows => new()
    {
        // skeletal, ignores the grab offset, with a fixed offset → where the object is with the finger at (1, 1), its
        // grab offset taken at the drag's first point (0.75, 0.5) from its start at the origin
        { false, false, false, 1f, 1f },
        { false, false, true, 1.25f, 0.5f },
        { true, false, false, 0.25f, 0.5f },
        { true, true, false, 1f, 1f },
        { true, true, true, 1.25f, 0.5f },
    };

    /// <summary>
    /// The object starts at the origin and the drag's first point is (0.75, 0.5), so the grab
    /// offset is (-0.75, -0.5). With the finger at (1, 1) a skeletal object stands at (0.25, 0.5),
    /// while others centre on the finger. A fixed offset of (0.25, -0.5) gives (1.25, 0.5).
    /// NotCheckAnimDrag makes a skeletal object follow like a plain one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Follows))]
    public void ADraggedObject_FollowsTheFinger_KeepingTheGrabOffsetOnlyWhenSkeletal(bool skeletal, bool notCheckAnim, bool withOffset, float x, float y)
    {
        var prop = DragObject<ObjectTriggerByRayCast>("prop", Vector2.Zero, id: 1);
        if (skeletal) prop.GameObject.AddComponent<SkeletonAnimation>();
        prop.NotCheckAnimDrag = notCheckAnim;
        prop.HaveOffsetPos = withOffset;
        prop.OffsetPos = new Vector2(0.25f, -0.5f);

        Down(new Vector2(0.5f, 0));
        Move(new Vector2(0.75f, 0.5f));
        Move(new Vector2(1, 1));

        Assert.Equal(new Vector3(x, y, 0), prop.Transform.Position);
    }

    /// <summary>
    /// A wrong receiver runs the general drop event first and then the wrong one. A correct drop
    /// runs neither, only the receiver's completion and then the correct event.
    /// </summary>
    public static TheoryData<string, string[]> WrongEventDrops => new()
    {
        // where it is dropped → the events that run, in order
        { "nothing", new[] { "drag", "drop" } },
        { "wrong", new[] { "drag", "drop", "wrong-drop" } },
        { "right", new[] { "drag", "lock", "correct" } },
    };

    [Theory]
    [MemberData(nameof(WrongEventDrops))]
    public void TheVariantWithWrongEvents_TellsACorrectDropFromAWrongOneAndFromNothing(string where, string[] events)
    {
        var key = DragObject<ObjectTriggerByRayCast_WithWrongEvents>("key", Start, id: 3);
        key.Transform.Position = new Vector3(Start, 1.5f);
        Journaled(key.OnDrag, "drag");
        Journaled(key.OnDrop, "drop");
        Journaled(key.OnCorrectDrop, "correct");
        Journaled(key.OnWrongDrop, "wrong-drop");
        Receiver("lock", Goal, triggerId: 3);
        var lid = new Vector2(0, -5);
        Receiver("lid", lid, triggerId: 4);

        // The lid lies at (0, -5) with id 4, a receiver of the wrong id, while (0, 6) holds
        // nothing.
        DragTo(Start, where switch { "right" => Goal, "wrong" => lid, _ => new Vector2(0, 6) });

        Assert.Equal(events, Journal);
        // A correct drop hides the object, so the checks on its return apply only to the other two
        // cases.
        if (where == "right")
        {
            Assert.False(key.GameObject.ActiveSelf);
            return;
        }
        // Going back it keeps its depth, which the drag had set to 0.
        Assert.Equal(new Vector3(Start, 0), key.Transform.Position);
        Assert.Equal(5, key.Renderer!.SortingOrder);
        Assert.True(key.Collider2D!.Enabled);
    }

    [Theory]
    [InlineData("a tap")]
    [InlineData("a drag of an object that cannot be dragged")]
    public void ATouchThatStartedNoDrag_IsNoDrop_EvenOverAnotherReceiver(string touch)
    {
        var key = DragObject<ObjectTriggerByRayCast_WithWrongEvents>("key", Start, id: 3, order: 5);
        key.IsNotDrag = touch != "a tap";
        Journaled(key.OnDrop, "drop");
        Journaled(key.OnWrongDrop, "wrong-drop");
        // With this lid under the key, a touch end mistaken for a drop would journal both "drop"
        // and "wrong-drop". An empty spot would not reveal the second.
        Receiver("lid", Start, triggerId: 4, order: 2); // the key lies on a receiver that is not its own

        if (touch == "a tap") Tap(Start);
        else DragTo(Start, Start + new Vector2(0.5f, 0));
        // Any drop the router hands over for this touch, as for every end of a touch on it.
        key.DropItem(Start);

        Assert.Empty(Journal);
        Assert.Equal(new Vector3(Start, 0), key.Transform.Position);
    }

    [Fact]
    public void ResetPosItem_OfTheVariant_KeepsTheDepth_AndIsBindable()
    {
        var key = DragObject<ObjectTriggerByRayCast_WithWrongEvents>("key", Start, id: 3);
        // Selecting stores the place to return to. The reset then takes x and y from there but
        // leaves the current depth, so (2, 2, 1.5) becomes (-4, 0, 1.5).
        key.SelectItem(Start);
        key.Transform.Position = new Vector3(2, 2, 1.5f);
        key.ResetPosItem();
        Assert.Equal(new Vector3(Start, 1.5f), key.Transform.Position);

        var registry = new ContentRegistry();
        registry.Scan(typeof(RayCastDragObject).Assembly);
        // Assert.Single fails on none as well as on several, so each method must be found exactly
        // once by name. ResetPosItem is looked up on a derived type although the base class names
        // it.
        Assert.Single(registry.FindOperations(typeof(ObjectTriggerByRayCast), nameof(RayCastDragObject.ResetPosItem)));
        Assert.Single(registry.FindOperations(typeof(Trigger_UseRayCast_ItemTarget_2), nameof(Trigger_UseRayCast_ItemTarget_2.SetTriggerItemMulID)));
    }

    [Fact]
    public void TheSecondKind_DropsAsTheFirst()
    {
        var key = DragObject<ObjectTriggerByRayCast2>("key", Start, id: 3);
        Journaled(key.UnityEventTrigger, "trigger");
        Receiver("lock", Goal, triggerId: 3);
        DragTo(Start, Goal);
        Assert.Equal(["lock", "trigger"], Journal);
        Assert.False(key.GameObject.ActiveSelf);
    }

    [Fact]
    public void AReceiverWithoutACompletionChain_StillCountsAsACorrectDrop()
    {
        var key = DragObject<ObjectTriggerByRayCast>("key", Start, id: 3);
        Journaled(key.UnityEventTrigger, "trigger");
        // Built from Thing instead of Target, so it has no level action to journal. The matching
        // id alone makes the drop correct, and the key still runs its trigger event and goes.
        var bare = Thing("bare", Goal).AddComponent<Trigger_UseRayCast_ItemTarget>();
        bare.ResetField();
        bare.triggerID = 3;
        DragTo(Start, Goal);
        Assert.Equal(["trigger"], Journal);
        Assert.False(key.GameObject.ActiveSelf);
    }

    // ---- drag targets ----

    private Drag_UseRayCast_ItemTarget DragTarget(string name, int idTrigger)
    {
        var target = Target<Drag_UseRayCast_ItemTarget>(name, Start, order: 4);
        // The roles are turned round here: the target is what the finger drags, and the
        // ObjectTriggerByRayCast with the same id is the place to drop it.
        target.idTriger = idTrigger;
        return target;
    }

    [Fact]
    public void ADragTarget_DroppedOnItsDropObject_Completes_AndByDefaultGoesWhileTheDropObjectStays()
    {
        var apple = DragTarget("apple", 7);
        Journaled(apple.UnityEventDrag, "drag");
        var basket = DragObject<ObjectTriggerByRayCast>("basket", Goal, id: 7);

        DragTo(Start, Goal);

        Assert.Equal(["drag", "apple"], Journal);
        Assert.False(apple.GameObject.ActiveSelf);
        Assert.True(basket.GameObject.ActiveSelf);
        // The target keeps hold of the object it was dropped on.
        Assert.Same(basket, apple.ObjectTriggerByRayCast);
    }

    [Fact]
    public void ADragTargetKeptOnDrop_StaysVisibleAtTheDropPoint_DrawnAtThreeHundred()
    {
        var apple = DragTarget("apple", 7);
        // The two flags set which side is still active after the drop: ActiveStatusObjectDrop for
        // the dragged target and ActiveStatusObjectTarget for the object it landed on. These
        // values turn the default outcome round.
        apple.ActiveStatusObjectDrop = true;
        apple.ActiveStatusObjectTarget = false;
        var basket = DragObject<ObjectTriggerByRayCast>("basket", Goal, id: 7);

        DragTo(Start, Goal);

        Assert.True(apple.GameObject.ActiveSelf);
        Assert.Equal(Goal, Xy(apple.Transform));
        Assert.Equal(Drag_UseRayCast_ItemTarget.SelectedOrder, apple.Renderer!.SortingOrder);
        Assert.False(basket.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A miss runs the drop event if either IsUseDropEvent or IsInSpineAnim is set, and with
    /// neither it only sends the target back. The bowl has id 8 against the target's 7, so landing
    /// on it counts as a miss.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, new string[0])]
    [InlineData(true, false, false, new[] { "drop" })]
    [InlineData(false, true, true, new[] { "drop" })]
    public void ADragTarget_DroppedElsewhere_GoesBack_RunningItsDropEventOnlyWhenAsked(bool useDropEvent, bool inSpine, bool scaled, string[] events)
    {
        var apple = DragTarget("apple", 7);
        apple.IsUseDropEvent = useDropEvent;
        apple.IsInSpineAnim = inSpine;
        apple.IsScale = scaled;
        Journaled(apple.UnityEventDrop, "drop");
        DragObject<ObjectTriggerByRayCast>("bowl", Goal, id: 8);

        Down(Start);
        Move(Start + new Vector2(1, 0));
        // The scaled row grows by half as soon as the drag starts, and the miss must bring it back
        // to full size one.
        Assert.Equal(scaled ? new Vector3(1.5f, 1.5f, 1) : Vector3.One, apple.Transform.LocalScale);
        Assert.False(apple.Col2D!.Enabled);
        Move(Goal);
        Up(Goal);

        Assert.Equal(events, Journal);
        Assert.Equal(new Vector3(Start, 0), apple.Transform.Position);
        Assert.Equal(4, apple.Renderer!.SortingOrder);
        Assert.True(apple.Col2D!.Enabled);
        // A target marked as part of a spine animation ends with its own renderer off after going
        // back; the others end with it on.
        Assert.Equal(!inSpine, apple.Renderer.Enabled);
        Assert.Equal(Vector3.One, apple.Transform.LocalScale);
    }

    [Fact]
    public void ASelectedDragTargetReleasedWithoutMoving_StaysAtThreeHundredInItsPlace()
    {
        var apple = DragTarget("apple", 7);
        // Unlike a drag object, this target is raised on selection, before any movement. Only a
        // finished drag restores its order, so a tap leaves it at SelectedOrder.
        Tap(Start);
        Assert.Equal(Drag_UseRayCast_ItemTarget.SelectedOrder, apple.Renderer!.SortingOrder);
        Assert.Equal(Start, Xy(apple.Transform));
        Assert.Empty(Journal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADragDropTarget_CompletesWherever_ThenVanishesOrFallsAway(bool hide)
    {
        var leaf = Target<DragDrop_UseRayCast_ItemTarget>("leaf", Start);
        leaf.IsHideObject = hide;
        Journaled(leaf.StartCallback, "start");

        // Nothing lies at this point: this kind needs no receiver and completes wherever it is let
        // go, its start event running before the level action.
        DragTo(Start, new Vector2(0, 3));

        Assert.Equal(["start", "leaf"], Journal);
        Assert.Equal(!hide, leaf.GameObject.ActiveSelf);
        if (hide) return;
        H.RunFor(0.5f);
        // It was dropped at y 3, so anything up to 2.9 after half a second proves that the fall is
        // under way. By 1.1 seconds it has reached -17 and is switched off.
        Assert.InRange(leaf.Transform.Position.Y, -17f, 2.9f);
        H.RunFor(0.6f);
        Assert.Equal(-17f, leaf.Transform.Position.Y, 3);
        Assert.False(leaf.GameObject.ActiveSelf);
    }

    // ---- the multi-outcome receiver ----

    [Theory]
    [InlineData(-1, new string[0])]
    [InlineData(2, new[] { "two-first" })]
    [InlineData(5, new[] { "five" })]
    [InlineData(9, new string[0])]
    public void TheMultiOutcomeReceiver_RunsTheFirstEntryOfTheChosenId(int chosen, string[] events)
    {
        var pot = Target<Trigger_UseRayCast_ItemTarget_2>("pot", Goal);
        // Id 2 appears twice to show that only the first match runs; "two-second" must stay out of
        // the journal. Id 9 matches no entry, so only the level action is left.
        var entries = new[] { ("two-first", 2), ("five", 5), ("two-second", 2) };
        pot.TriggerItemMulEvents = Array.ConvertAll(entries, e =>
        {
            var entry = new TriggerItemMulEvent { ID = e.Item2 };
            Journaled(entry.UnityEvent, e.Item1);
            return entry;
        });
        // The row with -1 skips the call altogether and so tests a receiver for which no id was
        // chosen.
        if (chosen != -1) pot.SetTriggerItemMulID(chosen);

        pot.CallbackEnd!.Invoke();

        // Its step joined the chain when it was enabled, before the level wired its action.
        Assert.Equal([.. events, "pot"], Journal);
    }

    [Fact]
    public void TheMultiOutcomeReceiver_Disabled_RunsNoEntry()
    {
        var pot = Target<Trigger_UseRayCast_ItemTarget_2>("pot", Goal);
        var entry = new TriggerItemMulEvent { ID = 1 };
        Journaled(entry.UnityEvent, "one");
        pot.TriggerItemMulEvents = [entry];
        pot.SetTriggerItemMulID(1);
        // Disabling takes the receiver's own step out of the completion chain, even with a
        // matching id already chosen. The level action stays in the chain and still runs.
        pot.Enabled = false;
        pot.CallbackEnd!.Invoke();
        Assert.Equal(["pot"], Journal);
    }

    [Fact]
    public void TheMultiOutcomeReceiver_AlsoRunsItsOwnSceneEvents_AsEveryTargetDoes()
    {
        var pot = Target<Trigger_UseRayCast_ItemTarget_2>("pot", Goal);
        Journaled(pot.UnityEvent, "pot's reaction");
        var entry = new TriggerItemMulEvent { ID = 1 };
        Journaled(entry.UnityEvent, "one");
        pot.TriggerItemMulEvents = [entry];
        pot.SetTriggerItemMulID(1);

        pot.CallbackEnd!.Invoke();

        // Both kinds of event must run, but this test leaves their order open.
        Assert.Contains("pot's reaction", Journal);
        Assert.Contains("one", Journal);
    }
}
