using System.Collections;
using System.Numerics;
using Borvex;
using Brain.Core;
using BaseLevel = Brain.Core.BaseLevel;
using TavikGameCore.Poolable;
using Engine.Rendering;
using Engine;
using Engine.Tweening;

namespace Brain;

/// <summary>
/// The brain-challenge step runner: it creates the level's first mini-game, passes it the pointer, slides the
/// next one in from the right when a step is won (the countdown frozen and input off meanwhile), restarts the full
/// countdown for every step, and re-creates the step in play after a revive.
/// </summary>
public class GameManager : TavikGameCore.Singleton<GameManager>
{
    public const float StepAdDelaySeconds = 2.2f;
    public const float SlideSeconds = 1f;
    public const float ProgressSeconds = 0.3f;
    public const string StepAdPlacement = "win_step_in_brain_challenge";
    /// <summary>The standalone scene's step timer, and the extra time it may give once it has run out.</summary>
    public const float PlayingSeconds = 180f;
    public const float MoreTimeSeconds = 120f;
    private const float RayDistance = 50f;

    /// <summary>The gameplay scene's camera; the standalone brain scene brings its own.</summary>
    public Camera? Camera;
    /// <summary>The layers on which a touch reaches the mini-game.</summary>
    public int layerZone;
    /// <summary>The level's index in the step lists; set in the standalone scene, else from the level in play.</summary>
    public int IndexLevel;

    [NonSerialized] public Vector2 posMouse;
    [NonSerialized] public bool isTimeOut;
    [NonSerialized] public Action? actionShowHint;
    [NonSerialized] public float timeStart;
    [NonSerialized] public int IndexStep;
    [NonSerialized] public DataStep? dataStep;
    [NonSerialized] public DataLevel? DataLevel;
    [NonSerialized] public bool animPlaying;

    private Camera? _camera;
    private BaseLevel? _levelCurrent;

    public Camera? CameraInGame => _camera;
    public BaseLevel? LevelCurrent => _levelCurrent;
    public DataStep? DataStep => dataStep;
    public ModeBrain Mode { get; set; }

    /// <summary>The step in play is in place and not changing: the level's script may act on it.</summary>
    public bool IsStepInPlay => _levelCurrent != null && !animPlaying;

    private static GameplayController? Play => GameplayController.Instance;

    /// <summary>Starts the level: its background and its first step, the timeline shown at once.</summary>
    public virtual void Init()
    {
        if (Play != null && GameData.CurrentLevelData is { } current) IndexLevel = current.ShowId - 1;
        actionShowHint = null;
        IndexStep = 0;
        Mode = ModeBrain.None;
        timeStart = 0;
        isTimeOut = true;
        animPlaying = false;
        _camera = BaseScene.Instance?.CameraInGame ?? Camera ?? Camera.Main;
        dataStep = LevelManager.Instance?.GetDataLevel(IndexLevel);
        if (dataStep == null)
        {
            Engine.Log.Error($"Brain: no step list for level index {IndexLevel} in Managers/LevelManager");
            return;
        }
        if (dataStep.bgStep != null && _camera != null)
        {
            var bg = Instantiate(dataStep.bgStep);
            bg.Transform.SetParent(_camera.Transform, false);
            bg.Transform.LocalPosition = new Vector3(0, 0, 10);
        }
        DataLevel = dataStep.dataLevels.Count > 0 ? dataStep.dataLevels[0] : null;
        if (DataLevel == null) return;
        if (!CreateStep(DataLevel, true)) return;
        SetCameraSize(_levelCurrent!.SiZeCam);
        actionShowHint = ShowHintOfStepInPlay;
        Play?.UIGameplayController?.SetActiveHintButton(!DataLevel.IsNoHint);
        Mode = _levelCurrent.NameMode;
        _levelCurrent.ShowHintAction();
    }

    private bool CreateStep(DataLevel record, bool showTimeline)
    {
        var template = LevelManager.GetLevel(record.nameLevel);
        if (template == null) return false;
        _levelCurrent = Instantiate(template);
        _levelCurrent.GameObject.SetActive(true);
        _levelCurrent.Transform.Position = Transform.Position;
        _levelCurrent.OnInit(showTimeline);
        return true;
    }

    private void ShowHintOfStepInPlay()
    {
        if (_levelCurrent != null && DataLevel != null) _levelCurrent.ShowHint(DataLevel);
    }

    public void ShowHint() => actionShowHint?.Invoke();

    /// <summary>Whether the hint of the step in play would show something (the HUD charges only then).</summary>
    public bool CanShowHint() => _levelCurrent != null && DataLevel != null && !animPlaying && _levelCurrent.CanShowHint(DataLevel);

    public bool IsWinAll() => dataStep == null || IndexStep >= dataStep.dataLevels.Count - 1;

    public Vector2 GetSizeCam()
    {
        var cam = _camera;
        if (cam == null) return Vector2.Zero;
        float height = 2f * cam.OrthographicSize;
        return new Vector2(height * cam.Aspect, height);
    }

    public string TimePlayGame()
    {
        int seconds = (int)timeStart;
        return string.Format("{0}:{1}", seconds / 60, seconds % 60);
    }

    private void SetCameraSize(float size)
    {
        if (_camera != null) _camera.OrthographicSize = size;
    }

    protected override void Start()
    {
        if (Play == null) Init();
    }

    protected override void Update()
    {
        timeStart += Engine.Time.DeltaTime;
        if (_levelCurrent == null || animPlaying || Utils.IsPointerOverUIObject()) return;
        var input = Engine.Input;
        if (input.GetMouseButtonDown(0))
        {
            if (PointerHits(out var world)) { _levelCurrent.OnMouseDown(world); _levelCurrent.OnUpdate(); }
        }
        else if (input.GetMouseButton(0))
        {
            if (PointerHits(out var world)) { _levelCurrent.OnMouseHold(world); _levelCurrent.OnUpdate(); }
        }
        else if (input.GetMouseButtonUp(0))
        {
            _levelCurrent.OnMouseUp(new Vector3(posMouse, 0));
            _levelCurrent.OnUpdate();
        }
    }

    /// <summary>Stores the pointer in world units and answers whether it is over a touch zone of the mini-game.</summary>
    private bool PointerHits(out Vector3 world)
    {
        var screen = new Vector3(Engine.Input.MousePosition, 0);
        var p = _camera != null ? _camera.ScreenToWorldPoint(screen) : screen;
        posMouse = new Vector2(p.X, p.Y);
        world = new Vector3(posMouse, 0);
        return Engine.Physics.Raycast(posMouse, Vector2.Zero, RayDistance, layerZone) != null;
    }

    /// <summary>After a won step: the bar moves on and, when a step follows, it slides in after the between-step ad.</summary>
    public void SpawnLevel()
    {
        var play = Play;
        if (play != null) play.isCountDown = false;
        IndexStep++;
        int steps = dataStep?.dataLevels.Count ?? 0;
        play?.UIGameplayController?.RunValueInProgressBar(IndexStep);
        if (IndexStep >= steps) return;
        play?.UIGameplayController?.StopCountDown();
        var outgoing = _levelCurrent;
        var record = dataStep!.dataLevels[IndexStep];
        float width = GetSizeCam().X + 1f;
        if (!CreateStep(record, false)) return;
        DataLevel = record;
        animPlaying = true;
        _levelCurrent!.Transform.Position = Transform.Position + new Vector3(width, 0, 0);
        actionShowHint = ShowHintOfStepInPlay;
        Mode = _levelCurrent.NameMode;
        var incoming = _levelCurrent;
        Engine.Tweens.DelayedCall(StepAdDelaySeconds, () => ShowStepAd(() => Slide(outgoing, incoming, width)))
            .SetUpdate(true).SetLink(GameObject);
    }

    private static void ShowStepAd(Action then)
    {
        var ads = GameController.Instance?.AdmobAds;
        if (ads != null && GameData.CurrentLevelData is { } current) ads.ShowInterByNextStepInBrainMode(StepAdPlacement, current, then);
        else then();
    }

    private void Slide(BaseLevel? outgoing, BaseLevel incoming, float width)
    {
        if (_camera == null) { StepArrived(outgoing, incoming); return; }
        _camera.TweenOrthographicSize(incoming.SiZeCam, SlideSeconds).SetLink(GameObject);
        Transform.Position += new Vector3(width, 0, 0);
        _camera.Transform.TweenPositionX(_camera.Transform.Position.X + width, SlideSeconds).SetLink(GameObject)
            .OnComplete(() => StepArrived(outgoing, incoming));
    }

    private void StepArrived(BaseLevel? outgoing, BaseLevel incoming)
    {
        if (Play is { } play) play.isCountDown = true;
        if (outgoing != null) Destroy(outgoing.GameObject);
        animPlaying = false;
        Play?.UIGameplayController?.AddTime();
        if (incoming.IsDestroyed) return;
        incoming.ShowHintAction();
        incoming.OnChangTimeline();
    }

    /// <summary>A revive of a lost step: the step in play is made again from its start, with no tutorial.</summary>
    public virtual void ResumeLevel()
    {
        if (_levelCurrent == null) return;
        animPlaying = true;
        Destroy(_levelCurrent.GameObject);
        _levelCurrent = null;
        DataLevel = dataStep != null && IndexStep < dataStep.dataLevels.Count ? dataStep.dataLevels[IndexStep] : null;
        ManagerPool.DespawnAllKey(ContentPool.GetKey(ItemID.Fx_DN));
        if (DataLevel == null) return;
        if (!CreateStep(DataLevel, true)) return;
        SetCameraSize(_levelCurrent!.SiZeCam);
        animPlaying = false;
    }

    // ---- the standalone scene's step timers (the gameplay scene's countdown is the HUD's) ----

    /// <summary>The step timer: 180 s from now, ending the step as timed out (opening nothing) unless it ends first.</summary>
    public IEnumerator IE_GamePlaying()
    {
        isTimeOut = false;
        timeStart = 0;
        return StepTimer(_levelCurrent, PlayingSeconds);
    }

    /// <summary>Once the step timer has run out: the step resumes with 120 s more.</summary>
    public void MoreTime()
    {
        if (isTimeOut) StartRoutine(IE_GamePlayingMoreTime());
    }

    public IEnumerator IE_GamePlayingMoreTime()
    {
        // The elapsed time starts again, or the extra time would be over before it began.
        isTimeOut = false;
        timeStart = 0;
        _levelCurrent?.ResumeLevel();
        return StepTimer(_levelCurrent, MoreTimeSeconds);
    }

    /// <summary>Times the step in play when it starts: a won step's successor, already in place, is not timed by it.</summary>
    private IEnumerator StepTimer(BaseLevel? step, float duration)
    {
        while (step is { EndLevel: false, IsDestroyed: false })
        {
            GameEvent.OnShowTime.Invoke(timeStart, duration);
            if (timeStart >= duration)
            {
                isTimeOut = true;
                step.OnEndlevel(false, true, 0);
                yield break;
            }
            yield return null;
        }
    }
}
