using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Tweening;

namespace Borvex;

/// <summary>
/// Find the hidden things with three hearts. The level reads the finger itself (the ray-cast router is off, or it
/// would complete the tap-fade things a second time): a lifted touch on a hidden thing finds it, one on the tap
/// catcher behind the picture or anything else costs a heart and shows the wrong mark; the third lost heart loses
/// half a second later, and a find in that half second that wins comes first.
/// </summary>
public class Level_96 : BaseLevel, IContentRules
{
    public const float FadeSeconds = 0.5f;
    public const float WinDelaySeconds = 1.5f;
    public const float LoseAfterSeconds = 0.5f;

    [NonSerialized] public int countActive;
    public int idx_heart = 2;
    public BoxCollider2D? box;
    public List<Transform> Hearts = new();
    public BaseItemTargetInfo[] itemTargetInfos = [];
    [NonSerialized] public bool isHinting;

    [NonSerialized] private bool _touchOverHud;
    [NonSerialized] private ItemRayCastManager? _routerSwitchedOff;

    private static GameplayController? Play => GameplayController.Instance;

    private static GameScene? Stage => Play?.GameScene;

    public override int? StepsToWin => itemTargetInfos.Length;

    public IEnumerable<ContentRule> ContentRules()
    {
        yield return ContentRule.CountAtLeast(nameof(itemTargetInfos), itemTargetInfos.Length, 1, "the level is won when every listed thing is found");
        yield return ContentRule.CountEquals(nameof(itemTargetInfos) + " with a target id other than 0", FindTouches.NotCounting(itemTargetInfos), 0,
            "such a thing is marked found without counting, so the level is never won");
        yield return ContentRule.CountEquals(nameof(Hearts), Hearts.Count, idx_heart + 1, "the first miss takes the heart at idx_heart and the level loses when none is left");
    }

    public override void InitLevel()
    {
        base.InitLevel();
        if (box != null) box.Enabled = false;
        // This level judges its own taps: the router would click the tap-fade things and run their completion too.
        if (Play?.ItemRayCastManager is { Enabled: true } router)
        {
            router.Enabled = false;
            _routerSwitchedOff = router;
        }
    }

    protected override void OnLevelDestroyed()
    {
        if (_routerSwitchedOff != null) _routerSwitchedOff.Enabled = true;
    }

    public override BaseItemTargetInfo GetItemNotActived() => FindTouches.FirstUnfound(itemTargetInfos);

    public Vector3 GetHintPos() => GetItemNotActived().BaseItemTarget is { } target ? FindTouches.ColliderCentre(target) : Vector3.Zero;

    public override void CallHintFindPeople(Action<Vector3> callBack)
    {
        isHinting = true;
        callBack(GetHintPos());
        isHinting = false;
    }

    protected override void LateUpdate()
    {
        var play = Play;
        if (countActive >= itemTargetInfos.Length || isHinting || play is not { isPlayingGame: true, isPopupShowing: false }) return;
        var input = Engine.Input;
        if (input.TouchCount == 0) return;
        var touch = input.GetTouch(0);
        // A finger on the HUD's buttons is no tap on the picture: it costs no heart.
        if (touch.Phase == TouchPhase.Began) _touchOverHud = Utils.IsPointerOverUIObject(touch.FingerId);
        if (_touchOverHud) return;
        if (box != null) box.Enabled = true;
        if (touch.Phase != TouchPhase.Ended) return;
        if (FindTouches.WorldPoint(touch.Position) is { } point)
        {
            var hits = FindTouches.HitsAt(Engine, point);
            var at = new Vector3(point, 0);
            if (FindTouches.FirstOn<TapFade_UseRayCast_ItemTarget>(hits) is { } thing)
            {
                Stage?.DeactiveHint(true);
                ClickObjectByID(thing, at);
            }
            else if (hits.Count > 0)
            {
                LoseHeart();
                Stage?.ShowWrong(at);
            }
        }
        if (box != null) box.Enabled = false;
    }

    /// <summary>The next heart goes; the last one schedules the loss. With none left a miss only shows its mark.</summary>
    private void LoseHeart()
    {
        if (idx_heart < 0) return;
        if (idx_heart < Hearts.Count && Hearts[idx_heart] != null) Hearts[idx_heart].GameObject.SetActive(false);
        idx_heart--;
        if (idx_heart < 0)
            Engine.Tweens.DelayedCall(LoseAfterSeconds, () => Play?.GameLose(2, true, 180)).SetLink(GameObject);
    }

    /// <summary>A tapped thing is marked found; only a thing with target id 0 counts (a step, faded in, its collider off, a star burst).</summary>
    public void ClickObjectByID(BaseItemTarget baseItemTarget, Vector3 tapPos)
    {
        baseItemTarget.IsActive = true;
        if (baseItemTarget.id == 0)
        {
            OnCompleteStep();
            countActive++;
            FindTouches.ShowFound(baseItemTarget, FadeSeconds);
            Stage?.ShowStartParticle(new Vector2(tapPos.X, tapPos.Y));
        }
        if (countActive >= itemTargetInfos.Length) OnWin(WinDelaySeconds);
    }
}
