/*
 * Checks how engine time behaves when one frame takes very long. Game time is capped and scaled,
 * while unscaled and real time follow the full frame, and fixed steps and real-time waits must
 * each keep to the right clock.
 */
using System.Collections;
using TestKit;

namespace Engine.Tests;

public class TimeTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public TimeTests() => _h.LoadScene("Main");

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The cap comes before the scale: 2 seconds are cut to 1/3, then halved to 1/6 at scale 0.5. A
    /// frame of 0.1 lies under the cap and passes whole.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 1f / 3f)]
    [InlineData(0.5f, 2f, 1f / 6f)]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1f, 0.1f, 0.1f)]
    public void ALongFrame_CapsOnlyTheGameDelta_RealTimeFollowsTheClock(float timeScale, float frame, float gameDelta)
    {
        var time = _h.Engine.Time;
        time.TimeScale = timeScale;
        double unscaledBefore = time.UnscaledTime, realBefore = time.RealtimeSinceStartup, gameBefore = time.GameTime;

        _h.Engine.Frame(frame);

        Assert.Equal(frame, time.UnscaledDeltaTime, 5);
        Assert.Equal(frame, time.UnscaledTime - unscaledBefore, 5);
        Assert.Equal(frame, time.RealtimeSinceStartup - realBefore, 5);
        Assert.Equal(gameDelta, time.DeltaTime, 5);
        Assert.Equal(gameDelta, time.GameTime - gameBefore, 5);
    }

    [Fact]
    public void ALongFrame_RunsNoMoreFixedStepsThanTheCappedGameDelta()
    {
        int steps = 0;
        _h.Engine.FixedStepCompleted += () => steps++;
        _h.Engine.Frame(2f);
        // Rounding up leaves room for one partly filled step.
        Assert.InRange(steps, 1, (int)MathF.Ceiling(_h.Engine.Time.MaximumDeltaTime / _h.Engine.Time.FixedDeltaTime));
    }

    [Fact]
    public void RealTimeWaits_EndAfterOneLongFrame()
    {
        var log = new List<string>();
        var host = _h.Spawn("host").AddComponent<Host>();
        host.StartRoutine(RealWait(log));
        _h.Engine.RunInContext(() => Wait(log));
        _h.Step();

        // The game delta is capped far below one second, so both waits can end here only by
        // following real time.
        _h.Engine.Frame(1.5f);

        // Sorted, because either wait may finish first.
        Assert.Equal(["delay", "routine"], log.Order());
    }

    private async void Wait(List<string> log)
    {
        await _h.Engine.Delays.Wait(1000);
        log.Add("delay");
    }

    private static IEnumerator RealWait(List<string> log)
    {
        yield return new WaitForSecondsRealtime(1f);
        log.Add("routine");
    }

    private sealed class Host : Behaviour;
}
