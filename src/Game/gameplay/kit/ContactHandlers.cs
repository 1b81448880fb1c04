using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;

namespace Rudek;

/// <summary>Trigger contacts of its own collider as events, with the collider it touches now recorded.</summary>
public class ColliderEnterHandlerBase : Behaviour, ITriggerEnter2D, ITriggerExit2D, ITriggerStay2D
{
    [NonSerialized] public Collider2D? _collider;
    public SceneEvent OnTriggerEnter2 = new();
    public SceneEvent OnTriggerExit2 = new();
    public SceneEvent OnTriggerStay2 = new();
    [NonSerialized] public Collider2D? _collisionBox;

    public Collider2D? CollisionBox => _collisionBox;

    protected override void Awake() => _collider = GetComponent<Collider2D>();

    public void OnTriggerEnter2D(Collider2D other) => Enter(other);

    public void OnTriggerExit2D(Collider2D other) => Exit(other);

    public void OnTriggerStay2D(Collider2D other) => Stay(other);

    protected virtual void Enter(Collider2D other)
    {
        OnTriggerEnter2.Invoke();
        Common(other);
    }

    protected virtual void Exit(Collider2D other)
    {
        OnTriggerExit2.Invoke();
        Common(null);
    }

    protected virtual void Stay(Collider2D other)
    {
        OnTriggerStay2.Invoke();
        Common(other);
    }

    public void Common(Collider2D? other) => _collisionBox = other;
}

/// <summary>Passes begins and stays only while its collider touches one of the detected layers (when detection is on).</summary>
public class ColliderEnterHandler : ColliderEnterHandlerBase
{
    public bool _isDetectedLayer;
    /// <summary>Layer names of the mask; resolved through the physics layer table.</summary>
    public string[] _layerDetect = [];

    protected int LayerMask => Engine.Physics.Layers.GetMask(_layerDetect);

    protected bool Filtered => _isDetectedLayer && (_collider == null || !_collider.IsTouchingLayers(LayerMask));

    protected override void Enter(Collider2D other)
    {
        if (!Filtered) base.Enter(other);
    }

    protected override void Stay(Collider2D other)
    {
        if (!Filtered) base.Stay(other);
    }

    protected override void Exit(Collider2D other) => base.Exit(other);
}

/// <summary>Passes only the contacts of its target collider; with detection off, every staying contact is a begin again.</summary>
public class ColliderEnterHandlerByBox : ColliderEnterHandlerBase
{
    public bool _isDetectedLayer;
    public Collider2D? _targetCollider;

    public Collider2D? TargetCollider { get => _targetCollider; set => _targetCollider = value; }

    private bool Passes(Collider2D other) => !_isDetectedLayer || other == _targetCollider;

    protected override void Enter(Collider2D other)
    {
        if (Passes(other)) base.Enter(other);
    }

    protected override void Exit(Collider2D other)
    {
        if (Passes(other)) base.Exit(other);
    }

    protected override void Stay(Collider2D other)
    {
        if (!_isDetectedLayer) base.Enter(other);
        else if (other == _targetCollider) base.Stay(other);
    }

    [Bindable]
    public void SetDetectBox(Collider2D box)
    {
        _targetCollider = box;
        _isDetectedLayer = true;
    }
}

/// <summary>The layer-filtered handler that leaves the record to its pointer pick (<see cref="GetCollisionBox"/>).</summary>
public class ColliderEnterHandlerNew : ColliderEnterHandler
{
    [NonSerialized] private BoxCollider2D? _pickBox;

    protected override void Enter(Collider2D other)
    {
        if (!Filtered) OnTriggerEnter2.Invoke();
    }

    protected override void Stay(Collider2D other)
    {
        if (!Filtered) OnTriggerStay2.Invoke();
    }

    protected override void Exit(Collider2D other) => base.Exit(other);

    /// <summary>Records the topmost collider of the detected layers under the pointer, by its sprite's sorting order.</summary>
    [Bindable]
    public void GetCollisionBox()
    {
        var found = Overlaps(new Vector2(ExtensionMethods.GetMousePos().X, ExtensionMethods.GetMousePos().Y));
        Collider2D? best = null;
        int bestOrder = -1;
        foreach (var candidate in found ?? [])
        {
            if (OrderOf(candidate) is not int order || order < 0 || order <= bestOrder) continue;
            best = candidate;
            bestOrder = order;
        }
        Common(best);
    }

    private List<Collider2D>? Overlaps(Vector2 at)
    {
        var physics = Engine.Physics;
        var scale = Transform.LossyScale;
        switch (_collider)
        {
            case CircleCollider2D circle:
                return physics.OverlapCircleAll(at, circle.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)), LayerMask);
            case BoxCollider2D box when box != _pickBox:
                return physics.OverlapBoxAll(at, box.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)), 0f, LayerMask);
            case CapsuleCollider2D capsule:
                return physics.OverlapBoxAll(at, capsule.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)), 0f, LayerMask);
            case PolygonCollider2D polygon:
                return physics.OverlapBoxAll(at, PickBoxFor(polygon).Size, 0f, LayerMask);
            default:
                return null;
        }
    }

    /// <summary>A disabled box sized to the polygon's world bounds (our boxes do not fit themselves to a sprite).</summary>
    private BoxCollider2D PickBoxFor(PolygonCollider2D polygon)
    {
        if (_pickBox == null)
        {
            _pickBox = GameObject.AddComponent<BoxCollider2D>();
            _pickBox.Enabled = false;
        }
        var world = Transform.LocalToWorldMatrix;
        var bounds = Bounds.At(Vector2.Transform(polygon.Points[0] + polygon.Offset, world));
        foreach (var p in polygon.Points) bounds = bounds.Encapsulate(Vector2.Transform(p + polygon.Offset, world));
        _pickBox.Size = bounds.Size;
        return _pickBox;
    }

    private static int? OrderOf(Collider2D collider)
    {
        if (collider.GetComponentInChildren<SpriteRenderer>() is { } sprite) return sprite.SortingOrder;
        if (collider.GetComponentInChildren<MeshRenderer>() is { } mesh) return mesh.SortingOrder;
        return null;
    }
}

/// <summary>Switches a box handler's target off at start and gives it back on demand.</summary>
public class DisableColliderEnterByBox : Behaviour
{
    [NonSerialized] public Collider2D? _detectBox;
    [NonSerialized] public ColliderEnterHandlerByBox? _detectBoxHandler;

    protected override void Start()
    {
        _detectBoxHandler = GetComponent<ColliderEnterHandlerByBox>();
        if (_detectBoxHandler != null) _detectBoxHandler.TargetCollider = null;
    }

    [Bindable]
    public void GetOriginValue()
    {
        _detectBoxHandler = GetComponent<ColliderEnterHandlerByBox>();
        _detectBox = _detectBoxHandler?.TargetCollider;
    }

    [Bindable]
    public void ReturnToOriginValue()
    {
        if (_detectBoxHandler != null) _detectBoxHandler.TargetCollider = _detectBox;
    }
}

/// <summary>A stack of sprites taken one by one from the top; only the element that may be taken now is touchable.</summary>
public class GroupColliderController : Behaviour
{
    public SpriteRenderer[] _spr = [];
    public float _xenkeY = 0.1f;
    public float _xenkeX = 0.1f;
    [NonSerialized] public int _count;

    protected override void Awake()
    {
        _count = _spr.Length - 1;
        if (_spr.Length == 0) return;
        int baseOrder = _spr[0].SortingOrder;
        for (int i = 0; i < _spr.Length; i++)
        {
            SetTouchable(i, false);
            _spr[i].Transform.Position += new Vector3(i * _xenkeX, i * _xenkeY, 0f);
            _spr[i].SortingOrder = baseOrder + i;
        }
        SetTouchable(_count, true);
    }

    /// <summary>The top element was taken: the one under it becomes the only touchable one.</summary>
    [Bindable]
    public void NextOne()
    {
        if (_count >= 0 && _count < _spr.Length) SetTouchable(_count, false);
        _count--;
        if (_count >= 0) SetTouchable(_count, true);
    }

    private void SetTouchable(int index, bool on)
    {
        if (_spr[index].GetComponent<Collider2D>() is { } collider) collider.Enabled = on;
    }
}

/// <summary>Hands what its object carries to the receiver it touches now.</summary>
public class ObjectDrag : Behaviour
{
    public ColliderEnterHandlerBase? _colliderEnterHandler;

    [Bindable]
    public virtual void PutAffectOnReceivedObject()
    {
        _colliderEnterHandler ??= GetComponent<ColliderEnterHandlerBase>();
        if (_colliderEnterHandler?.CollisionBox is { } touched)
            touched.GetComponent<ObjectReceive>()?.ReceiveAndPlay();
    }
}

/// <summary>Receives a dropped object: raises its event.</summary>
public class ObjectReceive : Behaviour
{
    public SceneEvent _callback = new();

    public SceneEvent Callback => _callback;

    [Bindable]
    public virtual void ReceiveAndPlay() => _callback.Invoke();
}

/// <summary>A receiver that also switches objects on and off.</summary>
public class ObjectReceiveOnOff : ObjectReceive
{
    public Engine.GameObject[] _on = [];
    public Engine.GameObject[] _off = [];

    public override void ReceiveAndPlay()
    {
        base.ReceiveAndPlay();
        foreach (var go in _on) go?.SetActive(true);
        foreach (var go in _off) go?.SetActive(false);
    }
}
