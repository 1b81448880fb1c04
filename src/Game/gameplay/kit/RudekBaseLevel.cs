using Borvex;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;

namespace Rudek;

/// <summary>
/// The developer kit's thin level: <see cref="BaseLevel"/> with its hint controller, a fixed speech time and
/// the global input-lock switch. Its scene wires draggers, tap handlers and hint removers to it; it counts as
/// solved when its hint list is empty.
/// </summary>
public class RudekBaseLevel : BaseLevel
{
    public const float DefaultDialogTime = 4f;
    public const float WinDelay = 1.5f;

    /// <summary>The hint controller on the same object; written in content by the authoring step.</summary>
    public HintController? _hintController;
    public float _dialogTime = DefaultDialogTime;

    public HintController? HintController => _hintController;

    protected override void Awake()
    {
        base.Awake();
        // The detector must watch the first press of the level, so it exists before any pointer event.
        _ = CheckClick.Instance;
    }

    /// <summary>The sticker camera outlives scene loads; it takes this level's camera as the level starts.</summary>
    public override void InitLevel()
    {
        base.InitLevel();
        if (Singleton<CameraController>.CheckInstance()) CameraController.Instance?.TakeCamera();
    }

    /// <summary>The HUD's speech bubble for the dialogue time, then the key's voice.</summary>
    [Bindable]
    public void ShowDialog(string key)
    {
        GameplayController.Instance?.UIGameplayController?.ShowSpeechUI(LocalizedTexts.GetText(key), _dialogTime, false);
        PlayVoice(key);
    }

    /// <summary>Raises or releases the global input lock; the last value sent wins.</summary>
    [Bindable]
    public void DisablePlayActivities(bool isLock) => EventManager.RaiseDisablePlayerActivities(isLock);

    /// <summary>The authoring hook: takes the hint controller of the same object.</summary>
    public virtual void OnValidate() => _hintController = GetComponent<HintController>();
}

/// <summary>A developer level with its own world-space canvas (labels and buttons inside the level), drawn over the level's sprites.</summary>
public class RudekBaseLevelCamera : RudekBaseLevel
{
    public const string CanvasSortingLayer = "UI";
    public const int CanvasSortingOrder = 15;

    [NonSerialized] public Camera? _cam;
    public Canvas? _canvas;

    public Canvas? LevelCanvas => _canvas;

    protected override void Awake()
    {
        base.Awake();
        BindCanvas();
    }

    /// <summary>The level object is made before the gameplay scene and its camera; it binds again as it starts.</summary>
    public override void InitLevel()
    {
        base.InitLevel();
        BindCanvas();
    }

    private void BindCanvas()
    {
        _cam = Camera.Main;
        if (_canvas == null) return;
        _canvas.WorldCamera = _cam;
        _canvas.SortingLayerName = CanvasSortingLayer;
        _canvas.SortingOrder = CanvasSortingOrder;
    }
}
