namespace Engine.Tweening;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Loops alternate forward and backward.</summary>
    Yoyo,
}

/// <summary>
/// A tween: something that changes over time, started by the engine's <see cref="TweenManager"/>. Its
/// timeline is a start delay, then loops of <see cref="Duration"/> seconds. It runs in game time unless
/// set to unscaled time, and is killed when it completes (firing complete, then kill), when its target or
/// linked object is destroyed (silently), when its setter throws (logged once), with its sequence, or on
/// request. However it dies, every await of it ends. Callbacks never throw into the engine.
/// </summary>
public abstract class Tween
{
    // Time is kept in double, like the engine clock, so frame steps add up to exact checkpoints.
    private double _rawTime;

    /// <summary>Times within this of an end count as reaching it: float durations and frame steps never add up exactly.</summary>
    internal const double TimeEpsilon = 1e-6;
    private bool _started;
    private bool _complete;
    private int _completedLoops;
    private int _lastLoop;
    private bool _rewound;

    // The stretch of time in which the tween stays inside one loop, so a frame there needs no loop arithmetic
    // and no branch on direction: the loop's linear time is origin + slope × time (slope 1 forward, -1 backward).
    // An empty stretch (from > to) sends every frame the long way.
    private double _fastFrom = double.PositiveInfinity;
    private double _fastTo = double.NegativeInfinity;
    private double _fastOrigin;
    private double _fastSlope;
    private double _fastInverseDuration;

    /// <summary>The un-eased time within the current loop at the moment <see cref="Apply"/> runs (jumps time
    /// their hops by it; linear sequences place their parts by it exactly).</summary>
    private protected double LinearTime;
    private object? _target;
    private EngineObject? _targetObject;

    /// <summary>What a tween needs only now and then (its other callbacks, ids, awaits), kept apart: the frame's walk
    /// over thousands of tweens reads every byte of each, so the less a tween holds the faster they all run.</summary>
    private sealed class Occasional
    {
        public TaskCompletionSource? Completion;
        public WaitUntil? EndWait;
        public int? IntId;
        public string? StringId;
        public Action? Complete, StepComplete, Kill, Start;
    }

    private Occasional? _occasional;

    private Occasional Occasionally => _occasional ??= new Occasional();

    internal TweenManager Manager = null!;
    internal Sequence? Parent;
    internal float Delay;
    internal int Loops = 1;
    internal LoopType LoopKind;
    internal Ease EaseKind = Ease.OutQuad;
    internal float EaseAmplitude = float.NaN;
    internal float EasePeriod = float.NaN;
    internal bool Unscaled;
    internal bool Playing = true;
    internal bool Killed;
    internal Action? UpdateCallback;

    internal Action? CompleteCallback
    {
        get => _occasional?.Complete;
        set { if (value != null || _occasional != null) Occasionally.Complete = value; }
    }

    internal Action? StepCompleteCallback
    {
        get => _occasional?.StepComplete;
        set { if (value != null || _occasional != null) Occasionally.StepComplete = value; }
    }

    internal Action? KillCallback
    {
        get => _occasional?.Kill;
        set { if (value != null || _occasional != null) Occasionally.Kill = value; }
    }

    internal Action? StartCallback
    {
        get => _occasional?.Start;
        set { if (value != null || _occasional != null) Occasionally.Start = value; }
    }

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration { get; protected internal set; }

    /// <summary>What the tween animates (kill and "is tweening" by target); a destroyed engine object stops it.</summary>
    public object? Target
    {
        get => _target;
        internal set
        {
            if (ReferenceEquals(_target, value)) return;
            if (!Killed) Manager.Index.MoveTarget(this, _target, value);
            _target = value;
            _targetObject = value as EngineObject;
        }
    }

    /// <summary>An object the tween dies with.</summary>
    public EngineObject? Link { get; internal set; }

    public int? IntId
    {
        get => _occasional?.IntId;
        internal set
        {
            var id = IntId;
            if (id == value) return;
            if (!Killed) Manager.Index.MoveId(this, id, value);
            Occasionally.IntId = value;
        }
    }

    public string? StringId
    {
        get => _occasional?.StringId;
        internal set
        {
            var id = StringId;
            if (id == value) return;
            if (!Killed) Manager.Index.MoveId(this, id, value);
            Occasionally.StringId = value;
        }
    }

    public bool IsActive => !Killed;

    public bool IsPlaying => !Killed && Playing;

    public bool IsComplete => _complete;

    public int CompletedLoops => _completedLoops;

    /// <summary>Seconds played since the start delay ended, across loops.</summary>
    public float Elapsed => (float)Math.Max(0.0, _rawTime - Delay);

    /// <summary>Every loop, without the delay; infinity for infinite loops.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    /// <summary>How long this tween lasts inside a sequence: delay plus loops (an infinite one counts one loop).</summary>
    internal float SpanInSequence => Delay + Duration * (Loops < 0 ? 1 : Loops);

    public void Pause() => Playing = false;

    public void Play() => Playing = true;

    public void TogglePause() => Playing = !Playing;

    /// <summary>Stops the tween where it is (or at its end when <paramref name="complete"/>), then fires kill.</summary>
    public void Kill(bool complete = false)
    {
        if (Killed) return;
        if (complete && !_complete) Complete();
        End(notify: true);
    }

    /// <summary>The one way a tween dies, however it ends: it leaves the indexes, fires kill when
    /// <paramref name="notify"/>, takes a sequence's parts with it and releases every await.</summary>
    internal void End(bool notify)
    {
        if (Killed) return;
        Killed = true;
        Manager.Index.Remove(this);
        if (notify) Invoke(KillCallback);
        OnEnded();
        _occasional?.Completion?.TrySetResult();
    }

    /// <summary>The tween has died (sequences end their parts).</summary>
    private protected virtual void OnEnded() { }

    /// <summary>Jumps to the end and fires complete. An infinitely looping tween has no end: nothing happens.</summary>
    public void Complete()
    {
        if (Killed || _complete || Loops < 0) return;
        GotoTime(Delay + TotalDuration);
    }

    /// <summary>Plays again from the start (the start values taken the first time are kept).</summary>
    public void Restart()
    {
        if (Killed) return;
        _complete = false;
        _completedLoops = 0;
        _lastLoop = 0;
        ForgetFastStretch();
        Playing = true;
        _rawTime = 0f;
        if (!_started) return;
        LinearTime = 0.0;
        Apply(Eased(0f));
    }

    /// <summary>Completes when the tween completes or is killed.</summary>
    public Task AwaitCompletion()
    {
        if (Killed || _complete) return Task.CompletedTask;
        return (Occasionally.Completion ??= new TaskCompletionSource()).Task;
    }

    /// <summary>A routine wait that ends when the tween completes or is killed.</summary>
    public YieldInstruction WaitForCompletion() => Occasionally.EndWait ??= new WaitUntil(HasEnded);

    private bool HasEnded() => Killed || _complete;

    /// <summary>Advances a top-level tween by one frame; false once it is dead.</summary>
    internal bool Advance(float scaledDelta, float unscaledDelta)
    {
        if (Killed) return false;
        if (IsTargetGone())
        {
            End(notify: false);
            return false;
        }
        if (!Playing) return true;
        double raw = _rawTime + (Unscaled ? unscaledDelta : scaledDelta);
        double t = raw - Delay;
        if (t >= _fastFrom && t < _fastTo)
        {
            _rawTime = raw;
            double linearTime = _fastOrigin + _fastSlope * t;
            LinearTime = linearTime;
            Apply(Eased((float)(linearTime * _fastInverseDuration)));
            if (UpdateCallback != null) Invoke(UpdateCallback);
            return !Killed;
        }
        GotoTime(raw);
        return !Killed;
    }

    internal bool IsTargetGone() => _targetObject is { IsDestroyed: true } || Link is { IsDestroyed: true };

    /// <summary>Moves the tween to a point of its timeline (delay included) and applies the value there.</summary>
    internal void GotoTime(double rawTime)
    {
        ForgetFastStretch();
        _rawTime = Math.Max(0.0, rawTime);
        double t = rawTime - Delay;
        if (t < 0.0)
        {
            // Before its start: only a tween that already ran (a sequence rewinding) goes back to its start, once.
            if (_started && !_rewound)
            {
                _rewound = true;
                _complete = false;
                _completedLoops = 0;
                _lastLoop = 0;
                LinearTime = 0.0;
                Apply(Eased(0f));
            }
            return;
        }
        _rewound = false;
        if (!_started)
        {
            _started = true;
            Startup();
            Invoke(StartCallback);
            if (Killed) return;
        }

        bool finished = Loops >= 0 && t >= TotalDuration - TimeEpsilon;
        int loop;
        double loopTime;
        if (Duration <= 0f)
        {
            loop = Loops < 0 ? 0 : Math.Max(0, Loops - 1);
            loopTime = 0.0;
            finished = Loops >= 0;
        }
        else if (finished)
        {
            loop = Loops - 1;
            loopTime = Duration;
        }
        else
        {
            loop = (int)(t / Duration);
            loopTime = t - loop * (double)Duration;
        }

        // Every loop left behind ends first, its end applied and its step completed, so a sequence runs each
        // loop's callbacks and part completions, in order, however many loops one frame crosses.
        while (_lastLoop < loop)
        {
            FinishLoop(_lastLoop);
            if (Killed) return;
            _lastLoop++;
            if (LoopKind == LoopType.Restart) OnLoopRestart();
        }
        _lastLoop = loop;
        bool backward = LoopKind == LoopType.Yoyo && loop % 2 == 1;
        double linearTime = backward ? Duration - loopTime : loopTime;
        float linear = Duration <= 0f ? 1f : (float)(linearTime / Duration);
        LinearTime = linearTime;
        Apply(Eased(linear));
        if (!finished && Duration > 0f)
        {
            _fastFrom = loop * (double)Duration;
            _fastTo = Loops < 0 ? _fastFrom + Duration : Math.Min(_fastFrom + Duration, TotalDuration - TimeEpsilon);
            _fastOrigin = backward ? Duration + _fastFrom : -_fastFrom;
            _fastSlope = backward ? -1.0 : 1.0;
            _fastInverseDuration = 1.0 / Duration;
        }

        int completedLoops = finished ? Loops : loop;
        if (completedLoops < _completedLoops)
        {
            // Moved back before an end it had reached (a sequence rewinding): it can complete again.
            _completedLoops = completedLoops;
            _complete = false;
        }
        while (_completedLoops < completedLoops)
        {
            _completedLoops++;
            Invoke(StepCompleteCallback);
        }
        Invoke(UpdateCallback);
        if (finished && !_complete)
        {
            _complete = true;
            Invoke(CompleteCallback);
            if (Parent == null) End(notify: true);
            _occasional?.Completion?.TrySetResult();
        }
    }

    private void ForgetFastStretch()
    {
        _fastFrom = double.PositiveInfinity;
        _fastTo = double.NegativeInfinity;
    }

    private void FinishLoop(int loop)
    {
        bool backward = LoopKind == LoopType.Yoyo && loop % 2 == 1;
        LinearTime = backward ? 0.0 : Duration;
        Apply(Eased(backward ? 0f : 1f));
        if (Killed || _completedLoops > loop) return;
        _completedLoops = loop + 1;
        Invoke(StepCompleteCallback);
    }

    /// <summary>Game code behind the tween (a setter, a getter) threw: the tween stops, logged once.</summary>
    internal void Fail(Exception e)
    {
        Manager.Log.Error($"Tween stopped: {e.GetType().Name}: {e.Message}");
        End(notify: false);
    }

    private float Eased(float p) => EaseFunctions.Evaluate(EaseKind, p, EaseAmplitude, EasePeriod);

    /// <summary>Takes the start values, when the tween first starts (after its delay).</summary>
    protected abstract void Startup();

    /// <summary>Applies the value at eased progress <paramref name="easedProgress"/> (0 start, 1 end; may overshoot).</summary>
    protected abstract void Apply(float easedProgress);

    /// <summary>A restart loop begins again (sequences rewind their parts).</summary>
    protected virtual void OnLoopRestart() { }

    internal void Invoke(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Manager.Log.Error($"Tween callback failed: {e.GetType().Name}: {e.Message}"); }
    }
}
