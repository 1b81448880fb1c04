using Borvex;
using Engine;

namespace Quillon.Localize.Scripts.Internal;

/// <summary>
/// The app's side of the localisation table: the supported languages, the first-run choice of language (the
/// device's when supported, else English), and the loader that turns a language name into its table's bytes.
/// </summary>
public sealed class LocalizeService : IService
{
    public const string EnglishTable = "Localization";
    public const string TablePrefix = "Localization-";

    public readonly List<SystemLanguage> SupportedLanguage;

    public LocalizeService()
    {
        SupportedLanguage =
        [
            SystemLanguage.English, SystemLanguage.Arabic, SystemLanguage.Chinese, SystemLanguage.French,
            SystemLanguage.German, SystemLanguage.Indonesian, SystemLanguage.Italian, SystemLanguage.Japanese,
            SystemLanguage.Korean, SystemLanguage.Portuguese, SystemLanguage.Russian, SystemLanguage.Spanish,
            SystemLanguage.Thai, SystemLanguage.Turkish, SystemLanguage.Vietnamese, SystemLanguage.Unknown,
        ];
    }

    public void Init()
    {
        var table = LocalizationTable.Instance;
        table.LoadFunction = LoadFunction;
        LocalizedTexts.Current = table;
        var prefs = GameEngine.Current.Prefs;
        if (prefs.HasKey(LocalizationTable.LanguageKey)) return;
        string name = ChooseFirstLanguage(GameEngine.Current.SystemLanguage).ToString();
        table.LoadTable(name);
        table.SelectLanguage(name);
    }

    /// <summary>The device's language when the game supports it, else English. The device's simplified and traditional Chinese are Chinese.</summary>
    public SystemLanguage ChooseFirstLanguage(SystemLanguage device)
    {
        if (device is SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional) device = SystemLanguage.Chinese;
        return SupportedLanguage.Contains(device) ? device : SystemLanguage.English;
    }

    /// <summary>The bytes of a language's table; "Localization" means the saved language. Null when the app has no such table.</summary>
    public byte[]? LoadFunction(string name)
    {
        if (string.Equals(name, LocalizationTable.FirstTableName, StringComparison.Ordinal)) name = SavedLanguageName();
        else if (!IsSupported(name))
        {
            GameEngine.Current.Log.Warning($"Localisation: '{name}' is not a supported language; no table");
            return null;
        }
        string path = name == LocalizationTable.English ? EnglishTable : TablePrefix + name;
        return GameEngine.Current.Resources.Load<TextAsset>(path)?.Bytes;
    }

    /// <summary>The stored "Language" when it names a supported language; else English (a damaged or foreign value is logged).</summary>
    public static string SavedLanguageName()
    {
        var prefs = GameEngine.Current.Prefs;
        if (!prefs.HasKey(LocalizationTable.LanguageKey)) return LocalizationTable.English;
        string stored = prefs.GetString(LocalizationTable.LanguageKey);
        if (TavikGameCore.SingletonClass<LocalizeService>.Instance.IsSupported(stored)) return stored;
        GameEngine.Current.Log.Warning($"Localisation: the stored language '{stored}' is not supported; English is used");
        return LocalizationTable.English;
    }

    public bool IsSupported(string name) =>
        Enum.TryParse<SystemLanguage>(name, ignoreCase: false, out var language) && language.ToString() == name && SupportedLanguage.Contains(language);
}
