using Engine.UI;

/// <summary>The UI toolkit's pointer events drive the drag; the drop target is what the UI raycast finds under the pointer.</summary>
public partial class DragHandler : IPointerDownHandler, IPointerUpHandler
{
    void IPointerDownHandler.OnPointerDown(PointerEventData e) => OnPointerDown();

    void IPointerUpHandler.OnPointerUp(PointerEventData e) => OnPointerUp(UnderPointer(e.Position));

    /// <summary>What the UI finds under a screen point, this dragged item itself left out.</summary>
    private Engine.Transform? UnderPointer(System.Numerics.Vector2 screen)
    {
        var raycastable = GetComponentsInChildren<Graphic>();
        foreach (var g in raycastable) g.RaycastTarget = false;
        try { return Engine.UI.Raycast(screen)?.Transform; }
        finally { foreach (var g in raycastable) g.RaycastTarget = true; }
    }
}
