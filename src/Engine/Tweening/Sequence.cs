namespace Engine.Tweening;

/// <summary>
/// Tweens and callbacks laid on one timeline. Append places after everything so far, Join starts with
/// the last appended or inserted tween, Insert at a given time; intervals add empty time. The parts are
/// driven by the sequence (not by the manager); a part killed on its own is skipped from then on, and
/// the parts die with the sequence. Every loop runs each callback and part completion, in time order.
/// A sequence eases its timeline linearly unless told otherwise.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly struct Entry(float at, Tween? tween, Action? callback)
    {
        public readonly float At = at;
        public readonly Tween? Tween = tween;
        public readonly Action? Callback = callback;
    }

    private readonly List<Entry> _entries = new();

    // The times at which something happens (a callback, a part's start or end), sorted and distinct. A frame
    // that crosses some is walked through each in turn, so what happens in it happens in order.
    private double[] _checkpoints = [];
    private bool _checkpointsValid;
    private int _nextCheckpoint;
    private float _lastStart;
    private double _previousLocal = -1.0;

    internal Sequence()
    {
        EaseKind = Ease.Linear;
    }

    public Sequence Append(Tween tween) => Insert(Duration, tween);

    public Sequence Join(Tween tween) => Place(_lastStart, tween);

    public Sequence Insert(float at, Tween tween)
    {
        Place(at, tween);
        _lastStart = at;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Duration += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float at, Action callback)
    {
        _entries.Add(new Entry(MathF.Max(0f, at), null, callback));
        Duration = MathF.Max(Duration, at);
        _checkpointsValid = false;
        return this;
    }

    private Sequence Place(float at, Tween tween)
    {
        if (tween.Parent != null || tween == this)
            throw new InvalidOperationException("A tween can be placed in one sequence only, once");
        at = MathF.Max(0f, at);
        tween.Parent = this;
        tween.Playing = true;
        _entries.Add(new Entry(at, tween, null));
        Duration = MathF.Max(Duration, at + tween.SpanInSequence);
        _checkpointsValid = false;
        return this;
    }

    protected override void Startup() { }

    protected override void OnLoopRestart()
    {
        // Back to the start in reverse order, so earlier parts' start values win.
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Tween is { Killed: false } t) t.GotoTime(-1f);
        }
        _previousLocal = -1.0;
        _nextCheckpoint = 0;
    }

    private protected override void OnEnded()
    {
        foreach (var e in _entries) e.Tween?.End(notify: false);
    }

    protected override void Apply(float easedProgress)
    {
        // A linear sequence places its parts by the exact clock; an eased one by its eased time.
        double local = EaseKind == Ease.Linear ? LinearTime : (double)easedProgress * Duration;
        if (local >= _previousLocal) Forward(local);
        else Backward(local);
    }

    private void Forward(double local)
    {
        if (!_checkpointsValid) BuildCheckpoints();
        var checkpoints = _checkpoints;
        while (_nextCheckpoint < checkpoints.Length && checkpoints[_nextCheckpoint] <= local + TimeEpsilon)
        {
            double at = checkpoints[_nextCheckpoint++];
            _previousLocal = at;
            // Callbacks and parts in the order they were added, each part moved to this moment.
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Callback != null)
                {
                    if (Math.Abs(e.At - at) <= TimeEpsilon) Invoke(e.Callback);
                }
                else Drive(e, at);
                if (Killed) return;
            }
        }
        _previousLocal = local;
        for (int i = 0; i < _entries.Count; i++)
        {
            Drive(_entries[i], local);
            if (Killed) return;
        }
    }

    private void Backward(double local)
    {
        // Going back fires no callbacks; those passed again going forward fire again.
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            Drive(_entries[i], local);
            if (Killed) return;
        }
        _previousLocal = local;
        while (_nextCheckpoint > 0 && _checkpoints[_nextCheckpoint - 1] > local + TimeEpsilon) _nextCheckpoint--;
    }

    private void BuildCheckpoints()
    {
        var times = new List<double>(_entries.Count * 2);
        foreach (var e in _entries)
        {
            times.Add(e.At);
            if (e.Tween != null) times.Add(e.At + (double)e.Tween.SpanInSequence);
        }
        times.Sort();
        var distinct = new List<double>(times.Count);
        foreach (double t in times)
            if (distinct.Count == 0 || t - distinct[^1] > TimeEpsilon) distinct.Add(t);
        _checkpoints = distinct.ToArray();
        _checkpointsValid = true;
        _nextCheckpoint = 0;
        while (_nextCheckpoint < _checkpoints.Length && _checkpoints[_nextCheckpoint] <= _previousLocal + TimeEpsilon) _nextCheckpoint++;
    }

    private static void Drive(Entry e, double local)
    {
        if (e.Tween is not { Killed: false } t) return;
        if (t.IsTargetGone())
        {
            t.End(notify: false);
            return;
        }
        try { t.GotoTime(Math.Min(local - e.At, t.SpanInSequence)); }
        catch (Exception ex) { t.Fail(ex); }
    }
}
