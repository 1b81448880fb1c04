using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;

namespace Borvex;

/// <summary>
/// An item dragged onto its drop zone, the <see cref="ObjectTrigger"/> whose <c>ID</c> is <see cref="idObjectTrigger"/>.
/// While dragged its box shrinks to a probe above its pivot, so contacts tell it which zone lies under the finger;
/// the release decides: a hit completes it and it goes, a drop-kind item falls away, anything else snaps back.
/// </summary>
public class ItemTargetDrag : BaseItemTarget, IPointerDown2D, IPointerDrag2D, IPointerUp2D, ITriggerEnter2D, ITriggerExit2D
{
    public const int DragOrder = 300;

    public int idObjectTrigger;
    /// <summary>Shows the event lists to authors; play never reads it.</summary>
    public bool HaveUnityEvent = true;
    public SceneEvent UnityEventStart = new();
    public SceneEvent UnityEventDrag = new();
    public SceneEvent UnityEventDrop = new();
    public bool IsDraging;
    public bool IsInSpineAnim;
    public bool IsCanDrop;
    public bool IsScale;
    public ObjectTrigger? ObjectTriggerCurrent;
    public SpriteRenderer? SpriteRenderer;
    public int StartOrder;
    public Vector3 StartPos;
    public Vector2 StartSizeBox2D;
    public Vector2 StartOffsetBox2D;
    public Vector2 TriggerSizeBox2D;
    public Vector2 TriggerOffsetBox2D;
    [NonSerialized] public Action? StartCallback;
    [NonSerialized] public Action? MissTargetCallback;
    [NonSerialized] public Action? onMouseDownAction;
    [NonSerialized] public Action? onResetAction;
    public bool IsNotUsingCallbackWhenDrop;

    public int IDObjectTrigger
    {
        get => idObjectTrigger;
        set => idObjectTrigger = value;
    }

    /// <summary>The base fill, and a body that floats: contacts need one, gravity must not pull it.</summary>
    public override void ResetField()
    {
        base.ResetField();
        if (GetComponent<Rigidbody2D>() is { } body) body.GravityScale = 0f;
    }

    protected override void Start() => UnityEventStart?.Invoke();

    public override void Init(Action? endCallback)
    {
        SetInfoDefault();
        base.Init(endCallback);
    }

    [Bindable]
    public void SetInfoDefault()
    {
        SpriteRenderer = GetComponent<SpriteRenderer>();
        if (SpriteRenderer != null) StartOrder = SpriteRenderer.SortingOrder;
        RecordBox();
        StartPos = Transform.Position;
        TriggerSizeBox2D = DragProbe.Size;
        TriggerOffsetBox2D = DragProbe.Offset;
    }

    public void InitStartCallback(Action? startCallback, Action? missTargetCallback)
    {
        StartCallback = startCallback;
        MissTargetCallback = missTargetCallback;
    }

    /// <summary>Back to how it stood before the drag: box, place, order and size.</summary>
    [Bindable]
    public void ResetToDefault()
    {
        DragProbe.SetBox(Box2D, StartSizeBox2D, StartOffsetBox2D);
        Transform.Position = StartPos;
        RestoreLook();
    }

    public void OnPointerDown2D(PointerEvent2D e) => onMouseDownAction?.Invoke();

    public void OnPointerDrag2D(PointerEvent2D e)
    {
        if (!ItemTargetPlay.IsPlaying) return;
        if (!IsDraging) BeginDrag();
        DragProbe.Follow(Transform, e.WorldPosition);
    }

    public void OnPointerUp2D(PointerEvent2D e)
    {
        if (!ItemTargetPlay.IsPlaying) return;
        IsDraging = false;
        if (ObjectTriggerCurrent != null && ObjectTriggerCurrent.ID == idObjectTrigger && CallbackEnd != null)
        {
            CallbackEnd.Invoke();
            GameObject.SetActive(false);
        }
        else if (IsCanDrop)
        {
            if (!IsNotUsingCallbackWhenDrop) CallbackEnd?.Invoke();
            if (Box2D != null) Box2D.Enabled = false;
            ItemFall.FallAndHide(GameObject);
        }
        else Miss();
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!ItemTargetPlay.IsPlaying) return;
        if (other.GetComponent<ObjectTrigger>() is { } zone && zone.ID == idObjectTrigger) ObjectTriggerCurrent = zone;
    }

    /// <summary>Only leaving the zone the match was made with clears it; another zone of the same number does not.</summary>
    public void OnTriggerExit2D(Collider2D other)
    {
        if (!ItemTargetPlay.IsPlaying || ObjectTriggerCurrent == null) return;
        if (ReferenceEquals(other.GetComponent<ObjectTrigger>(), ObjectTriggerCurrent)) ObjectTriggerCurrent = null;
    }

    private void BeginDrag()
    {
        StartPos = Transform.Position;
        RecordBox();
        if (SpriteRenderer != null)
        {
            StartOrder = SpriteRenderer.SortingOrder;
            SpriteRenderer.SortingOrder = DragOrder;
            SpriteRenderer.Enabled = true;
        }
        UnityEventDrag?.Invoke();
        IsDraging = true;
        DragProbe.SetBox(Box2D, TriggerSizeBox2D, TriggerOffsetBox2D);
        if (IsScale) DragProbe.Enlarge(Transform);
        StartCallback?.Invoke();
    }

    private void Miss()
    {
        if (IsInSpineAnim)
        {
            UnityEventDrop?.Invoke();
            MissTargetCallback?.Invoke();
            if (SpriteRenderer != null) SpriteRenderer.Enabled = false;
        }
        DragProbe.SetBox(Box2D, StartSizeBox2D, StartOffsetBox2D);
        Transform.Position = StartPos;
        onResetAction?.Invoke();
        RestoreLook();
    }

    private void RestoreLook()
    {
        if (SpriteRenderer != null) SpriteRenderer.SortingOrder = StartOrder;
        if (IsScale) Transform.LocalScale = Vector3.One;
    }

    private void RecordBox()
    {
        if (Box2D == null) return;
        StartSizeBox2D = Box2D.Size;
        StartOffsetBox2D = Box2D.Offset;
    }
}
