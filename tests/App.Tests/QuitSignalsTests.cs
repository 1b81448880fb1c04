/*
 * Checks that the quit watcher leaves a running engine alone, then ends the process with the given
 * status once a quit's shutdown outlasts its limit.
 */
using Borvex.App;
using TestKit;

namespace App.Tests;

public class QuitSignalsTests
{
    [Fact]
    public void AShutdownThatOutlastsItsLimitAfterTheQuit_EndsTheProcessWithTheRunsStatus_AndNotBefore()
    {
        int? ended = null;
        using var done = new ManualResetEventSlim();
        using var h = new EngineHarness();
        using var signals = new QuitSignals(status => { ended = status; done.Set(); }) { ExitStatus = 5 };
        signals.Attach(h.Engine);
        // Waiting past the limit before the quit proves that the limit counts from the quit, not
        // from Attach.
        Assert.False(done.Wait(QuitSignals.ShutdownLimit * 1.5), "ended while the game still ran");
        h.Engine.Quit();
        Assert.True(done.Wait(TimeSpan.FromSeconds(20)), "the stuck shutdown was not ended");
        Assert.Equal(5, ended);
    }
}
