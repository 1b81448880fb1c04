/*
 * Drives InputBridge with a scripted mouse and checks what the engine's input reports frame by
 * frame. For each frame a test sets the mouse's snapshot and queued button edges, calls Poll, then
 * Frame, and reads the touches; Poll goes first so that the frame sees that look. Several edges
 * may be waiting at once, and touch 0 takes one change of phase per frame, with the rest following
 * in later frames.
 */
using System.Numerics;
using Microsoft.Xna.Framework.Input;

namespace Engine.Desktop.Tests;

/// <summary>The mouse reaching the engine through the bridge, from a scripted mouse in place of the desktop's.</summary>
public class InputBridgeTests
{

    /// <summary>
    /// The constructor takes the scroll wheel after the position, and the middle button between
    /// left and right, hence the fixed Released there.
    /// </summary>
    private static MouseState At(int x, int y, bool left = false, bool right = false) =>
        new(x, y, 0, left ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released,
            right ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released);

    private static MouseButtonEdge Left(bool down, int x = 100, int y = 50) => new(0, down, x, y);

    /// <summary>One frame: the look the bridge takes before it, and the left button's events since the last one ('v' press, '^' release).</summary>
    public sealed record Look(bool Held, string Edges, bool Active = true);

    /// <summary>
    /// In the row with two quick clicks, the second frame receives all four edges but reports just
    /// B; E, B and E follow over the next three frames, which bring no events of their own.
    /// </summary>
    public static TheoryData<string, Look[], string> Clicks => new()
    {
        // Touch 0's phase in each frame ("-" no touch).
        { "a press and release between two frames", [new(false, ""), new(false, "v^"), new(false, ""), new(false, "")], "- B E -" },
        { "two quick clicks between two frames", [new(false, ""), new(false, "v^v^"), new(false, ""), new(false, ""), new(false, "")], "- B E B E" },
        { "a press held over frames", [new(false, ""), new(true, "v"), new(true, ""), new(false, "^")], "- B S E" },
        { "no events, only the snapshot", [new(false, ""), new(true, ""), new(true, ""), new(false, "")], "- B S E" },
        { "a late event the snapshot already showed", [new(false, ""), new(true, ""), new(true, "v"), new(false, "^")], "- B S E" },
        { "a click while the window is in the background", [new(false, ""), new(false, "v^", Active: false), new(false, "")], "- - -" },
        { "a held touch lifted in the background", [new(false, ""), new(true, "v"), new(false, "^", Active: false), new(false, "")], "- B E -" },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void EveryPressAndRelease_ReachesTheEngine_AsTouchZero(string what, Look[] looks, string phases)
    {
        using var engine = new GameEngine(new EngineOptions { LogToFile = false });
        engine.Screen.Height = 400;
        var mouse = new ScriptedMouse();
        var bridge = new InputBridge(mouse);
        var seen = new List<string>();
        foreach (var look in looks)
        {
            mouse.State = At(100, 50, look.Held);
            mouse.Edges.AddRange(look.Edges.Select(c => Left(c == 'v')));
            bridge.Poll(engine, look.Active, default);
            engine.Frame(1f / 60f);
            // The cast to a nullable phase makes "no touch" come out as null. Without it the
            // default would be the enum's zero value, which could pass for a real phase. Two
            // touches with finger 0 would throw.
            var touch = engine.Input.Touches.Where(t => t.FingerId == 0).Select(t => (TouchPhase?)t.Phase).SingleOrDefault();
            seen.Add(touch switch { TouchPhase.Began => "B", TouchPhase.Ended => "E", TouchPhase.Stationary => "S", TouchPhase.Moved => "M", null => "-", _ => "?" });
        }
        Assert.True(phases == string.Join(' ', seen), $"{what}: {string.Join(' ', seen)}");
    }

    [Fact]
    public void AQuickClick_LandsWhereItWasMade_AndTheRightButtonIsNoTouch()
    {
        using var engine = new GameEngine(new EngineOptions { LogToFile = false });
        engine.Screen.Height = 400;
        // The first frame has no events, so the clicks arrive at a bridge that has already looked
        // once.
        var mouse = new ScriptedMouse { State = At(10, 10) };
        var bridge = new InputBridge(mouse);
        bridge.Poll(engine, true, default);
        engine.Frame(1f / 60f);

        // Clicked at (120, 300) and moved on to (200, 200) before the frame looked.
        mouse.State = At(200, 200);
        mouse.Edges.AddRange([Left(true, 120, 300), Left(false, 120, 300), new MouseButtonEdge(1, true, 200, 200)]);
        bridge.Poll(engine, true, default);
        engine.Frame(1f / 60f);
        var touch = Assert.Single(engine.Input.Touches);
        // The y axis is flipped against the height of 400, so 300 from the top becomes 100. The
        // place comes from the press event; the snapshot would have given (200, 200).
        Assert.Equal((0, TouchPhase.Began, new Vector2(120, 100)), (touch.FingerId, touch.Phase, touch.Position));

        // The release, and what came after it, arrive in order in the next frame.
        bridge.Poll(engine, true, default);
        engine.Frame(1f / 60f);
        touch = Assert.Single(engine.Input.Touches);
        Assert.Equal((0, TouchPhase.Ended, new Vector2(120, 100)), (touch.FingerId, touch.Phase, touch.Position));
        // The right press was queued behind the left release and arrives as mouse button 1, while
        // the single touch is still the left button's.
        Assert.True(engine.Input.GetMouseButtonDown(1));
    }
}
