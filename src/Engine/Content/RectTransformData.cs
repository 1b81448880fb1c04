using System.Numerics;

namespace Engine.Content;

/// <summary>
/// The "rect" block of a UI object: anchors and pivot as fractions of the parent's rect, the anchored
/// position and size delta in reference pixels, rotation in Euler degrees, and scale.
/// </summary>
public sealed record RectTransformData
{
    public Vector2 AnchorMin { get; init; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; init; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; init; }
    public Vector2 SizeDelta { get; init; } = new(100f, 100f);
    public Vector3 Rotation { get; init; }
    public Vector3 Scale { get; init; } = Vector3.One;
}

/// <summary>Gives an object its UI rect transform from a "rect" block; the UI toolkit registers one.</summary>
public interface IRectTransformApplier
{
    void Apply(GameObject gameObject, RectTransformData rect);
}
