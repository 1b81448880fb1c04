/*
 * Drives coroutine-style enumerators by keeping them in one list and resuming those whose wait is
 * over. Start queues a routine and runs it to its first wait; Step then records in the routine
 * what it waits for, and RunFrame, RunAfterFixedStep or RunEndOfFrame calls Step again once that
 * wait is met. Routines end through Finish, which only marks them, so the passes can walk the list
 * by index while user code starts and stops routines. RunFrame removes the marked entries after
 * its walk.
 */
using System.Collections;

namespace Engine;

/// <summary>Steps routines: after Update (frame waits), after each fixed step, and at the end of the frame.</summary>
internal sealed class RoutineScheduler
{
    private readonly GameEngine _engine;
    private readonly List<Routine> _routines = new();
    /// <summary>
    /// Number of entries in _routines already done but not yet removed; with 5 entries and 2 done,
    /// Count gives 3.
    /// </summary>
    private int _finished;

    public RoutineScheduler(GameEngine engine) => _engine = engine;

    public int Count => _routines.Count - _finished;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        _routines.Add(routine);
        (owner.OwnedRoutines ??= new List<Routine>(2)).Add(routine);
        // The body runs up to its first wait before Start returns, so the routine handed back may
        // already be done.
        Step(routine);
        return routine;
    }

    public void Stop(Routine routine) => Finish(routine);

    // Both walk only the owner's own routines, so stopping costs the same however many others run.
    public void Stop(Behaviour owner, IEnumerator body)
    {
        var owned = owner.OwnedRoutines;
        if (owned == null) return;
        // Goes backwards because Finish removes the entry from this same list. A body is matched
        // by reference, and only as the outermost one, not while it runs nested.
        for (int i = owned.Count - 1; i >= 0; i--)
            if (i < owned.Count && ReferenceEquals(owned[i].Body, body)) Finish(owned[i]);
    }

    public void StopAll(Behaviour owner)
    {
        var owned = owner.OwnedRoutines;
        if (owned == null || owned.Count == 0) return;
        // Finish must not touch the owner's list here, since removing from it would break the
        // foreach; the list is cleared afterwards instead.
        foreach (var r in owned) Finish(r, leaveOwner: false);
        owned.Clear();
    }

    /// <summary>The per-frame pass, after Update. Each routine steps at most once here per frame.</summary>
    public void RunFrame()
    {
        int frame = _engine.Time.FrameCount;
        double gameTime = _engine.Time.GameTime;
        double realTime = _engine.Time.UnscaledTime;
        // The count is taken up front, so routines started during the pass, which have already had
        // their first step, are not visited.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            // A routine already stepped this frame, by Start or by a fixed step, is passed over,
            // so a yielded null lasts until a later frame.
            if (r.IsDone || r.SteppedFrame == frame) continue;
            bool resume = r.Wait switch
            {
                RoutineWait.NextFrame => true,
                RoutineWait.GameSeconds => gameTime >= r.ResumeAt,
                RoutineWait.RealSeconds => realTime >= r.ResumeAt,
                RoutineWait.Until => Check(r, expected: true),
                RoutineWait.While => Check(r, expected: false),
                RoutineWait.Routine => r.Awaited!.IsDone,
                _ => false,
            };
            if (resume) Step(r);
        }
        Compact();
    }

    public void RunAfterFixedStep() => RunWaiting(RoutineWait.FixedStep);

    public void RunEndOfFrame() => RunWaiting(RoutineWait.EndOfFrame);

    /// <summary>
    /// SteppedFrame is not consulted, so a routine can resume here in a frame in which it already
    /// ran, and once per fixed step when a frame has several.
    /// </summary>
    private void RunWaiting(RoutineWait kind)
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && r.Wait == kind) Step(r);
        }
    }

    /// <summary>
    /// Runs the user's condition; if it throws, the error is logged and the routine ends rather
    /// than throwing again each frame.
    /// </summary>
    private bool Check(Routine r, bool expected)
    {
        try { return r.Condition!() == expected; }
        catch (Exception e)
        {
            _engine.Log.Exception(e, r.Owner);
            Finish(r);
            return false;
        }
    }

    /// <summary>
    /// Advances the innermost enumerator until something has to be waited for. Nested enumerators
    /// starting or ending, and awaited routines already done, continue the loop without losing a
    /// frame. An exception at any depth ends the whole routine.
    /// </summary>
    private void Step(Routine r)
    {
        r.SteppedFrame = _engine.Time.FrameCount;
        while (true)
        {
            if (r.IsDone) return;
            if (r.Owner.IsDestroyed)
            {
                Finish(r);
                return;
            }
            var top = r.Top;
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                _engine.Log.Exception(e, r.Owner);
                Finish(r);
                return;
            }
            if (r.IsDone) return; // stopped from inside its own step
            if (!more)
            {
                if (r.Nested is { Count: > 0 })
                {
                    r.Nested.RemoveAt(r.Nested.Count - 1);
                    continue;
                }
                Finish(r);
                return;
            }
            switch (top.Current)
            {
                case null:
                    r.Wait = RoutineWait.NextFrame;
                    return;
                case WaitForSeconds w:
                    r.Wait = RoutineWait.GameSeconds;
                    // Counted from the time of the yield: 0.5 seconds yielded at 10.0 gives 10.5,
                    // so with frames at 10.48 and 10.51 it resumes at 10.51, and a following wait
                    // counts from there.
                    r.ResumeAt = _engine.Time.GameTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Wait = RoutineWait.RealSeconds;
                    r.ResumeAt = _engine.Time.UnscaledTime + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.Wait = RoutineWait.EndOfFrame;
                    return;
                case WaitForFixedStep:
                    r.Wait = RoutineWait.FixedStep;
                    return;
                case WaitUntil w:
                    r.Wait = RoutineWait.Until;
                    r.Condition = w.Condition;
                    return;
                case WaitWhile w:
                    r.Wait = RoutineWait.While;
                    r.Condition = w.Condition;
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.Wait = RoutineWait.Routine;
                    r.Awaited = other;
                    return;
                case IEnumerator nested:
                    (r.Nested ??= new List<IEnumerator>(2)).Add(nested);
                    continue;
                // Any other yielded value acts like null.
                default:
                    r.Wait = RoutineWait.NextFrame;
                    return;
            }
        }
    }

    private void Finish(Routine r, bool leaveOwner = true)
    {
        // Makes finishing twice harmless; otherwise _finished would count the routine twice and
        // Count would come out too low.
        if (r.IsDone) return;
        r.IsDone = true;
        r.Condition = null;
        r.Awaited = null;
        _finished++;
        if (leaveOwner) r.Owner.OwnedRoutines!.Remove(r);
    }

    /// <summary>
    /// Moves entries to lower indices, so it runs only after RunFrame's loop.
    /// </summary>
    private void Compact()
    {
        if (_finished == 0) return;
        _routines.RemoveAll(static r => r.IsDone);
        _finished = 0;
    }
}
