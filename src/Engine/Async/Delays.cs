using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Awaited millisecond delays in unscaled time, resumed on the main thread by the engine's per-frame pump.
/// A delay whose token is cancelled never resumes: the awaiting method simply ends there, silently.
/// Waits may be started from any thread (background work awaits them too); each resumes on the main thread
/// (a wait of 0 ms or less does not wait, and goes on where it was).
/// </summary>
public sealed class Delays
{
    private sealed class Pending
    {
        public double Due;
        public long Sequence;
        public Action? Continuation;
        public CancellationToken Token;
    }

    private readonly TimeState _time;
    private readonly Logger _log;
    private readonly List<Pending> _pending = new();
    private readonly List<Pending> _due = new();
    /// <summary>Records of waits that ended, reused by the next ones: a wait every second of play allocates nothing.</summary>
    private readonly Stack<Pending> _spare = new();
    private readonly object _lock = new();
    private long _sequence;
    /// <summary><c>_pending.Count</c>, written under the lock and read without it: a frame with nothing waiting takes no lock.</summary>
    private volatile int _waiting;

    internal Delays(TimeState time, Logger log)
    {
        _time = time;
        _log = log;
    }

    public int PendingCount
    {
        get { return _waiting; }
    }

    /// <summary>Awaitable: <c>await engine.Delays.Wait(500, token);</c></summary>
    public DelayAwaitable Wait(int milliseconds, CancellationToken token = default) => new(this, milliseconds, token);

    internal void Register(int milliseconds, CancellationToken token, Action continuation)
    {
        if (token.IsCancellationRequested) return;
        double due = _time.UnscaledTime + milliseconds / 1000.0;
        lock (_lock)
        {
            var pending = _spare.Count > 0 ? _spare.Pop() : new Pending();
            pending.Due = due;
            pending.Continuation = continuation;
            pending.Token = token;
            pending.Sequence = _sequence++;
            _pending.Add(pending);
            _waiting = _pending.Count;
        }
    }

    /// <summary>Resumes every delay that is due; drops the cancelled ones.</summary>
    internal void Pump()
    {
        // A wait registered on another thread while this reads 0 is taken by the next frame's pump.
        if (_waiting == 0) return;
        double now = _time.UnscaledTime;
        var due = _due;
        lock (_lock)
        {
            for (int i = _pending.Count - 1; i >= 0; i--)
            {
                var p = _pending[i];
                if (p.Token.IsCancellationRequested)
                {
                    _pending.RemoveAt(i);
                    Spare(p);
                }
                else if (p.Due <= now)
                {
                    _pending.RemoveAt(i);
                    due.Add(p);
                }
            }
            _waiting = _pending.Count;
        }
        // Continuations run outside the lock: they start new waits, from this thread or others.
        due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        foreach (var p in due)
        {
            if (p.Token.IsCancellationRequested) continue;
            try { p.Continuation!(); }
            catch (Exception e) { _log.Exception(e); }
        }
        lock (_lock)
            foreach (var p in due) Spare(p);
        due.Clear();
    }

    /// <summary>Under the lock: the record lets go of what it held and waits for the next wait.</summary>
    private void Spare(Pending p)
    {
        p.Continuation = null;
        p.Token = default;
        _spare.Push(p);
    }

    public readonly struct DelayAwaitable(Delays owner, int milliseconds, CancellationToken token)
    {
        public DelayAwaiter GetAwaiter() => new(owner, milliseconds, token);
    }

    public readonly struct DelayAwaiter(Delays owner, int milliseconds, CancellationToken token) : INotifyCompletion
    {
        public bool IsCompleted => milliseconds <= 0 && !token.IsCancellationRequested;

        public void OnCompleted(Action continuation) => owner.Register(milliseconds, token, continuation);

        public void GetResult() { }
    }
}
