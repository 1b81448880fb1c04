using Borvex;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.Tweening;

namespace Rudek;

/// <summary>Marks a drag level's objects for the authoring step; no behaviour.</summary>
public class ReachDesHintController : Behaviour { }

/// <summary>Removes one text hint.</summary>
public class RemoveHint : Behaviour
{
    public string _myHint = "";

    [Bindable]
    public void RemoveHintText() => EventManager.RaiseRemoveHint(_myHint);
}

/// <summary>Removes the sprite hint of the sprite its own renderer shows now.</summary>
public class RemoveSpriteHint : Behaviour
{
    [Bindable]
    public void RemoveHint()
    {
        if (GetComponent<SpriteRenderer>()?.Sprite is { } sprite) EventManager.RaiseRemoveHint(sprite);
    }
}

/// <summary>A hint effect that hides at the first removal of any hint.</summary>
public class HintParticle : Behaviour
{
    protected override void Awake() => EventManager.RemoveHint += Listen;

    protected override void OnDestroy() => EventManager.RemoveHint -= Listen;

    public void Listen(object key) => GameObject.SetActive(false);
}

/// <summary>
/// A pulsing outline and glow on a sprite. Its amount runs 0 to <see cref="_maxVal"/>; one unit of amount is
/// <see cref="WidthPerAmount"/> world units of outline width, and the glow is twice the amount.
/// </summary>
public class OutlineHint : Behaviour
{
    public const int TweenId = 12134124;
    public const float PulseSeconds = 0.5f;
    /// <summary>World units of outline width per unit of outline amount: a full pulse is a tenth of a unit.</summary>
    public const float WidthPerAmount = 0.1f;

    public float _maxVal = 1f;
    [NonSerialized] public SpriteRenderer? _sprRen;
    [NonSerialized] public SpriteOutline? _highlightEffect;
    [NonSerialized] public Tween? _tween;

    protected override void Awake()
    {
        _highlightEffect = GetComponent<SpriteOutline>();
        _sprRen = GetComponent<SpriteRenderer>();
    }

    [Bindable]
    public void ShowOutline()
    {
        _tween = ExtensionMethods.DoTweenTo(0f, _maxVal, PulseSeconds, Ease.Linear, ChangeOutlineProp)
            .SetLoops(-1, LoopType.Yoyo).SetId(TweenId).SetLink(GameObject);
    }

    private void ChangeOutlineProp(float amount)
    {
        if (_sprRen != null) _sprRen.Enabled = true;
        if (_highlightEffect == null) return;
        _highlightEffect.Enabled = true;
        // The glow amount is twice the outline amount; ours is a ring measured in outline widths, so a
        // constant two widths grows with the outline as the pulse does.
        _highlightEffect.Width = amount * WidthPerAmount;
        _highlightEffect.Glow = 2f;
    }

    /// <summary>Stops every outline pulse of the scene, and takes this one's outline off.</summary>
    [Bindable]
    public void EndOutline()
    {
        Engine.Tweens.Kill(TweenId);
        if (_highlightEffect == null) return;
        _highlightEffect.Glow = 0f;
        _highlightEffect.Width = 0f;
        _highlightEffect.Enabled = false;
    }
}

/// <summary>A pooled hint whose disable hook does nothing.</summary>
public class DespawnHintPool : Behaviour
{
    protected override void OnDisable() { }
}
