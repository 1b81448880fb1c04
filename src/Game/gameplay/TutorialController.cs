using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Tweening;

namespace Borvex;

/// <summary>
/// The first-time help of the gameplay scene: on the level with id "0" a dark mask with a hole over the first
/// target and a bobbing arrow, and on two drag levels a looping hand that shows the drag. Each runs until the
/// player has made its gesture once; a preference then keeps it from showing again.
/// </summary>
public class TutorialController : Behaviour
{
    public const string TapTutorialKey = "0";
    public const string DragTutorialKey = "1";
    public const string TetDragTutorialKey = "Tet_1";
    public const float ArrowAbove = 0.8f;
    public const float ArrowBob = 0.1f;
    public const float ArrowBobSeconds = 0.5f;

    public GameObject? MaskTut;
    public GameObject? Fint_Tut_Object;
    public Circle_Mask? Circle_Mask;
    public Transform? HintObjectFind;
    public GameObject? Arow;
    public GameObject? Drag_Tut_Object;
    public Transform? Hand1, Hand2;
    [NonSerialized] public Sequence? HandSequence;

    /// <summary>The tap tutorial, for the level with id "0" until it is done: only the hole takes the tap.</summary>
    public virtual void Init(string levelID)
    {
        if (levelID != TapTutorialKey || GameData.GetCompleteTutLevel(TapTutorialKey)) return;
        var target = GameplayController.Instance?.currentLevel?.GetItemNotActived().BaseItemTarget;
        if (target == null) return;
        MaskTut?.SetActive(true);
        Fint_Tut_Object?.SetActive(true);
        var box = target.Box2D ?? target.GetComponent<BoxCollider2D>();
        if (box != null) box.Enabled = false;
        var at = target.Transform.Position;
        if (Circle_Mask != null) Circle_Mask.Transform.Position = at;
        if (Arow != null)
        {
            var arrow = Arow.Transform;
            Engine.Tweens.Kill(arrow);
            arrow.Position = at + new Vector3(0f, ArrowAbove, 0f);
            arrow.TweenPositionY(arrow.Position.Y - ArrowBob, ArrowBobSeconds).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetLink(Arow);
        }
        Circle_Mask?.Init(() =>
        {
            target.CompleteTarget();
            Fint_Tut_Object?.SetActive(false);
            MaskTut?.SetActive(false);
            Arow?.SetActive(false);
            GameData.SetCompleteTutLevel(TapTutorialKey, true);
        });
    }

    /// <summary>The drag tutorial "1": a hand presses at <paramref name="pos1"/> and drags to <paramref name="pos2"/>, looping.</summary>
    public void InitLevel2(Vector2 pos1, Vector2 pos2) => StartDragTutorial(DragTutorialKey, pos1, pos2);

    public void EndDragTut() => EndDragTutorial(DragTutorialKey);

    public void InitLevelTet1(Vector2 pos1, Vector2 pos2) => StartDragTutorial(TetDragTutorialKey, pos1, pos2);

    public void EndDragTutTET() => EndDragTutorial(TetDragTutorialKey);

    private void StartDragTutorial(string key, Vector2 pos1, Vector2 pos2)
    {
        if (GameData.GetCompleteTutLevel(key) || Hand1 == null || Hand2 == null) return;
        Drag_Tut_Object?.SetActive(true);
        HandSequence?.Kill();
        var rest = Hand1;
        var press = Hand2;
        var from = new Vector3(pos1, 0f);
        var to = new Vector3(pos2, 0f);
        var sequence = Engine.Tweens.Sequence();
        sequence.AppendCallback(() => ShowAt(rest, from));
        sequence.AppendInterval(0.4f);
        sequence.AppendCallback(() =>
        {
            rest.GameObject.SetActive(false);
            ShowAt(press, from);
        });
        sequence.AppendInterval(0.4f);
        sequence.Append(press.TweenPosition(to, 1f));
        sequence.AppendInterval(0.4f);
        sequence.AppendCallback(() =>
        {
            press.GameObject.SetActive(false);
            ShowAt(rest, to);
        });
        sequence.AppendInterval(0.5f);
        sequence.AppendCallback(() => rest.GameObject.SetActive(false));
        sequence.SetLoops(-1, LoopType.Restart).SetLink(GameObject);
        HandSequence = sequence;
    }

    private static void ShowAt(Transform hand, Vector3 at)
    {
        hand.Position = at;
        hand.GameObject.SetActive(true);
    }

    private void EndDragTutorial(string key)
    {
        Drag_Tut_Object?.SetActive(false);
        HandSequence?.Kill();
        HandSequence = null;
        GameData.SetCompleteTutLevel(key, true);
    }

    protected override void OnDestroy() => HandSequence?.Kill();
}

/// <summary>The tutorial's hole: a pointer going down on its collider runs the tutorial's callback.</summary>
public class Circle_Mask : Behaviour, IPointerDown2D
{
    [NonSerialized] public Action? Callback;

    public void Init(Action callback) => Callback = callback;

    public void OnPointerDown2D(PointerEvent2D e) => Callback?.Invoke();
}
