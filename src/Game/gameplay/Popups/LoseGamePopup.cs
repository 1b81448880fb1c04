namespace Borvex;

/// <summary>The lose popup of a level's own loss.</summary>
public class LoseGamePopup : BaseBox
{
    public static LoseGamePopup? Instance;

    static LoseGamePopup() => GameStatics.RegisterReset(() => Instance = null);

    public static LoseGamePopup Setup() => LevelPopup.Make(ref Instance);
}
