using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;

namespace Borvex;

/// <summary>
/// A prop dragged onto the <see cref="ItemTargetTypeTrigger"/> of its number, which it completes when released
/// there; released anywhere else it snaps back. Props that cannot be dragged serve as the drop zones of the drag
/// targets, which match them by <see cref="ID"/>. In river-crossing levels a prop that completed its target goes
/// back to its start and stays usable.
/// </summary>
public class ObjectTrigger : Behaviour, IPointerDown2D, IPointerDrag2D, IPointerUp2D, ITriggerEnter2D, ITriggerExit2D
{
    public const int DragSpriteOrder = 200;
    public const int DragMeshOrder = 100;

    public int ID;
    /// <summary>Handed to the completed target when <see cref="IsCanGetIDObject"/> is set.</summary>
    public int IDObject;
    public BoxCollider2D? Box2D;
    public bool IsNotDrag;
    public bool IsNotCheckTrigger;
    public bool IsCanGetIDObject;
    public bool IsDraging;
    public ItemTargetTypeTrigger? ItemTargetTriggerCurrent;
    public SpriteRenderer? SpriteRenderer;
    /// <summary>Any renderer that is not a sprite: a mesh, or a skeleton.</summary>
    public Renderer? MeshRenderer;
    public int StartOrder;
    public Vector3 StartPos;
    public Vector2 StartSizeBox2D;
    public Vector2 StartOffsetBox2D;
    public Vector2 TriggerSizeBox2D;
    public Vector2 TriggerOffsetBox2D;
    [NonSerialized] public Action? onMouseDownAction;
    [NonSerialized] public Action? onResetAction;
    public bool IsNotSetStartOrder;

    protected override void Start()
    {
        if (IsNotCheckTrigger) return;
        if (Box2D == null) Box2D = GetComponent<BoxCollider2D>();
        if (SpriteRenderer == null) SpriteRenderer = GetComponent<SpriteRenderer>();
        if (MeshRenderer == null) MeshRenderer = Array.Find(GetComponents<Renderer>(), r => r is not global::Engine.Rendering.SpriteRenderer);
        if (SpriteRenderer != null) StartOrder = SpriteRenderer.SortingOrder;
        if (MeshRenderer != null) StartOrder = MeshRenderer.SortingOrder;
        if (Box2D != null)
        {
            StartSizeBox2D = Box2D.Size;
            StartOffsetBox2D = Box2D.Offset;
        }
        StartPos = Transform.Position;
        TriggerSizeBox2D = DragProbe.Size;
        TriggerOffsetBox2D = DragProbe.Offset;
    }

    public void OnPointerDown2D(PointerEvent2D e)
    {
        onMouseDownAction?.Invoke();
        StartPos = Transform.Position;
    }

    public void OnPointerDrag2D(PointerEvent2D e)
    {
        if (IsNotDrag || !ItemTargetPlay.IsPlaying) return;
        if (!IsDraging)
        {
            IsDraging = true;
            if (SpriteRenderer != null) SpriteRenderer.SortingOrder = DragSpriteOrder;
            if (MeshRenderer != null) MeshRenderer.SortingOrder = DragMeshOrder;
            DragProbe.SetBox(Box2D, TriggerSizeBox2D, TriggerOffsetBox2D);
        }
        DragProbe.Follow(Transform, e.WorldPosition);
    }

    public void OnPointerUp2D(PointerEvent2D e)
    {
        if (IsNotCheckTrigger || !ItemTargetPlay.IsPlaying) return;
        IsDraging = false;
        var target = ItemTargetTriggerCurrent;
        if (target != null && target.idObjectTrigger == ID && target.CallbackEnd != null) ActionTrue();
        else ActionFalse();
    }

    /// <summary>Completes the target it lies on; the prop then goes, or in a river-crossing level returns to its start.</summary>
    [Bindable]
    public virtual void ActionTrue()
    {
        var target = ItemTargetTriggerCurrent;
        var play = ItemTargetPlay.Current;
        bool acrossTheRiver = play != null && play.CurrentLevelType == LevelType.AcrossTheRiver;
        if (acrossTheRiver)
        {
            GameObject.SetActive(true);
            ResetDefault();
            if (target != null) target.ObjectTriggerCurrent = this;
        }
        if (IsCanGetIDObject && target != null) target.idObjectTriggerCurrent = IDObject;
        target?.CallbackEnd?.Invoke();
        ItemTargetTriggerCurrent = null;
        if (!acrossTheRiver) GameObject.SetActive(false);
    }

    [Bindable]
    public virtual void ActionFalse() => ResetDefault();

    /// <summary>Back to its start: box, place and, unless told not to, drawing order.</summary>
    [Bindable]
    public void ResetDefault()
    {
        DragProbe.SetBox(Box2D, StartSizeBox2D, StartOffsetBox2D);
        Transform.Position = StartPos;
        onResetAction?.Invoke();
        if (!IsNotSetStartOrder) SetStartOrder();
    }

    [Bindable]
    public void SetStartOrder() => SetOrderLayer(StartOrder);

    [Bindable]
    public void SetOrderLayer(int order)
    {
        if (SpriteRenderer != null) SpriteRenderer.SortingOrder = order;
        if (MeshRenderer != null) MeshRenderer.SortingOrder = order;
    }

    [Bindable]
    public void NotSetStartOrder(bool isNotSet) => IsNotSetStartOrder = isNotSet;

    [Bindable]
    public void SetStartPosition() => StartPos = Transform.Position;

    [Bindable]
    public void SetHideShowCollider(bool isShow)
    {
        if (Box2D != null) Box2D.Enabled = isShow;
    }

    [Bindable]
    public void BlockTriger(bool isBlock) => IsNotCheckTrigger = isBlock;

    public int GetID() => ID;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (IsNotCheckTrigger) return;
        if (other.GetComponent<ItemTargetTypeTrigger>() is { } target && target.idObjectTrigger == ID) ItemTargetTriggerCurrent = target;
    }

    /// <summary>Only leaving the very target the match was made with clears it.</summary>
    public void OnTriggerExit2D(Collider2D other)
    {
        if (IsNotCheckTrigger || ItemTargetTriggerCurrent == null) return;
        if (ReferenceEquals(other.GetComponent<ItemTargetTypeTrigger>(), ItemTargetTriggerCurrent)) ItemTargetTriggerCurrent = null;
    }
}
