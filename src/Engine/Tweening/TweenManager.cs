using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Runs the engine's tweens once per frame (after LateUpdate) and makes them: value tweens through a
/// getter and setter, sequences and delayed calls. Kill and query by id (int or string) and by target,
/// parts of sequences included.
/// </summary>
public sealed class TweenManager
{
    private readonly GameEngine _engine;
    private readonly List<Tween> _running = new();

    internal TweenManager(GameEngine engine) => _engine = engine;

    internal Logger Log => _engine.Log;

    /// <summary>Top-level tweens alive (a sequence counts once).</summary>
    public int ActiveCount
    {
        get
        {
            int alive = 0;
            foreach (var t in _running)
                if (!t.Killed && t.Parent == null) alive++;
            return alive;
        }
    }

    // ---- making tweens ----

    public ValueTween<float, FloatMath> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new ValueTween<float, FloatMath>(getter, setter, end, duration));

    public ValueTween<int, IntMath> To(Func<int> getter, Action<int> setter, int end, float duration) =>
        Add(new ValueTween<int, IntMath>(getter, setter, end, duration));

    public ValueTween<Vector2, Vector2Math> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new ValueTween<Vector2, Vector2Math>(getter, setter, end, duration));

    public ValueTween<Vector3, Vector3Math> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new ValueTween<Vector3, Vector3Math>(getter, setter, end, duration));

    public ValueTween<Color, ColorMath> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new ValueTween<Color, ColorMath>(getter, setter, end, duration));

    public PunchTween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(new PunchTween(getter, setter, strength, duration, vibrato, elasticity));

    public ShakeTween Shake(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato = 10) =>
        Add(new ShakeTween(getter, setter, strength, duration, vibrato, _engine.Random));

    public JumpTween Jump(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float power, int jumps, float duration) =>
        Add(new JumpTween(getter, setter, end, power, jumps, duration));

    public PathTween Path(Func<Vector3> getter, Action<Vector3> setter, Vector3[] waypoints, float duration,
        PathKind kind = PathKind.Linear, int resolution = 10) =>
        Add(new PathTween(getter, setter, (Vector3[])waypoints.Clone(), duration, kind, resolution));

    public Sequence Sequence() => Add(new Sequence());

    /// <summary>Calls back after <paramref name="delay"/> seconds, in unscaled time unless told otherwise.
    /// Owned by nothing unless linked to an object.</summary>
    public DelayedCall DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
    {
        var call = Add(new DelayedCall(delay, callback));
        call.Unscaled = ignoreTimeScale;
        return call;
    }

    private T Add<T>(T tween) where T : Tween
    {
        tween.Manager = this;
        _running.Add(tween);
        return tween;
    }

    // ---- killing and queries ----

    public int Kill(object target, bool complete = false) => KillWhere(t => ReferenceEquals(t.Target, target), complete);

    public int Kill(int id, bool complete = false) => KillWhere(t => t.IntId == id, complete);

    public int Kill(string id, bool complete = false) => KillWhere(t => t.StringId == id, complete);

    public int KillAll(bool complete = false) => KillWhere(_ => true, complete);

    public bool IsTweening(object target) => Any(t => ReferenceEquals(t.Target, target) && t.IsPlaying);

    public bool IsTweening(int id) => Any(t => t.IntId == id && t.IsPlaying);

    public bool IsTweening(string id) => Any(t => t.StringId == id && t.IsPlaying);

    public int Pause(object target) => ForEachWhere(t => ReferenceEquals(t.Target, target), t => t.Pause());

    public int Play(object target) => ForEachWhere(t => ReferenceEquals(t.Target, target), t => t.Play());

    private int KillWhere(Func<Tween, bool> match, bool complete) => ForEachWhere(match, t => t.Kill(complete));

    private int ForEachWhere(Func<Tween, bool> match, Action<Tween> action)
    {
        var found = new List<Tween>();
        foreach (var t in _running) Collect(t, match, found);
        foreach (var t in found) action(t);
        return found.Count;
    }

    private bool Any(Func<Tween, bool> match)
    {
        var found = new List<Tween>();
        foreach (var t in _running) Collect(t, match, found);
        return found.Count > 0;
    }

    private static void Collect(Tween tween, Func<Tween, bool> match, List<Tween> into)
    {
        if (tween.Killed) return;
        if (match(tween)) into.Add(tween);
        if (tween is Sequence sequence)
            foreach (var part in sequence.Parts) Collect(part, match, into);
    }

    // ---- the frame ----

    /// <summary>A tween whose setter throws is logged and dropped; the others go on.</summary>
    private bool SafeAdvance(Tween tween, float scaled, float unscaled)
    {
        try { return tween.Advance(scaled, unscaled); }
        catch (Exception e)
        {
            Log.Error($"Tween stopped: {e.GetType().Name}: {e.Message}");
            tween.Killed = true;
            return false;
        }
    }

    /// <summary>Advances every top-level tween; tweens made during the pass start next frame.</summary>
    internal void Update()
    {
        float scaled = _engine.Time.DeltaTime;
        float unscaled = _engine.Time.UnscaledDeltaTime;
        int count = _running.Count;
        int dead = 0;
        for (int i = 0; i < count; i++)
        {
            var tween = _running[i];
            // Parts of a sequence are driven by it, so they leave the top-level list.
            if (tween.Parent != null || !SafeAdvance(tween, scaled, unscaled)) dead++;
        }
        if (dead > 0) _running.RemoveAll(static t => t.Killed || t.Parent != null);
    }
}
