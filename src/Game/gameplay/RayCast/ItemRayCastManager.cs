using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Borvex;

/// <summary>
/// The touch router of ray-cast levels: every frame it reads the first touch itself (the HUD does not block it),
/// picks the topmost <see cref="IInputDown"/> under a touch going down, and drives it through drag, drop or
/// click. A move of more than <see cref="DragThreshold"/> world units from the touch-down makes the touch a drag
/// for good. In find and drag-and-zoom levels a tap on nothing, not over the HUD, shows the wrong mark. A level
/// that routes its touches itself switches this component off.
/// </summary>
public class ItemRayCastManager : Behaviour
{
    public const float DragThreshold = 0.05f;

    public bool IsMouseDownObject;
    [NonSerialized] private IInputDown? _itemSelect;
    public MouseState _MouseState;
    public Vector3 _previousMousePosition;
    [NonSerialized] public GameplayController? GameplayControllerInstance;
    /// <summary>The first touch as last seen while exactly one finger was on the screen.</summary>
    [NonSerialized] public Touch Touch;

    public IInputDown? ItemSelect
    {
        get => _itemSelect;
        set => _itemSelect = value;
    }

    protected override void Start()
    {
        ItemSelect = null;
        GameplayControllerInstance = GameplayController.Instance;
    }

    protected override void Update()
    {
        var touches = Engine.Input.Touches;
        if (touches.Count == 1)
        {
            Touch = touches[0];
            if (Touch.Phase == TouchPhase.Began) TouchDown();
        }
        if (touches.Count == 0) return;
        if (Touch.Phase == TouchPhase.Moved) TouchMove();
        // A cancelled touch ends as a lifted one, so nothing stays grabbed.
        if (touches[0].Phase is TouchPhase.Ended or TouchPhase.Canceled) TouchUp();
    }

    /// <summary>Whether the current pointer is over a UI element.</summary>
    public bool IsPointerOverUIObject() => Utils.IsPointerOverUIObject();

    /// <summary>The stored touch's screen position at depth 0.</summary>
    public Vector3 GetInputPos() => new(Touch.Position, 0);

    private Vector3 WorldPoint()
    {
        var camera = Camera.Main;
        var screen = GetInputPos();
        return camera != null ? camera.ScreenToWorldPoint(screen) : screen;
    }

    private void TouchDown()
    {
        if (!ItemTargetPlay.IsPlaying) return;
        var p = WorldPoint();
        _previousMousePosition = p;
        _MouseState = MouseState.Down;
        var picked = RayCastPick.Topmost<IInputDown>(new Vector2(p.X, p.Y), static item => item.GetOrderSorting());
        if (picked == null) return;
        ItemSelect = picked;
        IsMouseDownObject = true;
        picked.SelectItem(new Vector2(p.X, p.Y));
    }

    private void TouchMove()
    {
        var q = WorldPoint();
        if (_MouseState != MouseState.Drag)
        {
            if (Vector3.Distance(q, _previousMousePosition) <= DragThreshold) return;
            _MouseState = MouseState.Drag;
        }
        if (IsMouseDownObject && ItemSelect is IInputMove move) move.DragItem(new Vector2(q.X, q.Y));
    }

    private void TouchUp()
    {
        var phase = _MouseState;
        IsMouseDownObject = false;
        _MouseState = MouseState.Up;
        var p = WorldPoint();
        if (phase == MouseState.Drag && ItemSelect is IInputUp up) up.DropItem(new Vector2(p.X, p.Y));
        else if (phase == MouseState.Down)
        {
            if (ItemSelect is IInputClick click) click.ClickItem(p);
            else if (ItemSelect == null && StageMarkingMisses() is { } stage && !IsPointerOverUIObject()) stage.ShowWrong(p);
        }
        ItemSelect = null;
    }

    /// <summary>The stage when its level counts a tap on nothing as a wrong answer, else null.</summary>
    private GameScene? StageMarkingMisses() =>
        GameplayControllerInstance?.GameScene is { LevelType: LevelType.FindItem or LevelType.DragAndZoom } stage ? stage : null;
}
