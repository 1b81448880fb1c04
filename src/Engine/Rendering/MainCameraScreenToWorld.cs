using System.Numerics;
using Engine.Physics;

namespace Engine.Rendering;

/// <summary>Pointer positions through the main camera; without one, the default view at the origin.</summary>
public sealed class MainCameraScreenToWorld(RenderWorld rendering, IScreenToWorld fallback) : IScreenToWorld
{
    public Vector2 ScreenToWorld(Vector2 screen) =>
        rendering.MainCamera is { } camera ? camera.ScreenToWorldPoint(screen) : fallback.ScreenToWorld(screen);
}
