namespace Engine.Tweening;

/// <summary>
/// Tweens and callbacks laid on one timeline. Append places after everything so far, Join starts with
/// the last appended or inserted tween, Insert at a given time; intervals add empty time. The parts are
/// driven by the sequence (not by the manager); a part killed on its own is skipped from then on.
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
    private float _lastStart;
    private double _previousLocal = -1.0;

    internal Sequence()
    {
        EaseKind = Ease.Linear;
    }

    internal IEnumerable<Tween> Parts
    {
        get
        {
            foreach (var e in _entries)
                if (e.Tween != null) yield return e.Tween;
        }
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
    }

    protected override void Apply(float easedProgress)
    {
        // A linear sequence places its parts by the exact clock; an eased one by its eased time.
        double local = EaseKind == Ease.Linear ? LinearTime : (double)easedProgress * Duration;
        bool forward = local >= _previousLocal;
        if (forward)
        {
            for (int i = 0; i < _entries.Count; i++) Drive(_entries[i], local);
        }
        else
        {
            for (int i = _entries.Count - 1; i >= 0; i--) Drive(_entries[i], local);
        }
        double previous = _previousLocal;
        _previousLocal = local;
        if (!forward) return;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Callback != null && e.At > previous + TimeEpsilon && e.At <= local + TimeEpsilon) Invoke(e.Callback);
            if (Killed) return;
        }
    }

    private static void Drive(Entry e, double local)
    {
        if (e.Tween is not { Killed: false } t) return;
        if (t.IsTargetGone())
        {
            t.Killed = true;
            return;
        }
        double childTime = Math.Min(local - e.At, t.SpanInSequence);
        t.GotoTime(childTime);
    }
}
