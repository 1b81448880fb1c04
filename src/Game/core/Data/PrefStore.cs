using Engine;

namespace Borvex;

/// <summary>
/// Typed reads and writes over the engine's preferences store as the game encodes them. A flag is an int
/// read as true exactly when it is 1. A write with <c>flush</c> saves the whole store at once; the others
/// reach storage with the next save (a flushing write, focus loss, pause, quit or a day change).
/// </summary>
internal static class PrefStore
{
    public static Preferences Prefs => GameEngine.Current.Prefs;

    public static bool GetFlag(string key, bool defaultValue) => Prefs.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void SetFlag(string key, bool value, bool flush) => SetInt(key, value ? 1 : 0, flush);

    public static void SetInt(string key, int value, bool flush)
    {
        Prefs.SetInt(key, value);
        if (flush) Prefs.Save();
    }

    public static void SetFloat(string key, float value, bool flush)
    {
        Prefs.SetFloat(key, value);
        if (flush) Prefs.Save();
    }

    public static void SetString(string key, string value, bool flush)
    {
        Prefs.SetString(key, value);
        if (flush) Prefs.Save();
    }

    /// <summary>A date text that stores <paramref name="defaultDate"/> when the key is missing or empty.</summary>
    public static string GetDateTextStoringDefault(string key, DateTime defaultDate)
    {
        string text = Prefs.GetString(key);
        if (!string.IsNullOrEmpty(text)) return text;
        text = DateText.ToText(defaultDate);
        Prefs.SetString(key, text);
        return text;
    }
}
