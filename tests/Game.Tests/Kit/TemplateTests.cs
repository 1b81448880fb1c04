/*
 * Checks the wrapping picture strip, the picture and drag level templates and the sticker camera.
 * `Strip` and `DragLevel` build their objects switched off, fill in the fields and then activate
 * them, so that start-up code finds everything wired. Hints, jumps and the input lock are raised
 * through `EventManager`, as static events, and the tests then run frames or seconds before
 * reading positions, steps and flags. `RecordingDragLevel` stands in for a real drag level, so a
 * win can be timed without the game ending.
 */
using System.Numerics;
using Borvex;
using Engine;
using Engine.Physics;
using Rudek;

namespace Game.Tests.Kit;

/// <summary>A drag level that writes its win calls down instead of opening the win road.</summary>
public sealed class RecordingDragLevel : LevelDragObjsToDesController
{
    public readonly List<(double At, float Delay)> Wins = new();

    /// <summary>
    /// The base method is not called, so the win goes no further than this list. The time of the
    /// call and the delay handed over are kept apart because the two waits are checked separately.
    /// </summary>
    public override void OnWin(float delay) => Wins.Add((Engine.Time.GameTime, delay));
}

/// <summary>The level templates' own rules and the sticker camera.</summary>
public class TemplateTests : KitFixture
{
    private PictureVerticleArrage Strip(int pieces, Transform? parent = null)
    {
        var row = H.Spawn("Row", parent);
        row.SetActive(false);
        var strip = H.Spawn("Strip", row.Transform);
        var arrange = row.AddComponent<PictureVerticleArrage>();
        arrange._objectToDrag = strip.Transform;
        arrange._boxCollider2Ds = Enumerable.Range(0, pieces).Select(i => H.Spawn($"Piece{i}", strip.Transform).AddComponent<BoxCollider2D>()).ToArray();
        // Piece i is in view when the strip stands at x = -2i, so five pieces give 0, -2, -4, -6
        // and -8.
        arrange._positions = Enumerable.Range(0, pieces).Select(i => -2f * i).ToArray();
        row.SetActive(true);
        H.Step();
        return arrange;
    }

    [Fact]
    public void AStripOfFive_StartsOnPieceTwo_AndWrapsPastItsEnds_ThroughTheCopies()
    {
        var arrange = Strip(5);
        // The start lies between 2 and the piece count minus 3, which for five pieces leaves 2 as
        // the sole choice and makes the rest of the test predictable.
        Assert.Equal(2, arrange.CurrentIndex);
        Assert.Equal(-4f, arrange._objectToDrag!.LocalPosition.X);
        bool locked = false;
        EventManager.DisablePlayerActivities += l => locked = l;

        arrange.SwipeRight();
        H.RunFor(0.6f);
        arrange.SwipeRight();
        // Read before time passes: the lock is on for the slide, while `CurrentIndex` already
        // names the piece the strip will end on. Going right from 1 leads to the copy at 0, which
        // stands for 3.
        Assert.True(locked);
        Assert.Equal(3, arrange.CurrentIndex);
        H.RunFor(0.6f);
        // Slid onto the copy at index 0, then jumped to the last real piece.
        Assert.Equal(-6f, arrange._objectToDrag.LocalPosition.X, 3);
        Assert.False(locked);

        arrange.SwipeLeft();
        H.RunFor(0.6f);
        // The other end mirrors this: left from 3 reaches the copy at 4, which stands for 1, at x
        // = -2.
        Assert.Equal(1, arrange.CurrentIndex);
        Assert.Equal(-2f, arrange._objectToDrag.LocalPosition.X, 3);
    }

    [Fact]
    public void AStrip_NeverStartsOnTheSolvedPiece()
    {
        // One strip could land in the range by luck, so twenty are built. Of eight pieces, 0 and 7
        // are the copies, and 1 and 6 are also left out.
        for (int i = 0; i < 20; i++) Assert.InRange(Strip(8).CurrentIndex, 2, 5);
    }

    [Fact]
    public void ThePictureHint_ShowsItsHintObject_AndTheTemplateIsQuietForItsFirstSecond()
    {
        var go = H.Spawn("Level");
        go.SetActive(false);
        var level = go.AddComponent<LevelPictureController>();
        var hint = H.Spawn("Hint");
        hint.SetActive(false);
        level._hint = hint;
        go.SetActive(true);
        Assert.False(level.Enabled);
        // Raised while the level is still disabled, which shows that the hint does not wait for
        // the quiet first second.
        EventManager.RaiseShowDragPictureHint();
        Assert.True(hint.ActiveSelf);
        H.RunFor(1.05f);
        Assert.True(level.Enabled);
    }

    private RecordingDragLevel DragLevel(int objects)
    {
        var go = H.Spawn("Level");
        go.SetActive(false);
        var level = go.AddComponent<RecordingDragLevel>();
        var handlers = new List<DragReachTransformHandler>();
        for (int i = 0; i < objects; i++)
        {
            var des = H.Spawn($"Des{i}", go.Transform);
            des.Transform.LocalPosition = new Vector3(i, 3, 0);
            var box = Boxed($"Box{i}", new Vector2(i, -3), go.Transform);
            var reach = box.AddComponent<DragReachTransformHandler>();
            reach._des = des.Transform;
            handlers.Add(reach);
        }
        // Called by hand before activation because this is what gathers the drag handlers from the
        // children; the assert below fixes their order as the order of creation.
        level.OnValidate();
        Assert.Equal(handlers, level._dragReachTransformHandlers);
        go.SetActive(true);
        H.Step(2);
        return level;
    }

    [Fact]
    public void TheDragHint_PlacesTheFirstObjectLeft_CountsAStep_AndTheLastWinsOneSecondThenOneAndAHalfLater()
    {
        var level = DragLevel(2);
        CountStepsFromNow();

        EventManager.RaiseShowHint();
        H.RunFor(DragReachTransformHandler.TweenSeconds + 0.05f);
        Assert.Equal(1, Steps);
        Assert.Equal(new Vector3(0, 3, 0), level._dragReachTransformHandlers[0].Transform.LocalPosition);
        Assert.Single(level._dragReachTransformHandlersList);

        EventManager.RaiseShowHint();
        // Taken as the last hint is raised, before its tween has run, so the second until the win
        // counts from the hint itself.
        double placed = H.Engine.Time.GameTime;
        H.RunFor(1.2f);
        // Nothing is left to place, so this third hint must add neither a step nor a second win.
        EventManager.RaiseShowHint();
        Assert.Equal(2, Steps);
        var win = Assert.Single(level.Wins);
        Assert.Equal(RudekBaseLevel.WinDelay, win.Delay);
        Assert.InRange(win.At - placed, 1.0, 1.1);
    }

    [Fact]
    public void TheSpaceKeyShortcut_SolvesADragLevel_OnlyWithTheDeveloperOption()
    {
        var level = DragLevel(1);
        H.Engine.Input.FeedKey(Engine.Key.Space, true);
        H.Step();
        Assert.Single(level._dragReachTransformHandlersList);
        // The key has to be released and a frame run, or the next press would not be a new one.
        H.Engine.Input.FeedKey(Engine.Key.Space, false);
        H.Step();

        LevelDragObjsToDesController.DeveloperShortcuts = true;
        H.Engine.Input.FeedKey(Engine.Key.Space, true);
        H.Step();
        Assert.Empty(level._dragReachTransformHandlersList);
    }

    // ---- the sticker camera ----

    private CameraController StickerCamera()
    {
        var camera = CameraController.Instance!;
        camera.SetBounds(2, 1);
        return camera;
    }

    [Fact]
    public void ThePan_KeepsTheGrabbedPointUnderTheFinger_NeverPastItsBounds()
    {
        StickerCamera();
        Down(Vector2.Zero);
        H.Engine.Input.FeedTouchMove(0, Screen(new Vector2(-0.5f, -0.25f)));
        H.Step();
        // The finger moves by (-0.5, -0.25), so the camera goes the opposite way to keep the
        // grabbed point under it. The later move to (-8, -8) overshoots, and the camera stops at
        // (2, 1).
        Assert.Equal(new Vector3(0.5f, 0.25f, CameraController.CameraZ), Round(Camera.Transform.Position));
        H.Engine.Input.FeedTouchMove(0, Screen(new Vector2(-8, -8)));
        H.Step();
        H.Step();
        Assert.Equal(new Vector3(2, 1, CameraController.CameraZ), Round(Camera.Transform.Position));
    }

    [Fact]
    public void WithTheInputLockOn_DraggingDoesNotPan()
    {
        StickerCamera();
        H.Step();
        EventManager.RaiseDisablePlayerActivities(true);
        Swipe(Vector2.Zero, new Vector2(-1, -1));
        Assert.Equal(new Vector3(0, 0, -10), Camera.Transform.Position);
    }

    [Fact]
    public void AJumpToAMarker_StopsAtTheBound()
    {
        StickerCamera();
        EventManager.RaiseJumpToNextSticker(new Vector3(5, -0.5f, 0));
        // The marker's x of 5 is cut to the bound of 2, its y of -0.5 is within 1 and stays, and
        // the depth is the camera's own rather than the marker's 0.
        Assert.Equal(new Vector3(2, -0.5f, CameraController.CameraZ), Camera.Transform.Position);
    }

    [Fact]
    public void ASecondLevel_TakesItsOwnCamera()
    {
        var camera = StickerCamera();
        Assert.Same(Camera, camera.cam);
        var next = H.Spawn("Next Camera").AddComponent<Engine.Rendering.Camera>();
        Destroy(Camera.GameObject);
        H.Step();
        // The controller's old camera is gone by now, and initialising a level is what makes it
        // take up the remaining one.
        H.Spawn("Level").AddComponent<RudekBaseLevel>().InitLevel();
        Assert.Same(next, camera.cam);
    }

    private static void Destroy(GameObject go) => EngineObject.DestroyImmediate(go);

    /// <summary>
    /// Screen conversions leave small float errors, so both sides can be compared exactly once
    /// rounded to three decimals.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
