using System.Collections;
using Engine;

namespace Borvex.App;

/// <summary>
/// Starts the app and, once the home shows, opens the unlock-level popup in both its views, then plays level 1 and
/// opens the popups of a level in turn: the text hint, the picture hint, the hint table, the gift of hints, the
/// pause popup and the language list over it. Each stays <see cref="SecondsEach"/> s; a log line names each one
/// with the game time it opened at.
/// </summary>
public sealed class LevelPopupsDemo : ShellDemo
{
    public const string SceneName = "LevelPopupsDemo";
    public const float SecondsEach = 2f;

    private const string LongHint =
        "Look closely at everything on the screen.\nThe answer is not always where you expect it.\n\n"
        + "Try tapping the things that seem to be only decoration, and drag the ones that look heavy.\n\n"
        + "Sometimes the title of the level tells you more than the picture does.";

    protected override IEnumerator AfterHome()
    {
        var root = GameController.Instance!;
        var record = root.LevelDataController.GetLevelDataByLevelShow(1, LevelMode.NORMAL);
        GameData.Coin = 120;
        yield return Hold("the unlock popup for one level", () => UnlockLevelPopup.Setup(true, record, LevelMode.NORMAL, null));
        GameData.AmountAdsUnlockAllLevel = 1;
        yield return Hold("the unlock popup for all levels", () => UnlockLevelPopup.Setup(false, null, LevelMode.NORMAL, null));
        root.PlayLevelByShowId(1, LevelMode.NORMAL);
        while (GameplayController.Instance is not { isPlayingGame: true } || root.IsLoadingCanvas || root.AdmobAds?.IsFullscreenAdShowing() == true)
            yield return null;
        yield return new WaitForSecondsRealtime(1f);
        GameData.HintCount = 0;
        while (true)
        {
            yield return Hold("the text hint", () => HintPopup.Setup(LongHint));
            if (record != null) yield return Hold("the picture hint", () => HintPopup.Setup(record.PreviewSpriteLoadState));
            yield return Hold("the hint table", () => HintTablePopup.Setup(StateItemButton.Coin, null, null));
            yield return Hold("the gift of hints", GiftHintPopup.Setup);
            // The music switch shows off, with its cross, while the pause popup is on show.
            root.UseProfile.OnMusic = false;
            yield return Hold("the pause popup", PauseGamePopup.Setup);
            root.UseProfile.OnMusic = true;
            var pause = PauseGamePopup.Setup();
            pause?.Show();
            yield return Hold("the language list", () => LanguageBox.Setup(null));
            pause?.Close();
            yield return new WaitForSecondsRealtime(0.3f);
        }
    }

    private IEnumerator Hold(string what, Func<BaseBox?> open)
    {
        var box = open();
        box?.Show();
        Engine.Log.Notice($"{SceneName}: {what} at {Engine.Time.GameTime:0.00} s");
        yield return new WaitForSecondsRealtime(SecondsEach);
        box?.Close();
        yield return new WaitForSecondsRealtime(0.3f);
    }
}
