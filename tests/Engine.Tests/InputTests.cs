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
        _h.Step();
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        Assert.False(Input.GetKeyDown(Key.Space)); // waits behind the deferred release, keeping order
        _h.Step();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        Assert.True(Input.GetKeyDown(Key.Space));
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
}
