using Borvex;
using Engine;
using Engine.Content;
using Engine.Rendering;

namespace Rudek;

/// <summary>
/// The outstanding hints of a developer level, in scene order. A solved sub-goal raises
/// <see cref="EventManager.RemoveHint"/>; the kinds decide which keys strike which hint.
/// </summary>
public class HintController : Behaviour
{
    public static HintController? Instance;

    public List<Hint> _hints = new();

    static HintController() => GameStatics.RegisterReset(() => Instance = null);

    public List<Hint> Hints => _hints;

    protected override void Awake()
    {
        Instance ??= this;
        EventManager.RemoveHint += RemoveHint;
    }

    protected override void Start() => UIGameplayController.SetTargetStepMaxStatic(Hints.Count);

    protected override void OnDestroy()
    {
        Instance = null;
        EventManager.RemoveHint -= RemoveHint;
    }

    public virtual void RemoveHint(object key) { }
}

/// <summary>Hints of sprites to find; its level's hint button marks the first one left, and a plain tap that no handler claims is wrong.</summary>
public class SpriteHintController : HintController
{
    public Transform? _hintPrefab;
    public SpriteRenderer[] _sprs = [];
    public float _hintScale = 1f;
    [NonSerialized] public BaseLevel? BaseLevel;

    protected override void Awake()
    {
        base.Awake();
        EventManager.ShowSpriteHint += CommandFirstHintToShow;
    }

    protected override void Start()
    {
        base.Start();
        BaseLevel = GetComponent<BaseLevel>();
        if (BaseLevel != null) BaseLevel.LevelType = LevelType.ClickFindSpriteHighlight;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        EventManager.ShowSpriteHint -= CommandFirstHintToShow;
    }

    /// <summary>The authoring step: one sprite hint per findable sprite, when the list is empty.</summary>
    public void OnValidate()
    {
        if (_hints.Count > 0) return;
        foreach (var renderer in _sprs) _hints.Add(new SpriteHint(renderer));
    }

    public override void RemoveHint(object key)
    {
        if (key is not Sprite sprite) return;
        int index = _hints.FindIndex(h => h is SpriteHint { spriteRenderer: { } r } && r.Sprite == sprite);
        if (index < 0) return;
        _hints.RemoveAt(index);
        BaseLevel?.OnCompleteStep();
    }

    /// <summary>Marks the first sprite still to find and asks the sticker camera to centre on it.</summary>
    public void CommandFirstHintToShow()
    {
        if (_hints.Find(h => h is SpriteHint { spriteRenderer: not null }) is not SpriteHint { spriteRenderer: { } renderer }) return;
        var position = renderer.Transform.Position;
        if (_hintPrefab != null)
        {
            var marker = Instantiate(_hintPrefab, position, _hintPrefab.Rotation, Transform);
            marker.LocalScale = new System.Numerics.Vector3(_hintScale);
            // The template usually waits switched off in the scene.
            marker.GameObject.SetActive(true);
        }
        EventManager.RaiseJumpToNextSticker(position);
    }

    protected override void Update()
    {
        if (!Engine.Input.GetMouseButtonUp(0)) return;
        var check = CheckClick.Instance;
        if (check == null || check.IsDrag || check.DisableClick) return;
        GameplayController.Instance?.GameScene?.ShowWrong(ExtensionMethods.GetMousePos());
    }

    /// <summary>Claims the current tap, so its release shows no wrong mark.</summary>
    [Bindable]
    public void SetCorrectForAFrame() => CheckClick.Instance?.SetCorrectForAFrame();
}

/// <summary>Hints of text keys; each removal strikes its line in the level's hint text.</summary>
public class StringHintController : HintController
{
    [NonSerialized] public BaseLevel? BaseLevel;

    protected override void Start()
    {
        base.Start();
        BaseLevel = GetComponent<BaseLevel>();
        if (BaseLevel != null) BaseLevel.LevelType = LevelType.StringHint;
    }

    public override void RemoveHint(object key)
    {
        if (key is not string text) return;
        int index = _hints.FindIndex(h => h is StringHint s && s.HintKey == text);
        if (index < 0) return;
        _hints.RemoveAt(index);
        if (BaseLevel is not { LevelType: LevelType.StringHint } level) return;
        level.MaskHint(text);
        level.OnCompleteStep();
    }

    /// <summary>The first remaining hint, localised; null when none is left.</summary>
    public virtual string? GetHintKeyLocalize() =>
        _hints.Find(h => h is StringHint) is StringHint first ? LocalizedTexts.GetText(first.HintKey) : null;
}
