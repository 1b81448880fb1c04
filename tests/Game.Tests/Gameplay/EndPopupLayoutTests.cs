/*
 * Drives the booted app from home through the start ad into a test level, opens either the win or
 * the revive popup, and compares the screen boxes of its banner and the coin counter. Each Settle
 * call waits for the state that the next step relies on, so the order of the steps matters.
 */
using Borvex;
using Borvex.LevelRunner;
using Engine;
using Game.Tests.Meta;
using Game.Tests.Shell;
using StaticResource;
using TestKit;

namespace Game.Tests.Gameplay;

/// <summary>In the real play scene, the end popups' banners keep clear of the HUD's coin counter, which shows over them.</summary>
public sealed class EndPopupLayoutTests : AppRoadFixture
{
    public EndPopupLayoutTests() => App.Boot();


    [Theory]
    [InlineData("win")]
    [InlineData("out of time")]
    public void TheBanner_KeepsClearOfTheCoinCounter(string popup)
    {
        Settle(() => App.IsActive(SceneName.HOME_SCENE) && !App.Root.IsLoadingCanvas, 10f);
        var ads = App.Root.GameObject.AddComponent<HeldAds>();
        App.Root.AdmobAds = ads;
        App.Root.PlayLevel(LevelRunner.OutsideRecord("test_three_targets"), LevelMode.NORMAL);
        // The wait ends on a held ad or on an already active play scene, whichever comes first.
        Settle(() => ads.PendingClose != null || App.IsActive(SceneName.GAME_PLAY_SCENE), 10f);
        ads.CloseAd();
        Settle(() => GameplayController.Instance is { isPlayingGame: true } && !App.Root.IsLoadingCanvas, 5f);
        var hud = GameplayController.Instance!.UIGameplayController!;

        BaseBox box = popup == "win" ? WinPopup.Setup((Engine.Rendering.Sprite?)null, null)! : RevivePopup.Setup(180)!;
        box.Show();
        hud.CoinPanelShowOnPopup(true);
        // Sixty steps pass before measuring, so the boxes aren't read on the popup's opening
        // frame.
        for (int i = 0; i < 60; i++) H.Step();

        var counter = ScreenBox.Of(hud.CoinPanelCanvas!.Transform);
        var banner = ScreenBox.Of(box.Transform.Find("Panel/Banner")!);
        Assert.False(banner.Overlaps(counter), $"the {popup} banner at {banner} runs under the coin counter at {counter}");
    }
}
