using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.Tweening;

namespace Borvex;

/// <summary>
/// Pans a level's layer under one finger exactly and zooms it by pinching or the wheel, about the pinch point or
/// (with <see cref="IsZoomCenter"/>) the layer itself, keeping the big picture over the frame; a shadow copy may
/// follow the layer. Positions and scales are the layer's local ones; limits are computed 0.1 s after the start.
/// </summary>
public class DragAndZoom : Behaviour
{
    public const float InitDelaySeconds = 0.1f;
    public const float MoveSeconds = 0.5f;
    public const float ZoomOutSeconds = 1f;
    public const float ResetSeconds = 0.5f;
    private const float PixelsPerUnit = 100f;

    public SpriteRenderer? BigBG;
    public SpriteRenderer? BG;
    public float MinZoom = 1f;
    public float MaxZoom = 10f;
    public float ZoomSpeed = 0.01f;
    public bool IsZoomCenter;
    public bool IsHaveShadown;
    public GameObject? Shadow;
    public Vector2 MinClamp;
    public Vector2 MaxClamp;
    public Vector3 CurrentOffset;
    public bool IsDragging;
    public PixelRect RectBG;
    public Vector2 Offset;
    public Vector2 ShowdowOffeset;
    public Vector2 PosDefault;
    public float ScaleDefault;
    public bool IsCanInput = true;

    [NonSerialized] private Tween? _move;
    [NonSerialized] private bool _inputBeforeMove;

    protected override void Start() => Invoke(nameof(Init), InitDelaySeconds);

    /// <summary>Takes the defaults and the limits from the pictures as they stand.</summary>
    public void Init()
    {
        if (!IsHaveShadown)
        {
            var world = Transform.Position;
            Offset = 2f * new Vector2(world.X, world.Y);
        }
        else
        {
            if (BG?.Sprite is { } frame) RectBG = frame.Rect;
            if (Shadow != null) ShowdowOffeset = Flat(Transform.LocalPosition) - Flat(Shadow.Transform.LocalPosition);
        }
        PosDefault = Flat(Transform.LocalPosition);
        ScaleDefault = Transform.LocalScale.X;
        ComputeLimits();
    }

    /// <summary>How far the layer may go each way so the big picture still covers the frame, at the layer's scale.</summary>
    public void ComputeLimits()
    {
        var big = BigBG?.Sprite?.Rect ?? default;
        var k = Transform.LocalScale;
        var frameScale = BG?.Transform.LocalScale ?? Vector3.One;
        var framePosition = BG?.Transform.LocalPosition ?? Vector3.Zero;
        float hx = (RectBG.Width * 0.5f * frameScale.X - big.Width * 0.5f * k.X) / PixelsPerUnit;
        float hy = (RectBG.Height * 0.5f * frameScale.Y - big.Height * 0.5f * k.Y) / PixelsPerUnit;
        MinClamp = new Vector2(hx + framePosition.X, hy + framePosition.Y);
        MaxClamp = new Vector2(-hx + framePosition.X, -hy + framePosition.Y);
    }

    /// <summary>The position kept within the limits, shifted by <see cref="Offset"/>.</summary>
    public Vector2 ClampPosition(Vector2 position) => PinchInput.Clamp(position, MinClamp + Offset, MaxClamp + Offset);

    protected override void Update()
    {
        if (!IsCanInput) return;
        Zoom();
        Pan();
    }

    private void Zoom()
    {
        float s = PinchInput.Value(Engine);
        if (s == 0f) return;
        float f = s * ZoomSpeed + 1f;
        float scale = PinchInput.Clamp(f * Transform.LocalScale.X, MinZoom, MaxZoom);
        var position = Flat(Transform.LocalPosition);
        if (!IsZoomCenter)
        {
            var p = Flat(PinchInput.PinchWorld(Engine));
            position = p + (position - p) * f;
        }
        Transform.LocalScale = new Vector3(scale);
        ComputeLimits();
        MoveTo(ClampPosition(position));
    }

    private void Pan()
    {
        switch (ReadInputState())
        {
            case InputState.Down:
                IsDragging = true;
                CurrentOffset = PinchInput.PointerWorld() - Transform.LocalPosition;
                break;
            case InputState.Move when IsDragging:
                var pointer = PinchInput.PointerWorld() - CurrentOffset;
                MoveTo(ClampPosition(Flat(pointer)));
                break;
            case InputState.Up:
                IsDragging = false;
                break;
        }
    }

    /// <summary>Touch 0's phase when there are touches, else the primary button's.</summary>
    private InputState ReadInputState()
    {
        var input = Engine.Input;
        if (input.TouchCount > 0)
        {
            switch (input.GetTouch(0).Phase)
            {
                case TouchPhase.Began:
                    IsDragging = true;
                    return InputState.Down;
                case TouchPhase.Moved:
                    return InputState.Move;
                case TouchPhase.Ended:
                    IsDragging = false;
                    return InputState.Up;
                default:
                    return InputState.NONE;
            }
        }
        if (input.GetMouseButtonDown(0)) return InputState.Down;
        if (input.GetMouseButton(0)) return InputState.Move;
        return input.GetMouseButtonUp(0) ? InputState.Up : InputState.NONE;
    }

    /// <summary>Sets the layer at depth 0, the shadow following.</summary>
    private void MoveTo(Vector2 position)
    {
        Transform.LocalPosition = new Vector3(position, 0f);
        FollowShadow();
    }

    private void FollowShadow()
    {
        if (!IsHaveShadown || Shadow == null) return;
        var layer = Transform.LocalPosition;
        Shadow.Transform.LocalScale = Transform.LocalScale;
        Shadow.Transform.LocalPosition = new Vector3(Flat(layer) - ShowdowOffeset, layer.Z);
    }

    /// <summary>
    /// Pans the layer to show a point (input off for the move), stopping at the limits. A move that replaces one
    /// still under way takes over its remembered input switch, so input never stays off after two quick hints.
    /// </summary>
    public void MoveToTarget(Vector3 pos)
    {
        if (_move is { IsActive: true }) _move.Kill();
        else _inputBeforeMove = IsCanInput;
        IsCanInput = false;
        float k = Transform.LocalScale.X;
        var goal = ClampPosition(new Vector2(-pos.X * k, -pos.Y * k));
        _move = Transform.TweenLocalPosition(new Vector3(goal, 0f), MoveSeconds).SetLink(GameObject).OnComplete(() => IsCanInput = _inputBeforeMove);
    }

    /// <summary>Back to the start position while the scale goes to <paramref name="scale"/>, over a second.</summary>
    public void ZoomOut(float scale)
    {
        Transform.TweenLocalPosition(new Vector3(PosDefault, 0f), ZoomOutSeconds).SetLink(GameObject);
        Transform.TweenScale(new Vector3(scale), ZoomOutSeconds).SetLink(GameObject);
    }

    [Bindable]
    public void ResetDefault()
    {
        Transform.TweenLocalPosition(new Vector3(PosDefault, 0f), ResetSeconds).SetLink(GameObject);
        Transform.TweenScale(new Vector3(ScaleDefault), ResetSeconds).SetLink(GameObject);
        FollowShadow();
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
