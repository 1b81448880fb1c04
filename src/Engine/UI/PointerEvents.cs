using System.Numerics;

namespace Engine.UI;

/// <summary>A pointer event in the UI: where (screen pixels, bottom-left origin), how far it moved this frame, what it pressed.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public GameObject? PressTarget { get; internal set; }
    public GameObject? DragTarget { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>The mouse wheel's turn this frame, in notches (y positive away from the user).</summary>
    public Vector2 ScrollDelta { get; internal set; }
    /// <summary>The graphic's object under the pointer now.</summary>
    public GameObject? Hovered { get; internal set; }

    /// <summary>The position in a UI rectangle's local space.</summary>
    public Vector2 LocalPosition(RectTransform rect) => rect.WorldToLocal(rect.Engine.UI.ScreenToUIWorld(rect, Position));
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
/// <summary>The mouse wheel turned over it (<see cref="PointerEventData.ScrollDelta"/>).</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e); }
