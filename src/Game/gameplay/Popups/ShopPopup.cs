namespace Borvex;

/// <summary>The coin shop over a level; its close action runs when it closes.</summary>
public class ShopPopup : BaseBox
{
    public static ShopPopup? Instance;

    static ShopPopup() => GameStatics.RegisterReset(() => Instance = null);

    public static ShopPopup Setup(Action? closeAction)
    {
        var popup = LevelPopup.Make(ref Instance);
        popup.OnCloseBox = closeAction;
        return popup;
    }

    public override void Show()
    {
        base.Show();
        if (GameplayController.Instance is { } play) play.IsPopupShowing = true;
    }

    public override void Close()
    {
        if (GameplayController.Instance is { } play) play.IsPopupShowing = false;
        base.Close();
    }
}
