using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Borvex;

/// <summary>
/// The world point of a transform, as the coin and text effects take their positions. Under a screen canvas a
/// transform's position is in the canvas's pixels from the screen centre, not in world units, so it is turned into
/// the world point the main camera shows there; anything else already is a world point.
/// </summary>
public static class EffectPoint
{
    public static Vector3 WorldOf(Transform transform)
    {
        var position = transform.Position;
        var canvas = transform.GameObject.GetComponentInParent<Canvas>(true);
        if (canvas == null || canvas.RenderMode == CanvasRenderMode.WorldSpace || Camera.Main is not { } camera) return position;
        var screen = transform.Engine.Screen;
        var point = new Vector2(position.X + screen.Width / 2f, position.Y + screen.Height / 2f);
        return new Vector3(camera.ScreenToWorldPoint(point), 0f);
    }
}
