/*
 * Checks how the game picks its language, loads and merges text tables, and falls back when a text
 * or a language is missing. Most tests call Start, which replaces the harness with one for a given
 * device language, writes the stored choice and then registers the service; they then read texts
 * through LocalizedTexts. Others use a table or service directly, or read the shipped tables
 * through Rows to compare their keys.
 */
using Borvex;
using Engine;
using Engine.UI;
using Quillon.Localize.Scripts.Internal;
using Rudek;
using TavikGameCore;

namespace Game.Tests.Shell;

/// <summary>The localisation service over the app's own tables: the first choice, the stored language, the fallback and a change.</summary>
public class LocalisationTests : IDisposable
{
    /// <summary>
    /// Usable from the start for tests that do not care about the device language; Start disposes
    /// it and puts another in its place.
    /// </summary>
    private GameHarness _h = new();

    public void Dispose() => _h.Dispose();

    private void Start(SystemLanguage device, string? stored)
    {
        _h.Dispose();
        _h = new GameHarness(language: device);
        // Written before the service is registered, because registration is when the stored
        // language is looked up. Null leaves the preference unset, as on a first run.
        if (stored != null) _h.Engine.Prefs.SetString(LocalizationTable.LanguageKey, stored);
        ApplicationStart.RegisterService<LocalizeService>();
    }

    /// <summary>
    /// Unknown counts as a supported language with a table of its own, in Hindi, while Polish is
    /// not supported and gives English. A stored name that is not supported also gives English and
    /// not the device's language: French with "Polish" stored shows "Play".
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.French, null, "French", "Jouer")]
    [InlineData(SystemLanguage.Polish, null, "English", "Play")]
    [InlineData(SystemLanguage.Unknown, null, "Unknown", "खेलें")]
    [InlineData(SystemLanguage.ChineseSimplified, null, "Chinese", "开始")]
    [InlineData(SystemLanguage.French, "German", "German", "Spielen")]
    [InlineData(SystemLanguage.French, "Polish", "English", "Play")]
    [InlineData(SystemLanguage.French, "../../prefs", "English", "Play")]
    [InlineData(SystemLanguage.German, "English", "English", "Play")]
    public void TheLanguage_IsTheStoredOne_ElseTheDevicesWhenSupported_ElseEnglish(SystemLanguage device, string? stored, string language, string play)
    {
        Start(device, stored);

        Assert.Equal(language, LocalizedTexts.Current.CurrentLanguage);
        Assert.Equal(play, LocalizedTexts.GetText("s_play"));
        // A first run stores the language it picked, but an existing preference is left as it was,
        // even when unsupported: "Polish" stays stored while English is shown.
        Assert.Equal(stored ?? language, _h.Engine.Prefs.GetString(LocalizationTable.LanguageKey));
    }

    [Fact]
    public void TablesStillBeingParsed_AreWaitedFor_AndMergedInTheOrderTheyCame()
    {
        // The load function returns nothing, so the table holds just the two merges below.
        var table = new LocalizationTable { LoadFunction = _ => null };
        // A big table first and a small one after: the small one is parsed first, yet the big one's text gives way to it.
        var big = new System.Text.StringBuilder("\uFEFFKey,English,French\n");
        for (int i = 0; i < 20000; i++) big.Append($"k{i},\"text, {i}\",texte {i}\n");
        big.Append("s_play,Play,Jouer\n");
        table.Merge(System.Text.Encoding.UTF8.GetBytes(big.ToString()));
        table.Merge("Key,English\ns_play,Start\n"u8.ToArray());

        // Merge returns before parsing has ended, so this read has to wait for both tables;
        // "Start" wins because its table was merged last.
        Assert.Equal("Start", table.GetText("s_play"));
        Assert.Equal("text, 19999", table.GetText("k19999"));
        Assert.True(table.HasEnglishText("k0"));
        // The names are sorted before comparing, so the order in which languages were loaded does
        // not matter here.
        Assert.Equal(["English", "French"], table.LoadedLanguages.Order());
    }

    [Fact]
    public void AStoredNameOutsideTheList_NeverNamesATable()
    {
        Start(SystemLanguage.French, "../Scenes/InitScene");
        Assert.Equal("Play", LocalizedTexts.GetText("s_play"));
        // Asking the registered service directly shows that the name is turned down at loading
        // too: it returns null and logs a warning with the name.
        Assert.Null(SingletonClass<LocalizeService>.Instance.LoadFunction("../Scenes/InitScene"));
        Assert.Contains(_h.LogLines(LogLevel.Warning), l => l.Contains("'../Scenes/InitScene' is not supported"));
    }

    [Fact]
    public void TheFirstTable_WithNothingStored_IsEnglish()
    {
        var service = new LocalizeService();
        // The bare name "Localization" leads to the English table when no preference exists, while
        // a language name leads to "Localization-" plus that name. Both are compared byte by byte.
        Assert.Equal(_h.Engine.Resources.Load<TextAsset>("Localization")!.Bytes, service.LoadFunction("Localization"));
        Assert.Equal(_h.Engine.Resources.Load<TextAsset>("Localization-French")!.Bytes, service.LoadFunction("French"));
    }

    [Fact]
    public void ATextMissingInALanguage_FallsBackToEnglish_AndAnUnknownKeyShowsItself()
    {
        Start(SystemLanguage.German, null);
        // The German table has no text for this key, so the English one is shown; a key found in
        // neither is returned unchanged.
        Assert.Equal("Brilliant!", LocalizedTexts.GetText("s_win"));
        Assert.Equal("s_nothing_here", LocalizedTexts.GetText("s_nothing_here"));
    }

    [Fact]
    public void EnglishIsComplete_ForEveryKeyOfEveryTable()
    {
        var english = Rows("Localization").Select(r => r["Key"]).ToHashSet();
        Assert.Contains("s_level_1", english);
        var service = new LocalizeService();
        foreach (var language in service.SupportedLanguage.Where(l => l != SystemLanguage.English))
        {
            var rows = Rows("Localization-" + language);
            // Every key of a translated table must exist in English, since English is the fallback
            // for all of them.
            Assert.All(rows, r => Assert.Contains(r["Key"], english));
            // The column header must equal the enum name, so the French table needs a column
            // called "French".
            Assert.All(rows, r => Assert.True(r.ContainsKey(language.ToString()), $"{language}'s table names its column"));
        }
    }

    /// <summary>The table's rows that name a key (the reader gives the line after the last line break as a row too).</summary>
    private List<Dictionary<string, string>> Rows(string path)
    {
        var table = _h.Engine.Resources.Load<TextAsset>(path);
        Assert.True(table != null, $"no table {path}");
        // A row with no Key column and one with an empty key are both treated as empty and left
        // out.
        return CSVOnlineReader.ReadNew(table.Text).Where(r => r.GetValueOrDefault("Key", "") != "").ToList();
    }

    [Fact]
    public void ChangingTheLanguage_StoresIt_AndCaptionsFollow()
    {
        Start(SystemLanguage.English, null);
        _h.LoadScene("Menu");
        var go = _h.Spawn("Button");
        var label = go.AddComponent<Text>();
        var click = go.AddComponent<ButtonClick>();
        // Label and key are set before the first step, so the caption is already filled in when
        // that step ends.
        click.SeftText = label;
        click.SeftTextKey = "s_next";
        _h.Step();
        Assert.Equal("Next", label.Value);

        LocalizationTable.Instance.ChangeLanguage("French");

        // No frame is run after the change, so the caption must be rewritten within the
        // ChangeLanguage call itself.
        Assert.Equal("Suivant", label.Value);
        Assert.Equal("French", _h.Engine.Prefs.GetString(LocalizationTable.LanguageKey));
    }
}
