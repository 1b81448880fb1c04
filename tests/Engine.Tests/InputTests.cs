/*
 * Feeds raw mouse, touch, key and accelerometer events into InputState and checks what game code
 * reads after each frame. Fed events take effect at the next Step, and a press and its release are
 * never merged into one frame: the later event, and those behind it, wait. The mouse also acts as
 * touch zero, and finger zero as the mouse button, so several tests check that neither is counted
 * twice.
 */
using System.Numerics;
using TestKit;

namespace Engine.Tests;

public class InputTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public InputTests() => _h.LoadScene("Main");

    public void Dispose() => _h.Dispose();

    private InputState Input => _h.Engine.Input;

    [Fact]
    public void MouseDrivesTouchZero_ThroughEveryPhase()
    {
        var phases = new List<TouchPhase>();
        // Steps once and records the phase only while a touch exists, so the fifth frame, after
        // the release, adds nothing.
        void Frame()
        {
            _h.Step();
            if (Input.TouchCount > 0) phases.Add(Input.GetTouch(0).Phase);
        }
        Input.FeedMouseMove(new Vector2(10, 10));
        Input.FeedMouseButton(0, true);
        Frame();
        Frame();
        Input.FeedMouseMove(new Vector2(20, 10));
        Frame();
        // The delta covers this frame's move only, from X = 10 to 20.
        Assert.Equal(new Vector2(10, 0), Input.GetTouch(0).DeltaPosition);
        Input.FeedMouseButton(0, false);
        Frame();
        Frame();
        Assert.Equal([TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended], phases);
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void PressAndReleaseInOneFrame_AreSpreadOverTwoFrames()
    {
        Input.FeedTouchDown(0, new Vector2(5, 5));
        Input.FeedTouchUp(0, new Vector2(5, 5));
        Input.FeedKey(Key.Space, true);
        Input.FeedKey(Key.Space, false);
        // Takes in the touch press alone; its release would hide it, so that and both key events
        // stay queued.
        _h.Step();
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        Assert.False(Input.GetKeyDown(Key.Space)); // waits behind the deferred release, keeping order
        _h.Step();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        Assert.True(Input.GetKeyDown(Key.Space));
        // The key release was put off in turn by its own press, which makes three frames for four
        // events.
        _h.Step();
        Assert.True(Input.GetKeyUp(Key.Space));
        Assert.False(Input.GetKey(Key.Space));
    }

    [Fact]
    public void TwoFingers_AreTrackedApart_AndCancelEndsOne()
    {
        Input.FeedTouchDown(0, new Vector2(1, 1));
        Input.FeedTouchDown(1, new Vector2(9, 9));
        _h.Step();
        Assert.Equal(2, Input.TouchCount);
        Input.FeedTouchCancel(1);
        _h.Step();
        // The cancelled finger stays listed for one frame so its end can be seen, and is gone in
        // the next.
        Assert.Equal(TouchPhase.Canceled, Input.Touches.Single(t => t.FingerId == 1).Phase);
        _h.Step();
        Assert.Equal(0, Assert.Single(Input.Touches).FingerId);
    }

    [Fact]
    public void Accelerometer_TakesTheFedReading()
    {
        Input.FeedAcceleration(new Vector3(2.5f, 0, 0));
        _h.Step();
        Assert.Equal(new Vector3(2.5f, 0, 0), Input.Acceleration);
    }

    /// <summary>What the primary button and the pointer read this frame: "down", "held", "up" or "-", and the position.</summary>
    private string Button() =>
        (Input.GetMouseButtonDown(0) ? "down" : Input.GetMouseButtonUp(0) ? "up" : Input.GetMouseButton(0) ? "held" : "-") +
        $"@{Input.MousePosition.X},{Input.MousePosition.Y}";

    [Fact]
    public void FedFingerZero_PressesTheButtonAndMovesThePointer_AsAPhoneFingerDoes()
    {
        var frames = new List<string>();
        void Frame()
        {
            _h.Step();
            frames.Add($"{Input.TouchCount}:{Button()}");
        }
        Input.FeedTouchDown(0, new Vector2(10, 20));
        Frame();
        Frame();
        Input.FeedTouchMove(0, new Vector2(30, 40));
        Frame();
        Input.FeedTouchUp(0, new Vector2(35, 45));
        Frame();
        Frame();
        // The touch is still counted in the frame it lifts, and the pointer then rests where the
        // finger left.
        Assert.Equal(["1:down@10,20", "1:held@10,20", "1:held@30,40", "1:up@35,45", "0:-@35,45"], frames);
    }

    [Fact]
    public void TheMouseButton_IsNotEchoedByItsOwnTouch_AndOtherFingersPressNothing()
    {
        Input.FeedMouseMove(new Vector2(5, 5));
        Input.FeedMouseButton(0, true);
        _h.Step();
        // The press yields one touch and one button press; the touch it creates must not press the
        // button again in a later frame.
        Assert.Equal((1, "down@5,5"), (Input.TouchCount, Button()));
        Input.FeedMouseButton(0, false);
        _h.Step();
        Assert.Equal("up@5,5", Button());
        _h.Step();
        Assert.Equal("-@5,5", Button());

        Input.FeedTouchDown(1, new Vector2(50, 50));
        _h.Step();
        // Finger one counts as a touch but leaves the button and the pointer at 5,5 alone, as only
        // finger zero drives them.
        Assert.Equal((1, "-@5,5"), (Input.TouchCount, Button()));
    }

    [Fact]
    public void WhileAFedFingerHoldsThePointer_TheMouseNeitherMovesNorLiftsIt()
    {
        Input.FeedTouchDown(0, new Vector2(10, 10));
        _h.Step();
        Input.FeedMouseMove(new Vector2(90, 90));
        // A release from the mouse must not end a press that the finger is holding.
        Input.FeedMouseButton(0, false);
        _h.Step();
        Assert.Equal("held@10,10", Button());
        Assert.Equal(new Vector2(10, 10), Input.GetTouch(0).Position);
    }

    [Fact]
    public void AFedPressInTheFrameOfAButtonRelease_WaitsAFrame_SoBothAreSeen()
    {
        // With this off the mouse makes no touch of its own, so the touch count below speaks for
        // the fed finger only.
        Input.MouseAsTouch = false;
        Input.FeedMouseButton(0, true);
        _h.Step();
        Input.FeedMouseButton(0, false);
        Input.FeedTouchDown(0, new Vector2(3, 3));
        _h.Step();
        // The finger's press is held back for a frame; taken at once, it would mask the button's
        // "up". The position is still 0,0 as no move was fed.
        Assert.Equal(("up@0,0", 0), (Button(), Input.TouchCount));
        _h.Step();
        Assert.Equal("down@3,3", Button());
    }
}
