using System.Collections;
using Engine;

namespace Borvex;

/// <summary>Small timed routines the scene-driven levels share; they run in game time on the level's own routines.</summary>
public static class SceneTiming
{
    /// <summary>Hides the given objects after <paramref name="seconds"/> of game time (a missing one is skipped).</summary>
    public static IEnumerator HideLater(float seconds, params GameObject?[] objects)
    {
        yield return Rudek.WaitCache.GetWaitForSeconds(seconds);
        foreach (var o in objects) o?.SetActive(false);
    }
}
