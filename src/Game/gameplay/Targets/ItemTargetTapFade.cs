using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Borvex;

/// <summary>A tap target that fades its sprite in when found; the stage's find hint can point at it.</summary>
public class ItemTargetTapFade : ItemTargetTypeTap, ITargetFind
{
    public const float FadeSeconds = 0.5f;

    public SpriteRenderer? SpriteRenderer;
    public bool IsHinting;

    public override void ResetField()
    {
        base.ResetField();
        if (SpriteRenderer == null) SpriteRenderer = GetComponent<SpriteRenderer>();
        if (GetComponent<Engine.Physics.BoxCollider2D>() is { } box) Box2D = box;
    }

    /// <summary>Reveals the sprite and plays the found feedback before the level's action runs.</summary>
    public override void CompleteTarget()
    {
        SpriteRenderer?.TweenAlpha(1f, FadeSeconds).SetEase(Ease.InOutQuad);
        ItemTargetPlay.ReportFound(Transform, ref IsHinting);
        CallbackEnd?.Invoke();
    }

    public Transform GetTransHint()
    {
        IsHinting = true;
        return Transform;
    }
}
