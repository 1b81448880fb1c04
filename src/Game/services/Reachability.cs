using System.Net.NetworkInformation;

namespace Borvex;

/// <summary>
/// Whether the device has any network: the one answer every part of the game asks. The operating
/// system's network state, unless the "reachability" setting pins it or a test sets <see cref="Override"/>.
/// </summary>
public static class Reachability
{
    static Reachability() => GameStatics.RegisterReset(() => Override = null);

    /// <summary>Set by tests (and developer tools) to pin the answer; null asks the setting, then the system.</summary>
    public static bool? Override { get; set; }

    public static bool IsOnline
    {
        get
        {
            if (Override is { } pinned) return pinned;
            switch (ServicePlatform.Settings.Reachability.ToLowerInvariant())
            {
                case "online": return true;
                case "offline": return false;
            }
            return System.IsOnline;
        }
    }

    private static readonly Lazy<SystemNetworkState> SystemState = new(() =>
    {
        var state = new SystemNetworkState();
        try { NetworkChange.NetworkAvailabilityChanged += (_, _) => state.Refresh(); }
        catch (PlatformNotSupportedException) { } // the once-a-second read still follows changes
        return state;
    });

    /// <summary>The operating system's answer, read off the main thread for the whole run.</summary>
    private static SystemNetworkState System => SystemState.Value;
}
