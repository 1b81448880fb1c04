using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Borvex;

/// <summary>A little mark that rises and fades once it is shown (the "+1" over a found difference).</summary>
public class FadeOut : Behaviour
{
    public float fadeDuration = 4f;
    public float moveUpDistance = 1f;
    public float destroyDelay = 2f;
    [NonSerialized] public SpriteRenderer? spriteRenderer;

    protected override void Start()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        if (spriteRenderer == null) return;
        spriteRenderer.TweenAlpha(0f, fadeDuration).SetLink(GameObject);
        Transform.TweenPositionY(Transform.Position.Y + moveUpDistance, moveUpDistance).SetEase(Ease.OutQuad).SetLink(GameObject);
    }
}
