/*
 * Update turns the first touch into either a pan of levelChildTrans or a tap, and a tap that lands
 * on a target goes through Tap to ClickObjectByID, which acts by the target's id. Only id 0 raises
 * countActive; the phone and the wardrobe change the scene without counting. isOdering, isHinting
 * and a full countActive each make Update return early, so touches do nothing while the hand is
 * out, while a hint slides the room, or after the last find. The phone branch and OnOKButtonClick
 * are two halves of one sequence: the first sets isOdering, the second clears it.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Borvex;

/// <summary>
/// Find the seventeen hidden things of a room three screens wide. The level reads the finger itself: a touch that
/// begins on the room pans it sideways (within ±<see cref="PanLimit"/>); one that lifts within <see cref="TapSlop"/>
/// on x of where it began is a tap. The wardrobe opens on a boy and girls; the phone raises an ordering hand whose
/// OK button brings a delivery person through the door. The hint slides the room to the next thing, or, while the
/// hand is up, points at its OK button.
/// </summary>
public class Level_12 : BaseLevel, IContentRules
{
    public const float PanLimit = 10f;
    public const float TapSlop = 0.1f;
    public const float HintSlideSeconds = 0.3f;
    public const float FadeSeconds = 0.5f;
    public const float HandSeconds = 0.5f;
    public const float WinDelaySeconds = 1.5f;
    public const int WardrobeId = 1;
    public const int PhoneId = 2;

    /// <summary>The hand's anchored y on the level's canvas while up, and while away below the screen.</summary>
    public const float HandShownY = 0f;
    public const float HandHiddenY = -100f;

    public Canvas? levelCanvas;
    public GameObject? closedWardrobe;
    public GameObject? openedWardrobe;
    public GameObject? boy;
    public GameObject? girls;
    public RectTransform? handRect;
    public Button? okButton;
    public GameObject? closedDoor;
    public GameObject? openedDoor;
    public GameObject? shipper;
    public SpriteRenderer? completePicture;
    public BaseItemTargetInfo[] itemTargetInfos = [];
    public int countActiveMax = 17;
    [NonSerialized] public int countActive;
    /// <summary>
    /// True from the tap on the phone until the hand has finished sliding away after OK, not just
    /// while it is fully up.
    /// </summary>
    [NonSerialized] public bool isOdering;
    [NonSerialized] public bool isHinting;
    [NonSerialized] public Vector3 levelChildOriginPos;
    /// <summary>
    /// World point where the current touch began; with levelChildOriginPos it fixes the reference
    /// for the whole drag, so both are written together.
    /// </summary>
    [NonSerialized] public Vector3 originInput;
    public Transform? levelChildTrans;
    /// <summary>
    /// Set when a touch begins on the room and cleared when it ends; the move and end phases are
    /// ignored without it.
    /// </summary>
    [NonSerialized] public bool canMove;

    private static GameScene? Stage => GameplayController.Instance?.GameScene;

    public override int? StepsToWin => countActiveMax;

    public IEnumerable<ContentRule> ContentRules()
    {
        yield return ContentRule.CountEquals(nameof(itemTargetInfos), itemTargetInfos.Length, countActiveMax, "the hint walks these records and the level is won at countActiveMax finds");
        yield return ContentRule.CountEquals(nameof(itemTargetInfos) + " with a target id other than 0", FindTouches.NotCounting(itemTargetInfos), 0,
            "only hidden things (id 0) count toward the win");
    }

    public override void InitLevel()
    {
        base.InitLevel();
        SetUp();
    }

    public void SetUp()
    {
        if (handRect != null) handRect.AnchoredPosition = handRect.AnchoredPosition with { Y = HandHiddenY };
    }

    public override BaseItemTargetInfo GetItemNotActived() => FindTouches.FirstUnfound(itemTargetInfos);

    public override void CallHintFindPeople(Action<Vector3> callBack)
    {
        if (isOdering)
        {
            if (okButton != null) callBack(okButton.Transform.Position);
            return;
        }
        if (levelChildTrans == null || Camera.Main is not { } camera || GetItemNotActived().BaseItemTarget is not { } target) return;
        // Raised only after the checks above, because nothing but the tween's completion lowers it
        // again.
        isHinting = true;
        var point = FindTouches.ColliderCentre(target);
        float cameraX = camera.Transform.Position.X;
        // Shifting the room by cameraX - point.X brings the target under the camera: with the room
        // at 2, the target at 7 and the camera at 0, the room goes to -5 and the target to 0.
        levelChildTrans.TweenPositionX(levelChildTrans.Position.X + cameraX - point.X, HintSlideSeconds).SetEase(Ease.Flash).SetLink(GameObject)
            .OnComplete(() =>
            {
                // The point was measured before the slide, so its x is replaced by the camera's; a
                // sideways slide leaves y and z as they were.
                callBack(new Vector3(cameraX, point.Y, point.Z));
                isHinting = false;
            });
    }

    protected override void Update()
    {
        var play = GameplayController.Instance;
        if (isOdering || countActive >= countActiveMax || isHinting || play is not { isPlayingGame: true, isPopupShowing: false }) return;
        var input = Engine.Input;
        if (input.TouchCount == 0 || levelChildTrans == null) return;
        var touch = input.GetTouch(0);
        if (FindTouches.WorldPoint(touch.Position) is not { } point) return;
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                // A press on the HUD (the hint, the OK button) neither pans nor taps the room behind it.
                canMove = !Utils.IsPointerOverUIObject(touch.FingerId) && FindTouches.HitsAt(Engine, point).Count > 0;
                if (!canMove) return;
                originInput = new Vector3(point, 0);
                levelChildOriginPos = levelChildTrans.Position;
                break;
            case TouchPhase.Moved when canMove:
                Stage?.DeactiveHint(true);
                // Measured from the start of the drag, not from the last frame, so clamping builds
                // up no drift: a room that began at 8 with the finger going from 1 to 5 would
                // reach 12 and stops at 10.
                float x = Math.Clamp(levelChildOriginPos.X + point.X - originInput.X, -PanLimit, PanLimit);
                levelChildTrans.Position = levelChildOriginPos with { X = x };
                break;
            case TouchPhase.Ended when canMove:
                canMove = false;
                // Compares only the start and end x, so a finger that wanders and comes back still
                // taps: from 2.00 to 2.08 is a tap, to 2.30 is not.
                if (MathF.Abs(point.X - originInput.X) <= TapSlop) Tap(point);
                break;
        }
    }

    private void Tap(Vector2 point)
    {
        // Looks up the colliders afresh at the lifting point; a target among them wins, other
        // colliders alone count as a wrong tap, and an empty spot does nothing.
        var hits = FindTouches.HitsAt(Engine, point);
        var at = new Vector3(point, 0);
        if (FindTouches.FirstOn<BaseItemTarget>(hits) is { } target)
        {
            Stage?.DeactiveHint(true);
            ClickObjectByID(target, at);
        }
        else if (hits.Count > 0) Stage?.ShowWrong(at);
    }

    public void ClickObjectByID(BaseItemTarget baseItemTarget, Vector3 tapPos)
    {
        baseItemTarget.IsActive = true;
        switch (baseItemTarget.id)
        {
            case PhoneId:
                baseItemTarget.GameObject.SetActive(false);
                // Set before the tween starts, so the room stops taking touches at once.
                isOdering = true;
                // The button gets its listener only when the hand has arrived, so a press during
                // the rise does not run OnOKButtonClick.
                handRect?.TweenAnchoredPositionY(HandShownY, HandSeconds).SetLink(GameObject)
                    .OnComplete(() => okButton?.OnClick.AddListener(OnOKButtonClick));
                break;
            case WardrobeId:
                closedWardrobe?.SetActive(false);
                openedWardrobe?.SetActive(true);
                boy?.SetActive(true);
                girls?.SetActive(true);
                // With its colliders off, the opened wardrobe no longer catches taps.
                foreach (var collider in baseItemTarget.GetComponents<Engine.Physics.Collider2D>()) collider.Enabled = false;
                break;
            case 0:
                OnCompleteStep();
                countActive++;
                FindTouches.ShowFound(baseItemTarget, FadeSeconds);
                Stage?.TapTrue(tapPos);
                break;
        }
        // With a maximum of 17, the sixteenth find returns here and the seventeenth goes on to the
        // win.
        if (countActive < countActiveMax) return;
        completePicture?.TweenAlpha(1f, FadeSeconds).SetEase(Ease.InOutQuad).SetLink(GameObject);
        OnWin(WinDelaySeconds);
    }

    public void OnOKButtonClick()
    {
        // Removed first, so a second press while the hand goes down cannot start the delivery
        // again.
        okButton?.OnClick.RemoveListener(OnOKButtonClick);
        Stage?.DeactiveHint(true);
        handRect?.TweenAnchoredPositionY(HandHiddenY, HandSeconds).SetLink(GameObject).OnComplete(() =>
        {
            isOdering = false;
            closedDoor?.SetActive(false);
            openedDoor?.SetActive(true);
            shipper?.SetActive(true);
        });
    }
}
