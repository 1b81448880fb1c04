using System.Numerics;

namespace Borvex;

/// <summary>An object the ray-cast router can pick under a touch going down; positions are world points.</summary>
public interface IInputDown
{
    /// <summary>The object's priority among the objects under the finger: the highest is picked.</summary>
    int GetOrderSorting();

    void SelectItem(Vector2 mousePos);
}

/// <summary>A picked object that follows the finger once the touch has become a drag.</summary>
public interface IInputMove
{
    void DragItem(Vector2 mousePos);
}

/// <summary>A picked object told when the finger lifts after a drag.</summary>
public interface IInputUp
{
    void DropItem(Vector2 mousePos);
}

/// <summary>A picked object told when the finger lifts without having dragged.</summary>
public interface IInputClick
{
    void ClickItem(Vector3 pos);
}

/// <summary>The ray-cast router's phase of the current touch.</summary>
public enum MouseState
{
    NONE = 0,
    Down = 1,
    Drag = 2,
    Up = 3,
}
