using System.Numerics;

namespace Engine;

/// <summary>
/// What the player does, as the game reads it this frame: touches with phases, the mouse, keys and the
/// accelerometer. The backend or a test feeds raw events at any time; the engine applies them at the
/// start of the next frame. A press and a release that arrive in the same frame are spread over two
/// frames, so a quick tap is never lost. With <see cref="MouseAsTouch"/> the left button is touch 0;
/// a touch 0 fed as a touch presses button 0 and moves <see cref="MousePosition"/>, as a phone's finger does.
/// </summary>
public sealed class InputState
{
    private enum EventKind { MouseMove, MouseButton, Wheel, Key, TouchDown, TouchMove, TouchUp, TouchCancel, Acceleration, Text }

    private readonly record struct RawEvent(EventKind Kind, int Id, bool Down, Vector3 Value, string? Text = null);

    private sealed class TouchTrack
    {
        public int Id;
        public Vector2 Position;
        public Vector2 FramePosition;
        public TouchPhase Phase;
        public bool ChangedThisFrame;
    }

    private readonly List<RawEvent> _queue = new();
    private readonly List<RawEvent> _deferred = new();
    private readonly List<TouchTrack> _tracks = new();
    private readonly List<Touch> _touches = new();
    private readonly HashSet<Key> _keysHeld = new();
    private readonly HashSet<Key> _keysDown = new();
    private readonly HashSet<Key> _keysUp = new();
    private readonly bool[] _buttonsHeld = new bool[3];
    private readonly bool[] _buttonsDown = new bool[3];
    private readonly bool[] _buttonsUp = new bool[3];
    private readonly object _lock = new();
    private bool _primaryHeldByTouch;

    /// <summary>The finger that stands for the primary button (and that the mouse's left button is).</summary>
    public const int PrimaryFinger = 0;

    public bool MouseAsTouch { get; set; } = true;

    public bool Enabled { get; set; } = true;

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    public IReadOnlyList<Touch> Touches => _touches;

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseScrollDelta { get; private set; }

    /// <summary>Characters typed this frame ('\b' for backspace, '\n' for enter).</summary>
    public string TextTyped { get; private set; } = "";

    /// <summary>The accelerometer in g, device axes; lying flat on its back the phone reads (0, 0, -1).</summary>
    public Vector3 Acceleration { get; private set; } = new(0f, 0f, -1f);

    public bool GetMouseButton(int button) => Valid(button) && _buttonsHeld[button];
    public bool GetMouseButtonDown(int button) => Valid(button) && _buttonsDown[button];
    public bool GetMouseButtonUp(int button) => Valid(button) && _buttonsUp[button];

    public bool GetKey(Key key) => _keysHeld.Contains(key);
    public bool GetKeyDown(Key key) => _keysDown.Contains(key);
    public bool GetKeyUp(Key key) => _keysUp.Contains(key);
    public bool AnyKeyDown => _keysDown.Count > 0 || _buttonsDown[0] || _buttonsDown[1] || _buttonsDown[2];

    // ---- feeding (any time, from the backend or a test) ----

    public void FeedMouseMove(Vector2 position) => Enqueue(new RawEvent(EventKind.MouseMove, 0, false, new Vector3(position, 0)));

    public void FeedMouseButton(int button, bool down) => Enqueue(new RawEvent(EventKind.MouseButton, button, down, default));

    public void FeedMouseWheel(Vector2 delta) => Enqueue(new RawEvent(EventKind.Wheel, 0, false, new Vector3(delta, 0)));

    public void FeedKey(Key key, bool down) => Enqueue(new RawEvent(EventKind.Key, (int)key, down, default));

    public void FeedTouchDown(int fingerId, Vector2 position) => Enqueue(new RawEvent(EventKind.TouchDown, fingerId, true, new Vector3(position, 0)));

    public void FeedTouchMove(int fingerId, Vector2 position) => Enqueue(new RawEvent(EventKind.TouchMove, fingerId, true, new Vector3(position, 0)));

    public void FeedTouchUp(int fingerId, Vector2 position) => Enqueue(new RawEvent(EventKind.TouchUp, fingerId, false, new Vector3(position, 0)));

    public void FeedTouchCancel(int fingerId) => Enqueue(new RawEvent(EventKind.TouchCancel, fingerId, false, default));

    public void FeedAcceleration(Vector3 value) => Enqueue(new RawEvent(EventKind.Acceleration, 0, false, value));

    /// <summary>Typed characters, as a keyboard's text input gives them ('\b' backspace, '\n' enter).</summary>
    public void FeedText(string text) => Enqueue(new RawEvent(EventKind.Text, 0, false, default, text));

    private void Enqueue(RawEvent e)
    {
        lock (_lock) _queue.Add(e);
    }

    // ---- the engine's input phase ----

    internal void BeginFrame()
    {
        Array.Clear(_buttonsDown);
        Array.Clear(_buttonsUp);
        _keysDown.Clear();
        _keysUp.Clear();
        MouseScrollDelta = Vector2.Zero;
        TextTyped = "";
        // Touches that ended last frame are gone; the rest start the frame stationary.
        _tracks.RemoveAll(static t => t.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        foreach (var t in _tracks)
        {
            t.Phase = TouchPhase.Stationary;
            t.ChangedThisFrame = false;
            t.FramePosition = t.Position;
        }

        lock (_lock)
        {
            // Once one event must wait for the next frame, every later one waits too, keeping their order.
            _deferred.Clear();
            foreach (var e in _queue)
                if (_deferred.Count > 0 || !Apply(e)) _deferred.Add(e);
            _queue.Clear();
            _queue.AddRange(_deferred);
        }

        _touches.Clear();
        if (!Enabled) return;
        foreach (var t in _tracks)
            _touches.Add(new Touch(t.Id, t.Position, t.Position - t.FramePosition, t.Phase));
    }

    /// <summary>Applies one event; false when it must wait for the next frame (a second transition of the same key, button or finger).</summary>
    private bool Apply(RawEvent e)
    {
        switch (e.Kind)
        {
            case EventKind.MouseMove:
                // While a fed finger holds the pointer, the mouse does not move it.
                if (_primaryHeldByTouch) return true;
                MousePosition = new Vector2(e.Value.X, e.Value.Y);
                if (MouseAsTouch && _buttonsHeld[0]) return TouchTo(0, MousePosition, TouchPhase.Moved);
                return true;
            case EventKind.Wheel:
                MouseScrollDelta += new Vector2(e.Value.X, e.Value.Y);
                return true;
            case EventKind.Acceleration:
                Acceleration = e.Value;
                return true;
            case EventKind.Text:
                TextTyped += e.Text;
                return true;
            case EventKind.MouseButton:
                if (!Valid(e.Id)) return true;
                if (_buttonsDown[e.Id] || _buttonsUp[e.Id]) return false;
                if (_buttonsHeld[e.Id] == e.Down) return true;
                if (e.Id == 0 && _primaryHeldByTouch) return true;
                if (MouseAsTouch && e.Id == 0 && !TouchTo(0, MousePosition, e.Down ? TouchPhase.Began : TouchPhase.Ended)) return false;
                _buttonsHeld[e.Id] = e.Down;
                if (e.Down) _buttonsDown[e.Id] = true;
                else _buttonsUp[e.Id] = true;
                return true;
            case EventKind.Key:
                var key = (Key)e.Id;
                if (_keysDown.Contains(key) || _keysUp.Contains(key)) return false;
                if (e.Down == _keysHeld.Contains(key)) return true;
                if (e.Down) { _keysHeld.Add(key); _keysDown.Add(key); }
                else { _keysHeld.Remove(key); _keysUp.Add(key); }
                return true;
            case EventKind.TouchDown:
                return FedTouchTo(e.Id, new Vector2(e.Value.X, e.Value.Y), TouchPhase.Began);
            case EventKind.TouchMove:
                return FedTouchTo(e.Id, new Vector2(e.Value.X, e.Value.Y), TouchPhase.Moved);
            case EventKind.TouchUp:
                return FedTouchTo(e.Id, new Vector2(e.Value.X, e.Value.Y), TouchPhase.Ended);
            default:
                return FedTouchTo(e.Id, null, TouchPhase.Canceled);
        }
    }

    /// <summary>
    /// A touch fed as a touch. As on a phone, the primary finger also drives the primary button and the
    /// pointer position (the mouse's own touch 0 is made by the button, so it is not echoed back).
    /// </summary>
    private bool FedTouchTo(int id, Vector2? position, TouchPhase phase)
    {
        if (id != PrimaryFinger) return TouchTo(id, position, phase);
        // The button's own press or release this frame makes a new touch wait, as the button would.
        if (phase == TouchPhase.Began && !IsDown(id) && (_buttonsDown[0] || _buttonsUp[0])) return false;
        if (!TouchTo(id, position, phase)) return false;
        var track = _tracks.Find(t => t.Id == id);
        if (track == null) return true;
        MousePosition = track.Position;
        bool down = IsDown(id);
        if (_buttonsHeld[0] == down) return true;
        _buttonsHeld[0] = down;
        _primaryHeldByTouch = down;
        if (down) _buttonsDown[0] = true;
        else _buttonsUp[0] = true;
        return true;
    }

    private bool IsDown(int id) => _tracks.Exists(t => t.Id == id && t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled));

    private bool TouchTo(int id, Vector2? position, TouchPhase phase)
    {
        var track = _tracks.Find(t => t.Id == id);
        if (phase == TouchPhase.Began)
        {
            if (track != null)
            {
                if (track.ChangedThisFrame) return false;
                return true; // already down
            }
            var p = position ?? Vector2.Zero;
            _tracks.Add(new TouchTrack { Id = id, Position = p, FramePosition = p, Phase = TouchPhase.Began, ChangedThisFrame = true });
            return true;
        }
        if (track == null) return true; // a move or release of a finger that is not down
        if (phase == TouchPhase.Moved)
        {
            if (track.Phase is TouchPhase.Ended or TouchPhase.Canceled) return false;
            track.Position = position ?? track.Position;
            if (track.Phase == TouchPhase.Stationary) track.Phase = TouchPhase.Moved;
            return true;
        }
        // Ended or cancelled: a finger that went down this frame lifts next frame.
        if (track.Phase == TouchPhase.Began || track.Phase is TouchPhase.Ended or TouchPhase.Canceled) return false;
        track.Position = position ?? track.Position;
        track.Phase = phase;
        track.ChangedThisFrame = true;
        return true;
    }

    private static bool Valid(int button) => button is >= 0 and < 3;
}
