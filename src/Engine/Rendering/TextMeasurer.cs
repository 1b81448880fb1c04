namespace Engine.Rendering;

/// <summary>Measures text for layout: the width of a run at a pixel size.</summary>
public interface ITextMeasure
{
    float Width(string text, Font? font, float pixelSize);
}

/// <summary>
/// Text widths for layout (wrapping, alignment of rich-text runs). The desktop backend plugs in the real
/// font's measurements; without one, widths are estimated from character classes, so headless layout is
/// deterministic.
/// </summary>
public sealed class TextMeasurer
{
    // A word is measured once per font and size; the cache is dropped when it grows past a screenful of texts.
    private const int CacheLimit = 4096;
    private readonly Dictionary<(string Text, Font? Font, float Size), float> _widths = new();
    private ITextMeasure? _backend;

    public ITextMeasure? Backend
    {
        get => _backend;
        set
        {
            _backend = value;
            _widths.Clear();
            Version++;
        }
    }

    /// <summary>Changes when the measures change (a backend plugged in): layouts made before are stale.</summary>
    public int Version { get; private set; }

    public float Width(string text, Font? font, float pixelSize)
    {
        if (_backend == null) return Estimate(text, pixelSize);
        var key = (text, font, pixelSize);
        if (_widths.TryGetValue(key, out float width)) return width;
        width = _backend.Width(text, font, pixelSize);
        if (_widths.Count >= CacheLimit) _widths.Clear();
        _widths[key] = width;
        return width;
    }

    public static float Estimate(string text, float pixelSize)
    {
        float units = 0;
        foreach (char c in text)
            units += c switch
            {
                ' ' or 'i' or 'l' or 'j' or 't' or 'f' or '.' or ',' or '\'' or '!' or '|' => 0.3f,
                'm' or 'w' or 'M' or 'W' => 0.85f,
                >= 'A' and <= 'Z' => 0.68f,
                _ => 0.55f,
            };
        return units * pixelSize;
    }
}
