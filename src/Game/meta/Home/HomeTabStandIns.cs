using Engine;
using Engine.Rendering;
using Rudek;

namespace Borvex;

/// <summary>
/// The least of the home scene's tab bar and coin panel that the quest tab, the calendar and the settings use:
/// the home scene's own members of these names take their place, as instance members win over these.
/// </summary>
public static class HomeTabStandIns
{
    extension(UIHomeManager home)
    {
        public Transform? CoinIconTranform => home.CoinValueText?.Transform;

        public Sprite? CoinSprite => null;

        public void CoinPanelShowOnPopup(bool isShow) { }

        public void OnClickHomeButton() => ShowQuestTab(home, false);

        public void OnClickChallengeButton() => ShowQuestTab(home, false);

        public void OnClickDailyQuestButton() => ShowQuestTab(home, true);
    }

    private static void ShowQuestTab(UIHomeManager home, bool show)
    {
        var tab = home.GetComponentInChildren<DailyQuestPopup>(includeInactive: true)
                  ?? GameEngine.Current.Scenes.FindObjectsOfType<DailyQuestPopup>(includeInactive: true).FirstOrDefault();
        if (GameController.Instance is { } root) root.currentScreenType = show ? ScreenType.DAILY_QUEST : ScreenType.HOME;
        if (show) tab?.Show();
        else tab?.Hide();
    }
}
