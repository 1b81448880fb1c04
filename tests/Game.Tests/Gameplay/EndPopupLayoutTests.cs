using Borvex;
using Borvex.LevelRunner;
using Engine;
using Game.Tests.Meta;
using Game.Tests.Shell;
using StaticResource;
using TestKit;

namespace Game.Tests.Gameplay;

/// <summary>In the real play scene, the end popups' banners keep clear of the HUD's coin counter, which shows over them.</summary>
public sealed class EndPopupLayoutTests : IDisposable
{
    private readonly AppBoot _app = new();

    public EndPopupLayoutTests() => _app.Boot();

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

    [Theory]
    [InlineData("win")]
    [InlineData("out of time")]
    public void TheBanner_KeepsClearOfTheCoinCounter(string popup)
    {
        Settle(() => _app.IsActive(SceneName.HOME_SCENE) && !_app.Root.IsLoadingCanvas, 10f);
        var ads = _app.Root.GameObject.AddComponent<HeldAds>();
        _app.Root.AdmobAds = ads;
        _app.Root.PlayLevel(LevelRunner.OutsideRecord("test_three_targets"), LevelMode.NORMAL);
        Settle(() => ads.PendingClose != null || _app.IsActive(SceneName.GAME_PLAY_SCENE), 10f);
        ads.CloseAd();
        Settle(() => GameplayController.Instance is { isPlayingGame: true } && !_app.Root.IsLoadingCanvas, 5f);
        var hud = GameplayController.Instance!.UIGameplayController!;

        BaseBox box = popup == "win" ? WinPopup.Setup((Engine.Rendering.Sprite?)null, null)! : RevivePopup.Setup(180)!;
        box.Show();
        hud.CoinPanelShowOnPopup(true);
        for (int i = 0; i < 60; i++) _app.H.Step();

        var counter = ScreenBox.Of(hud.CoinPanelCanvas!.Transform);
        var banner = ScreenBox.Of(box.Transform.Find("Panel/Banner")!);
        Assert.False(banner.Overlaps(counter), $"the {popup} banner at {banner} runs under the coin counter at {counter}");
    }
}
