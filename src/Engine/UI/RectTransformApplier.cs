/*
 * Adds a RectTransform to the object and copies the block's values in; each layout setter that
 * changes a value recomputes the local position, so the last one leaves it matching all five.
 */
using Engine.Content;

namespace Engine.UI;

/// <summary>Turns a content file's "rect" block into the object's rect transform.</summary>
public sealed class RectTransformApplier : IRectTransformApplier
{
    public void Apply(GameObject gameObject, RectTransformData rect)
    {
        var t = gameObject.AddComponent<RectTransform>();
        t.AnchorMin = rect.AnchorMin;
        t.AnchorMax = rect.AnchorMax;
        t.Pivot = rect.Pivot;
        t.SizeDelta = rect.SizeDelta;
        t.AnchoredPosition = rect.AnchoredPosition;
        t.LocalEulerAngles = rect.Rotation;
        t.LocalScale = rect.Scale;
    }
}
