using System.Text.Json;

namespace Borvex;

/// <summary>
/// The versioned holder of the level catalogue's configuration: <c>config</c> is the JSON text of a
/// <see cref="RuntimeDefaultAssetPack.V1"/>. Only the two fields are written; the parsed record is kept aside.
/// </summary>
public class ConfigHolder
{
    public const int CurrentVersion = 1;

    public int version;
    public string? config;

    private RuntimeDefaultAssetPack.V1? _configData;

    public ConfigHolder() { }

    /// <summary>Version 1 holding the JSON text of <paramref name="record"/>.</summary>
    public ConfigHolder(RuntimeDefaultAssetPack.V1 record)
    {
        version = CurrentVersion;
        Write(record);
    }

    /// <summary>The holder used when nothing is saved: version 1, no configuration text.</summary>
    public static ConfigHolder DefaultConfig => new() { version = CurrentVersion };

    /// <summary>The parsed configuration (parsed once, then kept); null when the text is empty or not a configuration.</summary>
    public RuntimeDefaultAssetPack.V1? Read()
    {
        if (_configData != null || string.IsNullOrEmpty(config)) return _configData;
        try { _configData = DebugTool.FromJson<RuntimeDefaultAssetPack.V1>(config); }
        catch (JsonException) { _configData = null; }
        return _configData;
    }

    public void Write(RuntimeDefaultAssetPack.V1 record)
    {
        config = DebugTool.ToJson(record);
        _configData = record;
    }

    /// <summary>Version 1 whose text parses to a configuration; the keys are not checked.</summary>
    public bool IsValid() => version == CurrentVersion && !string.IsNullOrEmpty(config) && Read() != null;

    /// <summary>A holder from remote or saved text; null when the text is empty or not a holder object.</summary>
    public static ConfigHolder? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try { return DebugTool.FromJson<ConfigHolder>(text); }
        catch (JsonException) { return null; }
    }
}
