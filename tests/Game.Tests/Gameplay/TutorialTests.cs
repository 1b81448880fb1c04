/*
 * Plays levels through the booted app and checks the tutorials, the authored stage and the way
 * from a win to the next level. Play waits for the home scene, installs advertisements that the
 * test closes by hand, swaps in a pack of two levels and leaves the start to PlayShow. Play has to
 * come first in a test, since PlayShow uses the advertisements it installs. Both wait with Settle,
 * which steps frames until a condition holds. Tutorial marks saved in GameData outlast a level
 * start, and the checks that a tutorial stays away the second time rest on that.
 */
using System.Numerics;
using Borvex;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Tests.Shell;
using StaticResource;
using TestKit;

namespace Game.Tests.Gameplay;

/// <summary>
/// The authored gameplay scene on the real road, with a pack of the three-target test level (show 1) and the sample
/// level (show 2): the tap tutorial, the drag hands, and a level played from the scene to its win popup and on.
/// </summary>
public sealed class TutorialTests : IDisposable
{
    private readonly AppBoot _app = new();
    private HeldAds _ads = null!;

    public TutorialTests() => _app.Boot();

    public void Dispose() => _app.Dispose();

    private GameHarness H => _app.H;

    /// <summary>
    /// The limit counts simulated frame time, not real time. The condition is checked before each
    /// step, so one that already holds costs no frame, and once more at the end, so running out of
    /// time fails the test.
    /// </summary>
    private void Settle(Func<bool> until, float limit)
    {
        for (float t = 0; t < limit && !until(); t += EngineHarness.FrameTime)
        {
            // Background workers run in real time while frames here pass as fast as they can be
            // stepped. Waiting for the workers, for ten real seconds at most, keeps the simulated
            // limit from running out while they are still loading.
            StaticController.Instance?.WhenWorkersIdle().Wait(TimeSpan.FromSeconds(10));
            H.Step();
        }
        Assert.True(until());
    }

    /// <summary>Plays show 1 of a pack whose first level has <paramref name="firstId"/>; the start-level advertisement is closed.</summary>
    private GameplayController Play(string firstId)
    {
        Settle(() => _app.IsActive(SceneName.HOME_SCENE) && !_app.Root.IsLoadingCanvas, 10f);
        _ads = _app.Root.GameObject.AddComponent<HeldAds>();
        _app.Root.AdmobAds = _ads;
        // The id given to the first level decides whether the tap tutorial shows. The show numbers
        // 1 and 2 are what PlayShow and the popup's next button go by.
        _app.Root.LevelDataController.normalData.levels =
        [
            new RuntimeLevelInfo(1, firstId) { levelKey = "test_three_targets", previewSpriteKey = "preview_sample_level" },
            new RuntimeLevelInfo(2, "2") { levelKey = "sample_level", previewSpriteKey = "preview_sample_level" },
        ];
        return PlayShow(1);
    }

    private GameplayController PlayShow(int show)
    {
        // On a replay the controller of the earlier level can still be the instance, playing and
        // complete, so Started accepts only a different one. Without this the wait could end on
        // the old level.
        var before = GameplayController.Instance;
        _app.Root.PlayLevelByShowId(show, LevelMode.NORMAL);
        bool Started() => GameplayController.Instance is { isPlayingGame: true, currentLevel: not null } now && now != before && !_app.Root.IsLoadingCanvas;
        // Ends either when the start-level advertisement waits to be closed or when the level
        // already runs, whichever comes first.
        Settle(() => _ads.PendingClose != null || Started(), 10f);
        _ads.CloseAd();
        Settle(Started, 5f);
        return GameplayController.Instance!;
    }

    private static Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The name has to be that of a child of the running level; a missing one ends the test with a
    /// null reference.
    /// </summary>
    private static BaseItemTarget TargetNamed(GameplayController play, string name) =>
        play.currentLevel!.Transform.Find(name)!.GetComponent<BaseItemTarget>()!;

    [Fact]
    public void TheLevelWithId0_ShowsTheMaskHoleAndArrow_AndOnlyATapOnTheHoleCompletesItsFirstTarget()
    {
        var play = Play("0");
        var tut = play.TutorialController!;
        var star = TargetNamed(play, "Star");

        Assert.True(tut.MaskTut!.ActiveSelf);
        Assert.True(tut.Fint_Tut_Object!.ActiveSelf);
        Assert.False(star.Box2D!.Enabled, "only the hole takes the tap");
        Assert.Equal(star.Transform.Position.X, tut.Circle_Mask!.Transform.Position.X, 3);
        Assert.Equal(star.Transform.Position.Y, tut.Circle_Mask.Transform.Position.Y, 3);
        Assert.Equal(MaskInteraction.VisibleOutsideMask, tut.MaskTut.GetComponent<SpriteRenderer>()!.MaskInteraction);
        var above = new List<float>();
        // Samples the arrow over 70 frames so that its highest and lowest points are both met. The
        // bounds allow 0.01 inwards, since a frame may miss the exact turning point, but only
        // 0.001 outwards, since the arrow must not leave its range from ArrowAbove - ArrowBob to
        // ArrowAbove.
        for (int i = 0; i < 70; i++)
        {
            above.Add(tut.Arow!.Transform.Position.Y - star.Transform.Position.Y);
            H.Step();
        }
        Assert.InRange(above.Max(), TutorialController.ArrowAbove - 0.01f, TutorialController.ArrowAbove + 1e-3f);
        Assert.InRange(above.Min(), TutorialController.ArrowAbove - TutorialController.ArrowBob - 1e-3f, TutorialController.ArrowAbove - TutorialController.ArrowBob + 0.01f);

        // One tap beside the hole, 1.3 right of and 0.9 below the star's centre, and one on a
        // different target; neither may complete anything.
        H.Tap(ScreenOf(star.Transform.Position + new Vector3(1.3f, -0.9f, 0)));
        H.Tap(ScreenOf(TargetNamed(play, "Coin").Transform.Position));
        Assert.False(star.IsActive);
        Assert.False(TargetNamed(play, "Coin").IsActive, "the mask takes the taps beside the hole");
        Assert.True(tut.MaskTut.ActiveSelf);

        H.Tap(ScreenOf(star.Transform.Position));

        Assert.True(star.IsActive);
        Assert.Equal("1/3", play.UIGameplayController!.StepLevelText!.Value);
        Assert.False(tut.MaskTut.ActiveSelf);
        Assert.False(tut.Fint_Tut_Object.ActiveSelf);
        Assert.False(tut.Arow!.ActiveSelf);
        Assert.True(GameData.GetCompleteTutLevel(TutorialController.TapTutorialKey));

        // The level still has id "0", so only the completion mark saved by the first run can keep
        // the mask away now.
        var again = PlayShow(1);
        Assert.False(again.TutorialController!.MaskTut!.ActiveSelf);
        Assert.True(TargetNamed(again, "Star").Box2D!.Enabled, "played again, the first target keeps its collider");
    }

    [Fact]
    public void OtherLevels_ShowNoTapTutorial()
    {
        // The level played is the same as in the test above and only its id differs, so the id
        // alone must switch the tutorial off.
        var play = Play("1");
        Assert.False(play.TutorialController!.MaskTut!.ActiveSelf);
        Assert.True(TargetNamed(play, "Star").Box2D!.Enabled);
    }

    /// <summary>
    /// The key chooses a pair of calls, InitLevel2 with EndDragTut or InitLevelTet1 with
    /// EndDragTutTET, and is also the name under which the completion is saved.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("Tet_1")]
    public void TheDragHand_Loops2Point7Seconds_UntilTheLevelEndsIt_AndThenNeverShowsAgain(string key)
    {
        var tut = Play("1").TutorialController!;
        Vector2 from = new(-1, -1), to = new(2, 1);
        void Start()
        {
            if (key == "1") tut.InitLevel2(from, to);
            else tut.InitLevelTet1(from, to);
        }
        Start();
        // Two hands take turns: the resting one stands at either end of the path, and the pressing
        // one travels from the start to the goal.
        var rest = tut.Hand1!;
        var press = tut.Hand2!;
        Assert.True(tut.Drag_Tut_Object!.ActiveSelf);
        H.Step();
        Assert.True(rest.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(from, 0), rest.Position);

        // The checks follow one loop of 2.7 seconds: pressed at the start by 0.5, at the goal by
        // 1.85, lifted there by 2.35, and at 2.8, a tenth into the second loop, resting at the
        // start again.
        H.RunFor(0.5f);
        Assert.False(rest.GameObject.ActiveSelf);
        Assert.True(press.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(from, 0), press.Position);
        H.RunFor(1.35f);
        Assert.Equal(to.X, press.Position.X, 2);
        H.RunFor(0.5f);
        Assert.False(press.GameObject.ActiveSelf);
        Assert.True(rest.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(to, 0), rest.Position);
        H.RunFor(0.45f);
        Assert.True(rest.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(from, 0), rest.Position);

        Assert.False(GameData.GetCompleteTutLevel(key), "not done until the level reports the drag");
        if (key == "1") tut.EndDragTut();
        else tut.EndDragTutTET();
        Assert.False(tut.Drag_Tut_Object.ActiveSelf);
        Assert.Null(tut.HandSequence);
        Assert.True(GameData.GetCompleteTutLevel(key));
        // The same start call as before now finds the saved mark and leaves the hands hidden.
        Start();
        Assert.False(tut.Drag_Tut_Object.ActiveSelf);
    }

    [Fact]
    public void TheAuthoredStage_HasItsBarsBordersMarksAndStars_AndItsStarBurstSwitchesItselfOff()
    {
        var stage = Play("1").GameScene!;
        // The bottom bar is raised by exactly the authored banner height, so changing the scene or
        // the constant without the other fails here.
        Assert.Equal((230f, 182f, BannerSpace.AuthoredBannerHeight), (stage.TopRect!.Size.Y, stage.BotRect!.Size.Y, stage.BotRect.AnchoredPosition.Y));
        Assert.Equal(1920f, stage.CanvasRect!.Size.Y, 1);
        Assert.All(new[] { stage.BL, stage.BR, stage.BT, stage.BB }, piece => Assert.NotNull(piece));
        Assert.Equal(3, stage.Wrongs.Count);
        Assert.All(stage.Wrongs, w => Assert.Same(stage.WrongPoll!.Transform, w.Transform.Parent));
        Assert.Equal(3, stage.StarParticles.Count);

        // Marks and star bursts are reused from small sets of three: a call puts one idle object
        // to use, and a second later both have given themselves back.
        stage.ShowWrong(Vector3.Zero);
        Assert.Single(stage.Wrongs, w => w.IsUsing);
        stage.ShowStartParticle(new Vector2(1, 1));
        var star = Assert.Single(stage.StarParticles, s => s.ActiveSelf);
        Assert.True(star.GetComponent<ParticleBurst>()!.IsPlaying);
        Assert.NotNull(star.GetComponent<DisableMe>());
        H.RunFor(1f);
        Assert.False(star.ActiveSelf);
        Assert.DoesNotContain(stage.Wrongs, w => w.IsUsing);
    }

    [Fact]
    public void ALevelPlayedFromTheScene_EndsOnTheWinPopup_WhoseNextButtonPlaysTheNextLevel()
    {
        var play = Play("1");
        // Keeps the rating request out of the way, and with the delay of zero below the next
        // button can be tapped as soon as the popup stands.
        UseProfile.CanShowRate = false;
        GameData.SecondDelayToShowNextLevelButton = 0;
        Vector2 Of(string name) => ScreenOf(play.currentLevel!.Transform.Find(name)!.Position);

        H.Tap(Of("Star"));
        H.Tap(Of("Coin"));
        // The bulb is completed by holding: the touch stays down for 1.1 seconds before it is
        // lifted.
        H.Engine.Input.FeedTouchDown(0, Of("Bulb"));
        H.RunFor(1.1f);
        H.Engine.Input.FeedTouchUp(0, Of("Bulb"));
        H.RunFor(1.7f);

        var win = WinPopup.Instance!;
        Assert.True(win.GameObject.ActiveSelf);
        Assert.True(win.NextLevelButton!.GameObject.ActiveSelf);
        Assert.Equal(2, win._nextLevelData!.ShowId);
        var hud = play.UIGameplayController!;
        Assert.True(hud.CoinPanelCanvas!.OverrideSorting, "the coin counter draws above the popup that pays");
        Assert.True(hud.CoinTranform!.GameObject.ActiveInHierarchy, "the coins' target stays on screen");
        Assert.False(hud.CoinButton2!.GameObject.ActiveSelf);
        H.Tap(ScreenOfButton(win.NextLevelButton.Transform));
        // The first entry dates from the start of this level in PlayShow, the second from the tap
        // just made.
        Assert.Equal(["start_level", "next_level"], _ads.Placements.TakeLast(2));
        // Two advertisements lie between the tap and the next level. Closing this one lets the
        // level load, and its start then brings up another, which the wait below catches.
        _ads.CloseAd();
        Settle(() => _ads.PendingClose != null, 10f);
        _ads.CloseAd();
        Settle(() => GameplayController.Instance is { isPlayingGame: true, currentLevel: not null } && !_app.Root.IsLoadingCanvas, 5f);
        Assert.Equal(2, GameData.CurrentLevelData!.ShowId);
        Assert.Equal("sample_level", GameData.CurrentLevelData.CdnKey);
    }

    /// <summary>
    /// Corners 0 and 2 are opposite, so their mean is the centre whatever the pivot. Canvas
    /// positions count from the middle of the screen and touches from its corner, hence the added
    /// half size: (0, 0) becomes (540, 960) on a 1080 × 1920 screen.
    /// </summary>
    private Vector2 ScreenOfButton(Transform button)
    {
        var rect = (Engine.UI.RectTransform)button;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2;
        return new Vector2(centre.X, centre.Y) + new Vector2(H.Engine.Screen.Width, H.Engine.Screen.Height) / 2f;
    }
}
