/*
 * Runs an endless loop of one-second awaited delays, lets it warm up, then measures the bytes
 * allocated on this thread over 600 frames, which must be zero.
 */
using TestKit;

namespace Engine.Tests;

/// <summary>What awaited delays cost a frame once play is under way.</summary>
[Collection(AllocationProbeCollection.Name)]
public class DelayAllocationTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void AWaitEverySecond_AllocatesNothing_OnceItsFirstRecordsAreMade()
    {
        var source = new CancellationTokenSource();
        int ticks = 0;
        async Task EverySecond()
        {
            while (true)
            {
                await _h.Engine.Delays.Wait(1000, source.Token);
                ticks++;
            }
        }
        _h.Engine.RunInContext(() => _ = EverySecond());
        // Two ticks pass here, so first-time allocations fall outside the measured span.
        _h.RunFor(2.5f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) _h.Engine.Frame(EngineHarness.FrameTime);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        source.Cancel();

        // Two warm-up ticks plus ten measured ones, proving that waits really completed while
        // allocation was counted.
        Assert.Equal(12, ticks);
        Assert.Equal(0, allocated);
    }
}
