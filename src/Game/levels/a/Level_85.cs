using System.Collections;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Borvex;

/// <summary>
/// Find the things the rings stand for. The scene's targets report each find (<see cref="Step"/>) and fill their
/// ring (<see cref="ShowCircleAnwser"/>); the counter shows "found/total" and the last find wins a second later. A
/// tap on an empty place moves the level's one wrong mark there; the trap's tap empties the rings and loses.
/// </summary>
public class Level_85 : BaseLevel, IContentRules
{
    public const string CounterFormat = "{0}/{1}";
    public const float RingFillSeconds = 1.5f;
    public const float WinWaitSeconds = 1f;
    public const float WinDelaySeconds = 1.5f;
    public const float WrongPunchSeconds = 0.5f;
    /// <summary>The wrong mark stands this share of a tenth of the camera's half height above the touch.</summary>
    public const float WrongRise = 0.58f;

    [NonSerialized] public int AllSteptoWin;
    public Image[] CircleAnswerImages = [];
    public Text? CountItemText;
    [NonSerialized] public int _fullStep;
    public List<GameObject> wrongPrefabs = new();

    // A find switches its collider off in the pointer events, before the empty-tap test of the same frame looks.
    [NonSerialized] private int _findFrame = -1;

    public IEnumerable<ContentRule> ContentRules()
    {
        yield return ContentRule.CountAtLeast(nameof(CircleAnswerImages), CircleAnswerImages.Length, 1, "the level is won when every ring's thing is found");
        yield return ContentRule.CountAtLeast(nameof(wrongPrefabs), wrongPrefabs.Count, 1, "an empty tap moves the first wrong mark");
        yield return ContentRule.CountEquals(nameof(HintDataItems), HintDataItems.Length, CircleAnswerImages.Length, "the step counter counts one hint line per ring");
    }

    public override void InitLevel()
    {
        base.InitLevel();
        AllSteptoWin = 0;
        _fullStep = CircleAnswerImages.Length;
        ShowCount();
        foreach (var ring in CircleAnswerImages)
            if (ring != null) ring.FillAmount = 0f;
    }

    /// <summary>The base end action, then the record's own scene events (the find, its ring, or the trap).</summary>
    public override Action GetEndCallbackByID(int id)
    {
        var action = base.GetEndCallbackByID(id);
        return () =>
        {
            _findFrame = Engine.Time.FrameCount;
            action();
            if (BaseItemTargetInfos is { } records && id >= 0 && id < records.Length) records[id]?.UnityEvent?.Invoke();
        };
    }

    /// <summary>One more thing found; the last one wins a second later. The counter never shows more than the total.</summary>
    [Bindable]
    public void Step()
    {
        AllSteptoWin++;
        Engine.Log.Info($"AllSteptoWin: {AllSteptoWin}");
        if (AllSteptoWin == _fullStep) Win();
        if (AllSteptoWin <= _fullStep) ShowCount();
    }

    [Bindable]
    public void ShowCircleAnwser(int index)
    {
        if (index < 0 || index >= CircleAnswerImages.Length || CircleAnswerImages[index] is not { } ring) return;
        Engine.Tweens.Kill(ring);
        ring.TweenFill(1f, RingFillSeconds).SetLink(GameObject);
    }

    /// <summary>The delayed win: a second in game time, then the win road.</summary>
    [Bindable]
    public void Win() => StartRoutine(WinAfterWait());

    private IEnumerator WinAfterWait()
    {
        yield return new WaitForSeconds(WinWaitSeconds);
        OnWin(WinDelaySeconds);
    }

    /// <summary>The trap: every ring empties, then the level is lost.</summary>
    [Bindable]
    public void Lose()
    {
        foreach (var ring in CircleAnswerImages)
        {
            if (ring == null) continue;
            Engine.Tweens.Kill(ring);
            ring.FillAmount = 0f;
        }
        GameplayController.Instance?.GameLose(2, true, 180);
    }

    private void ShowCount()
    {
        if (CountItemText != null) CountItemText.Value = string.Format(CounterFormat, AllSteptoWin, _fullStep);
    }

    /// <summary>A touch going down on no collider (nor on a thing it has just found), in play and not over the HUD, moves the wrong mark there.</summary>
    protected override void Update()
    {
        var play = GameplayController.Instance;
        if (play is not { isPlayingGame: true, isPopupShowing: false } || _findFrame == Engine.Time.FrameCount) return;
        var input = Engine.Input;
        if (input.TouchCount == 0) return;
        var touch = input.GetTouch(0);
        if (touch.Phase != TouchPhase.Began || Utils.IsPointerOverUIObject(touch.FingerId)) return;
        if (FindTouches.WorldPoint(touch.Position) is not { } point || Engine.Physics.OverlapPoint(point) != null) return;
        ShowWrong(point);
    }

    private void ShowWrong(Vector2 point)
    {
        if (wrongPrefabs.Count == 0 || wrongPrefabs[0] is not { } mark) return;
        float rise = (Camera.Main?.OrthographicSize ?? 0f) / 10f * WrongRise;
        var t = mark.Transform;
        Engine.Tweens.Kill(t);
        t.Position = new Vector3(point.X, point.Y + rise, 0);
        t.PunchPosition(new Vector3(0.08f, 0, 0.08f), WrongPunchSeconds, 10, 1f).SetEase(Ease.InBack).SetLink(GameObject)
            .OnComplete(() => t.Position = new Vector3(GameScene.ParkedAt, GameScene.ParkedAt, 0));
    }
}
