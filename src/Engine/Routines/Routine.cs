using System.Collections;

namespace Engine;

/// <summary>
/// A running routine: an enumerator stepped by the engine, owned by a behaviour. Yielding null waits a
/// frame; a wait object waits as it says; another enumerator runs nested (at once) and the routine goes on
/// when it ends; another <see cref="Routine"/> is waited for.
/// </summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Behaviour Owner { get; }

    internal IEnumerator Body { get; }

    public bool IsDone { get; internal set; }

    internal List<IEnumerator>? Nested;
    internal RoutineWait Wait;
    internal double ResumeAt;
    internal Func<bool>? Condition;
    internal Routine? Awaited;
    internal int SteppedFrame = -1;

    internal IEnumerator Top => Nested is { Count: > 0 } ? Nested[^1] : Body;
}

internal enum RoutineWait
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    EndOfFrame,
    FixedStep,
    Until,
    While,
    Routine,
}
