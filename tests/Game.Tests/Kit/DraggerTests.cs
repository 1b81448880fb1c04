/*
 * Drives the drag components through simulated touches on a headless engine and checks where
 * objects end up and which events fire. The touch tests spawn a box with the fixture's helpers,
 * feed down, move and up at world points, then compare the shared Journal, which listeners fill in
 * firing order, with an expected list. Tweens and speed limits need time, so a test steps frames
 * before it reads a position. The last two tests skip touches and call the drag handlers' start
 * and end methods directly.
 */
using System.Numerics;
using Borvex;
using Engine;
using Engine.Rendering;
using Rudek;

namespace Game.Tests.Kit;

/// <summary>The draggers: snapping at their threshold, the speed limit, the horizontal clamp and the input lock.</summary>
public class DraggerTests : KitFixture
{
    /// <summary>
    /// Reads the singleton for the effect of its getter and discards the value. This runs after the
    /// fixture's constructor, so the scene is already loaded, and before a test spawns its dragger.
    /// </summary>
    public DraggerTests() => _ = CheckClick.Instance;

    /// <summary>
    /// Builds a draggable box at the origin and a separate destination object. The three listeners
    /// write to the Journal, so a test can check both which events fired and their order.
    /// </summary>
    private DraggerFreelyReachDes ReachDragger(Vector2 destination)
    {
        var des = H.Spawn("Des");
        des.Transform.Position = new Vector3(destination, 0);
        var dragger = Boxed("Box", Vector2.Zero).AddComponent<DraggerFreelyReachDes>();
        dragger.Destination = des.Transform;
        dragger.DoneDragEvent.AddListener(Note("done"));
        dragger._onStartDragCorrect.AddListener(Note("start-correct"));
        dragger._onDragCorrect.AddListener(Note("correct"));
        return dragger;
    }

    /// <summary>Grabs the box at the origin, moves it over <paramref name="frames"/> frames to <paramref name="to"/>, holds, releases.</summary>
    private void DragTo(Vector2 to, int frames = 20)
    {
        // The loop starts at 1 and ends at frames, so the last move lands exactly on the target
        // and the release adds no further distance. The cast keeps the division from truncating to
        // zero.
        Down(Vector2.Zero);
        for (int i = 1; i <= frames; i++) Move(Vector2.Lerp(Vector2.Zero, to, i / (float)frames));
        Up(to);
    }

    /// <summary>
    /// With the destination at x = 3, a release 0.4 away is at 2.6 and snaps to 3, while one 0.6
    /// away is at 2.4 and stays there. The threshold therefore lies between the two distances.
    /// </summary>
    [Theory]
    [InlineData(0.4f, new[] { "done", "start-correct" }, true)]
    [InlineData(0.6f, new[] { "done" }, false)]
    public void ADragReleasedNearItsDestination_SnapsOnlyWithinTheThreshold(float away, string[] expected, bool snaps)
    {
        var dragger = ReachDragger(new Vector2(3, 0));
        DragTo(new Vector2(3 - away, 0));
        Assert.Equal(expected, Journal);

        // The snap is a tween, and "correct" is logged at its end, which is why the exact Journal
        // check above comes first. The extra 0.02 s carries the run past the last tween frame.
        H.RunFor(DraggerFreelyReachDes.SnapSeconds + 0.02f);
        Assert.Equal(snaps, Journal.Contains("correct"));
        Assert.Equal(snaps ? 3f : 3f - away, dragger.Transform.Position.X, 3);
    }

    /// <summary>
    /// The destination is 0.2 away, closer than the 0.4 that snaps after a real drag, so distance
    /// can't be what keeps the Journal empty. Even "done" must not fire for a 0.1 s press.
    /// </summary>
    [Fact]
    public void AQuickTap_OnAReachDragger_DoesNothingAtAll_EvenWithinReach()
    {
        ReachDragger(new Vector2(0.2f, 0));
        Press(Vector2.Zero, 0.1f);
        H.RunFor(0.3f);
        Assert.Empty(Journal);
    }

    [Fact]
    public void AFreeDragger_LagsBehindAFastPointer_AtFiftyUnitsASecond()
    {
        var dragger = Boxed("Box", Vector2.Zero).AddComponent<DraggerFreely>();
        Down(Vector2.Zero);
        Move(new Vector2(5, 0));
        // The pointer jumps 5 units in one frame, but the box may cover just speed times frame
        // time. With the pointer held still, the next 0.2 s let it catch up.
        Assert.Equal(DraggerFreely.DefaultSpeed * EngineHarnessFrame, dragger.Transform.Position.X, 3);
        H.RunFor(0.2f);
        Assert.Equal(5f, dragger.Transform.Position.X, 3);
    }

    /// <summary>
    /// A shift of width / 30 gives 15 / 30 = 0.5 units. Half a width would give 7.5 either way, so
    /// the box stops at 2 on the right and at -1 on the left.
    /// </summary>
    [Fact]
    public void AHorizontalDragger_MovesFifteenLocalUnitsAScreenWidth_ClampedToItsRange()
    {
        var dragger = Boxed("Slider", Vector2.Zero).AddComponent<DraggerHorizontal>();
        dragger._minMaxX = new Vector2(-1, 2);
        float width = H.Engine.Screen.Width;
        // Touches are fed in raw screen coordinates here, because the distances are fractions of
        // the screen width and not world units.
        H.Engine.Input.FeedTouchDown(0, Screen(Vector2.Zero));
        H.Step();
        var start = Screen(Vector2.Zero);
        H.Engine.Input.FeedTouchMove(0, start + new Vector2(width / 30f, 0));
        H.Step();
        Assert.Equal(0.5f, dragger.Transform.LocalPosition.X, 3);
        H.Engine.Input.FeedTouchMove(0, start + new Vector2(width / 2f, 0));
        H.Step();
        Assert.Equal(2f, dragger.Transform.LocalPosition.X, 3);
        H.Engine.Input.FeedTouchMove(0, start - new Vector2(width / 2f, 0));
        H.Step();
        Assert.Equal(-1f, dragger.Transform.LocalPosition.X, 3);
        Assert.Equal(0f, dragger.Transform.LocalPosition.Y);
    }

    [Theory]
    [InlineData(false, new string[0], 0f)]
    [InlineData(true, new[] { "begin", "drag", "done" }, 2f)]
    public void TheInputLock_SilencesADragger_UnlessItIsToldNotToListen(bool notListening, string[] expected, float moved)
    {
        var go = Boxed("Box", Vector2.Zero);
        // The object stays inactive until the flag is set, so the dragger first becomes active
        // with its final setting.
        go.SetActive(false);
        var dragger = go.AddComponent<DraggerFreely>();
        dragger._notListenToNormalSetReturn = notListening;
        go.SetActive(true);
        dragger.OnBeginDrag.AddListener(Note("begin"));
        dragger.OnDrag.AddListener(Note("drag"));
        dragger.DoneDragEvent.AddListener(Note("done"));
        EventManager.RaiseDisablePlayerActivities(true);

        Down(Vector2.Zero);
        Move(new Vector2(0.5f, 0));
        // The box trails the pointer under its speed limit, so frames must pass before the release
        // for it to arrive at x = 2.
        H.RunFor(0.1f);
        Move(new Vector2(2, 0));
        H.RunFor(0.1f);
        Up(new Vector2(2, 0));

        // The drag event can fire on many frames, so repeats are dropped and the order of first
        // appearance is compared.
        Assert.Equal(expected, Journal.Distinct());
        Assert.Equal(moved, dragger.Transform.Position.X, 3);
    }

    /// <summary>
    /// A desired layer of 0 falls back to the handler's two drag constants, while 7 is used for
    /// sprite and label alike. Ending the drag restores the sprite's 3, puts the label one above it
    /// at 4 and hides the label again.
    /// </summary>
    [Theory]
    [InlineData(0, SpriteHandler.DragOrder, SpriteHandler.DragLabelOrder)]
    [InlineData(7, 7, 7)]
    public void ADraggedSprite_IsRaised_ThenRestored(int desired, int spriteOrder, int labelOrder)
    {
        var go = H.Spawn("Sprite");
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.SortingOrder = 3;
        var label = H.Spawn("Label", go.Transform);
        label.SetActive(false);
        var handler = go.AddComponent<SpriteHandler>();
        handler._desiredLayer = desired;
        handler._tmpText = label.AddComponent<WorldText>();
        H.Step();

        handler.OnStartDrag();
        Assert.Equal((spriteOrder, labelOrder, true), (renderer.SortingOrder, handler._tmpText.SortingOrder, label.ActiveSelf));
        handler.OnEndDrag();
        Assert.Equal((3, 4, false), (renderer.SortingOrder, handler._tmpText.SortingOrder, label.ActiveSelf));
    }

    /// <summary>
    /// The box is stepped at x = 1.6 while dragging, 0.4 short of the destination, which marks the
    /// correct handler. It is then moved back to the origin, so the 1.6 read after TweenToCorrect
    /// can only come from the remembered drag position. The collider is off from that moment, and
    /// the tween ends at x = 2.
    /// </summary>
    [Fact]
    public void AReachHandler_FlagsItsCorrectHandlerDuringTheDrag_AndPlacesTheObjectFromWhereTheDragLeftIt()
    {
        var parent = H.Spawn("Level").Transform;
        var des = H.Spawn("Des", parent);
        des.Transform.LocalPosition = new Vector3(2, 0, 0);
        var box = Boxed("Box", Vector2.Zero, parent);
        var correct = box.AddComponent<DragCorrectHandler>();
        correct._dragCorrectEvent.AddListener(Note("correct"));
        var reach = box.AddComponent<DragReachTransformHandler>();
        reach._correctHandler = correct;
        reach._des = des.Transform;
        reach._onTweenCorrectDone.AddListener(Note("placed"));

        reach.SetIsDrag(true);
        box.Transform.Position = new Vector3(1.6f, 0, 0);
        H.Step();
        reach.SetIsDrag(false);
        box.Transform.Position = Vector3.Zero;
        correct.OnEndDrag();
        Assert.True(correct.Check());

        reach.TweenToCorrect();
        Assert.Equal(1.6f, box.Transform.Position.X, 3);
        Assert.False(box.GetComponent<Engine.Physics.Collider2D>()!.Enabled);
        H.RunFor(DragReachTransformHandler.TweenSeconds + 0.05f);
        Assert.Equal(["correct", "placed"], Journal);
        Assert.Equal(2f, box.Transform.Position.X, 3);
    }
}
