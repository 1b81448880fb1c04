/*
 * Drives the swipe, rotate, tap and switch components with touches fed to the engine and checks
 * which of their events are raised, and in what order. A test puts a component on a boxed object,
 * subscribes `Note` callbacks to its events, moves a finger with the fixture's helpers and
 * compares the shared `Journal`. The journal is not cleared within a test, so a later assert
 * repeats the earlier notes or skips past them. The input lock arrives through `EventManager`, so
 * the tests raise it without touching the handlers directly.
 */
using System.Numerics;
using Borvex;
using Rudek;

namespace Game.Tests.Kit;

/// <summary>The swipe, rotate and tap handlers, with fed touches; and the input lock silencing each.</summary>
public class SwipeHandlerTests : KitFixture
{
    /// <summary>
    /// Kept off (0, 0) because a press exactly there starts no swipe: a zero `_start` stands for
    /// "no press yet".
    /// </summary>
    private static readonly Vector2 At = new(1, 1);

    public SwipeHandlerTests() => _ = CheckClick.Instance;

    private DragNgangCheck Horizontal(float threshold = 1f)
    {
        var check = Boxed("Row", At).AddComponent<DragNgangCheck>();
        check._threshhold = threshold;
        check._swipeLeft!.AddListener(Note("left"));
        check._swipeRight!.AddListener(Note("right"));
        return check;
    }

    private DragDocCheck Vertical(float threshold = 1f)
    {
        var check = Boxed("Column", At).AddComponent<DragDocCheck>();
        check._threshhold = threshold;
        check._swipeUp!.AddListener(Note("up"));
        check._swipeDown!.AddListener(Note("down"));
        return check;
    }

    [Fact]
    public void AHorizontalSwipe_RaisesItsSide()
    {
        Horizontal();
        // With the threshold at 1 the swipes measure 2, about 1.58 and 0.9. The first two pass and
        // the sign of x picks their side; the third falls short and leaves no note.
        Swipe(At, At + new Vector2(2, 0));
        Swipe(At, At + new Vector2(-1.5f, 0.5f));
        Swipe(At, At + new Vector2(0.9f, 0));
        Assert.Equal(["right", "left"], Journal);
    }

    [Fact]
    public void ASwipeOfExactlyTheThreshold_Counts()
    {
        var end = At + new Vector2(1, 0);
        // The threshold is the distance the detector itself will measure, through the same screen round trip.
        Vector2 Seen(Vector2 world) => Camera.ScreenToWorldPoint(Screen(world));
        Horizontal(Vector2.Distance(Seen(At), Seen(end)));
        Swipe(At, end);
        Assert.Equal(["right"], Journal);
    }

    [Fact]
    public void AVerticalSwipe_TooFarSideways_IsIgnored_AndTheStartStays_ForALaterRelease()
    {
        var check = Vertical();
        Swipe(At, At + new Vector2(1.5f, 0.5f));
        Assert.Empty(Journal);
        Assert.Equal(At.X, check._start.X, 4);
        Assert.Equal(At.Y, check._start.Y, 4);

        // A later press and release elsewhere is measured from the old start.
        Down(new Vector2(-4, -4));
        Move(At + new Vector2(0.5f, -2));
        // The release at (1.5, -1) lies (0.5, -2) from the kept start (1, 1), which reads as down.
        // From the later press at (-4, -4) it would be (5.5, 3), so the note shows which start was
        // used.
        Up(At + new Vector2(0.5f, -2));
        Assert.Equal(["down"], Journal);

        Swipe(At, At + new Vector2(0.5f, 2));
        Assert.Equal(["down", "up"], Journal);
    }

    [Fact]
    public void APressExactlyAtTheOrigin_StartsNoSwipe()
    {
        var check = Boxed("Row", Vector2.Zero).AddComponent<DragThresholdCheck>();
        check._threshhold = 0.5f;
        check._swipe!.AddListener(Note("swipe"));
        // The swipe is 2 long against a threshold of 0.5, so it is the press at zero, not the
        // distance, that keeps it silent.
        Swipe(Vector2.Zero, new Vector2(2, 0));
        Assert.Empty(Journal);
    }

    [Fact]
    public void TheLockRaisedWhileAFingerIsDown_ForgetsTheStart_AndTheReleaseRaisesNothing()
    {
        var check = Horizontal();
        Down(At);
        EventManager.RaiseDisablePlayerActivities(true);
        // The lock resets the start to the value that means no press. Lifting the lock does not
        // restore it, so the release 2 units away has nothing to be measured from.
        Assert.Equal(Vector3.Zero, check._start);
        EventManager.RaiseDisablePlayerActivities(false);
        Move(At + new Vector2(2, 0));
        Up(At + new Vector2(2, 0));
        Assert.Empty(Journal);
    }

    [Fact]
    public void AContinuousVerticalDrag_RaisesOnEveryDragFrame_WithoutThreshold()
    {
        var check = Boxed("Lever", At).AddComponent<DragDocUpdateCheck>();
        check._swipeUpUpdate.AddListener(Note("up"));
        check._swipeDownUpdate.AddListener(Note("down"));
        Down(At);
        Move(At + new Vector2(0, 0.01f));
        Assert.Equal("up", Journal[^1]);
        // How many `up` notes exist by now depends on the frames run, so the length is remembered
        // and `Skip(frames)` shows just what came later.
        int frames = Journal.Count;
        Move(At + new Vector2(0, -0.5f));
        Assert.Equal(["down"], Journal.Skip(frames));
        // The finger rests during this frame, yet a second `down` follows: the event repeats while
        // the drag is held and needs no new movement.
        H.Step();
        Assert.Equal(["down", "down"], Journal.Skip(frames));
        Up(At);
        Assert.Equal(Vector3.Zero, check._start);
    }

    [Fact]
    public void ARotateHandler_TurnsWithTheFinger_KeepingTheGrabAngle()
    {
        var wheel = Boxed("Wheel", Vector2.Zero);
        wheel.Transform.EulerAngles = new Vector3(0, 0, 30);
        var rotate = wheel.AddComponent<RotateHandler360>();
        rotate._OnMouseDown.AddListener(Note("down"));
        rotate._OnMouseUp.AddListener(Note("up"));
        H.Step();

        Down(new Vector2(0.4f, 0));
        Move(new Vector2(0, 0.4f));
        // The wheel stood at 30° when grabbed at angle 0, and the finger then went to 90°, so it
        // turns by 90° to 120°. A wheel that snapped to the finger would read 90°.
        Assert.Equal(120f, wheel.Transform.EulerAngles.Z, 1);
        Up(new Vector2(0, 0.4f));
        Assert.Equal(["down", "up"], Journal);
    }

    [Fact]
    public void ATap_RaisesUp_ButAPressHeldPastTheClickTime_IsNoTap()
    {
        var tap = Boxed("Button", At).AddComponent<OnMouseEnterHandler>();
        tap.OnDownEvent.AddListener(Note("down"));
        tap.OnMouseUpEvent.AddListener(Note("up"));
        Tap(At);
        // Held for 0.2 s, this press still raises `down` but its release raises no `up`, hence
        // three notes rather than four.
        Press(At, 0.2f);
        Assert.Equal(["down", "up", "down"], Journal);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void ASwitch_OpensOnItsTap_AndClosesOnTheNext(bool startOpen, int expectedOpens)
    {
        var go = Boxed("Door", At);
        var open = H.Spawn("Open");
        var closed = H.Spawn("Closed");
        var door = go.AddComponent<OnMouseEnterSwitchState>();
        door._openState = startOpen;
        door._openObjs = [open];
        door._closeObjs = [closed];
        door._openActionEvent.AddListener(Note("open"));
        door._closeActionEvent.AddListener(Note("close"));
        H.Step();

        Tap(At);
        Assert.Equal(!startOpen, open.ActiveSelf);
        Assert.Equal(startOpen, closed.ActiveSelf);
        // The journal also covers the start-up frame, so the expected 0 for a door that starts
        // open shows that neither starting nor closing raises the open event.
        Assert.Equal(expectedOpens, Journal.Count(e => e == "open"));
    }

    [Fact]
    public void TheInputLock_SilencesEveryTapAndSwipeHandler_UnlessOneIgnoresIt()
    {
        var rotate = Boxed("Wheel", new Vector2(-3, -3)).AddComponent<RotateHandler360>();
        rotate._OnMouseDown.AddListener(Note("rotate"));
        var tap = Boxed("Button", At).AddComponent<OnMouseEnterHandler>();
        tap.OnDownEvent.AddListener(Note("tap"));
        var deaf = Boxed("Deaf", new Vector2(3, 3));
        // Switched off while the component is added, so that `_ignoreAllReturn` is already set
        // when the object becomes active.
        deaf.SetActive(false);
        var ignoring = deaf.AddComponent<OnMouseEnterHandler>();
        ignoring._ignoreAllReturn = true;
        deaf.SetActive(true);
        ignoring.OnDownEvent.AddListener(Note("ignoring"));
        var swipe = Horizontal();
        H.Step();
        EventManager.RaiseDisablePlayerActivities(true);

        Tap(new Vector2(-3, -3));
        Tap(At);
        // Three units is well over the threshold of 1, and the row shares its place with the
        // button, so the lock alone accounts for the silence.
        Swipe(At, At + new Vector2(3, 0));
        Tap(new Vector2(3, 3));

        Assert.Equal(["ignoring"], Journal);
        Assert.True(tap.Return);
        Assert.True(swipe._return);
    }
}
