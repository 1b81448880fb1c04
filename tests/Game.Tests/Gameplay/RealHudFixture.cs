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

/// <summary>Ads whose rewarded videos wait for the test to reward or cancel them; interstitials close at once.</summary>
public sealed class VideoAds : AdmobAds
{
    public readonly List<string> Videos = new();
    public bool VideoAvailable = true;
    private Action? _reward, _close;

    public override bool ShowInterstitialClick(bool isShowImmediatly, string actionWatchLog, Action? actionIniterClose, Action? actionIniterShow = null,
        string level = "", bool isInGame = false, bool isKey = false)
    {
        actionIniterClose?.Invoke();
        return true;
    }

    public override bool ShowVideoReward(Action? actionReward, Action? actionNotLoadedVideo, Action? actionClose, string actionType, RuntimeLevelData? levelData)
    {
        if (!VideoAvailable)
        {
            actionNotLoadedVideo?.Invoke();
            return false;
        }
        Videos.Add(actionType);
        (_reward, _close) = (actionReward, actionClose);
        return true;
    }

    public void Reward()
    {
        var (reward, close) = (_reward, _close);
        (_reward, _close) = (null, null);
        reward?.Invoke();
        close?.Invoke();
    }

    /// <summary>The player closes the video before its end: no reward.</summary>
    public void Cancel()
    {
        var close = _close;
        (_reward, _close) = (null, null);
        close?.Invoke();
    }
}

/// <summary>The app on the virtual clock, stepped until what a test waits for holds (content loads on worker threads).</summary>
public abstract class AppRoadFixture : IDisposable
{
    protected readonly AppBoot App = new();

    public void Dispose() => App.Dispose();

    protected GameHarness H => App.H;

    protected GameEngine Engine => App.H.Engine;

    protected void Settle(Func<bool> until, float limit)
    {
        for (float t = 0; t < limit && !until(); t += EngineHarness.FrameTime)
        {
            StaticController.Instance?.WhenWorkersIdle().Wait(TimeSpan.FromSeconds(10));
            H.Step();
        }
        Assert.True(until());
    }

    /// <summary>From home, a level played on the app's own road with its start ad held and then closed, to the moment it is in play.</summary>
    protected GameplayController PlayPastTheStartAd(RuntimeLevelInfo record)
    {
        Settle(() => App.IsActive(SceneName.HOME_SCENE) && !App.Root.IsLoadingCanvas, 10f);
        var ads = App.Root.GameObject.AddComponent<HeldAds>();
        App.Root.AdmobAds = ads;
        App.Root.PlayLevel(record, LevelMode.NORMAL);
        Settle(() => ads.PendingClose != null || App.IsActive(SceneName.GAME_PLAY_SCENE), 10f);
        ads.CloseAd();
        Settle(() => GameplayController.Instance is { isPlayingGame: true } && !App.Root.IsLoadingCanvas, 5f);
        return GameplayController.Instance!;
    }
}

/// <summary>
/// The app booted to its home, then a level played on the app's own road into the real gameplay scene, its HUD and
/// popups, driven by fed touches: what the player does is what the test does.
/// </summary>
public abstract class RealHudFixture : AppRoadFixture
{
    protected readonly VideoAds Ads;

    protected RealHudFixture()
    {
        App.Boot();
        Settle(() => App.IsActive(SceneName.HOME_SCENE) && !App.Root.IsLoadingCanvas, 10f);
        Ads = App.Root.GameObject.AddComponent<VideoAds>();
        App.Root.AdmobAds = Ads;
    }

    protected GameplayController Play => GameplayController.Instance!;

    protected UIGameplayController Hud => Play.UIGameplayController!;

    /// <summary>A bundle played outside the catalogue (its show number past any pack: no skip).</summary>
    protected void PlayLevel(string key) => Enter(LevelRunner.OutsideRecord(key));

    /// <summary>The shipped catalogue's first level, with a next one to skip to.</summary>
    protected void PlayFirstCatalogueLevel() => Enter(App.Root.LevelDataController.Levels(LevelMode.NORMAL)[0]);

    private void Enter(RuntimeLevelInfo record)
    {
        App.Root.PlayLevel(record, LevelMode.NORMAL);
        Settle(() => GameplayController.Instance is { isPlayingGame: true } && !App.Root.IsLoadingCanvas, 10f);
    }

    /// <summary>The centre of a UI piece on the screen: the screen canvas lays out in pixels from the screen's centre.</summary>
    public static Vector2 ScreenCentreOf(GameEngine engine, GameObject piece)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)piece.Transform).GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2;
        return new Vector2(centre.X, centre.Y) + new Vector2(engine.Screen.Width, engine.Screen.Height) / 2f;
    }

    protected void TapAt(Vector2 screen)
    {
        Engine.Input.FeedTouchDown(0, screen);
        H.Step();
        Engine.Input.FeedTouchUp(0, screen);
        H.Step(2);
    }

    /// <summary>A tap on a UI button where the player sees it.</summary>
    protected void Tap(GameObject ui) => TapAt(ScreenCentreOf(Engine, ui));

    /// <summary>A tap on a thing of the stage where the player sees it.</summary>
    protected void TapWorld(Transform thing)
    {
        var screen = Camera.Main!.WorldToScreenPoint(thing.Position);
        TapAt(new Vector2(screen.X, screen.Y));
    }
}
