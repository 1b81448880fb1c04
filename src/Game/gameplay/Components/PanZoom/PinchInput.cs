using System.Numerics;
using Engine;

namespace Borvex;

/// <summary>What the pan-and-zoom layers read of the player's input: the pinch value, the pointer and the touches' phases.</summary>
public static class PinchInput
{
    /// <summary>
    /// One wheel notch on the pinch axis. A two-finger pinch gives its change of spread in pixels times the frame
    /// time (about 1 for a brisk pinch frame), so a notch is worth a few such frames: 5 zooms a
    /// <see cref="DragAndZoom"/> layer by 5 % and a <see cref="DragAndZoom2"/> layer by half a unit of scale.
    /// </summary>
    public const float WheelNotch = 5f;

    /// <summary>
    /// With two or more touches, how much touches 0 and 1 spread apart this frame (their distance now less their
    /// distance a frame ago) times the frame time; otherwise the wheel. Zero means no zoom this frame.
    /// </summary>
    public static float Value(GameEngine engine)
    {
        var input = engine.Input;
        if (input.TouchCount < 2) return input.MouseScrollDelta.Y * WheelNotch;
        var a = input.GetTouch(0);
        var b = input.GetTouch(1);
        float now = Vector2.Distance(a.Position, b.Position);
        float before = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
        return (now - before) * engine.Time.DeltaTime;
    }

    /// <summary>The pointer (touch 0, else the mouse) as a world point of the main camera, depth 0.</summary>
    public static Vector3 PointerWorld() => Rudek.ExtensionMethods.GetMousePos();

    /// <summary>The midpoint of touches 0 and 1 in the world, or the pointer with fewer than two touches.</summary>
    public static Vector3 PinchWorld(GameEngine engine)
    {
        var input = engine.Input;
        if (input.TouchCount < 2) return PointerWorld();
        var camera = engine.Rendering.MainCamera;
        Vector2 World(Vector2 screen) => camera?.ScreenToWorldPoint(screen) ?? screen;
        var mid = (World(input.GetTouch(0).Position) + World(input.GetTouch(1).Position)) / 2f;
        return new Vector3(mid, 0f);
    }

    /// <summary>
    /// Clamps one coordinate as the layers do: below the lower limit gives the lower limit, else above the upper
    /// gives the upper. With the limits crossed (a picture smaller than its frame) the value is pinned to one of them.
    /// </summary>
    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    public static Vector2 Clamp(Vector2 value, Vector2 min, Vector2 max) => new(Clamp(value.X, min.X, max.X), Clamp(value.Y, min.Y, max.Y));
}

/// <summary>A pointer's part in a pan this frame.</summary>
public enum InputState
{
    NONE = 0,
    Down = 1,
    Move = 2,
    Up = 3,
}
