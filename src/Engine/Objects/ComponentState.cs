namespace Engine;

/// <summary>What a component held at one moment, ready to be written back to it.</summary>
public interface IComponentState
{
    /// <summary>Writes the held values back to the component they were taken from.</summary>
    void Restore();
}

/// <summary>
/// An engine component that says which of its values make up its state, so that a level can take them and put
/// them back later (a room replayed as it first opened). Only what the component names is restored; its
/// bookkeeping with the engine's systems is left alone.
/// </summary>
public interface IRestorable
{
    IComponentState CaptureState();
}

/// <summary>A state held in a closure over the values taken.</summary>
public sealed class CapturedState(Action restore) : IComponentState
{
    public void Restore() => restore();

    /// <summary>This state, then <paramref name="more"/>, in one.</summary>
    public static IComponentState Then(IComponentState first, Action more) => new CapturedState(() =>
    {
        first.Restore();
        more();
    });
}
