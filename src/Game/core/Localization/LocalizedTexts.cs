namespace Borvex;

/// <summary>What the game asks of the localisation table: the current language and the text of a key in it.</summary>
public interface ILocalizedTexts
{
    /// <summary>The current language's name, a member name of <see cref="Engine.SystemLanguage"/> ("English", "Japanese").</summary>
    string CurrentLanguage { get; }

    /// <summary>The text of the key in the current language; the key itself when the table has no text for it.</summary>
    string GetText(string key);
}

/// <summary>
/// The slot through which every label reaches the localisation table. The localisation service installs the
/// real table at start-up; until then keys show as themselves, in English.
/// </summary>
public static class LocalizedTexts
{
    private static ILocalizedTexts _current = KeysAsTexts.Instance;

    static LocalizedTexts() => GameStatics.RegisterReset(() => _current = KeysAsTexts.Instance);

    public static ILocalizedTexts Current
    {
        get => _current;
        set => _current = value ?? KeysAsTexts.Instance;
    }

    /// <summary>True until a real table is installed.</summary>
    public static bool IsPlaceholder => _current == KeysAsTexts.Instance;

    public static string GetText(string key) => _current.GetText(key);

    private sealed class KeysAsTexts : ILocalizedTexts
    {
        public static readonly KeysAsTexts Instance = new();

        public string CurrentLanguage => "English";

        public string GetText(string key) => key;
    }
}
