using System.Collections.Concurrent;
using Engine;

namespace TavikGameCore;

/// <summary>
/// Shared wait objects, one per exact duration, so waiting routines make no new wait object per wait.
/// A wait holds only its duration; the routine scheduler keeps each routine's own deadline.
/// </summary>
public static class WaitForSecondsCache
{
    private static readonly ConcurrentDictionary<float, WaitForSeconds> _dictionaryWPS = new();
    private static readonly ConcurrentDictionary<float, WaitForSecondsRealtime> _rdictionaryWPS = new();

    public static WaitForSeconds Get(float key) => _dictionaryWPS.GetOrAdd(key, static k => new WaitForSeconds(k));

    public static WaitForSecondsRealtime GetRealTime(float key) => _rdictionaryWPS.GetOrAdd(key, static k => new WaitForSecondsRealtime(k));
}

/// <summary>A self-timed wait step for routines, in game time: it keeps the routine waiting until its time is up.</summary>
public class MyWaitForSeconds : System.Collections.IEnumerator
{
    public float seconds;
    public float startTime;

    public MyWaitForSeconds(float _seconds)
    {
        seconds = _seconds;
        startTime = Now;
    }

    public object? Current => null;

    public bool MoveNext() => Now - startTime < seconds;

    public void Reset() => startTime = Now;

    private static float Now => (float)GameEngine.Current.Time.GameTime;
}
