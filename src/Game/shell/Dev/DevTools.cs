/*
 * Small behaviours for developer scenes: letters on a circle, a scrolling line texture, wheel
 * zooming, dragging, a looping tutorial hand and a pointer probe, with a few colours and a size
 * helper beside them. The behaviours don't call one another; the engine drives them through Awake,
 * OnEnable, Start, Update and the drag callback. TestMove and TestScripts share DevMath for a
 * sprite's world size. PathMove and DevPathPoints both set up a LineRenderer, the first its look
 * and scrolling, the second its points and texture. In TestScripts, GetInfoDefault has to run
 * before GetAreaObjectMove, which reads the size it stores.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Borvex;

/// <summary>Named colours of the developer scenes.</summary>
public static class ColorDefine
{
    public static readonly Color Brown = new(0.52f, 0.24f, 0.13f, 1f);
    /// <summary>
    /// Channels run from 0 to 1 with alpha last, so this is about 129, 176, 30 out of 255.
    /// </summary>
    public static readonly Color Lima = new(0.506f, 0.69f, 0.118f, 1f);
    public static readonly Color Emerald = new(0.275f, 0.8f, 0.384f, 1f);
    public static readonly Color Purple = new(0.384f, 0.275f, 0.8f, 1f);
    public static readonly Color HoiDo = new(0.945f, 0.224f, 0.239f, 1f);
    public static readonly Color KhaDo = new(0.961f, 0.098f, 0.118f, 1f);
    public static readonly Color DoDen = new(0.333f, 0f, 0.008f, 1f);
}

/// <summary>Lays a text out on a circle, one UI text per letter, each turned to face out.</summary>
public class CurveText : Behaviour
{
    public string text = "Your Reward!";
    public Font? font;
    public float radius = 100f;
    public float angleOffset;
    public float fontSize = 48f;
    public Color color = Color.White;

    protected override void Start() => CreateCurvedText();

    /// <summary>Adds one set of letters (each run adds another).</summary>
    public void CreateCurvedText()
    {
        // An empty text skips the loop, so the division by n below never meets zero.
        int n = text.Length;
        for (int i = 0; i < n; i++)
        {
            var letter = new GameObject(Engine, text[i].ToString()).AddComponent<RectTransform>();
            letter.SetParent(Transform, false);
            // The box scales with the font: at size 48 it is 57.6 by 67.2, leaving room around the
            // centred letter.
            letter.SizeDelta = new Vector2(fontSize * 1.2f, fontSize * 1.4f);
            var label = letter.GameObject.AddComponent<Text>();
            label.Value = text[i].ToString();
            label.Font = font;
            label.FontSize = fontSize;
            label.Color = color;
            label.Alignment = TextAnchor.MiddleCenter;
            label.RaycastTarget = false;
            // Letters share the full turn evenly. The default text has 12, so they stand 30
            // degrees apart; with no offset the fourth (i = 3) lands at 90 degrees, position (0,
            // radius), and its rotation of a - 90 is 0, so it stands upright there.
            float a = angleOffset + i * 360f / n, rad = a * MathF.PI / 180f;
            letter.AnchoredPosition = new Vector2(MathF.Cos(rad) * radius, MathF.Sin(rad) * radius);
            letter.LocalEulerAngles = new Vector3(0f, 0f, a - 90f);
        }
    }
}

/// <summary>Scrolls its line's texture along the line.</summary>
public class PathMove : Behaviour
{
    public LineRenderer? line;
    public float speedPath = 2f;

    protected override void Awake()
    {
        // A line assigned beforehand wins over the one on this object. With neither, line stays
        // null and the other methods do nothing.
        line ??= GetComponent<LineRenderer>();
        if (line == null) return;
        line.StartWidth = line.EndWidth = 0.5f;
    }

    protected override void OnEnable()
    {
        if (line == null) return;
        line.SortingLayerName = "GamePlay";
        line.SortingOrder = 20;
        // Tiling repeats the picture along the line instead of stretching it once over the whole
        // length.
        line.TextureMode = LineTextureMode.Tile;
    }

    protected override void Update()
    {
        // Frame time makes the rate independent of frame rate: at speed 2, a frame of 0.02 s takes
        // 0.04 off the offset.
        if (line != null) line.Material.TextureOffset -= new Vector2(Engine.Time.DeltaTime * speedPath, 0f);
    }
}

/// <summary>Puts the canvas on its object in front of the main camera.</summary>
public class SetCameraOnCanvasRenderCamera : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<Canvas>() is not { } canvas) return;
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        // The main camera is read once, so a later change of main camera does not reach this
        // canvas.
        canvas.WorldCamera = Camera.Main;
    }
}

/// <summary>Follows the pointer while dragged.</summary>
public class EventSystemTest : Behaviour, IPointerDrag2D
{
    /// <summary>
    /// The object's position jumps to the pointer, as no grab offset is kept, and its z becomes 0.
    /// </summary>
    public void OnPointerDrag2D(PointerEvent2D e) => Transform.Position = new Vector3(e.WorldPosition, 0f);
}

/// <summary>Zooms a picture about the pointer with the wheel, without limits.</summary>
public class TestMove : Behaviour
{
    public SpriteRenderer? BGBig;
    public float zoomSpeed = 0.1f;
    public float maxZoom = 2f;
    public float minZoom = 0.5f;
    public Camera? mainCamera;
    public Vector2 ObjectSize;
    /// <summary>
    /// For both areas X holds the lower edge and Y the upper one, refreshed only when the left
    /// button goes down.
    /// </summary>
    public Vector2 WidthAreaObject;
    public Vector2 HeightAreaObject;

    protected override void Start()
    {
        mainCamera = Camera.Main;
        if (BGBig != null) ObjectSize = DevMath.WorldSize(BGBig);
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.GetMouseButtonDown(0) && BGBig != null)
        {
            ObjectSize *= new Vector2(BGBig.Transform.LocalScale.X, BGBig.Transform.LocalScale.Y);
            var p = BGBig.Transform.Position;
            WidthAreaObject = new Vector2(p.X - ObjectSize.X / 2f, p.X + ObjectSize.X / 2f);
            HeightAreaObject = new Vector2(p.Y - ObjectSize.Y / 2f, p.Y + ObjectSize.Y / 2f);
        }
        float axis = input.MouseScrollDelta.Y;
        if (axis == 0f || mainCamera == null) return;
        var pointer = new Vector3(mainCamera.ScreenToWorldPoint(input.MousePosition), 0f);
        float f = 1f + axis * zoomSpeed;
        // The offset from the pointer grows by the same factor as the scale, which keeps the point
        // under the pointer still. One wheel step at 0.1 gives f = 1.1, so an object 2 units from
        // the pointer moves to 2.2.
        Transform.Position = pointer + f * (Transform.Position - pointer);
        Transform.LocalScale *= f;
    }
}

/// <summary>Zooms about the pointer within limits, and loops a tutorial hand between two points.</summary>
public class TestScripts : Behaviour
{
    public Transform? Trans1;
    public Transform? Trans2;
    public Transform? Hand1;
    public Transform? Hand2;
    public SpriteRenderer? ObjectMove;
    public Transform? Level;
    public bool IsMouseDown;
    public bool IsTapObject;
    public bool IsMouseUp;
    public Vector2 AreaObjectMoveX;
    public Vector2 AreaObjectMoveY;
    public float HeightCam;
    public float WidthCam;
    public Vector2 SizeObjectMove;
    public float TSizeObject;
    public Vector3 VecT;
    public Vector2 PosLR;
    public int CountUpdateLoop;
    public float zoomSpeed = 0.1f;
    public float maxZoom = 2f;
    public float minZoom = 0.5f;

    protected override void Start()
    {
        // MoveTest dereferences all four transforms without checking, so it starts only when each
        // one is set.
        if (Trans1 != null && Trans2 != null && Hand1 != null && Hand2 != null) StartRoutine(MoveTest());
    }

    protected override void Update()
    {
        float axis = Engine.Input.MouseScrollDelta.Y;
        if (axis == 0f || Camera.Main is not { } camera) return;
        var p = camera.ScreenToWorldPoint(Engine.Input.MousePosition);
        var scale = Transform.LocalScale;
        // X drives the new scale for both axes. From 1.95 a step of 0.1 stops at 2; once a uniform
        // scale is at a limit, next equals it and the shift below is zero as well.
        float next = Math.Clamp(scale.X + axis * zoomSpeed, minZoom, maxZoom);
        var position = Transform.Position;
        position.X += -(next - scale.X) * (position.X - p.X);
        position.Y += -(next - scale.Y) * (position.Y - p.Y);
        Transform.Position = position;
        Transform.LocalScale = new Vector3(next, next, scale.Z);
    }

    /// <summary>The tutorial hand: taps at the first point, drags to the second, lifts, 2.5 s a turn.</summary>
    public IEnumerator MoveTest()
    {
        var below = new Vector3(0f, -0.8f, 0f);
        // The loop has no exit of its own; the waits inside hand control back to the engine.
        while (true)
        {
            Hand1!.GameObject.SetActive(true);
            Hand1.Position = Trans1!.Position + below;
            yield return new WaitForSeconds(0.2f);
            Hand1.GameObject.SetActive(false);
            Hand2!.GameObject.SetActive(true);
            Hand2.Position = Hand1.Position;
            yield return new WaitForSeconds(0.3f);
            // The end is fixed for the rest of this turn, while the drag below reads the first
            // point again each frame.
            var end = Trans2!.Position + new Vector3(0.3f, -0.8f, 0f);
            // The last step falls short of t = 1.5, so the hand may stop just before the end;
            // Hand1 is then placed exactly on it.
            for (float t = 0f; t < 1.5f; t += Engine.Time.DeltaTime)
            {
                Hand2.Position = Vector3.Lerp(Trans1.Position + below, end, t / 1.5f);
                yield return null;
            }
            Hand2.GameObject.SetActive(false);
            Hand1.GameObject.SetActive(true);
            Hand1.Position = end;
            yield return new WaitForSeconds(0.5f);
            Hand1.GameObject.SetActive(false);
        }
    }

    public void GetInfoDefault()
    {
        if (Camera.Main is not { } camera || ObjectMove == null) return;
        // OrthographicSize is half the view's height: size 5 at aspect 0.5 gives a view 10 high
        // and 5 wide.
        HeightCam = 2f * camera.OrthographicSize;
        WidthCam = HeightCam * camera.Aspect;
        SizeObjectMove = DevMath.WorldSize(ObjectMove);
        // How far the picture overhangs the view on each side: 9 wide in a view of 5 gives 2, so
        // PosLR is (-2, 2). A picture narrower than the view makes it negative and swaps the two
        // ends.
        TSizeObject = (SizeObjectMove.X - WidthCam) / 2f;
        PosLR = new Vector2(-TSizeObject, TSizeObject);
    }

    public void GetAreaObjectMove()
    {
        if (ObjectMove == null) return;
        var p = ObjectMove.Transform.Position;
        // Until GetInfoDefault has stored a size, it is zero and both ends equal the object's
        // position.
        AreaObjectMoveX = new Vector2(p.X - SizeObjectMove.X / 2f, p.X + SizeObjectMove.X / 2f);
        AreaObjectMoveY = new Vector2(p.Y - SizeObjectMove.Y / 2f, p.Y + SizeObjectMove.Y / 2f);
    }
}

/// <summary>Logs the collider under the pointer each frame.</summary>
public class TestRayCast : Behaviour
{
    protected override void Update()
    {
        // The pointer in viewport units (0 to 1 across the screen) is the ray's origin in the world.
        var screen = Engine.Input.MousePosition;
        // The floor of 1 avoids dividing by a zero screen size. A pointer at (960, 270) on 1920 by
        // 1080 gives (0.5, 0.25).
        var origin = new Vector2(screen.X / Math.Max(1, Engine.Screen.Width), screen.Y / Math.Max(1, Engine.Screen.Height));
        if (Engine.Physics.Raycast(origin, Vector2.Zero, 10f) is { } hit) Engine.Log.Info("Ray hit: " + hit.Collider.GameObject.Name);
    }
}

internal static class DevMath
{
    /// <summary>The world size of a sprite's picture (its bounds scaled).</summary>
    public static Vector2 WorldSize(SpriteRenderer renderer)
    {
        var (min, max) = renderer.LocalBounds;
        // LossyScale includes the parents' scale: bounds of 2 by 1 at scale 1.5 give 3 by 1.5.
        // Rotation is not counted, and a negative scale gives a negative size.
        var scale = renderer.Transform.LossyScale;
        return (max - min) * new Vector2(scale.X, scale.Y);
    }
}

/// <summary>Gives the line on its object the authored points and the picture of a sprite (developer scenes).</summary>
public class DevPathPoints : Behaviour
{
    public List<Vector3> points = new();
    public Sprite? picture;

    protected override void Awake()
    {
        if (GetComponent<LineRenderer>() is not { } line) return;
        // The points are handed over once, in Awake, so later edits to the list need another
        // SetPositions call.
        line.SetPositions(points.ToArray());
        // Without a picture the line keeps the texture it has.
        if (picture != null) line.Texture = picture.Texture;
    }
}
