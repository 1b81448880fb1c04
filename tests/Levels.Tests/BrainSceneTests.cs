/*
 * Loads the standalone brain scene by name, lets it run, and checks that its own manager plays the
 * first sorting step with a visible countdown. It then reloads through the scene's button handler
 * and checks that the old scene is gone and a new step object is in play.
 */
using Engine;

namespace Levels.Tests;

/// <summary>The shipped standalone brain scene: it plays the first brain level's first step under its own clock.</summary>
public class BrainSceneTests
{
    [Fact]
    public void TheTestBed_PlaysTheFirstBrainLevel_UnderItsOwnClock_AndItsReloadStartsItAgain()
    {
        using var app = new LevelApp();
        var engine = app.H.Engine;
        // Errors logged while the app started are counted first, so only those from this scene
        // fail the test.
        int errors = app.H.LogLines(LogLevel.Error).Count();
        engine.Scenes.LoadScene(Brain.GameScene.SceneName);
        app.H.RunFor(1.5f);

        var scene = Brain.GameScene.Main!;
        var runner = Brain.GameManager.Instance!;
        Assert.Equal(0, runner.IndexLevel);
        Assert.Same(scene.CameraInGame, runner.CameraInGame);
        var step = Assert.IsType<Brain.LevelSort>(runner.LevelCurrent);
        Assert.Equal(Brain.Core.ModeBrain.Sort_Item, step.NameMode);
        Assert.True(scene.txtTime!.GameObject.ActiveInHierarchy);
        Assert.Equal("02:58", scene.txtTime.Value);
        Assert.Empty(app.H.LogLines(LogLevel.Error).Skip(errors));

        scene.OnClickReload();
        app.H.Step(3);

        Assert.True(scene.IsDestroyed);
        // The static instance is read again, because the reload replaced the step.
        Assert.NotSame(step, Brain.GameManager.Instance!.LevelCurrent);
        Assert.IsType<Brain.LevelSort>(Brain.GameManager.Instance.LevelCurrent);
    }
}
