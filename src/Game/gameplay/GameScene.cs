using System.Numerics;
using Engine;
using Rudek;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Borvex;

/// <summary>
/// The level's stage in the gameplay scene: it fits the level's background between the HUD's bars and frames it,
/// pans a level wider than the screen, turns touches that hit nothing into wrong marks, shows the star burst of a
/// correct tap, and routes the HUD's hint button to the hint that suits the level's kind.
/// </summary>
public class GameScene : Behaviour
{
    public const float ParkedAt = 1000f;
    /// <summary>Canvas units added to the bottom bar of a river-crossing level, which keeps its boats clear of the buttons.</summary>
    public const float AcrossTheRiverExtraBottom = 120f;
    public const int PoolStartSize = 3;
    public const float HintPulseScale = 1.2f;
    public const float HintPulseSeconds = 0.5f;
    public const int AttachedHintSortingOrder = 200;
    /// <summary>The children of a place's background that continue it above and below its core.</summary>
    public const string BleedTopName = "BleedTop", BleedBottomName = "BleedBottom";

    public Transform? LevelParentTrans;
    [NonSerialized] public Transform? LevelChildTrans;
    [NonSerialized] public SpriteRenderer? BG;
    [NonSerialized] public SpriteRenderer? BGBig;
    public RectTransform? TopRect, BotRect;
    public RectTransform? CanvasRect;
    public Transform? BorderGroup;
    public Transform? BL, BR, BT, BB;
    public Wrong? Wrong;
    [NonSerialized] public List<Wrong> Wrongs = new();
    public GameObject? WrongPoll;
    public GameObject? StarParticle;
    [NonSerialized] public List<GameObject> StarParticles = new();
    public GameObject? StarParticlePoll;
    [NonSerialized] public BaseLevel? LevelCurrent;
    [NonSerialized] public bool IsCanGetMouse;
    [NonSerialized] public bool IsTapTrue;
    private int _lastWrongFrame = -1;
    private Vector2 _lastWrongPoint;
    [NonSerialized] public bool IsHinting;
    [NonSerialized] public bool IsTouchOverUIObject;
    [NonSerialized] public bool IsMouseDown, IsTapObject;
    [NonSerialized] public Vector2 AreaObjectMoveX, AreaObjectMoveY;
    [NonSerialized] public Vector2 SizeObjectMove;
    [NonSerialized] public float TSizeObject;
    [NonSerialized] public Vector3 VecT;
    public Transform? HintObjectFind;
    public SpriteRenderer? HintObjectFindSpr;

    private LevelType _levelType;

    /// <summary>The level's kind as the stage took it at <see cref="Init"/>; hint routing reads this copy.</summary>
    public LevelType LevelType { get => _levelType; set => _levelType = value; }

    private static GameplayController? Play => GameplayController.Instance;

    private static bool InPlay => Play?.isPlayingGame == true;

    public void Init(BaseLevel levelCurrent)
    {
        LevelCurrent = levelCurrent;
        SetLevelInfoDefault();
        InitPoolWrong();
        InitStarParticlePool();
    }

    // ---- taking and fitting the level ----

    private void SetLevelInfoDefault()
    {
        var level = LevelCurrent!;
        LevelChildTrans = level.Transform;
        BG = level.BG;
        if (level.IsLevelMove)
        {
            BGBig = level.BGBig;
            IsCanGetMouse = true;
        }
        LevelType = level.LevelType;
        if (LevelType == LevelType.FindItem) IsCanGetMouse = true;
        GetSizeBotTop();
    }

    /// <summary>
    /// Scales the holder so the background fills the screen's width, or the free height between the bars when
    /// that is smaller, centres it in the free height and puts the four border pieces around it.
    /// </summary>
    public void GetSizeBotTop()
    {
        var camera = Camera.Main;
        if (camera == null || BG == null || LevelParentTrans == null || LevelChildTrans == null) return;
        float camH = 2f * camera.OrthographicSize;
        float camW = camH * camera.Aspect;
        var bgSize = BG.Bounds.Size;
        float bgW = bgSize.X, bgH = bgSize.Y;
        if (bgW <= 0 || bgH <= 0) return;
        float extra = Play?.currentLevel?.LevelType == LevelType.AcrossTheRiver ? AcrossTheRiverExtraBottom : 0f;
        float canvasH = CanvasRect?.Size.Y ?? 0f;
        float topH = TopRect?.Size.Y ?? 0f;
        float botH = BotRect?.Size.Y ?? 0f;
        float botY = BotRect?.AnchoredPosition.Y ?? 0f;
        bool scales = !LevelCurrent!.IsNotScaleLevel;

        float sW = camW / bgW;
        if (scales) LevelParentTrans.LocalScale = new Vector3(sW, sW, sW);
        float top = canvasH > 0 ? camH * topH / canvasH : 0f;
        float bottom = canvasH > 0 ? camH * (extra + botH + botY) / canvasH : 0f;
        float avail = camH - bottom - top;
        float s = MathF.Min(sW, avail / bgH);
        float y = (camH / 2f - avail / 2f - top) / s;
        LevelChildTrans.LocalPosition = new Vector3(BG.Transform.Position.X, y, 0f);
        if (scales) LevelParentTrans.LocalScale = new Vector3(s, s, s);
        LevelChildTrans.LocalScale = Vector3.One;
        PlaceBorders(bgW, bgH, y);
        if (LevelCurrent.IsLevelMove && BGBig != null)
        {
            GetInfoDefault();
            SetLeftLevel();
        }
    }

    private void PlaceBorders(float bgW, float bgH, float y)
    {
        if (BL != null && BR != null)
        {
            float x = bgW / 2f + BL.LocalScale.X / 2f;
            BL.LocalPosition = new Vector3(-x, BL.Position.Y, BL.Position.Z);
            BR.LocalPosition = new Vector3(x, BR.Position.Y, BR.Position.Z);
        }
        if (BT != null && BB != null)
        {
            // A place's continuation strips above and below the core show on taller screens: the frame starts beyond them.
            float above = StripHeight(BleedTopName), below = StripHeight(BleedBottomName);
            BT.LocalPosition = new Vector3(BT.Position.X, y + bgH / 2f + above + BT.LocalScale.Y / 2f, BT.Position.Z);
            BB.LocalPosition = new Vector3(BB.Position.X, y - bgH / 2f - below - BB.LocalScale.Y / 2f, BB.Position.Z);
        }
    }

    private float StripHeight(string name)
    {
        var strip = BG?.Transform.Find(name)?.GameObject.GetComponent<SpriteRenderer>();
        return strip != null && strip.GameObject.ActiveInHierarchy ? strip.Bounds.Size.Y : 0f;
    }

    private void GetInfoDefault()
    {
        SizeObjectMove = BGBig!.Bounds.Size;
        TSizeObject = (SizeObjectMove.X - BG!.Bounds.Size.X) / 2f;
    }

    /// <summary>A panned level starts at its left limit.</summary>
    private void SetLeftLevel()
    {
        var child = LevelChildTrans!;
        float holderScale = LevelParentTrans!.LocalScale.X;
        child.LocalPosition = new Vector3(-TSizeObject / holderScale, child.LocalPosition.Y, 0f);
    }

    public void HideBorderGroup()
    {
        BT?.GameObject.SetActive(false);
        BB?.GameObject.SetActive(false);
    }

    public SpriteRenderer? GetBG() => BG;

    public Transform? GetLevelTransform() => LevelParentTrans;

    public void ResetInfo()
    {
        if (LevelChildTrans != null) LevelChildTrans.LocalPosition = Vector3.Zero;
        if (LevelParentTrans != null) LevelParentTrans.LocalScale = Vector3.One;
    }

    // ---- touches ----

    public bool IsPointerOverUIObject(int fingerId) => Utils.IsPointerOverUIObject(fingerId);

    public bool IsPointerOverUIObject() => Utils.IsPointerOverUIObject();

    /// <summary>A touch that ends without a correct tap shows a wrong mark, unless it began over the HUD.</summary>
    protected override void Update()
    {
        if (!IsCanGetMouse || !InPlay || LevelCurrent == null || LevelCurrent.IsLevelMove) return;
        var input = Engine.Input;
        if (input.TouchCount == 0) return;
        var touch = input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began && IsPointerOverUIObject(touch.FingerId)) IsTouchOverUIObject = true;
        if (touch.Phase != TouchPhase.Ended) return;
        if (!IsTouchOverUIObject)
        {
            if (!IsTapTrue && Camera.Main is { } camera) ShowWrong(new Vector3(camera.ScreenToWorldPoint(touch.Position), 0f));
            IsTapTrue = false;
        }
        IsTouchOverUIObject = false;
    }

    /// <summary>Pans a wide level sideways: only the x follows a finger that pressed on the wide background.</summary>
    protected override void LateUpdate()
    {
        var play = Play;
        if (!IsCanGetMouse || play is not { isPlayingGame: true } || LevelCurrent is not { IsLevelMove: true } || BGBig == null) return;
        if (play.isDragingObject || IsPointerOverUIObject()) return;
        var input = Engine.Input;
        if (Camera.Main is not { } camera || LevelChildTrans == null) return;
        var pointer = camera.ScreenToWorldPoint(input.MousePosition);
        if (input.GetMouseButtonDown(0))
        {
            IsMouseDown = true;
            var centre = BGBig.Transform.Position;
            AreaObjectMoveX = new Vector2(centre.X - SizeObjectMove.X / 2f, centre.X + SizeObjectMove.X / 2f);
            AreaObjectMoveY = new Vector2(centre.Y - SizeObjectMove.Y / 2f, centre.Y + SizeObjectMove.Y / 2f);
            if (pointer.X >= AreaObjectMoveX.X && pointer.X <= AreaObjectMoveX.Y && pointer.Y >= AreaObjectMoveY.X && pointer.Y <= AreaObjectMoveY.Y)
            {
                IsTapObject = true;
                VecT = centre - new Vector3(pointer, 0f);
            }
        }
        else if (input.GetMouseButtonUp(0))
        {
            IsMouseDown = false;
            IsTapObject = false;
        }
        else if (IsMouseDown && IsTapObject)
        {
            float x = Math.Clamp(pointer.X + VecT.X, -TSizeObject, TSizeObject);
            LevelChildTrans.Position = new Vector3(x, LevelChildTrans.Position.Y, 0f);
        }
    }

    // ---- correct taps and wrong marks ----

    /// <summary>A correct tap at <paramref name="tapPos"/>: the correct sound, a success haptic and the star burst.</summary>
    public virtual void TapTrue(Vector3 tapPos)
    {
        if (!InPlay) return;
        IsTapTrue = true;
        if (GameController.Instance is { } root)
        {
            root.MusicManager?.PlayCorrectSound(0);
            if (root.UseProfile?.OnVibration == true) Haptics.Success();
        }
        ShowStartParticle(new Vector2(tapPos.X, tapPos.Y));
    }

    /// <summary>Marks the current touch as handled, so it shows no wrong mark.</summary>
    public virtual void TapTrue() => IsTapTrue = true;

    public virtual void ShowWrong(Vector3 pos)
    {
        // In a find level the stage and the ray-cast router both judge a miss when the touch ends: one touch, one
        // mark (and one wrong sound and event), not two on top of each other.
        var point = new Vector2(pos.X, pos.Y);
        if (Engine.Time.FrameCount == _lastWrongFrame && Vector2.DistanceSquared(point, _lastWrongPoint) < 1e-4f) return;
        _lastWrongFrame = Engine.Time.FrameCount;
        _lastWrongPoint = point;
        this.PostEvent(EventID.SHOWWRONG);
        if (Wrong == null || Wrongs.Count == 0)
        {
            Engine.Log.Info("No wrong-mark pool on the stage");
            return;
        }
        var mark = Wrongs.Find(w => w != null && !w.IsUsing);
        if (mark == null)
        {
            mark = NewWrong();
            Wrongs.Add(mark);
        }
        mark.Init(pos);
    }

    public void ShowStartParticle(Vector2 pos)
    {
        if (StarParticle == null) return;
        var star = StarParticles.Find(s => s != null && !s.ActiveSelf);
        if (star == null)
        {
            star = NewStar();
            StarParticles.Add(star);
        }
        float k = (Camera.Main?.OrthographicSize ?? 10f) / 10f * 0.5f;
        star.Transform.Position = new Vector3(pos.X, pos.Y, -1f);
        star.Transform.LocalScale = new Vector3(k, k, k);
        star.SetActive(true);
    }

    private void InitPoolWrong()
    {
        Wrongs.Clear();
        WrongPoll = PreparePoolParent(WrongPoll, "WrongPoll");
        if (Wrong == null) return;
        for (int i = 0; i < PoolStartSize; i++) Wrongs.Add(NewWrong());
    }

    private void InitStarParticlePool()
    {
        StarParticles.Clear();
        StarParticlePoll = PreparePoolParent(StarParticlePoll, "StarParticlePool");
        if (StarParticle == null) return;
        for (int i = 0; i < PoolStartSize; i++) StarParticles.Add(NewStar());
    }

    private static GameObject PreparePoolParent(GameObject? parent, string name)
    {
        if (parent == null) return new GameObject(name);
        for (int i = parent.Transform.ChildCount - 1; i >= 0; i--) Destroy(parent.Transform.GetChild(i).GameObject);
        return parent;
    }

    private Wrong NewWrong()
    {
        var mark = Instantiate(Wrong!, WrongPoll!.Transform);
        mark.GameObject.SetActive(true);
        mark.Park();
        return mark;
    }

    private GameObject NewStar()
    {
        var star = Instantiate(StarParticle!, StarParticlePoll!.Transform);
        star.SetActive(false);
        return star;
    }

    // ---- hints ----

    /// <summary>
    /// Whether a hint now would show the player anything; the HUD asks before it charges for one. Not while a hint
    /// is on show, not for a river crossing without hint text (an empty key: its steps are over), and not for a find
    /// level with nothing left to point at.
    /// </summary>
    public virtual bool CanShowHint()
    {
        var level = LevelCurrent;
        if (level == null || IsHinting) return false;
        return LevelType switch
        {
            LevelType.AcrossTheRiver => level is IHintContent content && !string.IsNullOrEmpty(content.GetHintKeyLocalize()),
            LevelType.FindItem => FirstFindTarget(level) != null,
            LevelType.FindPeople or LevelType.FindPeople_2 => HasUnfound(level),
            LevelType.DragAndZoom => level is IHintFindObject objects ? objects.HasObjectsHint : FirstFindTarget(level) != null,
            LevelType.Move => LevelPreview() != null,
            _ => true,
        };
    }

    /// <summary>The picture of the level in play, which a moving level's hint shows; none outside the catalogue.</summary>
    private static SpriteLoadState? LevelPreview()
    {
        var mode = GameData.CurrentLevelData?.Mode ?? LevelMode.NORMAL;
        return GameController.Instance?.LevelDataController?.GetLevelDataByLevelShow(GameData.ShowLevelCurrent, mode)?.PreviewSpriteLoadState;
    }

    /// <summary>Whether a target of the level is still to be found; with none the level's first-unfound record is empty.</summary>
    private static bool HasUnfound(BaseLevel level) => level.GetItemNotActived().BaseItemTarget != null;

    private static ITargetFind? FirstFindTarget(BaseLevel level) => level.GetItemNotActived().BaseItemTarget as ITargetFind;

    public virtual void CallHint()
    {
        var level = LevelCurrent;
        if (IsHinting || level == null) return;
        IsHinting = true;
        if (!ShowHintByKind(level))
        {
            IsHinting = false;
            return;
        }
        if (!DailyQuestDataHandler.GetDoneQuest(DailyQuest.DailyQuestEnum.UseHint))
            DailyQuestDataHandler.DailyQuestStatus.IncreaseDailyQuestStatus(DailyQuest.DailyQuestEnum.UseHint, 1);
    }

    /// <summary>The hint of the stage's kind; false when the kind has nothing to show here (or is unknown).</summary>
    private bool ShowHintByKind(BaseLevel level)
    {
        switch (LevelType)
        {
            case LevelType.Normal or LevelType.CountItem or LevelType.LeftOrRight or LevelType.Conversation or LevelType.StringHint:
                HintPopup.Setup(level.HintContentALL)?.Show();
                return true;
            case LevelType.FindItem:
                if (FirstFindTarget(level) is not { } find) return false;
                CallHintFind(find);
                return true;
            case LevelType.AcrossTheRiver:
                if (level is not IHintContent content || string.IsNullOrEmpty(content.GetHintKeyLocalize())) return false;
                HintPopup.Setup(LocalizedTexts.GetText(content.GetHintKeyLocalize()))?.Show();
                return true;
            case LevelType.FindPeople or LevelType.FindPeople_2:
                if (!HasUnfound(level)) return false;
                level.CallHintFindPeople(point => CallHintFind(point));
                return true;
            case LevelType.Move:
                if (LevelPreview() is not { } preview) return false;
                HintPopup.Setup(preview)?.Show();
                return true;
            case LevelType.ClickFindSpriteHighlight:
                EventManager.RaiseShowSpriteHint();
                IsHinting = false;
                return true;
            case LevelType.DivivedPicture:
                EventManager.RaiseShowDragPictureHint();
                IsHinting = false;
                return true;
            case LevelType.DragMoveToDes:
                EventManager.RaiseShowHint();
                IsHinting = false;
                return true;
            case LevelType.DragAndZoom:
                if (level is IHintFindObject objects)
                {
                    var shown = objects.HasObjectsHint ? objects.GetObjectsHint() : [];
                    foreach (var o in shown) o?.SetActive(true);
                    IsHinting = false;
                    return shown.Length > 0;
                }
                if (FirstFindTarget(level) is not { } target) return false;
                var hinted = target.GetTransHint();
                DragAndZoom2.Instance?.MoveToTarget(hinted.Position);
                CallHintFind(hinted);
                return true;
            default:
                Engine.Log.Error($"Hint: unknown level kind {(int)LevelType}", this);
                return false;
        }
    }

    /// <summary>Ends the hint on show; with <paramref name="isTypeFind"/> its markers go too.</summary>
    public virtual void DeactiveHint(bool isTypeFind = false)
    {
        if (!IsHinting) return;
        IsHinting = false;
        if (isTypeFind) DeactiveHintFind();
    }

    public void DeactiveHintFind()
    {
        var parked = new Vector3(ParkedAt, ParkedAt, ParkedAt);
        if (HintObjectFind != null)
        {
            Engine.Tweens.Kill(HintObjectFind);
            HintObjectFind.Position = parked;
        }
        if (HintObjectFindSpr != null)
        {
            Engine.Tweens.Kill(HintObjectFindSpr.Transform);
            HintObjectFindSpr.Transform.SetParent(Transform, false);
            HintObjectFindSpr.Transform.Position = parked;
        }
    }

    public void CallHintFind(ITargetFind target) => CallHintFind(target.GetTransHint().Position);

    public void CallHintFind(Vector3 hintPos)
    {
        if (HintObjectFind == null) return;
        HintObjectFind.Position = hintPos;
        Pulse(HintObjectFind);
    }

    /// <summary>The marker that rides on <paramref name="target"/>, drawn above the level.</summary>
    public void CallHintFind(Transform target)
    {
        if (HintObjectFindSpr == null) return;
        var marker = HintObjectFindSpr.Transform;
        marker.SetParent(target, false);
        HintObjectFindSpr.GameObject.SetActive(true);
        HintObjectFindSpr.SortingOrder = AttachedHintSortingOrder;
        marker.LocalPosition = Vector3.Zero;
        Pulse(marker);
    }

    private void Pulse(Transform marker)
    {
        marker.LocalScale = Vector3.One;
        Engine.Tweens.Kill(marker);
        marker.TweenScale(HintPulseScale, HintPulseSeconds).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetLink(marker.GameObject);
    }
}
