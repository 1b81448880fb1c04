using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Borvex;

/// <summary>
/// Pans a level's layer by easing it towards the finger and zooms it by pinching or the wheel about the pointer,
/// keeping the big picture over the frame. A pan starts only on the stage's background. The first layer created
/// registers as <see cref="Instance"/>, the one the stage's hint pans to its target.
/// </summary>
public class DragAndZoom2 : Behaviour
{
    public const float MoveSeconds = 0.5f;
    /// <summary>The follow fraction per second of frame time: at 100 frames a second or fewer the layer keeps up at once.</summary>
    public const float FollowRate = 100f;
    private const float MinScale = 0.1f;
    private const float ScaleChangeEpsilon = 1e-10f;

    public static DragAndZoom2? Instance;

    public SpriteRenderer? BG;
    public SpriteRenderer? BG_BIG;
    public float ZoomMin = 1f;
    public float ZoomMax = 3f;
    public float ZoomSpeed = 0.1f;
    public Vector2 StartPos;
    public Vector2 MinClaimPos;
    public Vector2 MaxClaimPos;
    public Vector3 CurrentOffset;
    public bool IsCanInput = true;
    public bool IsDown = true;
    public Vector2 MinBoundBG;
    public Vector2 MaxBoundBG;

    static DragAndZoom2() => GameStatics.RegisterReset(() => Instance = null);

    protected override void Awake()
    {
        if (Instance == null) Instance = this;
    }

    protected override void OnDestroy() => Instance = null;

    protected override void Start()
    {
        StartPos = Flat(Transform.LocalPosition);
        ComputeLimits();
        if (StageBackground() is { } background)
        {
            var bounds = background.Bounds;
            MinBoundBG = bounds.Min;
            MaxBoundBG = bounds.Max;
        }
    }

    /// <summary>
    /// The limits about the start position: the big picture's half size at the layer's scale less the frame's.
    /// Both are the sprites' own sizes, so the layer's zoom counts once.
    /// </summary>
    public void ComputeLimits()
    {
        var frame = HalfSize(BG);
        var big = HalfSize(BG_BIG);
        var h = big * Transform.LocalScale.X - frame;
        MaxClaimPos = StartPos + h;
        MinClaimPos = StartPos - h;
    }

    protected override void Update()
    {
        if (!IsCanInput) return;
        var pointer = PinchInput.PointerWorld();
        Pan(pointer);
        Zoom(pointer);
    }

    private void Pan(Vector3 pointer)
    {
        var input = Engine.Input;
        if (input.GetMouseButtonDown(0))
        {
            if (pointer.X < MinBoundBG.X || pointer.X > MaxBoundBG.X || pointer.Y < MinBoundBG.Y || pointer.Y > MaxBoundBG.Y) return;
            IsDown = true;
            CurrentOffset = pointer - Transform.LocalPosition;
        }
        if (!IsDown) return;
        if (input.GetMouseButton(0))
        {
            var target = PinchInput.Clamp(Flat(pointer) - Flat(CurrentOffset), MinClaimPos, MaxClaimPos);
            float t = Math.Clamp(Engine.Time.DeltaTime * FollowRate, 0f, 1f);
            var current = Transform.LocalPosition;
            var xy = Vector2.Lerp(Flat(current), target, t);
            float z = current.Z + (pointer.Z - CurrentOffset.Z - current.Z) * t;
            Transform.LocalPosition = new Vector3(xy, z);
        }
        if (input.GetMouseButtonUp(0)) IsDown = false;
    }

    private void Zoom(Vector3 pointer)
    {
        float s = PinchInput.Value(Engine);
        if (s == 0f) return;
        float f = 1f + s * ZoomSpeed;
        var scale = Transform.LocalScale;
        var wanted = new Vector3(Limit(f * scale.X), Limit(f * scale.Y), Limit(f * scale.Z));
        if (Vector3.DistanceSquared(wanted, scale) >= ScaleChangeEpsilon)
        {
            Transform.Position = pointer + f * (Transform.Position - pointer);
            Transform.LocalScale = new Vector3(Limit(MathF.Max(scale.X + s * ZoomSpeed, MinScale)));
        }
        ComputeLimits();
        var position = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(PinchInput.Clamp(Flat(position), MinClaimPos, MaxClaimPos), position.Z);
    }

    /// <summary>Pans the layer to show a world point, stopping at the limits; input stays as it was.</summary>
    public void MoveToTarget(Vector3 targetPos)
    {
        bool couldInput = IsCanInput;
        float k = Transform.LocalScale.X;
        var goal = PinchInput.Clamp(new Vector2(-targetPos.X * k, -targetPos.Y * k), MinClaimPos, MaxClaimPos);
        Transform.TweenLocalPosition(new Vector3(goal, 0f), MoveSeconds).SetLink(GameObject).OnComplete(() => IsCanInput = couldInput);
    }

    private float Limit(float scale) => PinchInput.Clamp(scale, ZoomMin, ZoomMax);

    /// <summary>The stage's background: the background of the level it shows.</summary>
    private static SpriteRenderer? StageBackground() => GameplayController.Instance?.GameScene?.LevelCurrent?.BG;

    private static Vector2 HalfSize(SpriteRenderer? renderer) => renderer?.Sprite is { } sprite ? sprite.Size / 2f : Vector2.Zero;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
