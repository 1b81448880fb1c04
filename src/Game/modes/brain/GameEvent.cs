using Borvex;
using Engine.Rendering;

namespace Brain;

/// <summary>
/// The brain-challenge mode's own static event hub. A raise runs the handlers as they stood when it began; the
/// step runner removes every listener when it is disabled.
/// </summary>
public static class GameEvent
{
    /// <summary>A mini-game's counter changed: its icon (none for a bare count) and the two numbers shown as "{0} / {1}".</summary>
    public static event Action<Sprite?, int, int>? OnChangTimeline;

    static GameEvent() => GameStatics.RegisterReset(RemoveAllListeners);

    public static void RaiseChangTimeline(Sprite? icon, int value1, int value2) => OnChangTimeline?.Invoke(icon, value1, value2);

    public static void RemoveAllListeners() => OnChangTimeline = null;
}
