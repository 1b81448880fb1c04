using System.Collections;
using Engine;
using Rudek;

namespace Borvex.App;

/// <summary>
/// Developer scenes that start the app and, once the home shows, put one of the meta screens over it: the
/// daily-quest tab (with a claimable row and a part-filled big-reward bar), the seven-day calendar on its third
/// day, or the settings popup with the music switched off.
/// </summary>
public sealed class MetaScreensDemo : ShellDemo
{
    public const string QuestTab = "QuestTabDemo", Calendar = "CalendarDemo", Settings = "SettingsDemo";

    public string Screen = QuestTab;

    public static void Register(GameEngine engine)
    {
        foreach (var name in new[] { QuestTab, Calendar, Settings })
            engine.Scenes.Register(name, (_, e) => new GameObject(e, name).AddComponent<MetaScreensDemo>().Screen = name);
    }

    protected override IEnumerator AfterHome()
    {
        var root = GameController.Instance!;
        switch (Screen)
        {
            case QuestTab:
                var quests = DailyQuestDataHandler.DailyQuestStatus;
                quests.IncreaseDailyQuestStatus(DailyQuest.DailyQuestEnum.CompleteLevel, 3);
                quests.IncreaseDailyQuestStatus(DailyQuest.DailyQuestEnum.UseHint, 1);
                quests.ClaimQuest(1);
                quests.IncreaseDailyQuestStatus(DailyQuest.DailyQuestEnum.UseSkip, 1);
                // The home's own quest tab, as its tab button opens it, so it sits between the top and the tab bar.
                HomeController.Instance?.UIHomManager?.OnClickDailyQuestButton();
                break;
            case Calendar:
                GameData.StartDayDailyReward = DateText.ToText(DateText.Today.AddDays(-2));
                GameData.IsClaimedDailyReward = false;
                DailyRewardPopup.Setup()?.Show();
                break;
            case Settings:
                root.UseProfile.OnMusic = false;
                SettingPopup.Setup()?.Show();
                break;
        }
        yield break;
    }
}
