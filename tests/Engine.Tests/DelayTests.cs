/*
 * Checks when delayed work resumes, in what order, on which thread, and what ends it. Most tests
 * start routines, named calls or awaited delays, advance the harness by frames or seconds, and
 * compare a log or a call counter. Nothing moves between those steps, so the expected state at
 * each assertion follows from the time stepped so far. Routines and named calls belong to a
 * component and end with it, while awaited delays end through a cancellation token. The last tests
 * cover work arriving from other threads and the number of fixed steps in a frame.
 */
using System.Collections;
using TestKit;

namespace Engine.Tests;

/// <summary>The three kinds of delay: routines, timed calls by name, awaited millisecond delays.</summary>
public class DelayTests : IDisposable
{
    private readonly EngineHarness _h = new();
    private readonly Host _host;

    public DelayTests()
    {
        _h.LoadScene("Main");
        _host = _h.Spawn("host").AddComponent<Host>();
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Brackets a single yield with two log entries: "start" shows that the body ran up to the
    /// wait, "done" that it was resumed. A null wait lasts one frame.
    /// </summary>
    private static IEnumerator WaitThen(object wait, List<string> log, string label)
    {
        log.Add($"{label} start");
        yield return wait;
        log.Add($"{label} done");
    }

    [Fact]
    public void RoutineWaits_GameTimeStopsAtTimeScaleZero_RealTimeDoesNot()
    {
        var log = new List<string>();
        _host.StartRoutine(WaitThen(new WaitForSeconds(1f), log, "game"));
        _host.StartRoutine(WaitThen(new WaitForSecondsRealtime(1f), log, "real"));
        _h.Engine.Time.TimeScale = 0f;
        _h.RunFor(1.5f);
        // After 1.5 s the real-time wait is over, while the game-time wait has not advanced at
        // all.
        Assert.Equal(["game start", "real start", "real done"], log);
        _h.Engine.Time.TimeScale = 1f;
        // The whole second is still owed, so 1.1 s is needed rather than the remainder of the
        // earlier run.
        _h.RunFor(1.1f);
        Assert.Equal("game done", log[^1]);
    }

    [Fact]
    public void OneSharedWait_ServesTwoRoutines_EachFromItsOwnYield()
    {
        // The wait object must hold no progress of its own, or the second routine would inherit
        // the first one's elapsed time.
        var wait = new WaitForSeconds(1f);
        var log = new List<string>();
        _host.StartRoutine(WaitThen(wait, log, "first"));
        _h.RunFor(0.5f);
        _host.StartRoutine(WaitThen(wait, log, "second"));
        _h.RunFor(0.6f);
        // At 1.1 s the first routine, due at 1.0, is done; the second began at 0.5 and is due at
        // 1.5.
        Assert.Equal(["first start", "second start", "first done"], log);
        _h.RunFor(0.5f);
        Assert.Equal("second done", log[^1]);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("stop")]
    public void RoutineEnds_WhenItsOwnerIsDestroyedOrDeactivated_OrStopped(string how)
    {
        var log = new List<string>();
        var routine = _host.StartRoutine(WaitThen(new WaitForSeconds(0.2f), log, "r"));
        switch (how)
        {
            case "destroy": EngineObject.Destroy(_host.GameObject); break;
            case "deactivate": _host.GameObject.SetActive(false); break;
            default: _host.StopRoutine(routine); break;
        }
        // Destroy takes effect within a frame rather than at the call, so one frame has to run.
        _h.Step();
        // Reactivating shows that the routine was ended, not merely paused: it must not pick up
        // again.
        if (how == "deactivate") _host.GameObject.SetActive(true);
        _h.RunFor(0.5f);
        Assert.Equal(["r start"], log);
        Assert.True(routine!.IsDone);
    }

    /// <summary>
    /// Disabling differs from deactivating the object: the routine goes on although its component
    /// is off.
    /// </summary>
    [Fact]
    public void RoutineKeepsRunning_WhenOnlyTheComponentIsDisabled()
    {
        var log = new List<string>();
        _host.StartRoutine(WaitThen(null!, log, "r"));
        _host.Enabled = false;
        _h.Step();
        Assert.Equal(["r start", "r done"], log);
    }

    [Fact]
    public void StartRoutineOnInactiveObject_IsRefused()
    {
        _host.GameObject.SetActive(false);
        // Refusal is a null result and a logged warning, not an exception, so callers have to
        // expect null.
        Assert.Null(_host.StartRoutine(WaitThen(null!, new List<string>(), "r")));
        Assert.Contains(_h.LogLines(LogLevel.Warning), l => l.Contains("Routine not started"));
    }

    [Fact]
    public void NestedRoutines_RunInline_AndWaitingForAnotherRoutineResumesWhenItEnds()
    {
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner end");
        }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("outer after inner");
            var other = _host.StartRoutine(WaitThen(new WaitForSeconds(0.5f), log, "other"));
            yield return other;
            log.Add("outer end");
        }
        _host.StartRoutine(Outer());
        // StartRoutine runs the body at once, down through the nested enumerator to its first
        // yield, before any frame passes.
        Assert.Equal(["inner"], log);
        _h.Step();
        // The end of the inner routine continues the outer one in the same frame, and the newly
        // started routine also logs its start immediately.
        Assert.Equal(["inner", "inner end", "outer after inner", "other start"], log);
        _h.RunFor(0.6f);
        // The 0.5 s wait ends within these 0.6 s, and the routine waiting on it finishes too.
        Assert.Equal(["inner", "inner end", "outer after inner", "other start", "other done", "outer end"], log);
    }

    [Fact]
    public void EndOfFrameAndFixedStepWaits_ResumeAtTheirPlaceInTheFrame()
    {
        var log = new List<string>();
        _host.StartRoutine(WaitThen(WaitForEndOfFrame.Instance, log, "eof"));
        _host.StartRoutine(WaitThen(WaitForFixedStep.Instance, log, "fixed"));
        // A 0.03 s frame is long enough to contain a fixed step, so both waits can end in this
        // single frame.
        _h.Step(1, 0.03f);
        Assert.Contains("eof done", log);
        Assert.Contains("fixed done", log);
    }

    [Fact]
    public void WaitUntil_ResumesInTheFrameTheConditionHolds()
    {
        bool flag = false;
        var log = new List<string>();
        // The condition is a closure over flag, so changing the local below is seen at the next
        // check.
        _host.StartRoutine(WaitThen(new WaitUntil(() => flag), log, "until"));
        _h.Step(5);
        Assert.DoesNotContain("until done", log);
        flag = true;
        _h.Step();
        Assert.Contains("until done", log);
    }

    /// <summary>
    /// Routines are tracked per owner. Stopping through one component must not touch another's,
    /// even when it is handed the other's enumerator.
    /// </summary>
    [Theory]
    [InlineData("stop all")]
    [InlineData("stop one")]
    [InlineData("destroy")]
    public void StoppingOneOwnersRoutines_LeavesEveryOtherOwnersRunning(string how)
    {
        var log = new List<string>();
        IEnumerator Tick(string label)
        {
            while (true)
            {
                log.Add(label);
                yield return null;
            }
        }
        var other = _h.Spawn("other").AddComponent<Host>();
        // Kept in a variable because the "stop one" case passes this same enumerator to a
        // component that did not start it.
        var body = Tick("mine");
        _host.StartRoutine(body);
        _host.StartRoutine(Tick("mine too"));
        other.StartRoutine(Tick("theirs"));
        switch (how)
        {
            case "stop all": _host.StopAllRoutines(); break;
            case "stop one": other.StopRoutine(body); break; // not its routine: nothing stops
            default: EngineObject.DestroyImmediate(_host); break;
        }
        // Each routine already logged once when it was started; clearing leaves only what the next
        // two frames add.
        log.Clear();
        _h.Step(2);
        var expected = how == "stop one" ? new[] { "mine", "mine too", "theirs" } : ["theirs"];
        // Two frames give the list twice, in the order the routines were started.
        Assert.Equal(expected.Concat(expected), log);
    }

    [Theory]
    [InlineData("cancel all")]
    [InlineData("cancel by name")]
    [InlineData("destroy")]
    public void CancellingOneComponentsTimedCalls_LeavesEveryOtherComponentsPending(string how)
    {
        // The sibling sits on the same object with the same method name, so cancelling has to go
        // by component, not by object or name alone.
        var sibling = _host.GameObject.AddComponent<Host>();
        _host.Invoke(nameof(Host.Ping), 0.5f);
        sibling.Invoke(nameof(Host.Ping), 0.5f);
        sibling.InvokeRepeating(nameof(Host.Ping), 0.25f, 1f);
        switch (how)
        {
            case "cancel all": _host.CancelInvoke(); break;
            case "cancel by name": _host.CancelInvoke(nameof(Host.Ping)); break;
            default: EngineObject.DestroyImmediate(_host); break;
        }
        Assert.False(_host.IsInvoking());
        Assert.True(sibling.IsInvoking(nameof(Host.Ping)));
        _h.RunFor(0.6f);
        Assert.Equal(0, _host.Calls);
        // The repeating call fires at 0.25 s and the single one at 0.5 s; the next repeat, at 1.25
        // s, lies beyond the 0.6 s run.
        Assert.Equal(2, sibling.Calls);
        Assert.True(sibling.IsInvoking()); // the repeating one stays pending
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WaitWhile_ResumesOnlyOnceTheConditionStops_WaitUntilOnceItHolds(bool useWhile)
    {
        bool busy = true;
        var log = new List<string>();
        // Both forms wait for busy to become false, so one expected log serves both cases.
        object wait = useWhile ? new WaitWhile(() => busy) : new WaitUntil(() => !busy);
        _host.StartRoutine(WaitThen(wait, log, "r"));
        _h.Step(3);
        Assert.Equal(["r start"], log);
        busy = false;
        _h.Step();
        Assert.Equal(["r start", "r done"], log);
    }

    [Fact]
    public void RoutineNestedTwoDeep_GoesBackToEachLevelInTurn()
    {
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner end");
        }
        IEnumerator Middle()
        {
            log.Add("middle");
            yield return Inner();
            log.Add("middle after inner");
            yield return null;
            log.Add("middle end");
        }
        IEnumerator Outer()
        {
            yield return Middle();
            log.Add("outer end");
        }
        _host.StartRoutine(Outer());
        // Each of the two null yields takes a frame; the third frame shows that nothing is logged
        // twice after the end.
        _h.Step(3);
        Assert.Equal(["middle", "inner", "inner end", "middle after inner", "middle end", "outer end"], log);
    }

    [Fact]
    public void AwaitedDelaysDueInOneFrame_ResumeInTheOrderTheyWereDue()
    {
        var log = new List<string>();
        async void After(int ms, string label)
        {
            await _h.Engine.Delays.Wait(ms);
            log.Add(label);
        }
        // The delays are started inside the engine's context, so their continuations come back
        // through the engine.
        _h.Engine.RunInContext(() =>
        {
            After(300, "300");
            After(100, "100 first");
            After(200, "200");
            After(100, "100 second");
        });
        // One 0.5 s frame makes all four due together, so order must come from due time, and from
        // the order of the calls for the two at 100 ms.
        _h.Step(1, 0.5f);
        Assert.Equal(["100 first", "100 second", "200", "300"], log);
    }

    [Fact]
    public void TimedCallsByName_StandStillAtTimeScaleZero_AndEndWithTheirOwner()
    {
        _host.Invoke(nameof(Host.Ping), 1f);
        Assert.True(_host.IsInvoking(nameof(Host.Ping)));
        _h.Engine.Time.TimeScale = 0;
        _h.RunFor(2f);
        Assert.Equal(0, _host.Calls);
        _h.Engine.Time.TimeScale = 1;
        // The full second still has to pass, since none of it elapsed at time scale zero.
        _h.RunFor(1.1f);
        Assert.Equal(1, _host.Calls);
        Assert.False(_host.IsInvoking());

        _host.InvokeRepeating(nameof(Host.Ping), 0.5f, 0.5f);
        _h.RunFor(1.1f);
        // Repeats at 0.5 s and 1.0 s add two calls to the earlier one; the third would come at 1.5
        // s.
        Assert.Equal(3, _host.Calls);
        EngineObject.Destroy(_host.GameObject);
        _h.RunFor(2f);
        Assert.Equal(3, _host.Calls);
    }

    [Fact]
    public void TimedCallOfAMissingMethod_LogsAnError()
    {
        _host.Invoke("NoSuchMethod", 0.1f);
        // The name is checked when Invoke is called: the error is there before any frame runs, and
        // nothing is left pending.
        Assert.Contains(_h.LogLines(LogLevel.Error), l => l.Contains("NoSuchMethod"));
        Assert.False(_host.IsInvoking());
    }

    [Fact]
    public void CancelInvoke_DropsPendingCalls()
    {
        _host.Invoke(nameof(Host.Ping), 0.5f);
        _host.CancelInvoke(nameof(Host.Ping));
        _h.RunFor(1f);
        Assert.Equal(0, _host.Calls);
    }

    [Fact]
    public void AwaitedDelay_ResumesOnTheMainThread_InRealTime_EvenAtTimeScaleZero()
    {
        var log = new List<string>();
        int mainThread = Environment.CurrentManagedThreadId;
        async void Run()
        {
            log.Add("before");
            await _h.Engine.Delays.Wait(500);
            log.Add(Environment.CurrentManagedThreadId == mainThread ? "after on main" : "after elsewhere");
        }
        _h.Engine.Time.TimeScale = 0f;
        _h.Engine.RunInContext(Run);
        // 0.45 s stops just short of the 500 ms delay and the next 0.1 s carries past it, although
        // game time is frozen throughout.
        _h.RunFor(0.45f);
        Assert.Equal(["before"], log);
        _h.RunFor(0.1f);
        Assert.Equal(["before", "after on main"], log);
    }

    [Fact]
    public void CancelledAwaitedDelay_EndsItsSequenceSilently()
    {
        var log = new List<string>();
        var source = new CancellationTokenSource();
        // Game code awaits inside engine callbacks; a test calls it through the engine's context the same way.
        async void Sequence()
        {
            await _h.Engine.Delays.Wait(200, source.Token);
            log.Add("first");
            await _h.Engine.Delays.Wait(200, source.Token);
            log.Add("second");
        }
        _h.Engine.RunInContext(Sequence);
        // The first 200 ms delay has ended and the second is under way, so the cancel hits a wait
        // that is pending.
        _h.RunFor(0.25f);
        source.Cancel();
        _h.RunFor(1f);
        Assert.Equal(["first"], log);
        // A cancelled wait must also leave the pending count, otherwise dropped delays would pile
        // up.
        Assert.Equal(0, _h.Engine.Delays.PendingCount);
        Assert.DoesNotContain(_h.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void AWaitAfterACancelledOne_ResumesOnlyItself_ThoughItMayTakeOverTheOldOnesRecord()
    {
        var log = new List<string>();
        var dropped = new CancellationTokenSource();
        async Task After(int ms, string label, CancellationToken token)
        {
            await _h.Engine.Delays.Wait(ms, token);
            log.Add(label);
        }
        _h.Engine.RunInContext(() => _ = After(300, "cancelled", dropped.Token));
        dropped.Cancel();
        // A frame between the cancel and the new waits gives the engine the chance to retire the
        // old record before they ask for one.
        _h.Step(1);
        _h.Engine.RunInContext(() =>
        {
            _ = After(100, "first", default);
            _ = After(200, "second", default);
        });
        _h.RunFor(1f);
        // If a reused record still led to its former awaiter, "cancelled" would appear here or one
        // of the new labels would be missing.
        Assert.Equal(["first", "second"], log);
        Assert.Equal(0, _h.Engine.Delays.PendingCount);
    }

    [Fact]
    public void LevelStyleOwner_CancelsItsDelaysWhenDestroyed()
    {
        var owner = _h.Spawn("level").AddComponent<DelayOwner>();
        // Start has to run first, so that its delay is already pending when the owner is
        // destroyed.
        _h.Step();
        EngineObject.Destroy(owner.GameObject);
        _h.RunFor(1f);
        Assert.Equal(["waiting"], owner.Log);
    }

    /// <summary>
    /// Ties a token source to the component's life: Start awaits with the token and OnDestroy
    /// cancels it, so the line after the await must not run once the owner is gone.
    /// </summary>
    private sealed class DelayOwner : Behaviour
    {
        private readonly CancellationTokenSource _cts = new();
        public readonly List<string> Log = new();

        protected override async void Start()
        {
            Log.Add("waiting");
            await Engine.Delays.Wait(300, _cts.Token);
            Log.Add("after");
        }

        protected override void OnDestroy() => _cts.Cancel();
    }

    [Fact]
    public void WorkFromAnotherThread_ComesBackThroughTheMainThreadQueue()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var worker = Task.Run(() => _h.Engine.MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
        // Spinning keeps the test on its own thread; an await could resume elsewhere and make the
        // thread comparison meaningless.
        Assert.True(SpinWait.SpinUntil(() => worker.IsCompleted, 5000));
        // Post only queues the action, so it has not run even though the worker is finished.
        Assert.Equal(-1, ranOn);
        _h.Step();
        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void WaitsStartedFromManyThreads_WhileFramesRun_AllResumeOnce_OnTheMainThread()
    {
        const int threads = 8, waitsEach = 5000;
        int mainThread = Environment.CurrentManagedThreadId;
        int resumed = 0, offMain = 0;
        // An exception escaping a raw thread would bring down the test process, so each worker
        // hands its own over to be asserted on later.
        var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            try
            {
                // Delays cycle from 1 to 40 ms, so waits fall due in many frames while other
                // threads are still adding more.
                for (int i = 0; i < waitsEach; i++)
                    _h.Engine.Delays.Wait(1 + i % 40).GetAwaiter().OnCompleted(() =>
                    {
                        resumed++; // on the main thread only, so unguarded on purpose
                        if (Environment.CurrentManagedThreadId != mainThread) Interlocked.Increment(ref offMain);
                    });
            }
            catch (Exception e) { failures.Enqueue(e); }
        })).ToList();
        workers.ForEach(w => w.Start());
        while (workers.Any(w => w.IsAlive)) _h.Step();
        // Outlasts the longest delay of 40 ms, so waits added just before the last worker ended
        // come due as well.
        _h.RunFor(0.1f);

        Assert.Empty(failures);
        // Equality over all 40,000 waits catches both a lost continuation and one that ran twice.
        Assert.Equal(threads * waitsEach, resumed);
        Assert.Equal(0, offMain);
        Assert.Equal(0, _h.Engine.Delays.PendingCount);
        Assert.DoesNotContain(_h.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void AwaitInsideAFrame_ResumesThroughTheFrameContext()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var host = _h.Spawn("async").AddComponent<AwaitsWorker>();
        _h.Step();
        // Start is parked at its await, because the worker is blocked on the closed gate.
        Assert.Equal(-1, host.ResumedOn);
        host.Gate.Set(); // the worker finishes only now, after the await has begun
        // The continuation is posted from the worker just after its task completes.
        Assert.True(SpinWait.SpinUntil(() => _h.Engine.MainThread.PendingCount > 0, 5000));
        // The continuation is queued but waits for a frame to run it.
        Assert.Equal(-1, host.ResumedOn);
        _h.Step();
        Assert.Equal(mainThread, host.ResumedOn);
    }

    private sealed class AwaitsWorker : Behaviour
    {
        /// <summary>
        /// Holds the worker back until the test opens it; the five-second limit on the wait keeps a
        /// failed test from blocking a pool thread for good.
        /// </summary>
        public readonly ManualResetEventSlim Gate = new();
        public int ResumedOn = -1;

        protected override async void Start()
        {
            await Task.Run(() => Gate.Wait(5000));
            ResumedOn = Environment.CurrentManagedThreadId;
        }
    }

    [Fact]
    public void FixedSteps_FollowScaledTime_NoneAtTimeScaleZero_AndAreCappedPerFrame()
    {
        var counter = _h.Spawn("c").AddComponent<Counter>();
        // The first frame is run and its count discarded, so the measurement starts level with
        // physicsSteps.
        _h.Step();
        counter.FixedUpdates = 0;
        int physicsSteps = 0;
        _h.Engine.FixedStepCompleted += () => physicsSteps++;

        _h.RunFor(1f, 0.01f);
        // About 50 steps in one second means roughly 0.02 s a step; the margin of one allows for
        // rounding in the accumulated time.
        Assert.InRange(counter.FixedUpdates, 49, 51);
        Assert.Equal(counter.FixedUpdates, physicsSteps);

        _h.Engine.Time.TimeScale = 0f;
        counter.FixedUpdates = 0;
        _h.RunFor(1f);
        Assert.Equal(0, counter.FixedUpdates);

        _h.Engine.Time.TimeScale = 1f;
        // At that rate 0.3 s is worth about 15 steps, but one frame may run no more than the cap.
        _h.Step(1, 0.3f);
        Assert.Equal(_h.Engine.Time.MaxFixedStepsPerFrame, counter.FixedUpdates);
    }
}
