using Microsoft.Xna.Framework.Input;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Engine.Desktop;

/// <summary>
/// Turns the desktop's mouse and keyboard into the engine's input: the left button is touch 0, screen y
/// counts up from the bottom, and holding S shakes the phone (the accelerometer swings hard while held).
/// </summary>
internal sealed class InputBridge
{
    private static readonly (XKeys From, Key To)[] KeyMap = BuildKeyMap();

    private MouseState _lastMouse;
    private KeyboardState _lastKeys;
    private bool _first = true;
    private int _shakeFrame;

    public void Poll(GameEngine engine, bool windowActive)
    {
        var input = engine.Input;
        var mouse = Mouse.GetState();
        var keys = Keyboard.GetState();
        if (_first)
        {
            _lastMouse = mouse;
            _lastKeys = keys;
            _first = false;
        }
        if (windowActive)
        {
            if (mouse.X != _lastMouse.X || mouse.Y != _lastMouse.Y)
                input.FeedMouseMove(new System.Numerics.Vector2(mouse.X, engine.Screen.Height - mouse.Y));
            Button(input, 0, mouse.LeftButton, _lastMouse.LeftButton);
            Button(input, 1, mouse.RightButton, _lastMouse.RightButton);
            Button(input, 2, mouse.MiddleButton, _lastMouse.MiddleButton);
            int wheel = mouse.ScrollWheelValue - _lastMouse.ScrollWheelValue;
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
        _lastMouse = mouse;
        _lastKeys = keys;
    }

    private static void Button(InputState input, int index, ButtonState now, ButtonState before)
    {
        if (now != before) input.FeedMouseButton(index, now == ButtonState.Pressed);
    }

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
