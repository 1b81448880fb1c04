namespace Borvex;

/// <summary>The pause popup: the countdown and the time bar stand still while it is open.</summary>
public class PauseGamePopup : BaseBox
{
    public static PauseGamePopup? Instance;

    static PauseGamePopup() => GameStatics.RegisterReset(() => Instance = null);

    public static PauseGamePopup Setup() => LevelPopup.Make(ref Instance);

    public override void Show()
    {
        base.Show();
        if (GameplayController.Instance is { } play)
        {
            play.IsPopupShowing = true;
            play.IsCountDown = false;
        }
        EventManager.RaisePauseGame(true);
    }

    public override void Close()
    {
        if (GameplayController.Instance is { } play)
        {
            play.IsPopupShowing = false;
            play.IsCountDown = true;
        }
        EventManager.RaisePauseGame(false);
        base.Close();
    }
}
