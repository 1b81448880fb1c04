/*
 * Checks two ways in which code reaches the main thread's objects: actions queued on
 * SubThreadController and drained by an engine step, and typed messages raised through GameUtils.
 * Each test starts in the scene "First" with the controller set up, then queues or subscribes,
 * steps or loads a scene, and compares what was recorded. The router tests also call
 * RegisterSceneEvent before they add handlers, since the reset at a scene change is what they
 * observe.
 */
using System.Collections.Concurrent;
using Borvex;
using Engine;

namespace Game.Tests.Shell;

/// <summary>The main-thread queue of worker actions, and the message router with its reset at every scene change.</summary>
public class MainThreadAndRouterTests : IDisposable
{
    private readonly GameHarness _h = new();

    public MainThreadAndRouterTests()
    {
        _h.LoadScene("First");
        SubThreadController.Init(_h.Engine);
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void InitTwice_LeavesOneInstance_KeptAcrossLoads()
    {
        var first = SubThreadController.Instance;
        // The second Init must neither replace the first instance nor add another, and the load
        // that follows must not destroy it; the search includes inactive objects so that a hidden
        // duplicate would count.
        SubThreadController.Init(_h.Engine);
        _h.LoadScene("Second");
        Assert.Same(first, SubThreadController.Instance);
        Assert.Single(_h.Engine.Scenes.FindObjectsOfType<SubThreadController>(includeInactive: true));
    }

    [Fact]
    public void ActionsFromSeveralThreads_RunAtTheNextDrain_EachThreadsInItsOrder()
    {
        var ran = new ConcurrentQueue<(int Thread, int Index, int MainThread)>();
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                // A for loop has one variable for all its passes, so each action needs its own
                // copy; otherwise it would record whatever i holds when the action runs.
                int index = i;
                SubThreadController.RunOnMainThread(() => ran.Enqueue((t, index, Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // All four threads have ended and still nothing has run: queueing only stores the action,
        // and the step below drains it.
        Assert.Empty(ran);

        _h.Step();

        Assert.Equal(200, ran.Count);
        Assert.All(ran, r => Assert.Equal(_h.Engine.MainThreadId, r.MainThread));
        // GroupBy keeps the recorded order inside each group, so this checks 0 to 49 per thread
        // and leaves open how the threads interleave.
        foreach (var group in ran.GroupBy(r => r.Thread))
            Assert.Equal(Enumerable.Range(0, 50), group.Select(r => r.Index));
    }

    [Fact]
    public void AnActionQueuedDuringADrain_RunsInThatDrain()
    {
        var ran = new List<string>();
        SubThreadController.RunOnMainThread(() =>
        {
            ran.Add("outer");
            SubThreadController.RunOnMainThread(() => ran.Add("inner"));
        });
        _h.Step();
        Assert.Equal(["outer", "inner"], ran);
    }

    [Fact]
    public void AFailingAction_EndsThatDrain_AndTheRestRunNextFrame()
    {
        var ran = new List<string>();
        SubThreadController.RunOnMainThread(() => ran.Add("before"));
        SubThreadController.RunOnMainThread(() => throw new InvalidOperationException("broken action"));
        SubThreadController.RunOnMainThread(() => ran.Add("after"));

        // The throw ends this drain after "before". The failed action is off the queue by then, as
        // the second step goes on with "after" and does not throw it again.
        _h.Step();
        Assert.Equal(["before"], ran);
        Assert.Contains(_h.LogLines(LogLevel.Error), l => l.Contains("broken action"));

        _h.Step();
        Assert.Equal(["before", "after"], ran);
    }

    private sealed record Ping(int N);

    [Fact]
    public void AfterASceneChange_AMessageReachesNoHandlerAddedBeforeIt()
    {
        ApplicationStart.RegisterSceneEvent(_h.Engine);
        var heard = new List<string>();
        GameUtils.AddHandler<Ping>(p => heard.Add($"plain {p.N}"));
        // The subscription lives until the method ends, so its silence after the load comes from
        // the reset and not from its own disposal.
        using var stream = GameUtils.AsObservable<Ping>().Subscribe(p => heard.Add($"stream {p.N}"));
        GameUtils.RaiseMessage(new Ping(1));
        GameUtils.RaiseMessage("not a ping");

        _h.LoadScene("Second");
        GameUtils.RaiseMessage(new Ping(2));
        GameUtils.AddHandler<Ping>(p => heard.Add($"new {p.N}"));
        GameUtils.RaiseMessage(new Ping(3));

        // The string matches no Ping handler. Ping 2 is raised when the old handlers are gone and
        // the new one is not yet added, so nobody hears it; Ping 3 reaches the new handler alone.
        Assert.Equal(["plain 1", "stream 1", "new 3"], heard);
    }

    [Fact]
    public void DisposingAStream_RemovesItsHandler()
    {
        ApplicationStart.RegisterSceneEvent(_h.Engine);
        var heard = new List<int>();
        var stream = GameUtils.AsObservable<Ping>().Subscribe(p => heard.Add(p.N));
        GameUtils.RaiseMessage(new Ping(1));
        stream.Dispose();
        GameUtils.RaiseMessage(new Ping(2));
        Assert.Equal([1], heard);
    }
}
