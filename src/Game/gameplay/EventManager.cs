namespace Borvex;

/// <summary>The level kit's static event hub; for now only the global input lock.</summary>
public static class EventManager
{
    /// <summary>True locks the player's input in a level, false releases it.</summary>
    public static event Action<bool>? DisablePlayerActivities;

    static EventManager() => GameStatics.RegisterReset(() => DisablePlayerActivities = null);

    public static void RaiseDisablePlayerActivities(bool disabled) => DisablePlayerActivities?.Invoke(disabled);
}
