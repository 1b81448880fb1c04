using System.Text;
using Engine;
using Quillon.Localize.Scripts.Internal;

namespace Borvex;

/// <summary>
/// Texts by key from CSV tables (a "Key" column and one column per language, named as <see cref="SystemLanguage"/>
/// members), one current language, and a settable table loader. A key with no text in the current language
/// shows its English text; a key with neither shows itself. Selecting a language stores its name under "Language"
/// and tells the labels through <see cref="EventID.CHANGE_LANGUAGE"/>.
/// </summary>
public sealed class LocalizationTable : ILocalizedTexts
{
    public const string LanguageKey = "Language";
    public const string FirstTableName = "Localization";
    public const string English = "English";

    private static LocalizationTable? _instance;

    private readonly Dictionary<string, Dictionary<string, string>> _tables = new(StringComparer.Ordinal);

    // A table handed over is parsed on a worker while the start goes on; the first read waits for every table still
    // being parsed and merges them in the order they came, so a later table's text still replaces an earlier one's.
    private readonly Queue<Task<List<Dictionary<string, string>>>> _parsing = new();
    private string? _current;

    static LocalizationTable() => GameStatics.RegisterReset(() => _instance = null);

    public static LocalizationTable Instance => _instance ??= new LocalizationTable();

    /// <summary>Gives a table's bytes by name ("Localization" for the first table, else a language name), or null.</summary>
    public Func<string, byte[]?>? LoadFunction { get; set; }

    /// <summary>The current language; on first use the saved language, whose table comes through the loader as "Localization".</summary>
    public string CurrentLanguage
    {
        get
        {
            if (_current == null)
            {
                _current = LocalizeService.SavedLanguageName();
                LoadTable(FirstTableName);
            }
            return _current;
        }
    }

    public IReadOnlyCollection<string> LoadedLanguages => Tables.Keys;

    private Dictionary<string, Dictionary<string, string>> Tables
    {
        get
        {
            while (_parsing.Count > 0) Add(_parsing.Dequeue().GetAwaiter().GetResult());
            return _tables;
        }
    }

    public string GetText(string key)
    {
        string language = CurrentLanguage;
        if (TextOf(language, key) is { } text) return text;
        if (language != English && !Tables.ContainsKey(English)) LoadTable(English);
        return TextOf(English, key) ?? key;
    }

    /// <summary>Loads a table through the loader and merges it; false when the loader has none.</summary>
    public bool LoadTable(string name)
    {
        var bytes = LoadFunction?.Invoke(name);
        if (bytes == null) return false;
        Merge(bytes);
        return true;
    }

    /// <summary>Merges a CSV table: each language column's texts join that language's table, replacing texts of the same key.</summary>
    public void Merge(byte[] bytes) =>
        _parsing.Enqueue(Task.Run(() => CSVOnlineReader.ReadNew(Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF'))));

    private void Add(List<Dictionary<string, string>> rows)
    {
        foreach (var row in rows)
        {
            if (!row.TryGetValue("Key", out var key) || key.Length == 0) continue;
            foreach (var (language, text) in row)
            {
                if (language == "Key" || text.Length == 0) continue;
                if (!_tables.TryGetValue(language, out var table)) _tables[language] = table = new Dictionary<string, string>(StringComparer.Ordinal);
                table[key] = text;
            }
        }
    }

    /// <summary>Makes the language current and stores its name under "Language".</summary>
    public void SelectLanguage(string name)
    {
        _current = name;
        GameEngine.Current.Prefs.SetString(LanguageKey, name);
        GameEngine.Current.Prefs.Save();
    }

    /// <summary>The language chooser's change: load and select the new language, then tell every label.</summary>
    public void ChangeLanguage(string name)
    {
        if (name == CurrentLanguage) return;
        LoadTable(name);
        SelectLanguage(name);
        EventDispatcher.Instance.PostEvent(EventID.CHANGE_LANGUAGE);
    }

    /// <summary>Whether English has a text for the key (English is complete; other languages fall back to it).</summary>
    public bool HasEnglishText(string key)
    {
        if (!Tables.ContainsKey(English)) LoadTable(CurrentLanguage == English ? FirstTableName : English);
        return TextOf(English, key) != null;
    }

    private string? TextOf(string language, string key) =>
        Tables.TryGetValue(language, out var table) && table.TryGetValue(key, out var text) ? text : null;
}
