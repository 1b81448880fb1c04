using Engine.Rendering;

namespace Engine.Desktop;

/// <summary>Text widths from the real fonts, so UI layout matches what is drawn.</summary>
internal sealed class FontMeasure(FontLibrary fonts) : ITextMeasure
{
    public float Width(string text, Font? font, float pixelSize)
    {
        var system = fonts.For(font);
        if (system == null || pixelSize <= 0) return TextMeasurer.Estimate(text, pixelSize);
        // Measured at a whole pixel size and scaled, as the glyphs are rasterised that way.
        int size = Math.Clamp((int)MathF.Round(pixelSize), 4, 512);
        return system.GetFont(size).MeasureString(text).X * pixelSize / size;
    }
}
