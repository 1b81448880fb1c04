/*
 * Supplies font systems for measuring and drawing text. The constructor reads the default and
 * system font files into memory once; For then builds a system on first request and reuses it.
 * Build adds the game font first, then the default, then the system fonts, and this order decides
 * which font provides a glyph that several have.
 */
using FontStashSharp;
using EngineFont = Engine.Rendering.Font;

namespace Engine.Desktop;

/// <summary>
/// Glyph sources for text: the shipped default font (Latin, Vietnamese, Cyrillic), each game font with
/// the default behind it, and, for scripts those lack (CJK, Thai, Arabic, Devanagari), the first
/// installed system font found for them.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    public const string DefaultFontFile = "fonts/DejaVuSans.ttf";

    /// <summary>
    /// Every file that exists is loaded, not just the first, and earlier entries take precedence.
    /// </summary>
    private static readonly string[] FallbackCandidates =
    [
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/noto/NotoSansThai-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSansArabic-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSansDevanagari-Regular.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/tlwg/Garuda.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "C:/Windows/Fonts/msyh.ttc",
        "C:/Windows/Fonts/tahoma.ttf",
        "/System/Library/Fonts/PingFang.ttc",
    ];

    /// <summary>
    /// Keyed by object identity: two Font objects with equal data get separate systems.
    /// </summary>
    private readonly Dictionary<EngineFont, FontSystem> _systems = new(ReferenceEqualityComparer.Instance);
    private readonly byte[]? _defaultData;
    private readonly List<byte[]> _fallbacks = new();
    private FontSystem? _default;

    public FontLibrary(string appFolder, Logger log)
    {
        string path = Path.Combine(appFolder, DefaultFontFile);
        if (File.Exists(path)) _defaultData = File.ReadAllBytes(path);
        else log.Error($"Default font missing at {path}; text will not show");
        foreach (var candidate in FallbackCandidates)
        {
            try
            {
                if (File.Exists(candidate)) _fallbacks.Add(File.ReadAllBytes(candidate));
            }
            catch (IOException) { }
        }
    }

    public bool HasDefault => _defaultData != null;

    /// <summary>
    /// A null font means the default. The result is null only when Build has neither font data nor
    /// a default; that outcome isn't cached, so the next call tries again. Returned systems belong
    /// to this library, and callers must not dispose them.
    /// </summary>
    public FontSystem? For(EngineFont? font)
    {
        if (font == null) return _default ??= Build(null);
        if (_systems.TryGetValue(font, out var system)) return system;
        system = Build(font.Data);
        if (system != null) _systems[font] = system;
        return system;
    }

    private FontSystem? Build(byte[]? primary)
    {
        // System fallbacks alone don't make a usable system; FontMeasure answers null with an
        // estimated width.
        if (primary == null && _defaultData == null) return null;
        var system = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true });
        if (primary != null) system.AddFont(primary);
        if (_defaultData != null) system.AddFont(_defaultData);
        foreach (var fallback in _fallbacks)
        {
            try { system.AddFont(fallback); }
            catch (Exception) { /* a collection or format the rasteriser can't read: skip it */ }
        }
        return system;
    }

    public void Dispose()
    {
        _default?.Dispose();
        foreach (var s in _systems.Values) s.Dispose();
    }
}
