namespace Borvex;

/// <summary>The revive popup: more time for coins or a video, or, in its heart form, a life of the brain mode.</summary>
public class RevivePopup : BaseBox
{
    public const int ReviveCoins = 50;

    public static RevivePopup? Instance;

    public int TimeReplay;
    public bool IsHeart;

    static RevivePopup() => GameStatics.RegisterReset(() => Instance = null);

    public static RevivePopup Setup(int timeReplay, bool isHeart)
    {
        var popup = LevelPopup.Make(ref Instance);
        popup.TimeReplay = timeReplay;
        popup.IsHeart = isHeart;
        return popup;
    }

    public override void Show()
    {
        base.Show();
        if (GameplayController.Instance is { } play) play.IsPopupShowing = true;
    }

    /// <summary>The paid continue: the countdown starts again over the level's full time.</summary>
    public void Revive()
    {
        Close();
        if (GameplayController.Instance is { } play)
        {
            play.IsPopupShowing = false;
            play.UIGameplayController?.AddTime();
        }
    }
}
