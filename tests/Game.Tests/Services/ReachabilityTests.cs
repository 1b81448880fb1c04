/*
 * Checks the pinned online state from the settings file and the live state held by
 * SystemNetworkState, which is read in the background and cached for its readers.
 */
using Borvex;

namespace Game.Tests.Services;

public sealed class ReachabilityTests : IDisposable
{
    private readonly GameHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Theory]
    [InlineData("offline", false)]
    [InlineData("online", true)]
    [InlineData("OFFLINE", false)]
    public void TheReachabilitySettingOfTheSettingsFile_PinsTheAnswer(string setting, bool online)
    {
        // Written before Reachability is first asked, since the answer comes from this file.
        // Letter case does not matter: OFFLINE acts as offline.
        File.WriteAllText(Path.Combine(_h.DataPath!, ServiceSettings.FileName), $$"""{ "reachability": "{{setting}}" }""");
        Assert.Equal(online, Reachability.IsOnline);
    }

    [Fact]
    public void TheSystemState_IsReadOffTheReadersThread_AndFollowsAChange()
    {
        var threads = new System.Collections.Concurrent.ConcurrentBag<int>();
        bool answer = true;
        // The interval of an hour keeps a periodic read out of the test, so the later change can
        // come only through Refresh.
        using var state = new SystemNetworkState(() => { threads.Add(Environment.CurrentManagedThreadId); return answer; }, TimeSpan.FromHours(1));
        Assert.True(SpinWait.SpinUntil(() => state.HasRead, TimeSpan.FromSeconds(10)));
        int reader = Environment.CurrentManagedThreadId;
        for (int i = 0; i < 100; i++) Assert.True(state.IsOnline);
        // None of the 100 reads may run the probe on the caller's thread; they use the kept
        // answer.
        Assert.DoesNotContain(reader, threads);

        answer = false;
        state.Refresh(); // a change notification
        Assert.True(SpinWait.SpinUntil(() => !state.IsOnline, TimeSpan.FromSeconds(10)));
        Assert.DoesNotContain(reader, threads);
    }
}
