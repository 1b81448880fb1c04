using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The engine's UI: the canvases that exist, their layout each frame, their drawing (screen canvases as
/// passes after the world, by sort order; world canvases inside the world's passes), the raycast that finds
/// the graphic under a screen point, and the pointer events that follow from touch 0.
/// </summary>
/// <remarks>
/// Hit order (drawing order reversed): overlay canvases over camera canvases, camera canvases over world
/// canvases; overlays by sort order; camera and world canvases by sorting layer, then sort order; inside a
/// canvas the graphic drawn last (later in hierarchy order) first. A canvas group
/// that does not block raycasts hides its subtree from hits; one that is not interactable lets hits land but
/// stops widgets from reacting. Events bubble up from the hit object to the first handler of that kind.
/// </remarks>
public sealed class UISystem : IFrameSystem
{
    public const float DragThreshold = 10f;

    private readonly GameEngine _engine;
    private readonly RegistrationList<Canvas> _canvases = new();
    private readonly List<Canvas> _ordered = new();
    private readonly UIDrawContext _context = new();
    private readonly List<DrawCommand> _worldCommands = new();
    private readonly PointerEventData _pointer = new();
    private bool _pressed;
    // Layout runs once per frame, at the start of the draw phase, and again before a raycast or a draw only
    // when a rectangle, the canvases or the screen changed since.
    private bool _layoutDirty = true;
    private int _laidOutFrame = -1;
    private int _layoutGroups;
    private (float Width, float Height) _laidOutScreen;

    internal UISystem(GameEngine engine)
    {
        _engine = engine;
        _context.Measurer = engine.Rendering.Text;
        engine.Rendering.BuildingOverlays += BuildOverlays;
        engine.Rendering.Drawing += LayoutForFrame;
    }

    /// <summary>Every canvas that exists, in creation order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases.Compacted();

    /// <summary>The object a UI drag started on is being dragged.</summary>
    public bool IsDragging => _pointer.Dragging;

    internal void Register(Canvas c)
    {
        _canvases.Add(c);
        _layoutDirty = true;
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void RegisterLayoutGroup(bool added)
    {
        _layoutGroups += added ? 1 : -1;
        _layoutDirty = true;
    }

    /// <summary>Something the layout depends on changed: lay out again before the next raycast or draw.</summary>
    internal void MarkLayoutDirty() => _layoutDirty = true;

    /// <summary>Lays every canvas out for the current screen now.</summary>
    public void LayoutAll()
    {
        _canvases.Compact();
        // A pass that moved something may have changed what an earlier group measured: go again, a few times at most.
        for (int pass = 0; pass < 3; pass++)
        {
            _layoutDirty = false;
            for (int i = 0; i < _canvases.SlotCount; i++)
            {
                var canvas = _canvases[i];
                if (canvas == null || !canvas.IsActiveAndEnabled || !canvas.IsTopCanvas) continue;
                canvas.Layout(_engine.Screen);
                if (_layoutGroups > 0) ArrangeGroups(canvas.GameObject);
            }
            if (!_layoutDirty) break;
        }
        _layoutDirty = false;
        _laidOutScreen = (_engine.Screen.Width, _engine.Screen.Height);
    }

    /// <summary>Lays out unless nothing changed since the last layout.</summary>
    private void LayoutIfChanged()
    {
        if (_layoutDirty || _laidOutScreen != (_engine.Screen.Width, _engine.Screen.Height)) LayoutAll();
    }

    /// <summary>The frame's layout, once per frame (activation changes leave no mark, so a frame always lays out once).</summary>
    private void LayoutForFrame()
    {
        if (_laidOutFrame == _engine.Time.FrameCount)
        {
            LayoutIfChanged();
            return;
        }
        _laidOutFrame = _engine.Time.FrameCount;
        if (_canvases.Count > 0) LayoutAll();
    }

    /// <summary>Layout groups place their children, parents before children (so nested groups see final sizes).</summary>
    private void ArrangeGroups(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        if (go.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } group)
        {
            try { group.Arrange(); }
            catch (Exception e) { _engine.Log.Exception(e, group); }
        }
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) ArrangeGroups(children[i].GameObject);
    }

    // ---- raycasts ----

    /// <summary>Whether a screen point is over a raycast target of the UI.</summary>
    public bool IsPointerOverUI(Vector2 screen) => Raycast(screen) != null;

    /// <summary>Whether touch 0 (or the mouse) is over the UI now.</summary>
    public bool IsPointerOverUI()
    {
        var input = _engine.Input;
        var point = input.TouchCount > 0 ? input.GetTouch(0).Position : input.MousePosition;
        return IsPointerOverUI(point);
    }

    /// <summary>The topmost graphic under a screen point (see the hit order), or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        if (_canvases.Count == 0) return null;
        LayoutIfChanged();
        var ordered = OrderedRoots();
        for (int i = ordered.Count - 1; i >= 0; i--)
        {
            var canvas = ordered[i];
            var hit = RaycastTree(canvas.GameObject, ScreenToUIWorld(canvas, screen), clipped: null);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>A screen point in the world space of a canvas's tree (screen canvases: pixels from the centre).</summary>
    public Vector2 ScreenToUIWorld(Component inCanvas, Vector2 screen)
    {
        var canvas = inCanvas as Canvas ?? inCanvas.GetComponentInParent<Canvas>();
        if (canvas != null && canvas.RenderMode == CanvasRenderMode.WorldSpace)
        {
            var camera = canvas.WorldCamera ?? _engine.Rendering.MainCamera;
            return camera?.ScreenToWorldPoint(screen) ?? screen;
        }
        return screen - new Vector2(_engine.Screen.Width, _engine.Screen.Height) / 2f;
    }

    private Graphic? RaycastTree(GameObject go, Vector2 world, RectTransform? clipped)
    {
        if (!go.ActiveInHierarchy) return null;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && !group.BlocksRaycasts) return null;
        if (go.GetComponent<RectMask2D>() is { IsActiveAndEnabled: true } && go.Transform is RectTransform maskRect)
        {
            if (!maskRect.Contains(world)) return null;
            clipped = maskRect;
        }
        // Later children draw over earlier ones, and children over their parent.
        var children = go.Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].GameObject;
            if (child.GetComponent<Canvas>() is { OverrideSorting: true }) continue;
            var hit = RaycastTree(child, world, clipped);
            if (hit != null) return hit;
        }
        var graphic = go.GetComponent<Graphic>();
        if (graphic is { IsActiveAndEnabled: true, RaycastTarget: true } && graphic.RectTransform.Contains(world)) return graphic;
        return null;
    }

    /// <summary>Root canvases (and overriding nested ones) in drawing order, bottom first (see the hit order).</summary>
    private List<Canvas> OrderedRoots()
    {
        _ordered.Clear();
        for (int i = 0; i < _canvases.SlotCount; i++)
        {
            var canvas = _canvases[i];
            if (canvas == null || !canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            // Stable insertion: equal places keep creation order.
            int at = _ordered.Count;
            while (at > 0 && CompareDrawOrder(_ordered[at - 1], canvas) > 0) at--;
            _ordered.Insert(at, canvas);
        }
        return _ordered;
    }

    private int CompareDrawOrder(Canvas a, Canvas b)
    {
        int c = Band(a).CompareTo(Band(b));
        if (c != 0) return c;
        if (a.RenderMode != CanvasRenderMode.ScreenSpaceOverlay)
        {
            var layers = _engine.Rendering.SortingLayers;
            c = layers.ValueOf(a.SortingLayerName).CompareTo(layers.ValueOf(b.SortingLayerName));
            if (c != 0) return c;
        }
        return a.SortingOrder.CompareTo(b.SortingOrder);
    }

    /// <summary>World canvases under camera canvases, overlays over both.</summary>
    private static int Band(Canvas c) => c.RenderMode switch
    {
        CanvasRenderMode.WorldSpace => 0,
        CanvasRenderMode.ScreenSpaceCamera => 1,
        _ => 2,
    };

    // ---- pointer events (the PointerEvents phase) ----

    public void Run(GameEngine engine)
    {
        if (_canvases.Count == 0 && _pointer.Hovered == null && !_pressed) return;
        var input = engine.Input;
        Touch? touch = null;
        for (int i = 0; i < input.TouchCount; i++)
            if (input.GetTouch(i).FingerId == 0) touch = input.GetTouch(i);
        var position = touch?.Position ?? input.MousePosition;
        var hit = Raycast(position)?.GameObject;
        _pointer.Delta = position - _pointer.Position;
        _pointer.Position = position;
        UpdateHover(hit);
        _pointer.ScrollDelta = input.MouseScrollDelta;
        if (hit != null && _pointer.ScrollDelta != Vector2.Zero) Send<IScrollHandler>(hit, h => h.OnScroll(_pointer));
        if (touch is not { } t) return;

        switch (t.Phase)
        {
            case TouchPhase.Began:
                _pressed = true;
                _pointer.PressPosition = position;
                _pointer.Dragging = false;
                _pointer.DragTarget = null;
                _pointer.PressTarget = hit == null ? null : Send<IPointerDownHandler>(hit, h => h.OnPointerDown(_pointer)) ?? FindHandler<IPointerClickHandler>(hit);
                break;
            case TouchPhase.Moved or TouchPhase.Stationary when _pressed:
                if (!_pointer.Dragging && Vector2.Distance(position, _pointer.PressPosition) >= DragThreshold && hit != null | _pointer.PressTarget != null)
                {
                    var from = _pointer.PressTarget ?? hit;
                    var dragTarget = from == null ? null : FindHandler<IDragHandler>(from);
                    if (dragTarget != null)
                    {
                        _pointer.Dragging = true;
                        _pointer.DragTarget = dragTarget;
                        Send<IBeginDragHandler>(dragTarget, h => h.OnBeginDrag(_pointer), bubble: false);
                    }
                }
                if (_pointer.Dragging && _pointer.DragTarget != null && t.Phase == TouchPhase.Moved)
                    Send<IDragHandler>(_pointer.DragTarget, h => h.OnDrag(_pointer), bubble: false);
                break;
            case TouchPhase.Ended or TouchPhase.Canceled when _pressed:
                _pressed = false;
                if (_pointer.PressTarget != null) Send<IPointerUpHandler>(_pointer.PressTarget, h => h.OnPointerUp(_pointer), bubble: false);
                if (_pointer.Dragging && _pointer.DragTarget != null)
                    Send<IEndDragHandler>(_pointer.DragTarget, h => h.OnEndDrag(_pointer), bubble: false);
                else if (t.Phase == TouchPhase.Ended && _pointer.PressTarget != null && hit != null &&
                         FindHandler<IPointerClickHandler>(hit) == FindHandler<IPointerClickHandler>(_pointer.PressTarget))
                    Send<IPointerClickHandler>(_pointer.PressTarget, h => h.OnPointerClick(_pointer));
                _pointer.Dragging = false;
                _pointer.PressTarget = null;
                _pointer.DragTarget = null;
                break;
        }
    }

    private void UpdateHover(GameObject? hit)
    {
        if (_pointer.Hovered == hit) return;
        var old = _pointer.Hovered;
        _pointer.Hovered = hit;
        if (old != null) Send<IPointerExitHandler>(old, h => h.OnPointerExit(_pointer));
        if (hit != null) Send<IPointerEnterHandler>(hit, h => h.OnPointerEnter(_pointer));
    }

    /// <summary>The first object from <paramref name="start"/> up that has a live handler of kind T.</summary>
    private static GameObject? FindHandler<T>(GameObject start) where T : class
    {
        for (var t = start.Transform; t != null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is T && c is Behaviour { IsActiveAndEnabled: true }) return t.GameObject;
        return null;
    }

    /// <summary>Delivers to every live handler of kind T on the first object (bubbling up) that has one; answers that object.</summary>
    private GameObject? Send<T>(GameObject start, Action<T> deliver, bool bubble = true) where T : class
    {
        var target = bubble ? FindHandler<T>(start) : start;
        if (target == null) return null;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler || c is not Behaviour { IsActiveAndEnabled: true } b) continue;
            try { deliver(handler); }
            catch (Exception e) { _engine.Log.Exception(e, b); }
        }
        return target;
    }

    // ---- drawing ----

    private void BuildOverlays(RenderFrame frame)
    {
        if (_canvases.Count == 0) return;
        LayoutForFrame();
        foreach (var canvas in OrderedRoots())
        {
            if (canvas.RenderMode == CanvasRenderMode.WorldSpace) continue;
            var pass = frame.RentOverlayPass();
            pass.Center = Vector2.Zero;
            pass.HalfHeight = _engine.Screen.Height / 2f;
            pass.Clear = false;
            _context.Commands = pass.Commands;
            _context.Clip = null;
            EmitTree(canvas.GameObject, 1f);
            frame.OverlayPasses.Add(pass);
        }
    }

    /// <summary>Draws a world-space canvas into a world pass (its renderer calls this).</summary>
    internal void EmitWorldCanvas(Canvas canvas, DrawList list)
    {
        LayoutForFrame();
        _worldCommands.Clear();
        _context.Commands = _worldCommands;
        _context.Clip = null;
        EmitTree(canvas.GameObject, 1f);
        foreach (var c in _worldCommands) list.Add(c);
    }

    private void EmitTree(GameObject go, float alpha)
    {
        if (!go.ActiveInHierarchy) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group is { IsActiveAndEnabled: true }) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0f) return;
        var previousClip = _context.Clip;
        if (go.GetComponent<RectMask2D>() is { IsActiveAndEnabled: true } && go.Transform is RectTransform mask)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            mask.GetWorldCorners(corners);
            var clip = new Vector4(MathF.Min(corners[0].X, corners[2].X), MathF.Min(corners[0].Y, corners[2].Y),
                MathF.Max(corners[0].X, corners[2].X), MathF.Max(corners[0].Y, corners[2].Y));
            if (previousClip is { } outer)
                clip = new Vector4(MathF.Max(clip.X, outer.X), MathF.Max(clip.Y, outer.Y), MathF.Min(clip.Z, outer.Z), MathF.Min(clip.W, outer.W));
            _context.Clip = clip;
        }
        var graphic = go.GetComponent<Graphic>();
        if (graphic is { IsActiveAndEnabled: true })
        {
            try { graphic.Emit(_context, alpha); }
            catch (Exception e) { _engine.Log.Exception(e, graphic); }
        }
        if (go.GetComponent<Animation.SkeletonGraphic>() is { IsActiveAndEnabled: true } skeleton)
        {
            try { skeleton.EmitInCanvas(_context, alpha); }
            catch (Exception e) { _engine.Log.Exception(e, skeleton); }
        }
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.GetComponent<Canvas>() is { OverrideSorting: true }) continue;
            EmitTree(child, alpha);
        }
        _context.Clip = previousClip;
    }

    /// <summary>Whether widgets under <paramref name="go"/> may react (every canvas group above is interactable).</summary>
    public static bool IsInteractable(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group is { IsActiveAndEnabled: true })
            {
                if (!group.Interactable) return false;
                if (group.IgnoreParentGroups) return true;
            }
        }
        return true;
    }
}
