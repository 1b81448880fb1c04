using System.Collections;
using Borvex;
using Engine;
using Engine.Content;

namespace Rudek;

/// <summary>
/// The drag-every-object template: each object placed counts a step; the hint places the first one left; the
/// level is won a second after the last is placed.
/// </summary>
public class LevelDragObjsToDesController : RudekBaseLevel
{
    public const float WinWait = 1f;

    /// <summary>Every draggable object of the level; written in content by the authoring step.</summary>
    public DragReachTransformHandler[] _dragReachTransformHandlers = [];
    [NonSerialized] public List<DragReachTransformHandler> _dragReachTransformHandlersList = new();
    public List<Transform> _originDes = new();
    [NonSerialized] public int _count;
    [NonSerialized] public PoolMonobehaviour? _starBust;

    /// <summary>The space key places the next object every frame; a developer shortcut, off in the player's game.</summary>
    public static bool DeveloperShortcuts { get; set; }

    static LevelDragObjsToDesController() => GameStatics.RegisterReset(() => DeveloperShortcuts = false);

    public LevelDragObjsToDesController() => _dialogTime = DefaultDialogTime;

    protected override void Awake()
    {
        base.Awake();
        _dragReachTransformHandlersList = new List<DragReachTransformHandler>(_dragReachTransformHandlers);
    }

    protected override void Start() => StartRoutine(StartAfterFrame());

    private IEnumerator StartAfterFrame()
    {
        _starBust = GetComponent<PoolMonobehaviour>();
        EventManager.ShowHint += ListenHint;
        yield return WaitCache.WaitForEndOfFrame;
        SetTargetStep(_dragReachTransformHandlersList.Count);
    }

    protected override void OnLevelDestroyed() => EventManager.ShowHint -= ListenHint;

    protected override void Update()
    {
        if (DeveloperShortcuts && Engine.Input.GetKeyDown(Key.Space)) ListenHint();
        if (_count < _dragReachTransformHandlers.Length) return;
        Enabled = false;
        StartRoutine(WinAfter());
    }

    private IEnumerator WinAfter()
    {
        yield return WaitCache.GetWaitForSeconds(WinWait);
        OnWin(WinDelay);
    }

    /// <summary>Places the first object still in the list.</summary>
    public void ListenHint()
    {
        if (_dragReachTransformHandlersList.Count == 0) return;
        var first = _dragReachTransformHandlersList[0];
        first.TweenToCorrect();
        IncreaseStep(first);
    }

    [Bindable]
    public void IncreaseStep(DragReachTransformHandler placed)
    {
        OnCompleteStep();
        _count++;
        KitFeedback.Correct();
        _starBust?.SpawnPrefabOnCurrentMouse();
        int index = _dragReachTransformHandlersList.IndexOf(placed);
        if (index < 0) return;
        _dragReachTransformHandlersList.RemoveAt(index);
        if (index < _originDes.Count) _originDes.RemoveAt(index);
    }

    /// <summary>The authoring step: the base hook, then every draggable object under the level.</summary>
    public override void OnValidate()
    {
        base.OnValidate();
        _dragReachTransformHandlers = GetComponentsInChildren<DragReachTransformHandler>(includeInactive: true);
    }
}
