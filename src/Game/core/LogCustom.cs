using Engine;

namespace TavikGameCore;

/// <summary>Tagged log lines of the shared library, coloured by level for a rich-text console.</summary>
public static class LogCustom
{
    public const string InfoPrefix = "<color=#00FFFF><b>[Tavik] \u25BA </b></color>";
    public const string WarningPrefix = "<color=#FFFF00><b>[Tavik] \u25BA </b></color>";
    public const string ErrorPrefix = "<color=#FF0000><b>[Tavik] \u25BA </b></color>";

    public static void Log(string _log) => GameEngine.CurrentOrNull?.Log.Info(InfoPrefix + _log);

    public static void LogWarning(string _log) => GameEngine.CurrentOrNull?.Log.Warning(WarningPrefix + _log);

    public static void LogError(string _log) => GameEngine.CurrentOrNull?.Log.Error(ErrorPrefix + _log);
}
