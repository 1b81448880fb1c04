namespace Borvex;

/// <summary>
/// The game keeps app-wide state in static fields (instances, flags, event hubs). Each such holder
/// registers how to clear itself here, so a fresh engine (a test, a restart of the game loop) starts
/// from a clean slate.
/// </summary>
public static class GameStatics
{
    private static readonly List<Action> Resets = new();
    private static readonly object Lock = new();

    public static void RegisterReset(Action reset)
    {
        lock (Lock) Resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] resets;
        lock (Lock) resets = Resets.ToArray();
        foreach (var reset in resets) reset();
    }
}
