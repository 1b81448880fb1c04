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
        var keys = template.GetComponentsInChildren<Rudek.UILocalizae>(includeInactive: true).Select(l => l.Key)
            .Concat(template.GetComponentsInChildren<Localize>(includeInactive: true).Select(l => l.key))
            .Where(k => k.Length > 0).Append("s_day_s").Append("s_claim").ToList();
        Assert.NotEmpty(keys);
        Assert.All(keys, key => Assert.True(LocalizationTable.Instance.HasEnglishText(key), key));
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

        var popup = ClaimGoldPopup.Setup(50, null, null)!;

        Assert.Equal((title, amount), (popup.titleText!.Value, popup.goldAmountText!.Value));
    }
}
