using Engine;

namespace Borvex;

/// <summary>The phone's Wi-Fi settings screen. The desktop has no such screen: opening it logs a line and the caller goes on.</summary>
public static class WifiSettings
{
    public static void Open(Logger log) => log.Warning("Wi-Fi settings: this device has no settings screen to open; check the network connection");
}
