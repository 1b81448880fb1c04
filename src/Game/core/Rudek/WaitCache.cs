using Engine;

namespace Rudek;

/// <summary>Shared wait objects for routines: one end-of-frame wait, one one-second wait, and one scaled-time
/// wait per exact length. A wait holds only its length, so one object serves any number of routines.</summary>
public static class WaitCache
{
    private static readonly Dictionary<WaitForSeconds, float> Dict = new();

    public static readonly WaitForEndOfFrame WaitForEndOfFrame = Engine.WaitForEndOfFrame.Instance;

    /// <summary>One second of scaled game time (it stands still while the time scale is 0).</summary>
    public static readonly WaitForSeconds WaitForSecond = new(1f);

    /// <summary>The wait of exactly <paramref name="time"/> seconds, made on first request and kept.</summary>
    public static WaitForSeconds GetWaitForSeconds(float time)
    {
        foreach (var (wait, length) in Dict)
            if (length == time) return wait;
        var made = new WaitForSeconds(time);
        Dict.Add(made, time);
        return made;
    }
}
