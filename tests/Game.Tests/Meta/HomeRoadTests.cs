/*
 * Makes one round trip through the real scenes: level 1 is tapped in the home list, coins are
 * added during play, and the home is loaded again. RunUntil steps the engine between the stages,
 * since a scene change takes more than one frame, and the final checks read the rebuilt home.
 */
using Borvex;

namespace Game.Tests.Meta;

/// <summary>From the home to level 1 and back by the app root's road: a new home on the home tab, the coins and the list up to date.</summary>
public class HomeRoadTests : HomeFixture
{
    private void RunUntil(Func<bool> condition, string what)
    {
        // The cap of 900 steps turns a road that never arrives into a failed assertion naming the
        // scene it stuck in.
        for (int i = 0; i < 900 && !condition(); i++) H.Step();
        Assert.True(condition(), $"{what}: in {H.Engine.Scenes.ActiveScene?.Name}, loading canvas {Root.IsLoadingCanvas}");
    }

    [Fact]
    public void Level1_ThenHome_ShowsTheCoinsEarned_OnTheHomeTab()
    {
        var row = Home.ScrollerController!.ListView!.CellForIndex(0)!.GetComponent<LevelRowView>()!;
        var level1 = row.LevelButtonArray[0];
        Assert.Equal((1, LevelStatus.Unlock), (level1._levelData!.ShowId, level1.LevelStatus));
        Assert.Equal("0", Ui.CoinValueText!.Value);
        // Kept so the end can prove that the home was made anew, not shown again.
        var firstHome = Home;

        level1.OnClickButtonSeft();
        RunUntil(() => App.IsActive(SceneName.GAME_PLAY_SCENE) && GameplayController.Instance is { isPlayingGame: true } && !Root.IsLoadingCanvas, "level 1 plays");
        Root.AddCoin(20, true);
        Root.LoadScene(SceneName.HOME_SCENE);
        RunUntil(() => App.IsActive(SceneName.HOME_SCENE) && !Root.IsLoadingCanvas, "back home");
        H.Step(2);

        Assert.NotSame(firstHome, HomeController.Instance);
        Assert.Equal(ScreenType.HOME, Root.currentScreenType);
        Assert.True(Ui.HomeScreen!.GameObject.ActiveSelf);
        Assert.Equal("20", Ui.CoinValueText!.Value);
        Assert.NotNull(Home.ScrollerController!.ListView!.CellForIndex(0));
    }
}
