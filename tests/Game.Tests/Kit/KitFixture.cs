/*
 * Gives the kit tests a ready level scene and a vocabulary of touches in world coordinates. The
 * constructor loads the scene, then adds the camera that Screen needs and a stage that records
 * wrong marks. Down, Move and Up each feed one touch event for finger 0 and step one frame, and
 * the longer gestures are built from them. Journal and the step counter are shared by the helpers
 * and the test, and belong to one test instance.
 */
using System.Numerics;
using Borvex;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.Kit;

/// <summary>A stage that writes the wrong marks it is asked to show.</summary>
public sealed class RecordingStage : GameScene
{
    public readonly List<Vector3> WrongMarks = new();

    /// <summary>
    /// Records the position and doesn't call the base method, so no mark is shown.
    /// </summary>
    public override void ShowWrong(Vector3 position) => WrongMarks.Add(position);
}

/// <summary>A level scene with a main camera at the origin, a recording stage, and touches fed at world points.</summary>
public abstract class KitFixture : IDisposable
{
    protected readonly GameHarness H = new();
    protected readonly Camera Camera;
    protected readonly RecordingStage Stage;
    protected readonly List<string> Journal = new();

    /// <summary>
    /// The scene is loaded first so that the spawned objects belong to it. The camera sits at z =
    /// -10, looking at the z = 0 plane where the tests place their objects.
    /// </summary>
    protected KitFixture()
    {
        H.LoadScene("Level");
        var cam = H.Spawn("Main Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        Camera = cam.AddComponent<Camera>();
        var play = H.Spawn("Gameplay").AddComponent<GameplayController>();
        Stage = play.GameObject.AddComponent<RecordingStage>();
        play.GameScene = Stage;
    }

    /// <summary>
    /// xUnit creates a new instance for each test case and disposes it afterwards, so a harness is
    /// never shared between cases.
    /// </summary>
    public virtual void Dispose() => H.Dispose();

    /// <summary>
    /// Projects a point on the z = 0 plane through the camera and drops the depth. It needs the
    /// camera made in the constructor.
    /// </summary>
    protected Vector2 Screen(Vector2 world)
    {
        var p = Camera.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>An object at <paramref name="at"/> with a 1 × 1 trigger box.</summary>
    protected GameObject Boxed(string name, Vector2 at, Transform? parent = null)
    {
        var go = H.Spawn(name, parent);
        go.Transform.Position = new Vector3(at, 0);
        go.AddComponent<BoxCollider2D>().IsTrigger = true;
        return go;
    }

    protected void Down(Vector2 world) { H.Engine.Input.FeedTouchDown(0, Screen(world)); H.Step(); }

    protected void Move(Vector2 world) { H.Engine.Input.FeedTouchMove(0, Screen(world)); H.Step(); }

    protected void Up(Vector2 world) { H.Engine.Input.FeedTouchUp(0, Screen(world)); H.Step(); }

    /// <summary>Down, then <paramref name="seconds"/> held (in whole frames), then up.</summary>
    protected void Press(Vector2 world, float seconds)
    {
        // The step after the touch goes down already uses one frame of the hold, so that frame is
        // taken off the remaining time. Up then steps one frame more.
        H.Engine.Input.FeedTouchDown(0, Screen(world));
        H.Step();
        H.RunFor(seconds - EngineHarnessFrame);
        Up(world);
    }

    protected const float EngineHarnessFrame = TestKit.EngineHarness.FrameTime;

    protected void Tap(Vector2 world) => H.Tap(Screen(world));

    /// <summary>
    /// Runs from 1 to frames, so the last move is exactly at the end point: with 4 frames the moves
    /// fall at 1/4, 1/2, 3/4 and 1.
    /// </summary>
    protected void Swipe(Vector2 from, Vector2 to, int frames = 4)
    {
        Down(from);
        for (int i = 1; i <= frames; i++) Move(Vector2.Lerp(from, to, i / (float)frames));
        Up(to);
    }

    /// <summary>
    /// Returns a listener; the entry is written when the event fires, not when Note is called.
    /// </summary>
    protected Action Note(string entry) => () => Journal.Add(entry);

    /// <summary>
    /// Makes a new instance on each call, so two sprites differ by reference even when their names
    /// are the same.
    /// </summary>
    protected static Sprite NewSprite(string name) => new(Texture.Solid(10, 10, Color.White), name: name);

    private int _steps;
    private bool _counting;

    /// <summary>Starts counting the steps the level reports.</summary>
    protected void CountStepsFromNow()
    {
        // The handler is added once per test, since a second subscription would count each step
        // twice. Later calls only set the counter back to zero.
        if (!_counting) EventManager.CompleteStepLevel += () => _steps++;
        _counting = true;
        _steps = 0;
    }

    protected int Steps => _steps;
}
