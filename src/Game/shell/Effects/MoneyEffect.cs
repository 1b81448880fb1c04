using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Borvex;

/// <summary>
/// One flying piece of the coin and text effects: the piece's own position is its spawn point and all motion
/// is on <see cref="childObj"/>. Every tween is unscaled, so the effects play while the game is paused; a piece
/// is idle again once it hides itself at the end of its animation.
/// </summary>
public class MoneyEffect : Behaviour
{
    public enum TypeMoveEffect
    {
        MoveToCome = 0,
        FlyUp = 1,
    }

    public const float FlyUpDistance = 250f;
    public const float TextFlyUpDistance = 180f;
    public const float PlayerFlyUpDistance = 65f;

    public TypeMoveEffect typeMoveEffect;
    public CanvasGroup canvasGroup = null!;
    public Image iconItem = null!;
    public Text addValueTxt = null!;
    public bool isFollowObject;
    public GameObject? objectFollow;
    public Vector3 offsetFollow;
    public Text textContent = null!;
    public Transform childObj = null!;

    private static GiftDatabase? Gifts => GameController.Instance?.DataContain?.giftDatabase;

    /// <summary>Grows in, then flies to <paramref name="target"/> (a world position, made a screen point when the flight starts).</summary>
    public void SetUpMoveCome(Item item, Vector3 target, Action? onArrive, bool isFollow = false, GameObject? follow = null) =>
        MoveCome(() => SetSpriteIcon(item), target, onArrive, isFollow, follow);

    public void SetUpMoveCome(Sprite? sprite, Vector3 target, Action? onArrive, bool isFollow = false, GameObject? follow = null) =>
        MoveCome(() => SetSpriteIcon(sprite), target, onArrive, isFollow, follow);

    private void MoveCome(Action setIcon, Vector3 target, Action? onArrive, bool isFollow, GameObject? follow)
    {
        addValueTxt.GameObject.SetActive(false);
        textContent.GameObject.SetActive(false);
        iconItem.GameObject.SetActive(true);
        Follow(isFollow, follow);
        typeMoveEffect = TypeMoveEffect.MoveToCome;
        Stop();
        childObj.LocalScale = Vector3.Zero;
        childObj.LocalPosition = Vector3.Zero;
        childObj.TweenScale(1f, 0.3f).SetEase(Ease.OutBack).SetUpdate(true).OnComplete(() =>
        {
            var screen = MoneyEffectController.ToCanvas(this, target);
            setIcon();
            addValueTxt.GameObject.SetActive(false);
            childObj.TweenPosition(screen, 0.5f).SetEase(Ease.InBack).SetUpdate(true).OnComplete(() =>
            {
                GameObject.SetActive(false);
                onArrive?.Invoke();
            });
        });
    }

    /// <summary>The icon and its amount grow in, rise 250 and fade over 3 s.</summary>
    public void SetMoveFlyUp(Item item, int value, Color color, bool isFollow = false, GameObject? follow = null)
    {
        PrepareItemFlyUp(item, value, color, isFollow, follow);
        childObj.LocalScale = Vector3.Zero;
        Engine.Log.Info("childObj scale before: " + childObj.LocalScale);
        childObj.TweenScale(1f, 0.3f).SetEase(Ease.OutBack).SetUpdate(true).OnComplete(() =>
        {
            Engine.Log.Info("childObj scale after: " + childObj.LocalScale);
            RiseThenHide(FlyUpDistance, 3f, fadeWithRise: 3f);
        });
    }

    /// <summary>The player's own gain: held at full size for 0.1 s, up 65 in 1 s, then a quick fade.</summary>
    public void SetMoveFlyUpCoinPlayer(Item item, int value, Color color, bool isFollow = false, GameObject? follow = null)
    {
        PrepareItemFlyUp(item, value, color, isFollow, follow);
        HoldRiseFade(PlayerFlyUpDistance, 1f);
    }

    /// <summary>A text notice grows in, rises 180 in 1.5 s and is gone by 1.2 s.</summary>
    public void SetMoveTextFlyUp(string text, Color color, bool isFollow = false, GameObject? follow = null)
    {
        PrepareText(text, color, isFollow, follow);
        childObj.LocalScale = Vector3.Zero;
        childObj.TweenScale(1f, 0.2f).SetEase(Ease.OutBack).SetUpdate(true)
            .OnComplete(() => RiseThenHide(TextFlyUpDistance, 1.5f, fadeWithRise: 1.2f));
    }

    public void SetMoveTextFlyUpTypePlayer(string text, Color color, bool isFollow = false, GameObject? follow = null)
    {
        PrepareText(text, color, isFollow, follow);
        addValueTxt.Color = color;
        HoldRiseFade(PlayerFlyUpDistance, 0.45f);
    }

    /// <summary>The table's icon for the item, or no icon when the table has none.</summary>
    public void SetSpriteIcon(Item item) => SetSpriteIcon(Gifts?.GetIconItem(item));

    public void SetSpriteIcon(Sprite? sprite)
    {
        iconItem.Sprite = sprite;
        iconItem.GameObject.SetActive(sprite != null);
    }

    /// <summary>The point <paramref name="distance"/> along <paramref name="direction"/> from <paramref name="from"/> (for a unit direction).</summary>
    public static Vector3 GetPointDistanceFromObject(float distance, Vector3 direction, Vector3 from)
    {
        var normal = direction.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(direction);
        return from + direction + (distance - 1f) * normal;
    }

    /// <summary>"+5" for a gain (and "+0"), the value alone for a loss ("-3").</summary>
    public static string AmountText(int value) => value >= 0 ? "+" + value : value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Update()
    {
        if (isFollowObject && objectFollow != null) Transform.Position = objectFollow.Transform.Position + offsetFollow;
    }

    private void PrepareItemFlyUp(Item item, int value, Color color, bool isFollow, GameObject? follow)
    {
        addValueTxt.GameObject.SetActive(true);
        iconItem.GameObject.SetActive(true);
        textContent.GameObject.SetActive(false);
        Follow(isFollow, follow);
        typeMoveEffect = TypeMoveEffect.FlyUp;
        SetSpriteIcon(item);
        addValueTxt.Value = AmountText(value);
        addValueTxt.Color = color;
        Stop();
        childObj.LocalPosition = Vector3.Zero;
        canvasGroup.Alpha = 1f;
    }

    private void PrepareText(string text, Color color, bool isFollow, GameObject? follow)
    {
        Follow(isFollow, follow);
        typeMoveEffect = TypeMoveEffect.FlyUp;
        addValueTxt.GameObject.SetActive(false);
        iconItem.GameObject.SetActive(false);
        textContent.GameObject.SetActive(true);
        textContent.Value = text;
        textContent.Color = color;
        Stop();
        childObj.LocalPosition = Vector3.Zero;
        canvasGroup.Alpha = 1f;
    }

    private void RiseThenHide(float distance, float riseSeconds, float fadeWithRise)
    {
        var target = GetPointDistanceFromObject(distance, Vector3.UnitY, Transform.Position);
        canvasGroup.TweenAlpha(0f, fadeWithRise).SetUpdate(true);
        childObj.TweenPosition(new Vector3(target.X, target.Y, 0f), riseSeconds).SetUpdate(true)
            .OnComplete(() => GameObject.SetActive(false));
    }

    private void HoldRiseFade(float distance, float riseSeconds)
    {
        childObj.LocalScale = Vector3.One;
        childObj.TweenScale(1f, 0.1f).SetEase(Ease.OutBack).SetUpdate(true).OnComplete(() =>
        {
            var target = GetPointDistanceFromObject(distance, Vector3.UnitY, Transform.Position);
            childObj.TweenPosition(new Vector3(target.X, target.Y, 0f), riseSeconds).SetUpdate(true).OnComplete(() =>
                canvasGroup.TweenAlpha(0f, 0.1f).SetUpdate(true).OnComplete(() => GameObject.SetActive(false)));
        });
    }

    private void Follow(bool isFollow, GameObject? follow)
    {
        isFollowObject = isFollow;
        objectFollow = follow;
        if (isFollow && follow != null) offsetFollow = Transform.Position - follow.Transform.Position;
    }

    private void Stop()
    {
        Engine.Tweens.Kill(childObj);
        Engine.Tweens.Kill(canvasGroup);
    }
}
