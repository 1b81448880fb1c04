using System.Numerics;
using System.Runtime.InteropServices;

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

    internal TweenIndex Index { get; } = new();

    // Kills run game code (complete and kill callbacks) that may kill or make tweens, so they walk a copy.
    private List<Tween>? _spareBuffer;

    private enum Op { Kill, KillCompleting, Pause, Play }

    /// <summary>Kills the live tweens of this target, parts of sequences included; returns how many.</summary>
    public int Kill(object target, bool complete = false) => Each(Index.Of(target), OpOf(complete));

    public int Kill(int id, bool complete = false) => Each(Index.Of(id), OpOf(complete));

    public int Kill(string id, bool complete = false) => Each(Index.Of(id), OpOf(complete));

    /// <summary>Kills every top-level tween (their parts with them); returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        var buffer = RentBuffer();
        foreach (var t in _running)
            if (t.Parent == null) buffer.Add(t);
        return Each(buffer, OpOf(complete), copied: true);
    }

    /// <summary>True while a tween of this target is alive, playing or paused.</summary>
    public bool IsTweening(object target) => Index.Of(target) != null;

    public bool IsTweening(int id) => Index.Of(id) != null;

    public bool IsTweening(string id) => Index.Of(id) != null;

    public int Pause(object target) => Each(Index.Of(target), Op.Pause);

    public int Play(object target) => Each(Index.Of(target), Op.Play);

    private static Op OpOf(bool complete) => complete ? Op.KillCompleting : Op.Kill;

    private int Each(List<Tween>? found, Op action, bool copied = false)
    {
        if (found == null) return 0;
        var buffer = found;
        if (!copied)
        {
            buffer = RentBuffer();
            buffer.AddRange(found);
        }
        int count = 0;
        foreach (var t in buffer)
        {
            if (t.Killed) continue;
            count++;
            switch (action)
            {
                case Op.Kill: t.Kill(); break;
                case Op.KillCompleting: t.Kill(complete: true); break;
                case Op.Pause: t.Pause(); break;
                case Op.Play: t.Play(); break;
            }
        }
        buffer.Clear();
        _spareBuffer = buffer;
        return count;
    }

    private List<Tween> RentBuffer()
    {
        var buffer = _spareBuffer ?? new List<Tween>();
        _spareBuffer = null;
        return buffer;
    }

    // ---- the frame ----

    /// <summary>Advances every top-level tween; tweens made during the pass start next frame. A tween whose
    /// setter throws is logged once and dropped; the others go on.</summary>
    internal void Update()
    {
        float scaled = _engine.Time.DeltaTime;
        float unscaled = _engine.Time.UnscaledDeltaTime;
        // Tweens made during the pass are appended past the end of this view (a regrown list keeps it intact).
        var running = CollectionsMarshal.AsSpan(_running);
        int dead = 0;
        int i = 0;
        while (i < running.Length)
        {
            // One guard around the whole walk, re-entered past a tween that threw.
            try
            {
                for (; i < running.Length; i++)
                {
                    var tween = running[i];
                    // Parts of a sequence are driven by it, so they leave the top-level list.
                    if (tween.Parent != null || !tween.Advance(scaled, unscaled)) dead++;
                }
            }
            catch (Exception e)
            {
                running[i].Fail(e);
                dead++;
                i++;
            }
        }
        if (dead > 0) _running.RemoveAll(static t => t.Killed || t.Parent != null);
    }
}
