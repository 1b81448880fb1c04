using Microsoft.Xna.Framework.Input;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Engine.Desktop;

/// <summary>
/// Turns the desktop's mouse and keyboard into the engine's input: the left button is touch 0, screen y
/// counts up from the bottom, and holding S shakes the phone (the accelerometer swings hard while held).
/// Every button press and release the mouse source saw arrives, in order, so a click shorter than a frame
/// is still a touch that begins and then ends. In a window wider than the phone, positions are the phone's screen's
/// (<see cref="Viewport"/>) and a press on the backdrop beside it is no touch at all, nor is its release.
/// </summary>
internal sealed class InputBridge(IMouseSource mouseSource)
{
    private static readonly (XKeys From, Key To)[] KeyMap = BuildKeyMap();

    private readonly List<MouseButtonEdge> _edges = new();
    private readonly bool[] _held = new bool[3];
    // Buttons pressed on the backdrop: held, but never fed to the engine.
    private readonly bool[] _onBackdrop = new bool[3];
    private (int X, int Y) _fedPosition;
    private int _lastWheel;
    private KeyboardState _lastKeys;
    private bool _first = true;
    private int _shakeFrame;

    /// <summary>The phone's screen in the window; null: the whole window is the engine's screen.</summary>
    public PhoneViewport? Viewport { get; set; }

    public void Poll(GameEngine engine, bool windowActive) => Poll(engine, windowActive, Keyboard.GetState());

    internal void Poll(GameEngine engine, bool windowActive, KeyboardState keys)
    {
        var input = engine.Input;
        var mouse = mouseSource.Read();
        _edges.Clear();
        mouseSource.TakeButtonEdges(_edges);
        if (_first)
        {
            _fedPosition = (mouse.X, mouse.Y);
            _lastWheel = mouse.ScrollWheelValue;
            _lastKeys = keys;
            for (int b = 0; b < _held.Length; b++) _held[b] = IsPressed(mouse, b);
            _edges.Clear();
            _first = false;
        }
        if (windowActive)
        {
            foreach (var edge in _edges)
            {
                if (_held[edge.Button] == edge.Down) continue;
                Change(engine, edge.Button, edge.Down, edge.X, edge.Y);
            }
            MoveTo(engine, mouse.X, mouse.Y);
            // The snapshot settles what the events missed (no event hook, a press that began outside the window).
            for (int b = 0; b < _held.Length; b++)
            {
                bool now = IsPressed(mouse, b);
                if (now == _held[b]) continue;
                Change(engine, b, now, mouse.X, mouse.Y);
            }
            int wheel = mouse.ScrollWheelValue - _lastWheel;
            if (wheel != 0) input.FeedMouseWheel(new System.Numerics.Vector2(0, wheel / 120f));
            foreach (var (from, to) in KeyMap)
            {
                bool down = keys.IsKeyDown(from);
                if (down != _lastKeys.IsKeyDown(from)) input.FeedKey(to, down);
            }
            if (keys.IsKeyDown(XKeys.S))
            {
                _shakeFrame++;
                float swing = _shakeFrame % 2 == 0 ? 3f : -3f;
                input.FeedAcceleration(new System.Numerics.Vector3(swing, -swing / 2, -1f));
            }
            else if (_lastKeys.IsKeyDown(XKeys.S))
            {
                input.FeedAcceleration(new System.Numerics.Vector3(0, 0, -1f));
            }
        }
        else
        {
            // Clicks that bring the window forward are the desktop's, not the game's; a held touch still lifts.
            for (int b = 0; b < _held.Length; b++)
            {
                if (_held[b] && !IsPressed(mouse, b) && !_onBackdrop[b]) input.FeedMouseButton(b, false);
                _held[b] = IsPressed(mouse, b);
                _onBackdrop[b] = false;
            }
            _fedPosition = (mouse.X, mouse.Y);
        }
        _lastWheel = mouse.ScrollWheelValue;
        _lastKeys = keys;
    }

    /// <summary>A button goes down or up at a window point; a press on the backdrop, and its release, stay there.</summary>
    private void Change(GameEngine engine, int button, bool down, int x, int y)
    {
        _held[button] = down;
        if (down && Viewport is { } phone && !phone.Contains(x, y))
        {
            _onBackdrop[button] = true;
            return;
        }
        if (!down && _onBackdrop[button])
        {
            _onBackdrop[button] = false;
            return;
        }
        MoveTo(engine, x, y);
        engine.Input.FeedMouseButton(button, down);
    }

    private void MoveTo(GameEngine engine, int x, int y)
    {
        if ((x, y) == _fedPosition) return;
        _fedPosition = (x, y);
        engine.Input.FeedMouseMove(Viewport is { } phone ? phone.ToScreen(x, y) : new System.Numerics.Vector2(x, engine.Screen.Height - y));
    }

    private static bool IsPressed(MouseState mouse, int button) => button switch
    {
        0 => mouse.LeftButton,
        1 => mouse.RightButton,
        _ => mouse.MiddleButton,
    } == ButtonState.Pressed;

    private static (XKeys, Key)[] BuildKeyMap()
    {
        var map = new List<(XKeys, Key)>();
        for (int i = 0; i < 26; i++) map.Add((XKeys.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) map.Add((XKeys.D0 + i, Key.Alpha0 + i));
        for (int i = 0; i < 12; i++) map.Add((XKeys.F1 + i, Key.F1 + i));
        map.AddRange([
            (XKeys.Space, Key.Space), (XKeys.Enter, Key.Enter), (XKeys.Escape, Key.Escape), (XKeys.Back, Key.Backspace),
            (XKeys.Tab, Key.Tab), (XKeys.LeftShift, Key.LeftShift), (XKeys.RightShift, Key.RightShift),
            (XKeys.LeftControl, Key.LeftControl), (XKeys.RightControl, Key.RightControl), (XKeys.LeftAlt, Key.LeftAlt),
            (XKeys.RightAlt, Key.RightAlt), (XKeys.Up, Key.UpArrow), (XKeys.Down, Key.DownArrow), (XKeys.Left, Key.LeftArrow),
            (XKeys.Right, Key.RightArrow),
        ]);
        return map.ToArray();
    }
}
