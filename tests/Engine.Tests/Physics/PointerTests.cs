/*
 * Feeds simulated touches to the engine and checks which collider hears them. Each test places
 * trigger boxes with a sorting rank, turns world points into screen points, then taps, drags or
 * feeds single fingers through the harness. The steps that follow deliver the pointer messages,
 * and a ContactLog on each object records them in order, so the assertions compare whole event
 * lists.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class PointerTests : PhysicsTestBase
{
    private Vector2 ScreenOf(Vector2 world) => new DefaultScreenToWorld(Engine.Screen).WorldToScreen(world);

    /// <summary>
    /// The box reaches one unit to each side of its centre, which decides when a drag counts as off
    /// it. The sprite supplies the sorting layer and order that rank overlapping targets.
    /// </summary>
    private ContactLog Target(string name, Vector2 at, string layer, int order)
    {
        var go = Box(name, at, new Vector2(2, 2));
        go.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        Sprite(go, layer, order);
        return go.AddComponent<ContactLog>();
    }

    [Fact]
    public void DefaultConversion_IsACameraAtTheOrigin_ShowingNineteenPointTwoUnitsOfHeight()
    {
        var convert = new DefaultScreenToWorld(Engine.Screen);
        void Near(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"{actual}");
        // The checks imply 100 pixels per unit around the centre (540, 960), with y growing
        // upwards: (640 - 540) / 100 = 1 and (1160 - 960) / 100 = 2.
        Near(Vector2.Zero, convert.ScreenToWorld(new Vector2(540, 960)));
        Near(new Vector2(-5.4f, -9.6f), convert.ScreenToWorld(Vector2.Zero));
        Near(new Vector2(1, 2), convert.ScreenToWorld(new Vector2(640, 1160)));
    }

    [Fact]
    public void Down_GoesToTheTopmost_DragAndUpFollowThePressedCollider_EvenOffIt()
    {
        var below = Target("below", Vector2.Zero, "Default", 1);
        var above = Target("above", Vector2.Zero, "Default", 5);
        var elsewhere = Target("elsewhere", new Vector2(4, 0), "Default", 9);

        // Through x = 1.5 (off "above"), 3 and 4.5 (over "elsewhere").
        H.Drag(ScreenOf(Vector2.Zero), ScreenOf(new Vector2(4.5f, 0)), steps: 3);

        // The first move, to x = 1.5, passes the edge at x = 1, so exit follows that drag. The
        // other two moves still go to the pressed collider, although "elsewhere" ranks higher and
        // lies under the finger.
        Assert.Equal(["down", "drag", "exit", "drag", "drag", "up"], above.Events);
        Assert.Empty(below.Events);
        Assert.Empty(elsewhere.Events);
        Assert.All(above.Pointer, e => Assert.Equal("above", e.Collider.Name));
        Assert.True(Vector2.Distance(new Vector2(4.5f, 0), above.Pointer[^1].WorldPosition) < 1e-4f);
        Assert.Null(World.Pointer.Pressed);
    }

    [Fact]
    public void RendererlessFullStageBlocker_TakesEveryTouch_UntilSwitchedOff()
    {
        var sprite = Target("sprite", Vector2.Zero, "Default", 100);
        var blocker = Box("blocker", Vector2.Zero, new Vector2(20, 40));
        var blockerLog = blocker.AddComponent<ContactLog>();

        H.Tap(ScreenOf(new Vector2(0.5f, 0.5f)));
        Assert.Equal(["down", "up"], blockerLog.Events);
        Assert.Empty(sprite.Events);

        blocker.GetComponent<BoxCollider2D>()!.Enabled = false;
        H.Tap(ScreenOf(new Vector2(0.5f, 0.5f)));
        Assert.Equal(["down", "up"], sprite.Events);
    }

    [Fact]
    public void ExitComesOncePerLeaving_AndOnlyFingerZeroPoints()
    {
        var target = Target("target", Vector2.Zero, "Default", 0);
        var input = Engine.Input;

        input.FeedTouchDown(1, ScreenOf(Vector2.Zero));
        H.Step(2);
        Assert.Empty(target.Events);

        input.FeedTouchDown(0, ScreenOf(Vector2.Zero));
        H.Step();
        input.FeedTouchMove(0, ScreenOf(new Vector2(3, 0)));
        H.Step(2);
        input.FeedTouchMove(0, ScreenOf(new Vector2(0.5f, 0)));
        H.Step();
        input.FeedTouchMove(0, ScreenOf(new Vector2(-3, 0)));
        H.Step();
        input.FeedTouchUp(0, ScreenOf(new Vector2(-3, 0)));
        H.Step();

        // A held finger drags on every step, moved or not: the two steps at x = 3 give drag, exit,
        // drag. Coming back to 0.5 adds a drag but no message for entering, and it arms exit again
        // for the move to -3.
        Assert.Equal(["down", "drag", "exit", "drag", "drag", "drag", "exit", "up"], target.Events);
    }

    [Fact]
    public void APluggedConversion_AndALayerMask_DecideWhatIsUnderThePointer()
    {
        var near = Target("near", new Vector2(100, 0), "Default", 0);
        var hidden = Target("hidden", new Vector2(100, 0), "Default", 5);
        hidden.GameObject.Layer = 6;
        World.Pointer.ScreenToWorld = new Shifted(new Vector2(100, 0));
        World.Pointer.LayerMask = ~(1 << 6);

        // The plugged conversion maps screen zero to world (100, 0), where both targets lie.
        // "hidden" has the higher order and would win if the mask did not leave out layer 6.
        H.Tap(Vector2.Zero);

        Assert.Equal(["down", "up"], near.Events);
        Assert.Empty(hidden.Events);
    }

    private sealed class Shifted(Vector2 offset) : IScreenToWorld
    {
        public Vector2 ScreenToWorld(Vector2 screen) => screen + offset;
    }
}
