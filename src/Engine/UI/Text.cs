using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// Text in a UI rectangle: a size in canvas units, a colour, one of nine alignments, optional wrapping at the
/// rectangle's width, and rich-text colour and size tags. The layout (lines of measured runs) is kept and
/// made again only when the text, font, size, spacing, wrapping or width changes.
/// </summary>
public sealed class Text : Graphic, Tweening.ITextTarget
{
    [SerializeField] private string _text = "";

    // One layout for drawing (the rectangle's width) and one on a single unbounded line (preferred width).
    private readonly TextLayout _drawn = new();
    private readonly TextLayout _unbounded = new();

    public string Value
    {
        get => _text;
        set => _text = value ?? "";
    }

    string Tweening.ITextTarget.Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float FontSize { get; set; } = 40f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public bool Wrap { get; set; } = true;

    public bool RichTextEnabled { get; set; } = true;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    public Font? Font { get; set; }

    /// <summary>How far the text is slid left inside its rectangle (a one-line field keeps its caret in view so).</summary>
    internal float HorizontalScroll { get; set; }

    /// <summary>The width the text needs on one line (the widest line when it has line breaks).</summary>
    public float PreferredWidth => Laid(_unbounded, float.PositiveInfinity).WidestLine;

    public float PreferredHeight => Laid(Wrap ? _drawn : _unbounded, Wrap ? RectTransform.Size.X : float.PositiveInfinity).Height;

    private TextLayout Laid(TextLayout layout, float maxWidth)
    {
        layout.Update(_text, Font, FontSize, Wrap, RichTextEnabled, LineSpacing, maxWidth, Engine.Rendering.Text);
        return layout;
    }

    internal override void Emit(UIDrawContext context, float alpha)
    {
        if (_text.Length == 0) return;
        var rect = RectTransform;
        var (min, size) = rect.Rect;
        var layout = Wrap ? Laid(_drawn, size.X) : Laid(_unbounded, float.PositiveInfinity);
        var world = rect.LocalToWorldMatrix;
        var world2D = new Matrix3x2(world.M11, world.M12, world.M21, world.M22, world.M41, world.M42);
        int column = (int)Alignment % 3, row = (int)Alignment / 3;
        float height = layout.Height;
        float top = row switch
        {
            0 => min.Y + size.Y,
            1 => min.Y + size.Y / 2 + height / 2,
            _ => min.Y + height,
        };
        var drawn = DrawnColor;
        var pieces = layout.Pieces;
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (piece.IsSpace) continue;
            float lineWidth = layout.LineWidths[piece.Line];
            float left = column switch
            {
                0 => min.X,
                1 => min.X + (size.X - lineWidth) / 2,
                _ => min.X + size.X - lineWidth,
            };
            var anchor = new Vector2(left + piece.X - HorizontalScroll, top + piece.Y);
            // A colour tag replaces the text's own colour; the widget's state tint applies to both.
            var color = piece.Color is { } own ? own * StateTint : drawn;
            context.Add(new DrawCommand
            {
                Kind = DrawKind.Text,
                Text = piece.Text,
                Font = Font,
                Color = color with { A = color.A * alpha },
                TextHeight = piece.Size,
                Alignment = TextAlignment.Left,
                TextTransform = Matrix3x2.CreateTranslation(anchor) * world2D,
            });
        }
    }
}

/// <summary>
/// Text laid out into lines of measured pieces, placed from the top-left corner (y down from 0, as
/// negatives). Kept until one of its inputs changes.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>A word or a space: its own colour (null: the text's), size, left edge, line centre, width and line.</summary>
    public readonly record struct Piece(string Text, Color? Color, float Size, float X, float Y, float Width, int Line, bool IsSpace);

    private string? _text;
    private Font? _font;
    private float _fontSize, _lineSpacing, _maxWidth;
    private bool _wrap, _rich, _valid;
    private int _measures;

    public List<Piece> Pieces { get; } = new();

    public List<float> LineWidths { get; } = new();

    public float Height { get; private set; }

    public float WidestLine { get; private set; }

    public void Update(string text, Font? font, float fontSize, bool wrap, bool rich, float lineSpacing, float maxWidth, TextMeasurer measurer)
    {
        // The width only matters when wrapping.
        if (!wrap) maxWidth = float.PositiveInfinity;
        if (_valid && _measures == measurer.Version && ReferenceEquals(_font, font) && _fontSize == fontSize && _wrap == wrap && _rich == rich &&
            _lineSpacing == lineSpacing && (_maxWidth == maxWidth || !wrap) && string.Equals(_text, text, StringComparison.Ordinal))
            return;
        _text = text;
        _font = font;
        _fontSize = fontSize;
        _wrap = wrap;
        _rich = rich;
        _lineSpacing = lineSpacing;
        _maxWidth = maxWidth;
        _measures = measurer.Version;
        _valid = true;
        Build(measurer);
    }

    private void Build(TextMeasurer measurer)
    {
        var text = _text!;
        var runs = _rich ? RichText.Parse(text) : [new TextRun(text, null, null)];
        // Words per line first; lines are placed once their height (the largest size on them) is known.
        var lines = new List<List<(string Text, Color? Color, float Size, float Width)>> { new() };
        LineWidths.Clear();
        LineWidths.Add(0);
        foreach (var run in runs)
        {
            float size = run.Size ?? _fontSize;
            var parts = run.Text.Split('\n');
            for (int p = 0; p < parts.Length; p++)
            {
                if (p > 0)
                {
                    lines.Add(new());
                    LineWidths.Add(0);
                }
                foreach (var word in SplitKeepingSpaces(parts[p]))
                {
                    float w = measurer.Width(word, _font, size);
                    bool isSpace = word.Trim().Length == 0;
                    if (_wrap && !isSpace && LineWidths[^1] > 0 && LineWidths[^1] + w > _maxWidth + 0.01f)
                    {
                        // Trailing spaces of the broken line don't count.
                        var line = lines[^1];
                        while (line.Count > 0 && line[^1].Text.Trim().Length == 0)
                        {
                            LineWidths[^1] -= line[^1].Width;
                            line.RemoveAt(line.Count - 1);
                        }
                        lines.Add(new());
                        LineWidths.Add(0);
                    }
                    if (isSpace && LineWidths[^1] == 0 && lines.Count > 1 && _wrap) continue;
                    lines[^1].Add((word, run.Color, size, w));
                    LineWidths[^1] += w;
                }
            }
        }

        Pieces.Clear();
        float y = 0, widest = 0;
        for (int l = 0; l < lines.Count; l++)
        {
            float lineSize = lines[l].Count == 0 ? _fontSize : lines[l].Max(p => p.Size);
            float lineHeight = lineSize * _lineSpacing;
            float centre = y - lineHeight / 2f;
            float x = 0;
            foreach (var (word, color, size, width) in lines[l])
            {
                Pieces.Add(new Piece(word, color, size, x, centre, width, l, word.Trim().Length == 0));
                x += width;
            }
            widest = MathF.Max(widest, x);
            y -= lineHeight;
        }
        Height = -y;
        WidestLine = widest;
    }

    private static IEnumerable<string> SplitKeepingSpaces(string text)
    {
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != ' ') continue;
            if (i > start) yield return text[start..i];
            yield return " ";
            start = i + 1;
        }
        if (start < text.Length) yield return text[start..];
    }
}
