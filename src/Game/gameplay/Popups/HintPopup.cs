namespace Borvex;

/// <summary>
/// The hint popup of the stage's text and picture hints: a bare box until the popup has its screen. Its OK ends the
/// stage's hint so the next one can be asked.
/// </summary>
public class HintPopup : BaseBox
{
    public static HintPopup? Instance;

    [NonSerialized] public string Content = "";
    [NonSerialized] public SpriteLoadState? Picture;

    static HintPopup() => GameStatics.RegisterReset(() => Instance = null);

    public static HintPopup Setup(string content)
    {
        var popup = LevelPopup.Make(ref Instance);
        popup.Content = content;
        popup.Picture = null;
        return popup;
    }

    public static HintPopup Setup(SpriteLoadState? picture)
    {
        var popup = LevelPopup.Make(ref Instance);
        popup.Content = "";
        popup.Picture = picture;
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

    public void OnClickOk()
    {
        Close();
        if (GameplayController.Instance is { } play)
        {
            play.IsPopupShowing = false;
            play.IsCountDown = true;
            play.GameScene?.DeactiveHint(false);
        }
    }
}
