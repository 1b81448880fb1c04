using Borvex;
using Game.Tests.Shell;
using StaticResource;
using TestKit;

namespace Game.Tests.Gameplay;

/// <summary>The authored gameplay scene on the real road: catalogue record, bundle, "GameplayScene", the level started.</summary>
public sealed class GameplaySceneTests : IDisposable
{
    private readonly AppBoot _app = new();

    public GameplaySceneTests() => _app.Boot();

    public void Dispose() => _app.Dispose();

    private void Settle(Func<bool> until, float limit)
    {
        for (float t = 0; t < limit && !until(); t += EngineHarness.FrameTime)
        {
            StaticController.Instance?.WhenWorkersIdle().Wait(TimeSpan.FromSeconds(10));
            _app.H.Step();
        }
        Assert.True(until());
    }

    [Fact]
    public void TheFirstLevel_StartsOnTheStage_WithTheHudShowingItsNumberTitleAndFullTime()
    {
        Settle(() => _app.IsActive(SceneName.HOME_SCENE) && !_app.Root.IsLoadingCanvas, 10f);
        var ads = _app.Root.GameObject.AddComponent<HeldAds>();
        _app.Root.AdmobAds = ads;
        // The only level of the pack, so it has no skip; the shipped pack grows as levels are authored.
        _app.Root.LevelDataController.normalData.levels = [_app.Root.LevelDataController.Levels(LevelMode.NORMAL)[0]];

        _app.Root.PlayLevelByShowId(1, LevelMode.NORMAL);
        Settle(() => ads.PendingClose != null || _app.IsActive(SceneName.GAME_PLAY_SCENE), 10f);
        ads.CloseAd();
        Settle(() => GameplayController.Instance is { isPlayingGame: true }, 2f);

        var play = GameplayController.Instance!;
        var hud = play.UIGameplayController!;
        Assert.Same(play, ItemTargetPlay.Current);
        Assert.NotNull(play.currentLevel);
        Assert.Same(play.GameScene!.LevelParentTrans, play.currentLevel.Transform.Parent);
        Assert.Same(play.currentLevel, play.GameScene.LevelCurrent);
        Assert.Equal(("Level 1", "Good morning, everyone!", "180"), (hud.LevelText!.Value, hud.LevelTitle!.Value, hud.CountDownTimeLevelText!.Value));
        Assert.StartsWith("0/", hud.StepLevelText!.Value);
        bool last = _app.Root.LevelDataController.GetShowIDLevelMax(LevelMode.NORMAL) <= 1;
        Assert.Equal(!last, hud.SkipButton!.GameObject.ActiveSelf);
        Assert.True(hud.TopBG!.ActiveSelf);
        _app.H.RunFor(1.01f);
        Assert.Equal("179", hud.CountDownTimeLevelText.Value);
    }

    [Fact]
    public void ALevelOutsideTheCatalogue_ShowsAsATestLevelUnderItsContentKey()
    {
        Settle(() => _app.IsActive(SceneName.HOME_SCENE) && !_app.Root.IsLoadingCanvas, 10f);
        var ads = _app.Root.GameObject.AddComponent<HeldAds>();
        _app.Root.AdmobAds = ads;

        _app.Root.PlayLevel(OutsideLevel.Record("test_three_targets"), LevelMode.NORMAL);
        Settle(() => ads.PendingClose != null || _app.IsActive(SceneName.GAME_PLAY_SCENE), 10f);
        ads.CloseAd();
        Settle(() => GameplayController.Instance is { isPlayingGame: true }, 2f);

        var hud = GameplayController.Instance!.UIGameplayController!;
        Assert.Equal(("Test level", "test_three_targets"), (hud.LevelText!.Value, hud.LevelTitle!.Value));
        Assert.False(hud.ProgressBrainObject!.ActiveSelf, "no brain progress outside the brain mode");
        Assert.NotNull(GameplayController.Instance.ReviewInAppController);
    }
}
