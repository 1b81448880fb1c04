namespace Borvex;

/// <summary>
/// Typed reads of remote-configuration values: every read names its key and the caller's default.
/// Until the remote-configuration service is wired in, every read gives the caller's default.
/// </summary>
public static class RemoteConfigController
{
    public static string GetStringConfig(string key, string defaultValue) => defaultValue;

    public static bool GetBoolConfig(string key, bool defaultValue) => defaultValue;

    public static int GetIntConfig(string key, int defaultValue) => defaultValue;

    public static float GetFloatConfig(string key, float defaultValue) => defaultValue;
}
