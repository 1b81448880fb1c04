using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

namespace Borvex;

/// <summary>
/// A target completed by holding a touch on it for <see cref="MaxTime"/> seconds of game time. Lifting the
/// finger or sliding it off starts the count over; a lift while a popup holds the input leaves it running.
/// </summary>
public class ItemTargetTypeHold : BaseItemTarget, ITargetFind, IPointerDown2D, IPointerUp2D, IPointerExit2D
{
    public float MaxTime = 1f;
    public SpriteRenderer? SpriteRenderer;
    public float CountTime;
    public bool IsStart;
    public bool IsHinting;

    public override void ResetField()
    {
        base.ResetField();
        SpriteRenderer = GetComponent<SpriteRenderer>();
    }

    public void OnPointerDown2D(PointerEvent2D e)
    {
        CountTime = 0f;
        IsStart = true;
    }

    public void OnPointerUp2D(PointerEvent2D e)
    {
        if (!ItemTargetPlay.IsPlaying) return;
        StopCounting();
        ItemTargetPlay.Current!.TapTrue();
    }

    public void OnPointerExit2D(PointerEvent2D e) => StopCounting();

    protected override void Update()
    {
        if (!IsStart) return;
        CountTime += Engine.Time.DeltaTime;
        if (CountTime < MaxTime) return;
        StopCounting();
        SpriteRenderer?.TweenAlpha(1f, ItemTargetTapFade.FadeSeconds).SetEase(Ease.InOutQuad);
        CallbackEnd?.Invoke();
        ItemTargetPlay.ReportFound(Transform, ref IsHinting);
    }

    public Transform GetTransHint()
    {
        IsHinting = true;
        return Transform;
    }

    private void StopCounting()
    {
        IsStart = false;
        CountTime = 0f;
    }
}
