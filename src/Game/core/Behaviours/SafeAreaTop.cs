using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>Moves the top edge of its panel down by the screen's top inset (the notch), scaled to the panel.</summary>
public class SafeAreaTop : Behaviour
{
    private RectTransform? _rectTransform;

    public RectTransform? Panel => _rectTransform ??= Transform as RectTransform;

    protected override void Awake()
    {
        if (Panel is not { } panel) return;
        // The canvas may not have been sized for this screen yet this frame.
        Engine.UI.LayoutAll();
        var screen = Engine.Screen;
        var (safePosition, safeSize) = screen.SafeArea;
        float height = panel.Size.Y;
        float inset = screen.Height - (safePosition.Y + safeSize.Y);
        panel.OffsetMax = new Vector2(panel.OffsetMax.X, -height * inset / MathF.Max(1, screen.Height));
    }
}
