using System.Collections;
using System.Numerics;
using Borvex;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Rudek;

/// <summary>Moves its object to one of a list of named physics layers.</summary>
public class ChangeLayerReuseable : Behaviour
{
    public const string DetectLayer = "LayerDetect";

    public string[] _layerMasks = ["Default", DetectLayer];

    [Bindable]
    public void SetLayerMask(int index)
    {
        if (index < 0 || index >= _layerMasks.Length) return;
        int layer = Engine.Physics.Layers.NameToLayer(_layerMasks[index]);
        if (layer >= 0) GameObject.Layer = layer;
        else Engine.Log.Warning($"'{Name}': no physics layer named '{_layerMasks[index]}'", this);
    }
}

/// <summary>Keeps its object's world position inside a box of world x and y limits.</summary>
public class ClampTransformInScreen : Behaviour
{
    /// <summary>Kept for the scene data; the limits are world values.</summary>
    public Camera? mainCamera;
    public Vector2 _x;
    public Vector2 _y;

    protected override void Update()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(Math.Clamp(p.X, _x.X, _x.Y), Math.Clamp(p.Y, _y.X, _y.Y), p.Z);
    }
}

/// <summary>Raises its event a while after being started.</summary>
public class DelayActionMono : Behaviour
{
    public float _delayTime;
    public SceneEvent _callback = new();

    [Bindable]
    public void StartDelayAction() => Invoke(nameof(Delay), _delayTime);

    public void Delay() => _callback.Invoke();
}

/// <summary>Jumps its object onto a target.</summary>
public class DoJumpTween : Behaviour
{
    public const float Scatter = 0.1f;

    public Transform? _des;
    public float _jumpForce;
    public int _jumpNum;
    public float _time = 1f;
    public Ease _ease;
    public SceneEvent _callback = new();

    [Bindable]
    public void DoJump()
    {
        if (_des != null) JumpTo(_des.Position);
    }

    /// <summary>Jumps to a point within <see cref="Scatter"/> of the target.</summary>
    [Bindable]
    public void DoJumpRandomCircle()
    {
        if (_des == null) return;
        float angle = Engine.Random.Range(0f, 2f * MathF.PI);
        float radius = MathF.Sqrt(Engine.Random.Value);
        JumpTo(_des.Position + new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * radius * Scatter);
    }

    private void JumpTo(Vector3 end)
    {
        GameObject.SetActive(true);
        Transform.JumpTo(end, _jumpForce, _jumpNum, _time).SetEase(_ease).SetLink(GameObject).OnComplete(_callback.Invoke);
    }
}

/// <summary>A value run from start to end, repeated every <see cref="_timeBreak"/> seconds; subclasses use the value.</summary>
public class DotweenToMono : Behaviour
{
    public float _start;
    public float _end;
    public float _timeBreak;
    public float _time;
    public Ease _ease;
    [NonSerialized] public Tween? _t;
    /// <summary>Kept for the scene data; nothing reads it.</summary>
    [NonSerialized] public Action? ReturnActioning;
    [NonSerialized] public bool _return;

    protected override void Start()
    {
        DOtweenTo();
        if (_timeBreak > 0f) InvokeRepeating(nameof(DOtweenTo), _timeBreak, _timeBreak);
    }

    public void DOtweenTo()
    {
        _t?.Kill();
        _t = ExtensionMethods.DoTweenTo(_start, _end, _time, _ease, Change).SetLink(GameObject);
    }

    public virtual void Change(float value) { }

    /// <summary>Stores the flag; it stops nothing by itself.</summary>
    [Bindable]
    public virtual void Kill(bool value) => _return = value;
}

/// <summary>
/// Pulses named float values of a sprite's (or an image's) material; zero while the flag is set. A sprite draws
/// "_Glow" (<see cref="Material.GlowProperty"/>) as a soft white glow around it; other names are kept, not drawn.
/// </summary>
public class UpdateMonoAllIn1Sprite : DotweenToMono
{
    public string[] _nameProperty = [];
    public SpriteRenderer? _spriteRenderer;
    public Image? _image;
    [NonSerialized] public Material? _material;

    protected override void Awake() => _material = _spriteRenderer == null ? _image?.Material : _spriteRenderer.Material;

    public override void Change(float value)
    {
        if (_material == null) return;
        foreach (var name in _nameProperty) _material.SetFloat(name, _return ? 0f : value);
    }
}

/// <summary>Each time it is enabled: waits, raises its event and switches its object off.</summary>
public class OneTimeMonoAutoDisable : Behaviour
{
    public float _time = 1f;
    public SceneEvent _callback = new();

    protected override void OnEnable() => StartRoutine(DisableAfter(_time));

    [Bindable]
    public void DisableMeDelay() => StartRoutine(DisableAfter(_time));

    [Bindable]
    public void DisableMeDelay(float seconds) => StartRoutine(DisableAfter(seconds));

    private IEnumerator DisableAfter(float seconds)
    {
        yield return WaitCache.GetWaitForSeconds(seconds);
        _callback.Invoke();
        GameObject.SetActive(false);
    }
}

/// <summary>Raises one event when enabled and another when disabled.</summary>
public class OneTimeMonobihavior : Behaviour
{
    public SceneEvent _onEnable = new();
    public SceneEvent _onDisable = new();

    protected override void OnEnable() => _onEnable.Invoke();

    protected override void OnDisable() => _onDisable.Invoke();

    [Bindable]
    public void SetScale(float s) => Transform.LocalScale = new Vector3(s);
}

/// <summary>Spawns copies of an effect under its object: at the pointer, or at the centre for the win.</summary>
public class PoolMonobehaviour : Behaviour
{
    public const float EffectZ = -1f;

    public Transform? _prefab;
    public float _scale = 1f;

    [Bindable]
    public void SpawnPrefabOnCurrentMouse()
    {
        var pointer = ExtensionMethods.GetMousePos();
        Spawn(new Vector3(pointer.X, pointer.Y, EffectZ), _scale);
    }

    [Bindable]
    public void SpawnPrefabWin() => Spawn(new Vector3(0f, 0f, EffectZ), 1f);

    private void Spawn(Vector3 at, float scale)
    {
        if (_prefab == null) return;
        var copy = Instantiate(_prefab, at, _prefab.Rotation, Transform);
        copy.LocalScale = new Vector3(scale);
        copy.GameObject.SetActive(true);
    }
}

/// <summary>Steps its sprite through a list; the input lock stops the steps, not a direct choice.</summary>
public class ChangeSpriteRoutine : Behaviour
{
    public int _currentIndex;
    public Sprite[] _sprs = [];
    public SpriteRenderer? _spriteRenderer;
    [NonSerialized] public bool _return;

    public int CurrentIndex => _currentIndex;

    protected override void Awake()
    {
        _spriteRenderer ??= GetComponent<SpriteRenderer>();
        EventManager.DisablePlayerActivities += SetReturn;
    }

    protected override void OnDestroy() => EventManager.DisablePlayerActivities -= SetReturn;

    [Bindable]
    public void NextSprite()
    {
        if (!_return) SetSprite(_currentIndex + 1);
    }

    [Bindable]
    public void SetSprite(int index)
    {
        if (_sprs.Length == 0)
        {
            Engine.Log.Warning($"'{Name}': no sprites to change to", this);
            return;
        }
        _currentIndex = ExtensionMethods.WrapInt(0, _sprs.Length, index);
        if (_spriteRenderer != null) _spriteRenderer.Sprite = _sprs[_currentIndex];
    }

    public void SetReturn(bool isLock) => _return = isLock;
}

/// <summary>Markers of the picture-arranging levels; no behaviour.</summary>
public class XepHinhController : Behaviour { }

public class XepHinhPos : Behaviour { }
