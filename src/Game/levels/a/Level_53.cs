using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Borvex;

/// <summary>
/// Find the hidden things in a picture wider than the screen. The level reads the finger itself: a touch that
/// begins on the picture drags it sideways (within ±<see cref="PanLimit"/>), and one that lifts within
/// <see cref="TapSlop"/> of where it began is a tap: on a hidden thing it is found (faded in, its collider off), on
/// the picture it shows the wrong mark. The hint slides the picture until the next thing is mid-screen.
/// </summary>
public class Level_53 : BaseLevel, IContentRules
{
    public const float PanLimit = 3.6f;
    public const float TapSlop = 0.1f;
    public const float HintSlideSeconds = 0.3f;
    public const float FadeSeconds = 0.5f;
    public const float WinDelaySeconds = 1.5f;

    [NonSerialized] public int countActive;
    [NonSerialized] public int ItemLeng;
    public BaseItemTargetInfo[] itemTargetInfos = [];
    [NonSerialized] public bool isHinting;
    public bool isMouseDown;
    [NonSerialized] public Vector3 levelChildOriginPos;
    [NonSerialized] public Vector3 originInput;
    public Transform? levelChildTrans;
    [NonSerialized] public bool canMove;

    private static GameplayController? Play => GameplayController.Instance;

    private static GameScene? Stage => Play?.GameScene;

    /// <summary>A step at each tap on a thing, one thing each.</summary>
    public override int? StepsToWin => itemTargetInfos.Length;

    public IEnumerable<ContentRule> ContentRules()
    {
        yield return ContentRule.CountAtLeast(nameof(itemTargetInfos), itemTargetInfos.Length, 1, "the level is won when every listed thing is found");
        yield return ContentRule.CountEquals(nameof(itemTargetInfos) + " with a target id other than 0", FindTouches.NotCounting(itemTargetInfos), 0,
            "such a thing is marked found without counting and keeps its collider, so it counts a step at every tap and the level is never won");
    }

    public override void InitLevel()
    {
        base.InitLevel();
        ItemLeng = itemTargetInfos.Length;
    }

    public override BaseItemTargetInfo GetItemNotActived() => FindTouches.FirstUnfound(itemTargetInfos);

    /// <summary>The centre of the next unfound thing's collider.</summary>
    public Vector3 GetHintPos() => GetItemNotActived().BaseItemTarget is { } target ? FindTouches.ColliderCentre(target) : Vector3.Zero;

    /// <summary>Slides the picture so the next thing stands at the camera's x, then hands the stage that point (not clamped to the pan limits).</summary>
    public override void CallHintFindPeople(Action<Vector3> callBack)
    {
        if (levelChildTrans == null || Camera.Main is not { } camera || GetItemNotActived().BaseItemTarget == null) return;
        isHinting = true;
        var point = GetHintPos();
        float cameraX = camera.Transform.Position.X;
        levelChildTrans.TweenPositionX(levelChildTrans.Position.X + cameraX - point.X, HintSlideSeconds).SetEase(Ease.Flash).SetLink(GameObject)
            .OnComplete(() =>
            {
                callBack(new Vector3(cameraX, point.Y, point.Z));
                isHinting = false;
            });
    }

    protected override void Update()
    {
        var play = Play;
        if (countActive >= itemTargetInfos.Length || isHinting || play is not { isPlayingGame: true, isPopupShowing: false }) return;
        var input = Engine.Input;
        if (input.TouchCount == 0 || levelChildTrans == null) return;
        var touch = input.GetTouch(0);
        if (FindTouches.WorldPoint(touch.Position) is not { } point) return;
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                // A touch on the HUD, or on nothing of the picture, neither pans nor taps.
                canMove = !Utils.IsPointerOverUIObject(touch.FingerId) && FindTouches.HitsAt(Engine, point).Count > 0;
                if (!canMove) return;
                originInput = new Vector3(point, 0);
                levelChildOriginPos = levelChildTrans.LocalPosition;
                break;
            case TouchPhase.Moved when canMove:
                Stage?.DeactiveHint(true);
                float scale = levelChildTrans.Parent?.LossyScale.X is > 0 and var s ? s : 1f;
                float x = Math.Clamp(levelChildOriginPos.X + (point.X - originInput.X) / scale, -PanLimit, PanLimit);
                var local = levelChildTrans.LocalPosition;
                levelChildTrans.LocalPosition = new Vector3(x, local.Y, local.Z);
                break;
            case TouchPhase.Ended when canMove:
                canMove = false;
                if (MathF.Abs(point.X - originInput.X) <= TapSlop) Tap(point);
                break;
        }
    }

    private void Tap(Vector2 point)
    {
        var hits = FindTouches.HitsAt(Engine, point);
        var at = new Vector3(point, 0);
        if (FindTouches.FirstOn<BaseItemTarget>(hits) is { } target)
        {
            OnCompleteStep();
            Stage?.DeactiveHint(true);
            ClickObjectByID(target, at);
        }
        else if (hits.Count > 0) Stage?.ShowWrong(at);
    }

    /// <summary>A tapped thing is marked found; only a thing with target id 0 counts (faded in, its collider off, the correct feedback).</summary>
    public void ClickObjectByID(BaseItemTarget baseItemTarget, Vector3 tapPos)
    {
        baseItemTarget.IsActive = true;
        if (baseItemTarget.id == 0)
        {
            countActive++;
            ItemLeng--;
            FindTouches.ShowFound(baseItemTarget, FadeSeconds);
            Stage?.TapTrue(tapPos);
        }
        if (countActive >= itemTargetInfos.Length) OnWin(WinDelaySeconds);
    }
}
