using System.Numerics;
using Engine.Content;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// Pages side by side (the content's children, each as wide as the viewport), dragged sideways; on release
/// it snaps to the nearest page, or to the next one when the drag went a fifth of a page that way. The snap is
/// eased here rather than by a tween, so a carousel turning on its own every few seconds allocates nothing.
/// </summary>
public sealed class SnapCarousel : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private float _dragStartX;
    private float _pointerStartX;
    private bool _snapping;
    private float _snapFromX;
    private float _snapToX;
    private float _snapElapsed;

    public RectTransform? Content { get; set; }

    public float SnapDuration { get; set; } = 0.25f;

    public int CurrentPage { get; private set; }

    public SceneEvent<int> OnPageChanged = new();

    public int PageCount
    {
        get
        {
            if (Content == null) return 0;
            int count = 0;
            for (int i = 0; i < Content.ChildCount; i++)
                if (Content.GetChild(i).GameObject.ActiveSelf) count++;
            return count;
        }
    }

    private float PageWidth => ((RectTransform)Transform).Size.X;

    /// <summary>True while a snap to <see cref="CurrentPage"/> is moving the content.</summary>
    public bool IsSnapping => _snapping;

    protected override void LateUpdate()
    {
        LayPages();
        if (_snapping) AdvanceSnap(Engine.Time.DeltaTime);
    }

    /// <summary>Sizes and places the pages side by side.</summary>
    public void LayPages()
    {
        if (Content == null) return;
        float width = PageWidth;
        Content.AnchorMin = new Vector2(0, 0);
        Content.AnchorMax = new Vector2(0, 1);
        Content.Pivot = new Vector2(0, 0.5f);
        Content.SizeDelta = new Vector2(width * PageCount, 0);
        int k = 0;
        for (int i = 0; i < Content.ChildCount; i++)
        {
            if (Content.GetChild(i) is not RectTransform page || !page.GameObject.ActiveSelf) continue;
            page.AnchorMin = new Vector2(0, 0);
            page.AnchorMax = new Vector2(0, 1);
            page.Pivot = new Vector2(0, 0.5f);
            page.SizeDelta = new Vector2(width, 0);
            page.AnchoredPosition = new Vector2(k++ * width, 0);
        }
    }

    /// <summary>Turns to <paramref name="page"/> (clamped to the pages there are), easing over
    /// <see cref="SnapDuration"/> in game time when <paramref name="animate"/>, else at once.</summary>
    public void GoToPage(int page, bool animate = true)
    {
        if (Content == null || PageCount == 0) return;
        page = Math.Clamp(page, 0, PageCount - 1);
        bool changed = page != CurrentPage;
        CurrentPage = page;
        float x = -page * PageWidth;
        _snapping = false;
        if (animate && SnapDuration > 0)
        {
            _snapping = true;
            _snapFromX = Content.AnchoredPosition.X;
            _snapToX = x;
            _snapElapsed = 0f;
        }
        else Content.AnchoredPosition = Content.AnchoredPosition with { X = x };
        if (changed) OnPageChanged.Invoke(page);
    }

    private void AdvanceSnap(float delta)
    {
        if (Content == null)
        {
            _snapping = false;
            return;
        }
        _snapElapsed += delta;
        float progress = Math.Min(1f, _snapElapsed / SnapDuration);
        float eased = EaseFunctions.Evaluate(Ease.OutQuad, progress);
        Content.AnchoredPosition = Content.AnchoredPosition with { X = _snapFromX + (_snapToX - _snapFromX) * eased };
        if (progress >= 1f) _snapping = false;
    }

    /// <summary>A notch of the wheel turns one page: towards the user the next, away the previous.</summary>
    public void OnScroll(PointerEventData e)
    {
        float turn = MathF.Abs(e.ScrollDelta.Y) >= MathF.Abs(e.ScrollDelta.X) ? -e.ScrollDelta.Y : e.ScrollDelta.X;
        if (turn != 0) GoToPage(CurrentPage + Math.Sign(turn));
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content == null) return;
        _snapping = false;
        _dragStartX = Content.AnchoredPosition.X;
        _pointerStartX = e.LocalPosition((RectTransform)Transform).X;
    }

    public void OnDrag(PointerEventData e)
    {
        if (Content == null) return;
        float dx = e.LocalPosition((RectTransform)Transform).X - _pointerStartX;
        Content.AnchoredPosition = Content.AnchoredPosition with { X = _dragStartX + dx };
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (Content == null || PageWidth <= 0) return;
        float moved = Content.AnchoredPosition.X - _dragStartX;
        int page = CurrentPage;
        if (moved < -PageWidth * 0.2f) page++;
        else if (moved > PageWidth * 0.2f) page--;
        GoToPage(page);
    }
}
