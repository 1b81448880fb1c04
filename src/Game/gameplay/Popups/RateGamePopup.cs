namespace Borvex;

/// <summary>The rate popup of a first win; its close action runs when it closes.</summary>
public class RateGamePopup : BaseBox
{
    public static RateGamePopup? Instance;

    static RateGamePopup() => GameStatics.RegisterReset(() => Instance = null);

    public static RateGamePopup Setup(Action? closeAction)
    {
        var popup = LevelPopup.Make(ref Instance);
        popup.OnCloseBox = closeAction;
        return popup;
    }

    /// <summary>The player answers "later": the popup is not due again until enough wins are counted.</summary>
    public void OnClickLater()
    {
        UseProfile.CanShowRate = false;
        GameData.IsCanCheckReshowRatePopup = true;
        Close();
    }
}
