using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Per-collider pointer events, from the touch with finger id 0 (the mouse feeds it on the desktop).
/// When it goes down, the topmost collider under it (the order of
/// <see cref="PhysicsWorld2D.OverlapPointAll(Vector2, int)"/>, within <see cref="LayerMask"/>, triggers
/// included) is pressed and hears down. While the touch is held, the pressed collider hears drag every
/// frame and exit when the pointer leaves its shape; when the touch ends or is cancelled it hears up,
/// wherever the pointer is. Events go to the live behaviours on the collider's own object.
/// A pressed collider that is destroyed meanwhile hears nothing more.
/// </summary>
public sealed class PointerRouter2D : IFrameSystem
{
    private const int PointerFinger = 0;

    private readonly GameEngine _engine;
    private readonly List<Collider2D> _hits = new();
    private Collider2D? _pressed;
    private bool _inside;
    private Vector2 _lastScreen;

    internal PointerRouter2D(GameEngine engine)
    {
        _engine = engine;
        ScreenToWorld = new DefaultScreenToWorld(engine.Screen);
    }

    /// <summary>The screen-to-world conversion; a camera plugs in here.</summary>
    public IScreenToWorld ScreenToWorld { get; set; }

    /// <summary>The layers whose colliders take pointer events.</summary>
    public int LayerMask { get; set; } = PhysicsLayers.AllLayers;

    public bool Enabled { get; set; } = true;

    /// <summary>The collider the held pointer went down on, or null.</summary>
    public Collider2D? Pressed => _pressed != null ? _pressed : null;

    void IFrameSystem.Run(GameEngine engine)
    {
        if (!Enabled)
        {
            _pressed = null;
            return;
        }
        if (!TryGetPointer(out var touch))
        {
            // The touch vanished without an end (input switched off): close the press.
            if (_pressed != null) Release(_pressed, _lastScreen);
            _pressed = null;
            return;
        }
        _lastScreen = touch.Position;
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                if (_pressed != null) Release(_pressed, touch.Position);
                Press(touch.Position);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                Hold(touch.Position);
                break;
            default:
                if (_pressed != null) Release(_pressed, touch.Position);
                _pressed = null;
                break;
        }
    }

    private bool TryGetPointer(out Touch touch)
    {
        var touches = _engine.Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            if (touches[i].FingerId != PointerFinger) continue;
            touch = touches[i];
            return true;
        }
        touch = default;
        return false;
    }

    /// <summary>A press the UI takes (a screen point over one of its raycast targets) never reaches the world.</summary>
    public Func<Vector2, bool>? IsBlockedAt { get; set; }

    private void Press(Vector2 screen)
    {
        if (IsBlockedAt?.Invoke(screen) == true)
        {
            _pressed = null;
            return;
        }
        var world = ScreenToWorld.ScreenToWorld(screen);
        _engine.Physics.OverlapPointAll(world, _hits, LayerMask);
        _pressed = _hits.Count > 0 ? _hits[0] : null;
        _hits.Clear();
        if (_pressed == null) return;
        _inside = true;
        Send<IPointerDown2D>(_pressed, world, screen, static (r, e) => r.OnPointerDown2D(e));
    }

    private void Hold(Vector2 screen)
    {
        // A destroyed collider compares equal to null: the press ends silently.
        if (_pressed == null) return;
        var pressed = _pressed;
        var world = ScreenToWorld.ScreenToWorld(screen);
        Send<IPointerDrag2D>(pressed, world, screen, static (r, e) => r.OnPointerDrag2D(e));
        if (pressed.IsDestroyed) return;
        bool inside = pressed.OverlapPoint(world);
        if (_inside && !inside) Send<IPointerExit2D>(pressed, world, screen, static (r, e) => r.OnPointerExit2D(e));
        _inside = inside;
    }

    private void Release(Collider2D pressed, Vector2 screen)
    {
        var world = ScreenToWorld.ScreenToWorld(screen);
        _pressed = null;
        Send<IPointerUp2D>(pressed, world, screen, static (r, e) => r.OnPointerUp2D(e));
    }

    private static void Send<T>(Collider2D collider, Vector2 world, Vector2 screen, Action<T, PointerEvent2D> call) where T : class
    {
        if (collider.IsDestroyed) return;
        BehaviourDispatch.SendToEnabled(collider.GameObject, new PointerEvent2D(collider, world, screen), call);
    }
}
