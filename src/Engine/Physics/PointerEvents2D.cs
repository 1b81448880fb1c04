using System.Numerics;

namespace Engine.Physics;

/// <summary>One pointer event on a collider: which collider, and where the pointer is.</summary>
public readonly record struct PointerEvent2D(Collider2D Collider, Vector2 WorldPosition, Vector2 ScreenPosition);

/// <summary>The pointer went down on this object's collider (the topmost one under it).</summary>
public interface IPointerDown2D
{
    void OnPointerDown2D(PointerEvent2D e);
}

/// <summary>Every frame while the pointer stays down after going down on this object's collider, wherever it is.</summary>
public interface IPointerDrag2D
{
    void OnPointerDrag2D(PointerEvent2D e);
}

/// <summary>The pointer was released (or cancelled) after going down on this object's collider, wherever it is.</summary>
public interface IPointerUp2D
{
    void OnPointerUp2D(PointerEvent2D e);
}

/// <summary>While held, the pointer left the collider it went down on (again after each return).</summary>
public interface IPointerExit2D
{
    void OnPointerExit2D(PointerEvent2D e);
}
