using System.Numerics;
using Engine;

/// <summary>
/// Drags a UI item with the pointer and drops it into a target area or sends it home. While dragged it
/// floats (<see cref="offsetX"/>, <see cref="offsetY"/>) pixels from the pointer under <see cref="parentRect"/>;
/// released over <see cref="targetRect"/> (or anything inside it) it goes under <see cref="targetWrapper"/>,
/// anywhere else back under <see cref="homeWrapper"/> at its old place. The UI's pointer events call
/// <see cref="OnPointerDown"/> and <see cref="OnPointerUp"/> with what the pointer is over.
/// </summary>
public partial class DragHandler : Behaviour
{
    public float offsetX = 40f;
    public float offsetY = 40f;
    public Transform? parentRect;
    public Transform? homeWrapper;
    public Transform? targetRect;
    public Transform? targetWrapper;
    public int siblingIndex;
    public bool dragging;

    protected override void Start() => siblingIndex = Transform.GetSiblingIndex();

    public void OnPointerDown()
    {
        Transform.SetParent(parentRect, true);
        dragging = true;
    }

    protected override void Update()
    {
        if (!dragging) return;
        var pointer = PointerPosition();
        Transform.Position = new Vector3(pointer.X + offsetX, pointer.Y + offsetY, 0f);
    }

    /// <param name="underPointer">The object the UI's raycast finds under the pointer, or null.</param>
    public void OnPointerUp(Transform? underPointer)
    {
        if (underPointer != null && targetRect != null && underPointer.IsChildOf(targetRect))
            Transform.SetParent(targetWrapper, true);
        else
        {
            Transform.SetParent(homeWrapper, true);
            Transform.SetSiblingIndex(siblingIndex);
        }
        dragging = false;
    }

    /// <summary>The pointer in the item's world: a canvas's space under a canvas, else through the main camera.</summary>
    private Vector2 PointerPosition()
    {
        var input = Engine.Input;
        var screen = input.TouchCount > 0 ? input.GetTouch(0).Position : input.MousePosition;
        if (GetComponentInParent<Engine.UI.Canvas>(includeInactive: true) is { } canvas) return Engine.UI.ScreenToUIWorld(canvas, screen);
        return Engine.Rendering.MainCamera?.ScreenToWorldPoint(screen) ?? screen;
    }
}
