using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Borvex;

/// <summary>
/// A drag target that keeps the point where it was grabbed under the finger and, dropped on its zone, stays
/// where it was dropped. It follows the pointer whatever the play state.
/// </summary>
public class AnimTargetDrag : BaseItemTarget, IPointerDown2D, IPointerDrag2D, IPointerUp2D, ITriggerEnter2D, ITriggerExit2D
{
    public const int DragOrder = 100;
    public static readonly Vector2 ProbeSize = new(0.5f, 0.5f);

    public bool IsDraging;
    public int idObjectTrigger;
    public bool IsInSpineAnim;
    public bool IsCanDrop;
    public bool IsScale;
    public ObjectTrigger? ObjectTriggerCurrent;
    public int StartOrder;
    public Vector3 StartPos;
    public Vector2 StartSizeBox2D;
    public Vector2 StartOffsetBox2D;
    public Vector2 TriggerSizeBox2D;
    public Vector2 TriggerOffsetBox2D;
    [NonSerialized] public Action? StartCallback;
    [NonSerialized] public Action? MissTargetCallback;
    public Vector3 currentOffset;

    public int IDObjectTrigger
    {
        get => idObjectTrigger;
        set => idObjectTrigger = value;
    }

    // Where the finger went down: the first drag frame may already have moved away from it.
    private Vector2 _pressPoint;

    private Renderer? Look => GetComponent<Renderer>();

    public override void ResetField()
    {
        base.ResetField();
        if (GetComponent<Rigidbody2D>() is { } body) body.GravityScale = 0f;
    }

    public override void Init(Action? endCallback)
    {
        if (Box2D != null)
        {
            StartSizeBox2D = Box2D.Size;
            StartOffsetBox2D = Box2D.Offset;
        }
        StartPos = Transform.Position;
        TriggerSizeBox2D = ProbeSize;
        TriggerOffsetBox2D = DragProbe.Offset;
        if (Look is { } look) StartOrder = look.SortingOrder;
        base.Init(endCallback);
    }

    public void InitStartCallback(Action? startCallback, Action? missTargetCallback)
    {
        StartCallback = startCallback;
        MissTargetCallback = missTargetCallback;
    }

    public void OnPointerDown2D(PointerEvent2D e) => _pressPoint = e.WorldPosition;

    public void OnPointerDrag2D(PointerEvent2D e)
    {
        var p = e.WorldPosition;
        if (!IsDraging)
        {
            if (Look is { } look) look.SortingOrder = DragOrder;
            IsDraging = true;
            if (Box2D != null) Box2D.Size = TriggerSizeBox2D;
            if (IsScale) DragProbe.Enlarge(Transform);
            StartCallback?.Invoke();
            StartPos = Transform.Position;
            currentOffset = new Vector3(_pressPoint.X - StartPos.X, _pressPoint.Y - StartPos.Y, StartPos.Z);
        }
        // The depth stays as it was: only the grab offset's x and y apply.
        DragProbe.Follow(Transform, p - new Vector2(currentOffset.X, currentOffset.Y));
    }

    public void OnPointerUp2D(PointerEvent2D e)
    {
        IsDraging = false;
        if (ObjectTriggerCurrent != null && ObjectTriggerCurrent.ID == idObjectTrigger && CallbackEnd != null)
        {
            CallbackEnd.Invoke();
            return;
        }
        if (IsCanDrop)
        {
            if (Box2D != null) Box2D.Enabled = false;
            ItemFall.FallAndHide(GameObject);
            return;
        }
        if (IsInSpineAnim) MissTargetCallback?.Invoke();
        if (Box2D != null) Box2D.Size = StartSizeBox2D;
        Transform.Position = StartPos;
        if (Look is { } look) look.SortingOrder = StartOrder;
        if (IsScale) Transform.LocalScale = Vector3.One;
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GetComponent<ObjectTrigger>() is { } zone && zone.ID == idObjectTrigger) ObjectTriggerCurrent = zone;
    }

    /// <summary>Only leaving the zone the match was made with clears it.</summary>
    public void OnTriggerExit2D(Collider2D other)
    {
        if (ObjectTriggerCurrent != null && ReferenceEquals(other.GetComponent<ObjectTrigger>(), ObjectTriggerCurrent)) ObjectTriggerCurrent = null;
    }
}
