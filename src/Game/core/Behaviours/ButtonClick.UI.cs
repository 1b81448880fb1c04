using Engine.UI;

namespace Rudek;

/// <summary>The UI toolkit's pointer events drive the press feedback.</summary>
public partial class ButtonClick : IPointerDownHandler, IPointerUpHandler
{
    void IPointerDownHandler.OnPointerDown(PointerEventData e) => OnPointerDown();

    void IPointerUpHandler.OnPointerUp(PointerEventData e) => OnPointerUp();
}
