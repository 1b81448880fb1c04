using System.Numerics;

namespace Engine.Rendering;

/// <summary>Text drawn in the world, anchored at its object: a line height in pixels at the world scale.</summary>
public sealed class WorldText : Renderer, Tweening.IColorTarget, Tweening.ITextTarget
{
    [SerializeField] private string _text = "";

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Line height in pixels, at 100 pixels per world unit.</summary>
    public float FontSize { get; set; } = 36f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public Font? Font { get; set; }

    internal override void Emit(DrawList list)
    {
        if (_text.Length == 0) return;
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            Text = _text,
            Font = Font,
            Color = Color,
            TextHeight = FontSize / Engine.Rendering.PixelsPerUnit,
            Alignment = Alignment,
            TextTransform = To2D(Transform.LocalToWorldMatrix),
        });
    }
}
