/*
 * Plays the app by touch on a virtual clock, from a first launch through a won level 1 and into
 * level 2, then back home to read the coins and level states shown there. A second test runs a
 * script against the wrong level, or none, and expects a refusal. Until and ClosingAds step the
 * engine frame by frame to a condition, the latter also pressing away full-screen ads, and Rect
 * gives the runner the rectangle to press. Controllers and popups are singletons that exist only
 * once their scene or box is up, so the waits must come before the reads.
 */
using Borvex;
using Borvex.LevelRunner;
using Engine;
using Engine.UI;

namespace Levels.Tests;

/// <summary>The first minutes of a new player, every step a touch on what the screen shows, on the virtual clock.</summary>
public class PlayerRoadTests
{
    /// <summary>
    /// Caps the passes of both waiting loops, so a state that never comes fails with a message
    /// instead of hanging the test run.
    /// </summary>
    private const int FrameLimit = 1200;

    [Fact]
    public void AFirstLaunch_ToAWonLevel1_AndHome_ShowsTheCoinsWon_AndLevel2Unlocked()
    {
        using var app = LevelApp.FirstLaunchOnline();
        var engine = app.H.Engine;
        var runner = new LevelRunner(engine);

        var dialog = Until(engine, () => engine.Scenes.FindObjectOfType<ConsentDialog>(), "the consent dialog shows");
        runner.Press(Rect(dialog.consentButton));
        Assert.True(engine.Scenes.FindObjectOfType<ConsentDialog>() == null, "a touch on Consent closes the dialog");
        app.RunToHome();
        engine.RunFor(0.5f, LevelRunner.FrameTime);
        // From the first home on, the road logs no error and asks for no text English lacks.
        using var watch = new RunWatch(engine);

        var home = HomeController.Instance!;
        Assert.Equal("0", home.UIHomManager!.CoinValueText!.Value);
        var level1 = Button(home, 1);
        Assert.Equal(LevelStatus.Unlock, level1.LevelStatus);
        Assert.True(level1.PlayButton!.GameObject.ActiveInHierarchy, "the level in progress shows its Play");
        runner.Press(Rect(level1.PlayButton));
        // Until waits for a non-null object, so the yes or no of InPlay is turned into the
        // controller or null.
        Until(engine, () => InPlay(engine) ? GameplayController.Instance : null, "level 1 plays after a touch on its Play");
        // The number shown and the level's key differ: show number 1 is the level keyed Level_3,
        // which is why that key's script is played next.
        Assert.Equal((1, "Level_3"), (GameData.CurrentLevelData!.ShowId, GameData.CurrentLevelData.CdnKey));

        // RunInPlay plays on the level the touch has already opened, and refuses a script written
        // for another level.
        var result = runner.RunInPlay(SolutionScript.Load(SolutionScripts.PathOf(SolutionScripts.DefaultRoot, "Level_3")));
        Assert.True(result.Passed, result.ToString());

        var win = WinPopup.Instance!;
        // Next is pressed only after its configured delay has run out, with half a second to
        // spare.
        engine.RunFor(GameData.SecondDelayToShowNextLevelButton + 0.5f, LevelRunner.FrameTime);
        runner.Press(Rect(win.NextLevelButton));
        ClosingAds(engine, runner, () => InPlay(engine) && GameData.CurrentLevelData!.ShowId == 2, "level 2 plays after a touch on Next");
        Assert.True(WinPopup.Instance == null || !WinPopup.Instance.GameObject.ActiveInHierarchy, "the win popup closed");

        var hud = UIGameplayController.Instance!;
        runner.Press(Rect(hud.PauseButton));
        var pause = Until(engine, () => PauseGamePopup.Instance is { GameObject.ActiveInHierarchy: true } p ? p : null, "the pause popup opens");
        // The popup counts as found as soon as it is active, so its appearing time plus one frame
        // is run before its button is touched.
        engine.RunFor(BaseBox.AppearDuration + LevelRunner.FrameTime, LevelRunner.FrameTime);
        runner.Press(Rect(pause.HomeButton));
        ClosingAds(engine, runner, () => engine.Scenes.ActiveScene?.Name == SceneName.HOME_SCENE, "home loads after a touch on the pause popup's Home");
        app.RunToHome();
        engine.RunFor(1.5f, LevelRunner.FrameTime);

        // Home has been loaded again since the first visit, so the controller is fetched anew
        // rather than reusing the earlier reference.
        home = HomeController.Instance!;
        // The text read "0" before the win, so the first win's coins alone must make up the whole
        // amount.
        Assert.Equal(WinPopup.FirstWinCoins.ToString(System.Globalization.CultureInfo.InvariantCulture), home.UIHomManager!.CoinValueText!.Value);
        Assert.Equal(LevelStatus.Complete, Button(home, 1).LevelStatus);
        Assert.Equal(LevelStatus.Unlock, Button(home, 2).LevelStatus);
        // Read last, so that faults from the level, the ads and the second visit home are covered
        // too.
        Assert.Empty(watch.Faults);
    }

    [Theory]
    [InlineData(false, "no level is in play")]
    [InlineData(true, "the level in play is 'test_three_targets', not 'Level_3'")]
    public void ScriptStepsOnTheLevelInPlay_AreRefusedForAnotherLevel_OrNone(bool inALevel, string failure)
    {
        using var app = new LevelApp();
        var runner = new LevelRunner(app.H.Engine);
        // Without this call the app stays outside a level, which gives the first failure text;
        // with it, the level in play and the script's level differ, which gives the second.
        if (inALevel) runner.Enter(LevelRunner.OutsideRecord("test_three_targets"), LevelMode.NORMAL, "test");

        var result = runner.RunInPlay(SolutionScript.Load(SolutionScripts.PathOf(SolutionScripts.DefaultRoot, "Level_3")));

        Assert.False(result.Passed);
        Assert.Contains(failure, result.Failure);
    }

    /// <summary>Frames until <paramref name="done"/>, closing each full-screen ad on the way as a player does once it lets them.</summary>
    private static void ClosingAds(GameEngine engine, LevelRunner runner, Func<bool> done, string what)
    {
        // The condition is tested before each pass, so nothing is pressed once it holds, and once
        // more after the loop, so success on the final pass still counts.
        for (int i = 0; i < FrameLimit && !done(); i++)
        {
            // An ad whose close button cannot be pressed yet falls to the else branch, where
            // frames pass until it can.
            if (engine.Scenes.FindObjectOfType<FullscreenAdOverlay>() is { GameObject.ActiveInHierarchy: true, CloseButton.Interactable: true } ad)
                runner.Press(Rect(ad.CloseButton));
            else engine.Frame(LevelRunner.FrameTime);
        }
        Assert.True(done(), $"{what}: not within {FrameLimit} frames, in {engine.Scenes.ActiveScene?.Name}");
    }

    /// <summary>
    /// The scene's name alone is not enough: the level must exist, be playing, and no longer be
    /// covered by the loading canvas, or touches would come too early.
    /// </summary>
    private static bool InPlay(GameEngine engine) =>
        engine.Scenes.ActiveScene?.Name == SceneName.GAME_PLAY_SCENE
        && GameplayController.Instance is { isPlayingGame: true, currentLevel: not null }
        && GameController.Instance is { IsLoadingCanvas: false };

    /// <summary>The level list's button of the show number: rows of buttons in show order.</summary>
    private static LevelButton Button(HomeController home, int show)
    {
        var list = home.ScrollerController!.ListView!;
        var first = list.CellForIndex(0)!.GetComponent<LevelRowView>()!;
        int perRow = first.LevelButtonArray.Length;
        // Show numbers start at 1 and rows at 0. With four buttons to a row, show 5 gives row (5 -
        // 1) / 4 = 1 and button (5 - 1) % 4 = 0. The row length is read from the first row, so the
        // others must be filled alike.
        var row = list.CellForIndex((show - 1) / perRow)!.GetComponent<LevelRowView>()!;
        var button = row.LevelButtonArray[(show - 1) % perRow];
        // Guards the arithmetic above: if the list's order or row size changes, the test stops
        // here instead of pressing another level.
        Assert.Equal(show, button._levelData!.ShowId);
        return button;
    }

    /// <summary>
    /// A null component and one whose transform is not a RectTransform both end in the exception,
    /// so a press is never sent without a rectangle.
    /// </summary>
    private static RectTransform Rect(Behaviour? ui) =>
        ui?.Transform as RectTransform ?? throw new InvalidOperationException("no UI rectangle");

    /// <summary>
    /// The lookup is called repeatedly and once more after the loop, so it must be free of side
    /// effects. Null means "not yet"; an object that appears on the last frame is still returned.
    /// </summary>
    private static T Until<T>(GameEngine engine, Func<T?> found, string what) where T : class
    {
        for (int i = 0; i < FrameLimit && found() == null; i++) engine.Frame(LevelRunner.FrameTime);
        return found() ?? throw new Xunit.Sdk.XunitException($"{what}: not within {FrameLimit} frames, in {engine.Scenes.ActiveScene?.Name}");
    }
}
