/*
 * Exercises DragAndZoom, the "exact" layer, and DragAndZoom2, the "eased" one, by feeding touches
 * and wheel notches to the engine and reading the layer's position, scale and limits afterwards.
 * Layer creates the stage on first use, then a layer with its big picture; the gesture helpers
 * turn world points into screen points and step a frame per event. Limits aren't ready straight
 * after creation, so tests step or run the clock before gesturing. The stage is published through
 * the static GameplayController.Instance, where a test can also alter its background.
 */
using System.Numerics;
using Borvex;
using Engine;
using Engine.Rendering;

namespace Game.Tests.Gameplay.Components;

/// <summary>
/// The two pan-and-zoom layers over a frame picture of 10 × 8 units at the origin, which is also the stage's
/// background. The camera shows 100 pixels a unit, so fed touches land on exact world points.
/// </summary>
public sealed class PanZoomTests : IDisposable
{
    private readonly GameHarness _h = new();
    private SpriteRenderer _frame = null!;

    public PanZoomTests()
    {
        // The tag lets Camera.Main find this camera, which the Screen helper depends on.
        _h.LoadScene("Main", (_, e) => new GameObject(e, "Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>());
    }

    public void Dispose() => _h.Dispose();

    private static readonly Texture Swatch = Texture.Solid(4, 4, Color.White);

    /// <summary>A picture of that many pixels; only its rectangle matters here.</summary>
    private static Sprite Picture(int width, int height) => new(Swatch, new PixelRect(0, 0, width, height));

    /// <summary>The stage as the play controller holds it, showing a level whose background is the frame picture.</summary>
    private void Stage()
    {
        _frame = _h.Spawn("Frame").AddComponent<SpriteRenderer>();
        // At 100 pixels a unit this is the 10 × 8 frame against which the limits in these tests
        // are worked out.
        _frame.Sprite = Picture(1000, 800);
        var levelObject = _h.Spawn("Level");
        levelObject.SetActive(false);
        var level = levelObject.AddComponent<BaseLevel>();
        level.BG = _frame;
        var play = _h.Spawn("Play");
        play.SetActive(false);
        var controller = play.AddComponent<GameplayController>();
        controller.GameScene = _h.Spawn("Stage").AddComponent<GameScene>();
        controller.GameScene.Init(level);
        GameplayController.Instance = controller;
    }

    private T Layer<T>(int bigWidth, int bigHeight, Vector3? at = null, string name = "Layer") where T : Behaviour
    {
        // Built once and then reused, so several layers in one test share the same frame and
        // stage.
        if (_frame == null) Stage();
        var layer = _h.Spawn(name);
        layer.Transform.LocalPosition = at ?? Vector3.Zero;
        var big = _h.Spawn("Big", layer.Transform).AddComponent<SpriteRenderer>();
        big.Sprite = Picture(bigWidth, bigHeight);
        var component = layer.AddComponent<T>();
        switch (component)
        {
            case DragAndZoom dz:
                dz.BigBG = big;
                dz.BG = _frame;
                break;
            case DragAndZoom2 dz2:
                dz2.BG_BIG = big;
                dz2.BG = _frame;
                break;
        }
        return component;
    }

    /// <summary>A layer of the first kind with a shadow, so its limits keep the big picture over the frame.</summary>
    private DragAndZoom ShadowedLayer(int bigWidth, int bigHeight)
    {
        var layer = Layer<DragAndZoom>(bigWidth, bigHeight);
        layer.IsHaveShadown = true;
        layer.Shadow = _h.Spawn("Shadow");
        layer.Shadow.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        // The limits of this kind are still zero 0.05 seconds after creation and set by 0.15, so
        // this wait makes the returned layer ready to drag.
        _h.RunFor(0.2f);
        return layer;
    }

    private static Vector2 Screen(Vector2 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Feeds the event and then steps one frame so that the layers see it. The frame length is a
    /// parameter because easing depends on it.
    /// </summary>
    private void Down(Vector2 world, int finger = 0, float dt = 1 / 60f)
    {
        _h.Engine.Input.FeedTouchDown(finger, Screen(world));
        _h.Step(1, dt);
    }

    private void Move(Vector2 world, int finger = 0, float dt = 1 / 60f)
    {
        _h.Engine.Input.FeedTouchMove(finger, Screen(world));
        _h.Step(1, dt);
    }

    private void Up(Vector2 world, int finger = 0)
    {
        _h.Engine.Input.FeedTouchUp(finger, Screen(world));
        _h.Step();
    }

    private void Drag(Vector2 from, Vector2 by)
    {
        // Five equal moves, the last landing exactly on the target, so the release adds no further
        // movement.
        Down(from);
        for (int i = 1; i <= 5; i++) Move(from + by * (i / 5f));
        Up(from + by);
    }

    private static Vector2 Flat(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    /// <summary>
    /// A 2000 × 1000 picture is 20 × 10 units over a 10 × 8 frame, so the layer may move (20 − 10)
    /// / 2 = 5 sideways and (10 − 8) / 2 = 1 up or down. An 800 × 600 picture gives −1 for both,
    /// which puts the lower limit at 1 and the upper at −1. The lower is tested first: a drag of
    /// 0.5 is raised to 1, while 3 passes it and is cut to −1.
    /// </summary>
    public static TheoryData<string, int, int, float, float, float, float> ClampCases => new()
    {
        // layer kind, big picture in pixels, drag by (world), → position
        { "exact", 2000, 1000, 3, 0, 3, 0 },
        { "exact", 2000, 1000, 20, 5, 5, 1 },
        { "exact", 2000, 1000, -20, -5, -5, -1 },
        { "exact", 800, 600, 0.5f, 0.5f, 1, 1 },
        { "exact", 800, 600, 3, 3, -1, -1 },
        { "eased", 2000, 1000, 3, 0, 3, 0 },
        { "eased", 2000, 1000, 20, 5, 5, 1 },
        { "eased", 2000, 1000, -20, -5, -5, -1 },
        { "eased", 800, 600, 0.5f, 0.5f, 1, 1 },
        { "eased", 800, 600, 3, 3, -1, -1 },
    };

    /// <summary>A picture smaller than the frame crosses the limits, so the layer is pinned to one of them.</summary>
    [Theory]
    [MemberData(nameof(ClampCases))]
    public void APan_KeepsTheBigPictureOverTheFrame(string kind, int bigWidth, int bigHeight, float byX, float byY, float x, float y)
    {
        Transform layer = kind == "exact" ? ShadowedLayer(bigWidth, bigHeight).Transform : Layer<DragAndZoom2>(bigWidth, bigHeight).Transform;
        _h.Step();
        Drag(Vector2.Zero, new Vector2(byX, byY));
        Assert.Equal(new Vector2(x, y), Flat(layer.LocalPosition));
    }

    [Fact]
    public void WithoutAShadow_EachLimitIsHalfTheScaledPictureFromTheFrame_ShiftedByTwiceTheLayersWorldPoint()
    {
        var layer = Layer<DragAndZoom>(2000, 1000, at: new Vector3(1, 0.5f, 0));
        layer.Transform.LocalScale = new Vector3(2f);
        // Too early for the limits, which still read zero; the run below takes the total to 0.15
        // seconds, when they are filled in.
        _h.RunFor(0.05f);
        Assert.Equal(Vector2.Zero, layer.MinClamp);

        _h.RunFor(0.1f);

        Assert.Equal(default, layer.RectBG);
        Assert.Equal(new Vector2(2, 1), layer.Offset);
        // The 20 × 10 unit picture at scale 2 measures 40 × 20, and half of that gives 20 and 10.
        // The frame's size isn't subtracted here, unlike with a shadow.
        Assert.Equal((new Vector2(-20, -10), new Vector2(20, 10)), (layer.MinClamp, layer.MaxClamp));
        Assert.Equal((new Vector2(1, 0.5f), 2f), (layer.PosDefault, layer.ScaleDefault));
    }

    [Fact]
    public void TheShadow_FollowsThePanAtItsOffset()
    {
        var layer = ShadowedLayer(2000, 1000);
        Drag(Vector2.Zero, new Vector2(2, 0.5f));
        Assert.Equal(new Vector2(2, 0.5f), Flat(layer.Transform.LocalPosition));
        // The shadow began at (0, −0.5), so a pan of (2, 0.5) brings it to (2, 0).
        Assert.Equal(new Vector2(2, 0), Flat(layer.Shadow!.Transform.LocalPosition));
    }

    /// <summary>Finger 0 holds still at (−1, 0) while finger 1 spreads from (1, 0) to (4, 0): 300 pixels in a 1/60 s frame, a pinch value of 5.</summary>
    private void Pinch()
    {
        _h.Engine.Input.FeedTouchDown(0, Screen(new Vector2(-1, 0)));
        _h.Engine.Input.FeedTouchDown(1, Screen(new Vector2(1, 0)));
        _h.Step();
        Move(new Vector2(4, 0), finger: 1);
    }

    /// <summary>
    /// Lifts both fingers where they ended, so the next gesture begins with none held.
    /// </summary>
    private void ReleasePinch()
    {
        Up(new Vector2(-1, 0));
        Up(new Vector2(4, 0), finger: 1);
    }

    /// <summary>
    /// The pinch value of 5 adds 0.05 to the scale. Keeping the midpoint at x = 1.5 fixed then
    /// shifts the layer by −1.5 × 0.05 = −0.075.
    /// </summary>
    public static TheoryData<bool, float, float, float> ExactPinchCases => new()
    {
        // zoom about the layer, max zoom → scale, x
        { true, 10, 1.05f, 0 },
        // about the pinch midpoint (1.5, 0): it stays over the same point of the layer
        { false, 10, 1.05f, -0.075f },
        // at the limit the scale stays, but the layer still moves about the pinch point
        { false, 1, 1f, -0.075f },
    };

    [Theory]
    [MemberData(nameof(ExactPinchCases))]
    public void APinch_ZoomsTheExactLayer(bool aboutCentre, float maxZoom, float scale, float x)
    {
        // 60 units square is far larger than the frame, so the limits can't interfere with the
        // small shift being measured.
        var layer = ShadowedLayer(6000, 6000);
        layer.IsZoomCenter = aboutCentre;
        layer.MaxZoom = maxZoom;

        Pinch();

        Assert.Equal(scale, layer.Transform.LocalScale.X, 4);
        Assert.Equal(new Vector3(scale), layer.Transform.LocalScale);
        Assert.Equal(x, layer.Transform.LocalPosition.X, 4);
        Assert.Equal(layer.Transform.LocalScale, layer.Shadow!.Transform.LocalScale);
        ReleasePinch();
    }

    [Fact]
    public void AZoom_WidensTheExactLayersLimits()
    {
        var layer = ShadowedLayer(2000, 1000);
        Pinch();
        ReleasePinch();
        // At scale 1.05 the picture is 21 units wide, so the limit becomes (21 − 10) / 2 = 5.5.
        // The drag of 20 then confirms that panning obeys the new value.
        Assert.Equal(-5.5f, layer.MinClamp.X, 4);
        Drag(new Vector2(0, 0), new Vector2(20, 0));
        Assert.Equal(5.5f, layer.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void APinch_ZoomsTheEasedLayerAboutFingerZero_AndAtTheLimitOnlyReclamps()
    {
        var layer = Layer<DragAndZoom2>(6000, 6000);
        _h.Step();
        Pinch();
        // The eased layer gains 0.1 per unit of pinch, so 5 gives 1.5. Finger 0 sits at x = −1,
        // one unit left of the layer, and holding that point still puts the layer at −1 + 1.5 =
        // 0.5.
        Assert.Equal(new Vector3(1.5f), layer.Transform.LocalScale);
        Assert.Equal(0.5f, layer.Transform.Position.X, 4);
        ReleasePinch();

        var capped = Layer<DragAndZoom2>(6000, 6000, name: "Capped");
        capped.ZoomMax = 1f;
        // The first layer would react to the same touches, so it is removed, and the step lets
        // that take effect before the pinch.
        EngineObject.Destroy(layer.GameObject);
        _h.Step();
        Pinch();
        Assert.Equal(Vector3.One, capped.Transform.LocalScale);
        Assert.Equal(0f, capped.Transform.Position.X, 4);
        ReleasePinch();
    }

    [Fact]
    public void WheelNotches_ZoomBothLayersVisibly()
    {
        var exact = ShadowedLayer(6000, 6000);
        exact.IsZoomCenter = true;
        var eased = Layer<DragAndZoom2>(6000, 6000, name: "Eased");
        _h.Step();

        _h.Engine.Input.FeedMouseWheel(new Vector2(0, 2));
        _h.Step();

        // Two notches in one frame: a pinch value of 10.
        Assert.Equal(1.1f, exact.Transform.LocalScale.X, 4);
        // The same value of 10 adds 0.01 per unit to the exact layer and 0.1 per unit to the eased
        // one, hence 1.1 and 2.
        Assert.Equal(2f, eased.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void AZoom_WidensTheEasedLayersLimits_CountingTheLayersScaleOnce()
    {
        var layer = Layer<DragAndZoom2>(2000, 1000);
        _h.Step();
        Assert.Equal((new Vector2(-5, -1), new Vector2(5, 1)), (layer.MinClaimPos, layer.MaxClaimPos));
        _h.Engine.Input.FeedMouseWheel(new Vector2(0, 1));
        _h.Step();
        Assert.Equal(1.5f, layer.Transform.LocalScale.X, 4);
        // At scale 1.5 the picture is 30 × 15 units, giving (30 − 10) / 2 = 10 and (15 − 8) / 2 =
        // 3.5. Applying the scale twice would give 17.5 sideways.
        Assert.Equal(new Vector2(10, 3.5f), Flat(new Vector3(layer.MaxClaimPos, 0)));
    }

    [Fact]
    public void AnEasedPan_StartsOnlyOnTheStagesBackground_ButTheFirstHeldPressPansWithNoGrabOffset()
    {
        var layer = Layer<DragAndZoom2>(2000, 1000);
        _h.Step();
        Assert.Equal((new Vector2(-5, -4), new Vector2(5, 4)), (layer.MinBoundBG, layer.MaxBoundBG));
        // The flag is set before a finger has touched, which is why the first press pans although
        // it lands outside the background.
        Assert.True(layer.IsDown);

        Down(new Vector2(0, 6));
        Assert.Equal(Vector2.Zero, Flat(layer.Transform.LocalPosition));
        Move(new Vector2(2, 6.5f));
        // The layer heads for the finger itself, (2, 6.5), and its y is cut to the limit of 1.
        // Measured from the grab point, y would have been 0.5.
        Assert.Equal(new Vector2(2, 1), Flat(layer.Transform.LocalPosition));
        Up(new Vector2(2, 6.5f));
        Assert.False(layer.IsDown);

        // The same press as before, but the flag is now cleared, so starting above the
        // background's top edge at y = 4 moves nothing.
        Down(new Vector2(0, 6));
        Move(new Vector2(-3, 6.5f));
        Up(new Vector2(-3, 6.5f));
        Assert.Equal(new Vector2(2, 1), Flat(layer.Transform.LocalPosition));

        Drag(new Vector2(0, 0), new Vector2(-1, 0));
        Assert.Equal(new Vector2(1, 1), Flat(layer.Transform.LocalPosition));
    }

    /// <summary>
    /// The results fit a share of 100 × frame time covered per frame, capped at the whole distance.
    /// At 200 frames a second that is half the remaining way: 0 to 1, 1.5, then 1.75.
    /// </summary>
    public static TheoryData<float, float[]> FollowCases => new()
    {
        // frames per second → x after each frame of a move to 2 and two held frames
        { 60, [2, 2, 2] },
        { 100, [2, 2, 2] },
        { 200, [1, 1.5f, 1.75f] },
    };

    [Theory]
    [MemberData(nameof(FollowCases))]
    public void AnEasedPan_FollowsAtOnceUpToAHundredFramesASecond_AndEasesAbove(float fps, float[] xs)
    {
        var layer = Layer<DragAndZoom2>(2000, 1000);
        float dt = 1f / fps;
        _h.Step(1, dt);
        Down(Vector2.Zero, dt: dt);
        var seen = new List<float>();
        Move(new Vector2(2, 0), dt: dt);
        seen.Add(layer.Transform.LocalPosition.X);
        for (int i = 0; i < 2; i++)
        {
            _h.Step(1, dt);
            seen.Add(layer.Transform.LocalPosition.X);
        }
        Assert.Equal(xs, seen.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void TheHintPan_StopsAtTheLimit_AndLeavesInputAsItWas()
    {
        var eased = Layer<DragAndZoom2>(2000, 1000);
        _h.Step();
        // The layer moves to the negated target so that the point comes to the centre: (8, 0.5)
        // asks for (−8, −0.5), and x stops at −5. This kind leaves input on throughout, while the
        // exact layer below turns it off until the pan ends.
        eased.MoveToTarget(new Vector3(8, 0.5f, 0));
        Assert.True(eased.IsCanInput);
        _h.RunFor(0.6f);
        Assert.Equal(new Vector2(-5, -0.5f), Flat(eased.Transform.LocalPosition));

        var exact = ShadowedLayer(2000, 1000);
        exact.MoveToTarget(new Vector3(-1, -8, 0));
        Assert.False(exact.IsCanInput);
        _h.RunFor(0.6f);
        Assert.Equal(new Vector2(1, 1), Flat(exact.Transform.LocalPosition));
        Assert.True(exact.IsCanInput);
    }

    [Fact]
    public void ASecondHintPan_DuringTheFirst_LeavesInputOnWhenItEnds()
    {
        var exact = ShadowedLayer(2000, 1000);
        exact.MoveToTarget(new Vector3(-1, 0, 0));
        _h.RunFor(0.2f);
        // Input is already off when this pan starts, so restoring the state found at that moment
        // would leave the layer locked for good.
        exact.MoveToTarget(new Vector3(2, 0, 0));
        _h.RunFor(0.6f);
        Assert.Equal((new Vector2(-2, 0), true), (Flat(exact.Transform.LocalPosition), exact.IsCanInput));
    }

    [Fact]
    public void ZoomOutByHalf_ShrinksTheLayerOverASecond_WhileItReturnsToItsStart()
    {
        var layer = ShadowedLayer(2000, 1000);
        Drag(Vector2.Zero, new Vector2(3, 0));
        layer.ZoomOut(0.5f);
        _h.RunFor(0.5f);
        // Checks that the zoom is under way after half a second and hasn't jumped to its end; 1.05
        // seconds in total then covers the full second.
        Assert.InRange(layer.Transform.LocalScale.X, 0.51f, 0.99f);
        _h.RunFor(0.55f);
        Assert.Equal((new Vector3(0.5f), Vector2.Zero), (layer.Transform.LocalScale, Flat(layer.Transform.LocalPosition)));

        layer.ResetDefault();
        _h.RunFor(0.55f);
        Assert.Equal(Vector3.One, layer.Transform.LocalScale);
    }

    [Fact]
    public void TheFirstEasedLayer_IsTheInstance_AndDestroyingEitherClearsIt()
    {
        var first = Layer<DragAndZoom2>(2000, 1000, name: "First");
        var second = Layer<DragAndZoom2>(2000, 1000, name: "Second");
        Assert.Same(first, DragAndZoom2.Instance);
        // Destroys the layer that isn't the instance, and the static reference is cleared all the
        // same. Code holding on to Instance must expect null even while the first layer is alive.
        EngineObject.Destroy(second.GameObject);
        _h.Step();
        Assert.Null(DragAndZoom2.Instance);

        Layer<DragAndZoom2>(2000, 1000, name: "Third");
        Assert.NotNull(DragAndZoom2.Instance);
        GameStatics.ResetAll();
        Assert.Null(DragAndZoom2.Instance);
    }

    [Fact]
    public void WithoutAStageBackground_AfterTheFirstRelease_AnEasedPanStartsOnlyAtTheOrigin()
    {
        var layer = Layer<DragAndZoom2>(2000, 1000);
        // Removed before the first step, so the bounds are worked out without a background and
        // collapse to the origin.
        GameplayController.Instance!.GameScene!.LevelCurrent!.BG = null;
        _h.Step();
        Assert.Equal((Vector2.Zero, Vector2.Zero), (layer.MinBoundBG, layer.MaxBoundBG));
        Drag(new Vector2(0.5f, 0), new Vector2(1, 0));
        // The first press still pans freely and the layer goes to the finger at 1.5, not to the
        // dragged distance of 1. Later presses must fall inside the empty bounds, which only the
        // exact origin does.
        Assert.Equal(new Vector2(1.5f, 0), Flat(layer.Transform.LocalPosition));

        Drag(new Vector2(0.5f, 0), new Vector2(-1, 0));
        Assert.Equal(new Vector2(1.5f, 0), Flat(layer.Transform.LocalPosition));
        Drag(Vector2.Zero, new Vector2(-1, 0));
        Assert.Equal(new Vector2(0.5f, 0), Flat(layer.Transform.LocalPosition));
    }

    [Fact]
    public void InputOff_StopsBothLayers()
    {
        var exact = ShadowedLayer(2000, 1000);
        var eased = Layer<DragAndZoom2>(2000, 1000, name: "Eased");
        exact.IsCanInput = false;
        eased.IsCanInput = false;
        _h.Step();
        // Starts at the origin, inside the background, and stays within the limits, so only the
        // input flags can hold the layers still.
        Drag(Vector2.Zero, new Vector2(2, 0));
        Assert.Equal((Vector2.Zero, Vector2.Zero), (Flat(exact.Transform.LocalPosition), Flat(eased.Transform.LocalPosition)));
    }
}
