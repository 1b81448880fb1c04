/*
 * Loads the templates of the meta screens and checks their components: localisation keys must have
 * English text, and labels must reach the smallest readable font size. The searches include
 * inactive children, so text that is hidden at first counts as well. Two tests use live objects
 * instead: one picks a flag in the language list and then sets up the coin popup, the other
 * measures the running home. The harness H comes from the fixture and supplies the resources and
 * the frame steps.
 */
using Borvex;
using Engine;
using Rudek;

namespace Game.Tests.Meta;

/// <summary>Every caption of the quest tab, the calendar, the settings and the language list has its English text.</summary>
public class MetaTextTests : MetaFixture
{
    [Theory]
    [InlineData("UI/Home/DailyQuestTab")]
    [InlineData("UI/Borvex/DailyRewardPopup")]
    [InlineData("UI/Borvex/SettingPopup")]
    [InlineData("UI/Borvex/LanguageBox")]
    public void EveryKeyOfTheTemplate_HasEnglishText(string path)
    {
        var template = H.Engine.Resources.Load<GameObject>(path)!;
        // Two component types carry keys, so both are gathered. Blank keys are dropped, and
        // s_day_s and s_claim are added by hand, so they are checked whatever the template holds.
        var keys = template.GetComponentsInChildren<Rudek.UILocalizae>(includeInactive: true).Select(l => l.Key)
            .Concat(template.GetComponentsInChildren<Localize>(includeInactive: true).Select(l => l.key))
            .Where(k => k.Length > 0).Append("s_day_s").Append("s_claim").ToList();
        Assert.NotEmpty(keys);
        Assert.All(keys, key => Assert.True(LocalizationTable.Instance.HasEnglishText(key), key));
        // A language's enum name is its key in the table, except Unknown, which is looked up as
        // Hindi.
        foreach (var language in TavikGameCore.SingletonClass<Quillon.Localize.Scripts.Internal.LocalizeService>.Instance.SupportedLanguage)
            Assert.True(LocalizationTable.Instance.HasEnglishText(language == SystemLanguage.Unknown ? "Hindi" : language.ToString()), language.ToString());
    }

    [Theory]
    [InlineData("English", "Reward", "50 coins")]
    [InlineData("Vietnamese", "Phần thưởng", "50 gold")]
    public void TheCoinClaimPopup_SpeaksTheCurrentLanguage(string language, string title, string amount)
    {
        var list = LanguageBox.Setup(null)!;
        list.Show();
        list._flagItems.Single(i => i.LanguageName == language).button!.Click();
        H.Step();

        // Set up after the click and a frame, so its texts come from the language just chosen: 50
        // gives "50 coins" or "50 gold".
        var popup = ClaimGoldPopup.Setup(50, null, null)!;

        Assert.Equal((title, amount), (popup.titleText!.Value, popup.goldAmountText!.Value));
    }
}

/// <summary>The meta screens' labels are readable on the phone: at 540 x 960 a capital stands at least 14 pixels.</summary>
public class MetaLabelSizeTests : MetaFixture
{
    /// <summary>At the 1080 x 1920 reference, so 20 pixels at 540 x 960, where a capital letter is over 14 pixels tall.</summary>
    public const float MinFontSize = 40f;

    [Theory]
    [InlineData("UI/Home/DailyQuestTab")]
    [InlineData("UI/Borvex/DailyRewardPopup")]
    [InlineData("UI/Borvex/SettingPopup")]
    [InlineData("UI/Borvex/ClaimGoldPopup")]
    [InlineData("UI/Borvex/UnlockLevelPopup")]
    [InlineData("UI/Borvex/GiftHintPopup")]
    [InlineData("UI/Borvex/HintPopup")]
    [InlineData("UI/Borvex/WinPopup")]
    [InlineData("UI/Borvex/RevivePopup")]
    public void EveryLabelOfTheScreen_IsAtLeastTheReadableSize(string path)
    {
        var template = H.Engine.Resources.Load<GameObject>(path)!;
        var small = template.GetComponentsInChildren<Engine.UI.Text>(includeInactive: true)
            .Where(t => t.FontSize < MinFontSize).Select(t => $"{PathOf(t.Transform)} {t.FontSize}").ToList();
        Assert.True(small.Count == 0, string.Join("\n", small));
    }

    [Fact]
    public void EveryLabelOfTheHome_IsAtLeastTheReadableSize()
    {
        var home = HomeController.Instance!.UIHomManager!;
        // Labels under an EachDailyQuest are left out. The parent search includes inactive
        // objects, as otherwise a label in a hidden row could miss its row and be measured.
        var small = home.GetComponentsInChildren<Engine.UI.Text>(includeInactive: true)
            .Where(t => t.FontSize < MinFontSize && t.GetComponentInParent<EachDailyQuest>(includeInactive: true) == null)
            .Select(t => $"{PathOf(t.Transform)} {t.FontSize}").ToList();
        Assert.True(small.Count == 0, string.Join("\n", small));
    }

    /// <summary>
    /// Recurses up to the root, so a failure names the label by its full path, such as
    /// Home/Panel/Title.
    /// </summary>
    private static string PathOf(Transform t) => t.Parent == null ? t.Name : PathOf(t.Parent) + "/" + t.Name;
}
