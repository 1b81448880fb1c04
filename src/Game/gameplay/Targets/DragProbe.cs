using System.Numerics;
using Engine;
using Engine.Physics;

namespace Borvex;

/// <summary>The small box a dragged item probes drop zones with, and the shared steps of following the finger.</summary>
public static class DragProbe
{
    public static readonly Vector2 Size = new(0.1f, 0.1f);
    public static readonly Vector2 Offset = new(0f, 0.5f);
    public const float DragScale = 1.5f;

    public static void SetBox(BoxCollider2D? box, Vector2 size, Vector2 offset)
    {
        if (box == null) return;
        box.Size = size;
        box.Offset = offset;
    }

    /// <summary>Moves the item's x and y to a world point; its depth stays.</summary>
    public static void Follow(Transform item, Vector2 world) =>
        item.Position = new Vector3(world, item.Position.Z);

    /// <summary>Shown larger while dragged (x and y; z stays).</summary>
    public static void Enlarge(Transform item) =>
        item.LocalScale = new Vector3(DragScale, DragScale, item.LocalScale.Z);
}
