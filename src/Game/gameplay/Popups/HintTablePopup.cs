namespace Borvex;

/// <summary>The hint table: one hint by the button's payment, or hints free for the rest of the level.</summary>
public class HintTablePopup : BaseBox
{
    public static HintTablePopup? Instance;

    public StateItemButton State;
    public Action? OneHint;
    public Action? InfiniteHint;

    static HintTablePopup() => GameStatics.RegisterReset(() => Instance = null);

    public static HintTablePopup Setup(StateItemButton state, Action? oneHint, Action? infiniteHint)
    {
        var popup = LevelPopup.Make(ref Instance);
        popup.State = state;
        popup.OneHint = oneHint;
        popup.InfiniteHint = infiniteHint;
        return popup;
    }

    public override void Show()
    {
        base.Show();
        if (GameplayController.Instance is { } play)
        {
            play.IsPopupShowing = true;
            play.IsCountDown = false;
        }
    }

    public override void Close()
    {
        if (GameplayController.Instance is { } play)
        {
            play.IsPopupShowing = false;
            play.IsCountDown = true;
        }
        base.Close();
    }
}
