using System.Numerics;
using Borvex;
using Borvex.LevelRunner;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Shell;
using StaticResource;
using TestKit;

namespace Game.Tests.Gameplay;

/// <summary>The HUD pieces that can lie over the stage never swallow a drag that starts on a target under them.</summary>
public sealed class HudOverStageTests : IDisposable
{
    private readonly AppBoot _app = new();

    public HudOverStageTests() => _app.Boot();

    public void Dispose() => _app.Dispose();

    private GameEngine Engine => _app.H.Engine;

    private void Settle(Func<bool> until, float limit)
    {
        for (float t = 0; t < limit && !until(); t += EngineHarness.FrameTime)
        {
            StaticController.Instance?.WhenWorkersIdle().Wait(TimeSpan.FromSeconds(10));
            _app.H.Step();
        }
        Assert.True(until());
    }

    private Vector2 ScreenCentreOf(GameObject piece) => RealHudFixture.ScreenCentreOf(Engine, piece);

    [Fact]
    public void ADragStartingUnderTheSpeechBubbleTheCountBoxOrTheTitle_DragsTheTargetBelow()
    {
        Settle(() => _app.IsActive(SceneName.HOME_SCENE) && !_app.Root.IsLoadingCanvas, 10f);
        var ads = _app.Root.GameObject.AddComponent<HeldAds>();
        _app.Root.AdmobAds = ads;
        _app.Root.PlayLevel(LevelRunner.OutsideRecord("test_drag_kit"), LevelMode.NORMAL);
        Settle(() => ads.PendingClose != null || _app.IsActive(SceneName.GAME_PLAY_SCENE), 10f);
        ads.CloseAd();
        Settle(() => GameplayController.Instance is { isPlayingGame: true } && !_app.Root.IsLoadingCanvas, 5f);
        var play = GameplayController.Instance!;
        var hud = play.UIGameplayController!;
        hud.ShowSpeechUI("Over the stage", 30f);
        hud.ShowCountBox("1/3");
        var key = play.currentLevel!.Transform.Find("Key")!.GameObject.GetComponent<ItemTargetDrag>()!;
        var camera = Camera.Main!;
        Assert.True(Engine.UI.IsPointerOverUI(ScreenCentreOf(hud.HintButton!.GameObject)), "a button still takes its presses");

        foreach (var piece in new[] { hud.SpeechObject!, hud.CountBox!, hud.LevelTitle!.GameObject })
        {
            Assert.True(piece.ActiveInHierarchy, piece.Name);
            var at = ScreenCentreOf(piece);
            var world = camera.ScreenToWorldPoint(at);
            key.Transform.Position = new Vector3(world, 0);
            Assert.True(Engine.UI.Raycast(at) == null, $"{piece.Name}: {Engine.UI.Raycast(at)?.GameObject.Name} takes presses");

            Engine.Input.FeedTouchDown(0, at);
            _app.H.Step();
            Engine.Input.FeedTouchMove(0, at + new Vector2(0, -30));
            _app.H.Step();
            Assert.True(key.IsDraging, $"a drag under {piece.Name} did not reach the key");
            Engine.Input.FeedTouchUp(0, at + new Vector2(0, -30));
            _app.H.Step();
        }
    }
}
