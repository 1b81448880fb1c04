namespace Engine;

/// <summary>
/// The engine's clock, advanced only by <see cref="GameEngine.Frame"/>: game (scaled) and unscaled time,
/// their per-frame deltas, the fixed step and the frame count. Inside a fixed step, <see cref="DeltaTime"/>
/// is the fixed step length.
/// </summary>
public sealed class TimeState
{
    private float _timeScale = 1f;
    private float _deltaTime;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled seconds of the current frame (the fixed step inside a fixed step).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public double GameTime { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since start; on the virtual clock, the unscaled time.</summary>
    public double RealtimeSinceStartup => UnscaledTime;

    public double FixedTime { get; internal set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>
    /// The game delta of one frame is clamped to this (before scaling), so one long frame cannot run dozens
    /// of fixed steps or jump the game ahead. Unscaled and real time are not clamped: real-time waits follow
    /// the real clock through a load or a stall.
    /// </summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public int FrameCount { get; private set; }

    /// <summary>Frames per second the backend aims for; -1 for the platform default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public bool InFixedStep { get; internal set; }

    internal void Advance(float realDelta)
    {
        if (!(realDelta >= 0f) || float.IsPositiveInfinity(realDelta)) realDelta = 0f;
        UnscaledDeltaTime = realDelta;
        _deltaTime = MathF.Min(realDelta, MaximumDeltaTime) * _timeScale;
        UnscaledTime += UnscaledDeltaTime;
        GameTime += _deltaTime;
        FrameCount++;
    }
}
