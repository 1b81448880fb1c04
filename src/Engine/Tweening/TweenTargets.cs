using System.Numerics;

namespace Engine.Tweening;

// What the tween shortcuts can animate besides transforms. Renderers, UI elements, skeletons,
// materials and cameras implement the ones that fit them.

/// <summary>Has a tint colour: sprites, images, texts, skeletons, materials.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}

/// <summary>Has an alpha of its own, apart from any colour: canvas groups.</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

/// <summary>Has a fill amount in [0, 1]: filled images.</summary>
public interface IFillTarget
{
    float FillAmount { get; set; }
}

/// <summary>Has a position relative to its anchors: UI rect transforms.</summary>
public interface IAnchoredTarget
{
    Vector2 AnchoredPosition { get; set; }
}

/// <summary>Has an orthographic size: cameras.</summary>
public interface IOrthographicTarget
{
    float OrthographicSize { get; set; }
}

/// <summary>Shows a text: the number count-up writes into it.</summary>
public interface ITextTarget
{
    string Text { get; set; }
}
