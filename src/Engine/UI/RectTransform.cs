using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A transform laid out in its parent's rectangle: anchors (fractions of the parent), a pivot (fraction of
/// its own size), a size delta (its size minus the anchors' span) and an anchored position (the pivot's
/// offset from the anchors' reference point). Units are canvas units (reference pixels under a scaler).
/// The transform's local position follows from these; set them, not the position.
/// </summary>
public sealed class RectTransform : Transform, Tweening.IAnchoredTarget
{
    [SerializeField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _sizeDelta = new(100f, 100f);
    [SerializeField] private Vector2 _anchoredPosition;

    // Setting the value a rectangle already has changes nothing: layout groups re-place every child each
    // frame, and only real changes may walk the subtree.
    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        ApplyLayout();
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor; setting it keeps the upper-right corner.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var shift = value - OffsetMin;
            _sizeDelta -= shift;
            _anchoredPosition += shift * (Vector2.One - _pivot);
            ApplyLayout();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor; setting it keeps the lower-left corner.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var shift = value - OffsetMax;
            _sizeDelta += shift;
            _anchoredPosition += shift * _pivot;
            ApplyLayout();
        }
    }

    /// <summary>Root rectangles (canvases) get their size from outside; others from their parent.</summary>
    internal Vector2? RootSize { get; set; }

    /// <summary>The parent's rectangle in its own local space (origin at its pivot); a non-UI parent counts as empty.</summary>
    private (Vector2 Min, Vector2 Size) ParentRect => Parent is RectTransform p ? (p.Rect.Min, p.Rect.Size) : (Vector2.Zero, Vector2.Zero);

    /// <summary>The size this rectangle has after layout.</summary>
    public Vector2 Size
    {
        get
        {
            if (RootSize is { } root) return root;
            var (_, parentSize) = ParentRect;
            return (_anchorMax - _anchorMin) * parentSize + _sizeDelta;
        }
        set
        {
            var (_, parentSize) = ParentRect;
            SizeDelta = value - (_anchorMax - _anchorMin) * parentSize;
        }
    }

    /// <summary>The rectangle in local space: min corner relative to the pivot, and size.</summary>
    public (Vector2 Min, Vector2 Size) Rect
    {
        get
        {
            var size = Size;
            return (-_pivot * size, size);
        }
    }

    /// <summary>Sets anchors, offsets and pivot to fill the parent exactly.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        ApplyLayout();
    }

    public void SetSizeWithCurrentAnchors(bool horizontal, float size)
    {
        var s = Size;
        if (horizontal) s.X = size;
        else s.Y = size;
        Size = s;
    }

    internal override void OnParentChanged(bool worldPositionStays)
    {
        if (worldPositionStays && RootSize == null)
        {
            // Keep where it is: the anchored position absorbs the move.
            var (parentMin, parentSize) = ParentRect;
            var anchorMinPos = parentMin + parentSize * _anchorMin;
            var anchorMaxPos = parentMin + parentSize * _anchorMax;
            var reference = anchorMinPos + (anchorMaxPos - anchorMinPos) * _pivot;
            _anchoredPosition = new Vector2(LocalPosition.X, LocalPosition.Y) - reference;
        }
        ApplyLayout();
    }

    /// <summary>Puts the transform's local position where the layout says, then does the same for the children.</summary>
    public void ApplyLayout()
    {
        Engine.UI.MarkLayoutDirty();
        if (RootSize == null)
        {
            var (parentMin, parentSize) = ParentRect;
            var anchorMinPos = parentMin + parentSize * _anchorMin;
            var anchorMaxPos = parentMin + parentSize * _anchorMax;
            var reference = anchorMinPos + (anchorMaxPos - anchorMinPos) * _pivot;
            var p = reference + _anchoredPosition;
            var current = LocalPosition;
            if (current.X != p.X || current.Y != p.Y) LocalPosition = new Vector3(p, current.Z);
        }
        for (int i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform child) child.ApplyLayout();
    }

    /// <summary>The four world corners: bottom-left, bottom-right, top-right, top-left.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var (min, size) = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(min, 0), m);
        corners[1] = Vector3.Transform(new Vector3(min.X + size.X, min.Y, 0), m);
        corners[2] = Vector3.Transform(new Vector3(min + size, 0), m);
        corners[3] = Vector3.Transform(new Vector3(min.X, min.Y + size.Y, 0), m);
    }

    /// <summary>Whether a world point (x, y) falls inside this rectangle.</summary>
    public bool Contains(Vector2 world)
    {
        var local = Vector3.Transform(new Vector3(world, 0), WorldToLocalMatrix);
        var (min, size) = Rect;
        return local.X >= min.X && local.Y >= min.Y && local.X <= min.X + size.X && local.Y <= min.Y + size.Y;
    }

    /// <summary>A world point in this rectangle's local space.</summary>
    public Vector2 WorldToLocal(Vector2 world)
    {
        var local = Vector3.Transform(new Vector3(world, 0), WorldToLocalMatrix);
        return new Vector2(local.X, local.Y);
    }
}
