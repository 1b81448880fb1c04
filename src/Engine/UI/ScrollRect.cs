using System.Numerics;
using Engine.Content;
using Engine.Tweening;

namespace Engine.UI;

public enum ScrollMovement
{
    Unrestricted,
    /// <summary>May be pulled past the edges, and springs back when let go.</summary>
    Elastic,
    /// <summary>Never goes past the edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: its content (a child rectangle of the viewport) is dragged within the viewport, keeps
/// sliding after release (inertia), and is kept to the edges (elastic or clamped). Normalised positions run
/// 0 (left, bottom) to 1 (right, top).
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler, IScrollHandler
{
    private Vector2 _dragStartContent;
    private Vector2 _dragStartPointer;
    private bool _dragging;
    private Vector2 _previousContent;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; its own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds for an elastic overshoot to settle, roughly.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed left after one second of sliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public Vector2 Velocity { get; set; }

    /// <summary>Canvas units the content moves per notch of the mouse wheel.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    public bool IsDragging => _dragging;

    public SceneEvent<Vector2> OnValueChanged = new();

    private RectTransform View => Viewport ?? (RectTransform)Transform;

    /// <summary>0 at the left (bottom), 1 at the right (top); 0 when the content fits.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var (minOffset, maxOffset) = OffsetRange();
            var p = Content?.AnchoredPosition ?? Vector2.Zero;
            float nx = maxOffset.X - minOffset.X <= 0 ? 0 : (maxOffset.X - p.X) / (maxOffset.X - minOffset.X);
            float ny = maxOffset.Y - minOffset.Y <= 0 ? 1 : (maxOffset.Y - p.Y) / (maxOffset.Y - minOffset.Y);
            return new Vector2(nx, ny);
        }
        set
        {
            if (Content == null) return;
            var (minOffset, maxOffset) = OffsetRange();
            var p = Content.AnchoredPosition;
            if (Horizontal) p.X = maxOffset.X - Math.Clamp(value.X, 0, 1) * (maxOffset.X - minOffset.X);
            if (Vertical) p.Y = maxOffset.Y - Math.Clamp(value.Y, 0, 1) * (maxOffset.Y - minOffset.Y);
            Content.AnchoredPosition = p;
            Velocity = Vector2.Zero;
        }
    }

    /// <summary>Moves the content to a normalised position over some seconds (OutQuad).</summary>
    public Tween ScrollTo(Vector2 normalized, float duration)
    {
        var start = NormalizedPosition;
        float t = 0;
        Velocity = Vector2.Zero;
        return Engine.Tweens.To(() => t, v =>
        {
            t = v;
            NormalizedPosition = Vector2.Lerp(start, normalized, v);
        }, 1f, duration).SetTarget(this).SetLink(GameObject);
    }

    public void OnPointerDown(PointerEventData e) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content == null) return;
        Engine.Tweens.Kill(this);
        _dragging = true;
        _dragStartContent = Content.AnchoredPosition;
        _dragStartPointer = e.LocalPosition(View);
        Velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content == null) return;
        var delta = e.LocalPosition(View) - _dragStartPointer;
        var target = _dragStartContent + new Vector2(Horizontal ? delta.X : 0, Vertical ? delta.Y : 0);
        var offset = Overshoot(target);
        if (Movement == ScrollMovement.Clamped) target -= offset;
        else if (Movement == ScrollMovement.Elastic)
        {
            var viewSize = View.Size;
            target -= offset;
            target += new Vector2(Rubber(offset.X, viewSize.X), Rubber(offset.Y, viewSize.Y));
        }
        Content.AnchoredPosition = target;
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    /// <summary>
    /// The wheel moves the content within its edges: turning it towards the user shows what lies below (or,
    /// in a view that only scrolls sideways, to the right).
    /// </summary>
    public void OnScroll(PointerEventData e)
    {
        if (Content == null || _dragging) return;
        Engine.Tweens.Kill(this);
        Velocity = Vector2.Zero;
        var turn = e.ScrollDelta * ScrollSensitivity;
        var move = Vertical ? new Vector2(Horizontal ? -turn.X : 0, -turn.Y) : new Vector2(turn.Y - turn.X, 0);
        var target = Content.AnchoredPosition + move;
        if (Movement != ScrollMovement.Unrestricted) target -= Overshoot(target);
        Content.AnchoredPosition = target;
    }

    protected override void LateUpdate()
    {
        if (Content == null) return;
        float dt = Engine.Time.UnscaledDeltaTime;
        var position = Content.AnchoredPosition;
        if (!_dragging && dt > 0)
        {
            var offset = Overshoot(position);
            if (Movement == ScrollMovement.Clamped) position -= offset;
            if (Movement == ScrollMovement.Elastic && offset != Vector2.Zero)
            {
                // Spring back: close most of the gap within the elasticity time.
                float k = 1f - MathF.Exp(-dt / MathF.Max(0.01f, Elasticity) * 3f);
                position -= offset * k;
                if ((offset * (1 - k)).Length() < 0.5f) position -= offset * (1 - k);
                Velocity = Vector2.Zero;
            }
            else if (Inertia && Velocity != Vector2.Zero)
            {
                Velocity *= MathF.Pow(DecelerationRate, dt);
                if (Velocity.Length() < 1f) Velocity = Vector2.Zero;
                position += Velocity * dt;
                if (Movement == ScrollMovement.Clamped) position -= Overshoot(position);
            }
            Content.AnchoredPosition = position;
        }
        else if (_dragging && dt > 0)
        {
            var v = (position - _previousContent) / dt;
            Velocity = Vector2.Lerp(Velocity, v, MathF.Min(1f, dt * 10f));
        }
        if (position != _previousContent) OnValueChanged.Invoke(NormalizedPosition);
        _previousContent = Content.AnchoredPosition;
    }

    /// <summary>How far a content position is past the allowed range (zero when within).</summary>
    public Vector2 Overshoot(Vector2 contentPosition)
    {
        if (Movement == ScrollMovement.Unrestricted) return Vector2.Zero;
        var (minOffset, maxOffset) = OffsetRange();
        float ox = contentPosition.X < minOffset.X ? contentPosition.X - minOffset.X : contentPosition.X > maxOffset.X ? contentPosition.X - maxOffset.X : 0;
        float oy = contentPosition.Y < minOffset.Y ? contentPosition.Y - minOffset.Y : contentPosition.Y > maxOffset.Y ? contentPosition.Y - maxOffset.Y : 0;
        return new Vector2(Horizontal ? ox : 0, Vertical ? oy : 0);
    }

    /// <summary>The range of the content's anchored position that keeps the viewport covered (top-left aligned when it fits).</summary>
    private (Vector2 Min, Vector2 Max) OffsetRange()
    {
        if (Content == null) return (Vector2.Zero, Vector2.Zero);
        var (viewMin, viewSize) = View.Rect;
        var contentSize = Content.Size;
        // Where the content sits for anchored position zero, in viewport space.
        var p = Content.AnchoredPosition;
        var local = new Vector2(Content.LocalPosition.X, Content.LocalPosition.Y);
        var contentMinAtZero = local - p - Content.Pivot * contentSize;
        // x: content's left at the view's left is the max; its right at the view's right is the min.
        float maxX = viewMin.X - contentMinAtZero.X;
        float minX = maxX - MathF.Max(0, contentSize.X - viewSize.X);
        // y: content's top at the view's top is the min; its bottom at the view's bottom is the max.
        float minY = viewMin.Y + viewSize.Y - (contentMinAtZero.Y + contentSize.Y);
        float maxY = minY + MathF.Max(0, contentSize.Y - viewSize.Y);
        return (new Vector2(minX, minY), new Vector2(maxX, maxY));
    }

    private static float Rubber(float overshoot, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overshoot) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overshoot);
}
