namespace Borvex;

/// <summary>The win popup: what the level just won hands it.</summary>
public class WinPopup : BaseBox
{
    public static WinPopup? Instance;

    public SpriteLoadState? WinSprite;
    public RuntimeLevelData? NextLevel;
    public bool IsNotShowAds;
    public bool IsDisableReplay;
    public bool IsFirstComplete;

    static WinPopup() => GameStatics.RegisterReset(() => Instance = null);

    public static WinPopup Setup(SpriteLoadState? winSprite, RuntimeLevelData? nextLevel, bool isNotShowAds, bool isDisableReplay, bool isFirstComplete)
    {
        var popup = LevelPopup.Make(ref Instance);
        popup.WinSprite = winSprite;
        popup.NextLevel = nextLevel;
        popup.IsNotShowAds = isNotShowAds;
        popup.IsDisableReplay = isDisableReplay;
        popup.IsFirstComplete = isFirstComplete;
        return popup;
    }

    /// <summary>Whether the next-level button shows: only with a next level.</summary>
    public bool HasNextLevel => NextLevel != null;
}
