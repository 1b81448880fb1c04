/*
 * Drags level items with simulated touches and checks what a release does on the right zone, on a
 * wrong one or on none. Item and Zone build the two sides, which match when the zone's ID equals
 * the item's idObjectTrigger. DragThrough presses and moves without letting go, so a test can look
 * at the item in mid-drag, and Up then decides the outcome. Callbacks write to Journal, where
 * "level" marks a completed target. ItemTargetDrag and AnimTargetDrag depend on zone contacts,
 * while ItemTargetDragDrop completes after a drag without any zone.
 */
using System.Numerics;
using Borvex;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.Gameplay;

/// <summary>The drag targets and their drop zones, dragged with fed touches; contacts come from the physics steps.</summary>
public class DragTargetTests : TargetFixture
{
    /// <summary>
    /// Start and ZoneAt lie six units apart on both axes, so the 2 × 2 boxes placed there are well
    /// clear of each other before a drag.
    /// </summary>
    private static readonly Vector2 Start = new(-3, -3);
    private static readonly Vector2 ZoneAt = new(3, 3);
    private const int OwnOrder = 5;

    /// <summary>A drag item as content gives it: a 2 × 2 box, a sprite at its own order and a floating dynamic body.</summary>
    private T Item<T>(Vector2 at) where T : BaseItemTarget
    {
        var target = Target<T>(at, withSprite: true);
        target.GetComponent<SpriteRenderer>()!.SortingOrder = OwnOrder;
        target.GameObject.AddComponent<Rigidbody2D>();
        target.ResetField();
        return target;
    }

    /// <summary>A drop zone that cannot be dragged, drawn under the items.</summary>
    private ObjectTrigger Zone(Vector2 at, int id, string? name = null)
    {
        var go = H.Spawn(name ?? "Zone" + id);
        go.Transform.Position = new Vector3(at, 0);
        go.AddComponent<SpriteRenderer>();
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2, 2);
        box.IsTrigger = true;
        var zone = go.AddComponent<ObjectTrigger>();
        zone.ID = id;
        zone.IsNotDrag = true;
        zone.Box2D = box;
        return zone;
    }

    /// <summary>Goes down at <paramref name="from"/>, moves to each point a frame at a time, and waits there for contacts.</summary>
    private void DragThrough(Vector2 from, params Vector2[] points)
    {
        Down(from);
        var at = from;
        foreach (var point in points)
        {
            // Five moves cover a leg, so from Start to ZoneAt the finger advances 1.2 units on
            // each axis per move. The four steps after a leg give the physics time to report
            // entering or leaving a zone before the test goes on.
            for (int i = 1; i <= 5; i++) Move(Vector2.Lerp(at, point, i / 5f));
            at = point;
            H.Step(4);
        }
    }

    /// <summary>
    /// Needs at least one point, since the release happens at the last one.
    /// </summary>
    private void Drop(params Vector2[] points)
    {
        DragThrough(Start, points);
        Up(points[^1]);
    }

    /// <summary>
    /// Compares X and Y to three decimals and leaves Z out.
    /// </summary>
    private static void AssertAt(Vector2 expected, Transform t)
    {
        Assert.Equal(expected.X, t.Position.X, 3);
        Assert.Equal(expected.Y, t.Position.Y, 3);
    }

    [Fact]
    public void ARightDrop_Completes_AndTheItemGoes_DrawnAt300WhileDragged()
    {
        var item = Item<ItemTargetDrag>(Start);
        Zone(ZoneAt, 2);
        item.idObjectTrigger = 2;
        Wire(item);
        item.onMouseDownAction = () => Journal.Add("down");
        item.UnityEventDrag.AddListener(() => Journal.Add("drag-event"));
        item.InitStartCallback(() => Journal.Add("start"), null);
        var sprite = item.GetComponent<SpriteRenderer>()!;

        // Stops before the release, because the raised order, the drag flag and the probe-sized
        // box can be seen only while the finger is down.
        DragThrough(Start, ZoneAt);
        Assert.Equal(ItemTargetDrag.DragOrder, sprite.SortingOrder);
        Assert.True(item.IsDraging);
        Assert.Equal(DragProbe.Size, item.Box2D!.Size);
        Up(ZoneAt);

        // The drag event and the start callback appear once although the drag takes several moves,
        // and the level hears of it last, on release.
        Assert.Equal(["down", "drag-event", "start", "level"], Journal);
        Assert.False(item.GameObject.ActiveSelf);
    }

    [Fact]
    public void AWrongDrop_ReturnsTheItemToItsStart_AtItsOwnOrderAndSize_WithItsBox()
    {
        var item = Item<ItemTargetDrag>(Start);
        // The zone has ID 1 and the item wants 2, so the item touches a zone but gets no match.
        Zone(ZoneAt, 1);
        item.idObjectTrigger = 2;
        item.IsScale = true;
        Wire(item);
        var resets = 0;
        item.onResetAction = () => resets++;

        DragThrough(Start, ZoneAt);
        // Scaling depends on IsScale, set above; the release has to bring the scale back to one
        // together with the order and the box.
        Assert.Equal(DragProbe.DragScale, item.Transform.LocalScale.X);
        Up(ZoneAt);

        Assert.Empty(Journal);
        Assert.True(item.GameObject.ActiveSelf);
        AssertAt(Start, item.Transform);
        Assert.Equal(OwnOrder, item.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Equal(Vector3.One, item.Transform.LocalScale);
        Assert.Equal((new Vector2(2, 2), Vector2.Zero), (item.Box2D!.Size, item.Box2D.Offset));
        Assert.Equal(1, resets);
    }

    /// <summary>
    /// Only IsCanDrop makes a missed item fall, and IsNotUsingCallbackWhenDrop then decides whether
    /// the level is told. An item that stands in for a figure goes back to its start, runs its drop
    /// event and then reports the miss, while a plain one returns silently.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, string[], bool> Misses => new()
    {
        // kind, IsCanDrop, IsNotUsingCallbackWhenDrop, IsInSpineAnim, journal, falls
        { "plain", false, false, false, [], false },
        { "can drop", true, false, false, ["level"], true },
        { "can drop without the callback", true, true, false, [], true },
        { "stands in for a figure", false, false, true, ["drop-event", "miss"], false },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void AMiss_ReturnsOrFallsByKind(string kind, bool canDrop, bool noCallback, bool spine, string[] journal, bool falls)
    {
        var item = Item<ItemTargetDrag>(Start);
        item.IsCanDrop = canDrop;
        item.IsNotUsingCallbackWhenDrop = noCallback;
        item.IsInSpineAnim = spine;
        item.UnityEventDrop.AddListener(() => Journal.Add("drop-event"));
        Wire(item);
        item.InitStartCallback(null, () => Journal.Add("miss"));
        var offZone = new Vector2(2, -2);

        Drop(offZone);

        Assert.True(journal.SequenceEqual(Journal), $"{kind}: {string.Join(",", Journal)}");
        // The sprite is off after the miss just for the item that stands in for a figure; the
        // other kinds stay visible.
        Assert.Equal(spine, !item.GetComponent<SpriteRenderer>()!.Enabled);
        if (!falls)
        {
            AssertAt(Start, item.Transform);
            Assert.True(item.GameObject.ActiveSelf);
            return;
        }
        Assert.False(item.Box2D!.Enabled);
        H.RunFor(0.5f);
        Assert.True(item.GameObject.ActiveSelf, "it falls for a second first");
        // Halfway through the fall the item must be at least one unit below the release point but
        // no lower than the full distance. After 1.1 seconds in all it is inactive and exactly
        // that distance down.
        Assert.InRange(item.Transform.Position.Y, offZone.Y - ItemFall.Distance, offZone.Y - 1);
        H.RunFor(0.6f);
        Assert.False(item.GameObject.ActiveSelf);
        Assert.Equal(offZone.Y - ItemFall.Distance, item.Transform.Position.Y, 3);
    }

    [Fact]
    public void TwoMatchingZones_TheLastEnteredWins_AndLeavingTheOtherKeepsTheMatch()
    {
        var item = Item<ItemTargetDrag>(Start);
        // The first zone spans X from 1 to 3 and the second from 2.5 to 4.5. The stops at X 2,
        // 2.75 and 4 therefore have the finger in the first only, in both, and in the second only.
        var first = Zone(new Vector2(2, 3), 2, "First");
        var second = Zone(new Vector2(3.5f, 3), 2, "Second");
        item.idObjectTrigger = 2;
        Wire(item);

        // Into the first, then into their overlap, then out of the first while still on the second.
        DragThrough(Start, new Vector2(2, 2.5f));
        Assert.Same(first, item.ObjectTriggerCurrent);
        // This call presses again where the last one stopped, with no release between, so the
        // match has to carry over from call to call.
        DragThrough(new Vector2(2, 2.5f), new Vector2(2.75f, 2.5f));
        Assert.Same(second, item.ObjectTriggerCurrent);
        DragThrough(new Vector2(2.75f, 2.5f), new Vector2(4f, 2.5f));
        // Leaving a zone that is no longer the current one must not clear the match; otherwise the
        // release below would miss.
        Assert.Same(second, item.ObjectTriggerCurrent);
        Up(new Vector2(4f, 2.5f));

        Assert.Equal(["level"], Journal);
    }

    [Fact]
    public void LeavingTheMatchedZone_ClearsTheMatch_SoTheReleaseMisses()
    {
        var item = Item<ItemTargetDrag>(Start);
        Zone(ZoneAt, 2);
        item.idObjectTrigger = 2;
        Wire(item);

        // The second point lies outside the zone, and the wait there lets the exit be reported
        // before the finger lifts.
        Drop(ZoneAt, new Vector2(-1, 3));

        Assert.Null(item.ObjectTriggerCurrent);
        Assert.Empty(Journal);
        AssertAt(Start, item.Transform);
    }

    [Fact]
    public void WhileTheInputIsHeld_AnItemDoesNotFollowTheFinger()
    {
        var item = Item<ItemTargetDrag>(Start);
        Wire(item);
        // Set before the press, so the drag must not begin at all.
        Play.IsPlaying = false;
        Drop(ZoneAt);
        Assert.False(item.IsDraging);
        AssertAt(Start, item.Transform);
    }

    [Fact]
    public void AnimTarget_KeepsItsGrabPoint_AndStaysWhereItWasDroppedAt100_WhateverThePlayState()
    {
        var item = Item<AnimTargetDrag>(Start);
        Zone(ZoneAt, 4);
        item.idObjectTrigger = 4;
        Wire(item);
        Play.IsPlaying = false;
        // Grabbed half a unit right of and below its centre, the item keeps that offset: the
        // finger ends at (3.5, 2.5) and the item at (3, 3).
        var grab = Start + new Vector2(0.5f, -0.5f);
        var end = ZoneAt + new Vector2(0.5f, -0.5f);

        DragThrough(grab, end);
        AssertAt(ZoneAt, item.Transform);
        Up(end);

        Assert.Equal(["level"], Journal);
        Assert.True(item.GameObject.ActiveSelf);
        AssertAt(ZoneAt, item.Transform);
        // After a correct drop the item stays active and keeps its drag order, where
        // ItemTargetDrag goes away.
        Assert.Equal(AnimTargetDrag.DragOrder, item.GetComponent<SpriteRenderer>()!.SortingOrder);
    }

    [Fact]
    public void AnimTarget_OffItsZone_ReturnsToItsStartAndOrder()
    {
        var item = Item<AnimTargetDrag>(Start);
        item.idObjectTrigger = 4;
        Wire(item);
        // No zone exists here, so the release finds no match and has to restore position, order
        // and box size.
        Drop(new Vector2(2, -2));
        Assert.Empty(Journal);
        AssertAt(Start, item.Transform);
        Assert.Equal(OwnOrder, item.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Equal(new Vector2(2, 2), item.Box2D!.Size);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DragDrop_CompletesOnAnyReleaseAfterADrag_EvenBackWhereItStarted(bool hide)
    {
        var item = Target<ItemTargetDragDrop>(Start, withSprite: true);
        item.IsHideObject = hide;
        Wire(item);

        // A press and release without movement is not a drag and completes nothing.
        Tap(Start);
        Assert.Empty(Journal);

        Drop(new Vector2(1, 1), Start);
        Assert.Equal(["level"], Journal);
        // With IsHideObject the item is gone at once. Without it the item is still active here and
        // goes only once the fall time has passed.
        Assert.Equal(hide, !item.GameObject.ActiveSelf);
        H.RunFor(ItemFall.Seconds + 0.1f);
        Assert.False(item.GameObject.ActiveSelf);
    }

    [Fact]
    public void ADropOnTheRightZone_AfterPlayStoppedMidDrag_CompletesNothing()
    {
        var item = Item<ItemTargetDrag>(Start);
        Zone(ZoneAt, 2);
        item.idObjectTrigger = 2;
        Wire(item);

        // The match is made while play is on, so the release has to check the play state again
        // instead of relying on the match alone.
        DragThrough(Start, ZoneAt);
        Play.IsPlaying = false; // a popup opened, or the level was lost, under the finger
        Up(ZoneAt);

        Assert.Empty(Journal);
        Assert.True(item.GameObject.ActiveSelf);
    }

    [Fact]
    public void AnimTarget_ThatTouchedItsZoneAndLeftIt_MissesWhereverItIsDropped()
    {
        var item = Item<AnimTargetDrag>(Start);
        Zone(ZoneAt, 4);
        item.idObjectTrigger = 4;
        Wire(item);

        // Having touched the right zone earlier is not enough: the exit clears the match, and the
        // item goes back to its start.
        Drop(ZoneAt, new Vector2(-1, 3));

        Assert.Null(item.ObjectTriggerCurrent);
        Assert.Empty(Journal);
        AssertAt(Start, item.Transform);
    }

    [Theory]
    [InlineData(false, new string[0])]
    [InlineData(true, new[] { "miss" })]
    public void AnimTarget_AMiss_TellsTheLevelOnlyWhenItStandsInForAFigure(bool spine, string[] journal)
    {
        var item = Item<AnimTargetDrag>(Start);
        item.idObjectTrigger = 4;
        item.IsInSpineAnim = spine;
        Wire(item);
        // The second argument is the miss callback, and it runs only in the row where
        // IsInSpineAnim is set.
        item.InitStartCallback(null, () => Journal.Add("miss"));

        Drop(new Vector2(2, -2));

        Assert.Equal(journal, Journal);
    }

    [Fact]
    public void DragDrop_TellsTheLevelWhenItIsPickedUp_OnceADrag()
    {
        var item = Target<ItemTargetDragDrop>(Start, withSprite: true);
        Wire(item);
        item.InitStartCallback(() => Journal.Add("picked up"));

        // Two legs make ten moves, yet the pick-up is reported once, and completion waits for the
        // release.
        DragThrough(Start, new Vector2(1, 1), new Vector2(2, 2));
        Assert.Equal(["picked up"], Journal);
        Up(new Vector2(2, 2));
        Assert.Equal(["picked up", "level"], Journal);
    }
}
