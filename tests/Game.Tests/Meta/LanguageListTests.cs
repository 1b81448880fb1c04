/*
 * Drives the language list through its own entries and checks what a change reaches: the entry
 * names, several kinds of localising label, the opener's callback and the CHANGE_LANGUAGE event.
 * OpenList shows the list with an optional callback, and Label builds a text with one localising
 * component on it. The chosen language stays current in LocalizedTexts after the list closes, so a
 * test can open the list again to see the names under it.
 */
using Borvex;
using Engine;
using Engine.UI;

namespace Game.Tests.Meta;

/// <summary>The language list and the labels a language change re-localises.</summary>
public class LanguageListTests : MetaFixture
{
    private static LanguageBox OpenList(Action? changed = null)
    {
        var list = LanguageBox.Setup(changed)!;
        list.Show();
        return list;
    }

    /// <summary>
    /// The text is added and filled before the localising component, because UILocalizeToUpper
    /// takes its key from it.
    /// </summary>
    private static T Label<T>(string name, string text) where T : Component
    {
        var go = new GameObject(name);
        go.AddComponent<Text>().Value = text;
        return go.AddComponent<T>();
    }

    [Fact]
    public void EachEntryNamesItsLanguageInItsOwnScript_FollowedByTheCurrentLanguagesName()
    {
        var list = OpenList();
        // Single fails on a missing or doubled name. The Hindi entry goes by the LanguageName
        // "Unknown", so it is looked up that way.
        string Entry(string language) => list._flagItems.Single(i => i.LanguageName == language).languageText!.Value;
        Assert.Equal(list.flagDict!.Value.Count(), list._flagItems.Count());
        Assert.Equal("English", Entry("English"));
        Assert.Equal("Français  (French)", Entry("French"));
        Assert.Equal("Tiếng Việt  (Vietnamese)", Entry("Vietnamese"));
        Assert.Equal("中文  (Chinese)", Entry("Chinese"));
        Assert.Equal("हिन्दी  (Hindi)", Entry("Unknown"));
        Assert.True(list._flagItems[0].selectedImage!.Sprite == list._flagItems[0].onSprite);
        RunFor(0.3f);
        Assert.Equal(LanguageBox.SortingOrderAbove, list.GetComponent<Canvas>()!.SortingOrder);
    }

    [Fact]
    public void WithAnotherLanguageCurrent_TheNameInParenthesesIsTheCurrentTables_AndTheCurrentOneStandsAlone()
    {
        var list = OpenList();
        list._flagItems.Single(i => i.LanguageName == "French").button!.Click();
        H.Step();
        // Opened again after the switch: the German name is now looked up in the French table, and
        // French, being current, has no parentheses.
        list = OpenList();
        Assert.Equal("French", LocalizedTexts.Current.CurrentLanguage);
        Assert.Equal($"Deutsch  ({LocalizedTexts.GetText("German")})", list._flagItems.Single(i => i.LanguageName == "German").languageText!.Value);
        Assert.Equal("Français", list._flagItems.Single(i => i.LanguageName == "French").languageText!.Value);
    }

    [Fact]
    public void ChoosingTheCurrentLanguage_RelocalisesTheLabels_RunsTheOpenersRefresh_PostsTheChange_AndCloses()
    {
        var plain = Label<Localize>("Plain", "stale");
        plain.key = "s_settings";
        var upper = Label<UILocalizeToUpper>("Upper", "s_settings");
        var header = Label<Rudek.UILocalizae>("Header", "");
        var number = new GameObject("Number").AddComponent<UILocalizeWithNumber>();
        number.txtText = number.GameObject.AddComponent<Text>();
        number.key = "s_day_s";
        number.number = 3;
        H.Step();
        // Overwritten after the labels have had a frame, so a text that differs later was written
        // by the language change. The header text set through SetText must survive it.
        header.SetText("written by code");
        plain.GetComponent<Text>()!.Value = "stale";
        number.txtText.Value = "stale";
        int refreshed = 0, posted = 0;
        EventDispatcher.Instance.RegisterListener(EventID.CHANGE_LANGUAGE, this, () => posted++);
        var list = OpenList(() => refreshed++);

        // English is already current, yet choosing it still runs the refresh, the callback and the
        // event, once each.
        list._flagItems.Single(i => i.LanguageName == "English").button!.Click();

        Assert.Equal("Settings", plain.GetComponent<Text>()!.Value);
        Assert.Equal("SETTINGS", upper.GetComponent<Text>()!.Value);
        Assert.Equal("s_settings", upper.key); // taken from its own text
        Assert.Equal("written by code", header.GetComponent<Text>()!.Value);
        Assert.Equal("stale", number.txtText.Value); // not a localised label: refreshed when next enabled
        Assert.Equal((1, 1), (refreshed, posted));
        Assert.False(list.GameObject.ActiveSelf);
        // Switching the object off and on enables the label again, and only then is its text
        // rebuilt from the key and the number 3.
        number.GameObject.SetActive(false);
        number.GameObject.SetActive(true);
        Assert.StartsWith(LocalizedTexts.GetText("s_day_s") + " 3", number.txtText.Value);
    }

    [Fact]
    public void ChoosingAnotherLanguage_LoadsItsTable_AndTheSettingsShowItsName()
    {
        var settings = SettingPopup.Setup()!;
        settings.Show();
        Assert.Equal("English", settings.LanguageText!.Value);
        settings.LanguageButton!.Click();
        LanguageBox.instance!._flagItems.Single(i => i.LanguageName == "Vietnamese").button!.Click();
        Assert.Equal("Vietnamese", LocalizedTexts.Current.CurrentLanguage);
        Assert.Equal(LocalizedTexts.GetText("Vietnamese"), settings.LanguageText.Value);
        // Rules out the raw key: the settings must show the name from the table just loaded.
        Assert.NotEqual("Vietnamese", settings.LanguageText.Value);
    }
}
