namespace Borvex;

/// <summary>The versioned holder of the level catalogue's configuration: <c>config</c> is its JSON text.</summary>
public class ConfigHolder
{
    public int version;
    public string? config;

    /// <summary>The holder used when nothing is saved: version 1, no configuration text.</summary>
    public static ConfigHolder DefaultConfig => new() { version = 1 };
}
