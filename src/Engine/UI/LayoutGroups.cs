using System.Numerics;

namespace Engine.UI;

/// <summary>Something that places its children (run by the UI each frame, parents before children).</summary>
public abstract class LayoutGroup : Behaviour
{
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }

    /// <summary>Grow or shrink this rectangle along the flow to fit the children (as a content-size fitter would).</summary>
    public bool FitContent { get; set; }

    protected RectTransform Rect => (RectTransform)Transform;

    private readonly List<RectTransform> _activeChildren = new();

    internal override void OnAttached()
    {
        base.OnAttached();
        Engine.UI.RegisterLayoutGroup(added: true);
    }

    internal override void OnComponentDestroyed()
    {
        base.OnComponentDestroyed();
        Engine.UI.RegisterLayoutGroup(added: false);
    }

    /// <summary>The children to place, in order (a list kept for reuse: valid until the next call).</summary>
    protected List<RectTransform> ActiveChildren()
    {
        _activeChildren.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i) is RectTransform r && r.GameObject.ActiveSelf) _activeChildren.Add(r);
        return _activeChildren;
    }

    /// <summary>Places a child so its top-left corner lands at (x, -y) from this rectangle's top-left.</summary>
    protected static void Place(RectTransform child, float x, float y, Vector2 size)
    {
        child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = size;
        child.AnchoredPosition = new Vector2(x + child.Pivot.X * size.X, -(y + (1 - child.Pivot.Y) * size.Y));
    }

    internal abstract void Arrange();
}

/// <summary>Children in a grid of equal cells, filled row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }

    /// <summary>Columns per row; 0 fits as many as the width allows.</summary>
    public int ColumnCount { get; set; }

    internal override void Arrange()
    {
        var children = ActiveChildren();
        float width = Rect.Size.X - PaddingLeft - PaddingRight;
        int columns = ColumnCount > 0 ? ColumnCount : Math.Max(1, (int)((width + Spacing.X) / (CellSize.X + Spacing.X)));
        for (int i = 0; i < children.Count; i++)
        {
            int col = i % columns, row = i / columns;
            Place(children[i], PaddingLeft + col * (CellSize.X + Spacing.X), PaddingTop + row * (CellSize.Y + Spacing.Y), CellSize);
        }
        if (FitContent)
        {
            int rows = (children.Count + columns - 1) / columns;
            float height = PaddingTop + PaddingBottom + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
            if (MathF.Abs(Rect.Size.Y - height) > 0.01f) Rect.SetSizeWithCurrentAnchors(false, height);
        }
    }
}

/// <summary>Children one under another (or side by side), each at its own size.</summary>
public sealed class StackLayoutGroup : LayoutGroup
{
    public bool Horizontal { get; set; }
    public float Spacing { get; set; }

    /// <summary>Children take the full cross size (width of a vertical stack).</summary>
    public bool StretchCross { get; set; } = true;

    internal override void Arrange()
    {
        float along = Horizontal ? PaddingLeft : PaddingTop;
        var size = Rect.Size;
        foreach (var child in ActiveChildren())
        {
            var childSize = child.Size;
            if (StretchCross)
                childSize = Horizontal ? childSize with { Y = size.Y - PaddingTop - PaddingBottom } : childSize with { X = size.X - PaddingLeft - PaddingRight };
            if (Horizontal) Place(child, along, PaddingTop, childSize);
            else Place(child, PaddingLeft, along, childSize);
            along += (Horizontal ? childSize.X : childSize.Y) + Spacing;
        }
        if (!FitContent) return;
        float total = along - Spacing + (Horizontal ? PaddingRight : PaddingBottom);
        if (MathF.Abs((Horizontal ? size.X : size.Y) - total) > 0.01f) Rect.SetSizeWithCurrentAnchors(Horizontal, total);
    }
}
