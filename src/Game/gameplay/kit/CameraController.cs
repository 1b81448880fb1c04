using System.Numerics;
using Borvex;
using Engine;
using Engine.Rendering;

namespace Rudek;

/// <summary>
/// The sticker camera of the large find levels: the finger pans the main camera inside the scene's bounds, and
/// a hint marker makes it jump there. It lives across scene loads, so it takes the current level's camera each
/// time a level starts (the gameplay scene, and its camera, are new for every level).
/// </summary>
public class CameraController : Singleton<CameraController>
{
    public const float CameraZ = -10f;
    public const float ZoomFactor = 0.1f;
    public const float MaxPanBound = 100f;

    public float zoomOutMin = 9f;
    public float zoomOutMax = 20f;
    [NonSerialized] public Vector3 touchStart1;
    [NonSerialized] public Camera? cam;
    public float groundZ;
    public float _clampX;
    public float _clampY;
    [NonSerialized] public Vector3 touchStart;
    [NonSerialized] public bool _allowMoveCamera;
    [NonSerialized] public float _cX;
    [NonSerialized] public float _cY;
    [NonSerialized] public float _cameraOriginOrthor;

    protected override void Awake()
    {
        EventManager.JumpToNextSticker += JumpToSticker;
        EventManager.DisablePlayerActivities += SetAllowMoveCamera;
    }

    protected override void OnDestroy()
    {
        EventManager.JumpToNextSticker -= JumpToSticker;
        EventManager.DisablePlayerActivities -= SetAllowMoveCamera;
    }

    protected override void Start() => TakeCamera();

    /// <summary>Takes the main camera of the level now starting, with the scene's pan bounds.</summary>
    public void TakeCamera()
    {
        cam = Camera.Main;
        if (cam != null) _cameraOriginOrthor = cam.OrthographicSize;
        _allowMoveCamera = true;
        _cX = _clampX;
        _cY = _clampY;
    }

    /// <summary>A level's pan bounds (half extents around the origin); takes that level's camera.</summary>
    public void SetBounds(float clampX, float clampY)
    {
        _clampX = clampX;
        _clampY = clampY;
        TakeCamera();
    }

    protected override void Update()
    {
        if (cam != null) MoveCamera();
    }

    protected override void OnDisable()
    {
        if (cam != null) cam.OrthographicSize = _cameraOriginOrthor;
    }

    public void SetAllowMoveCamera(bool isLock) => _allowMoveCamera = !isLock;

    public Vector3 ClampCamera(Vector3 v) => new(Math.Clamp(v.X, -_cX, _cX), Math.Clamp(v.Y, -_cY, _cY), CameraZ);

    public void JumpToSticker(Vector3 p)
    {
        if (cam == null) return;
        cam.Transform.Position = ClampCamera(p);
    }

    private void MoveCamera()
    {
        if (!_allowMoveCamera) return;
        var input = Engine.Input;
        if (input.GetMouseButtonDown(0)) touchStart = PointerOnGround();
        if (!input.GetMouseButton(0)) return;
        var delta = touchStart - PointerOnGround();
        var p = cam!.Transform.Position;
        cam.Transform.Position = ClampCamera(new Vector3(p.X + delta.X, p.Y + delta.Y, CameraZ));
    }

    /// <summary>The pointer on the plane z = <see cref="groundZ"/>; an orthographic ray meets it straight below the pointer.</summary>
    private Vector3 PointerOnGround()
    {
        var screen = Engine.Input.TouchCount > 0 ? Engine.Input.GetTouch(0).Position : Engine.Input.MousePosition;
        var world = cam!.ScreenToWorldPoint(screen);
        return new Vector3(world, groundZ);
    }

    /// <summary>The pinch and wheel zoom; the scene runs it, the frame update does not.</summary>
    public void ZoomCamera()
    {
        var input = Engine.Input;
        if (input.GetMouseButtonDown(0)) touchStart1 = ExtensionMethods.GetMousePos();
        if (input.TouchCount == 2 && cam != null)
        {
            _allowMoveCamera = false;
            var a = input.GetTouch(0);
            var b = input.GetTouch(1);
            float current = Vector2.Distance(a.Position, b.Position);
            float previous = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
            Zoom((current - previous) * cam.Aspect * ZoomFactor);
        }
        Zoom(input.MouseScrollDelta.Y);
    }

    public void Zoom(float increment)
    {
        if (cam == null) return;
        float size = Math.Clamp(cam.OrthographicSize - increment, zoomOutMin, zoomOutMax);
        cam.OrthographicSize = size;
        if (size <= zoomOutMin || size >= zoomOutMax) return;
        _cX = Math.Clamp(_cX + increment, _clampX, MaxPanBound);
        _cY = Math.Clamp(_cY + increment, _clampY, MaxPanBound);
    }
}

/// <summary>Marks a sticker-finding level; no behaviour.</summary>
public class StickerFinderController : Behaviour { }
