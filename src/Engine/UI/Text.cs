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
/// rectangle's width, and rich-text colour and size tags. Laid out into lines of runs each frame it draws.
/// </summary>
public sealed class Text : Graphic, Tweening.ITextTarget
{
    [SerializeField] private string _text = "";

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

    /// <summary>One laid-out piece: text, colour, size, its left edge and its line's centre (local units).</summary>
    public readonly record struct Piece(string Text, Color Color, float Size, float X, float Y, float Width);

    /// <summary>The width the text needs on one line (the widest line when it has line breaks).</summary>
    public float PreferredWidth => Layout(float.PositiveInfinity, out _).Select(p => p.X + p.Width).DefaultIfEmpty(0).Max();

    public float PreferredHeight
    {
        get
        {
            Layout(Wrap ? RectTransform.Size.X : float.PositiveInfinity, out float height);
            return height;
        }
    }

    private TextMeasurer Measurer => Engine.Rendering.Text;

    /// <summary>Lays the text out for a width; pieces are placed from the top-left corner (y down from 0, as negatives).</summary>
    public List<Piece> Layout(float maxWidth, out float totalHeight)
    {
        var runs = RichTextEnabled ? RichText.Parse(_text) : [new TextRun(_text, null, null)];
        var lines = new List<List<(string Text, Color Color, float Size, float Width)>> { new() };
        var lineWidths = new List<float> { 0 };
        foreach (var run in runs)
        {
            var color = run.Color ?? Color;
            float size = run.Size ?? FontSize;
            var parts = run.Text.Split('\n');
            for (int p = 0; p < parts.Length; p++)
            {
                if (p > 0)
                {
                    lines.Add(new());
                    lineWidths.Add(0);
                }
                foreach (var word in SplitKeepingSpaces(parts[p]))
                {
                    float w = Measurer.Width(word, Font, size);
                    bool isSpace = word.Trim().Length == 0;
                    if (Wrap && !isSpace && lineWidths[^1] > 0 && lineWidths[^1] + w > maxWidth + 0.01f)
                    {
                        // Trailing spaces of the broken line don't count.
                        var line = lines[^1];
                        while (line.Count > 0 && line[^1].Text.Trim().Length == 0)
                        {
                            lineWidths[^1] -= line[^1].Width;
                            line.RemoveAt(line.Count - 1);
                        }
                        lines.Add(new());
                        lineWidths.Add(0);
                    }
                    if (isSpace && lineWidths[^1] == 0 && lines.Count > 1 && Wrap) continue;
                    lines[^1].Add((word, color, size, w));
                    lineWidths[^1] += w;
                }
            }
        }

        var pieces = new List<Piece>();
        float y = 0;
        for (int l = 0; l < lines.Count; l++)
        {
            float lineSize = lines[l].Count == 0 ? FontSize : lines[l].Max(p => p.Size);
            float lineHeight = lineSize * LineSpacing;
            float centre = y - lineHeight / 2f;
            float x = 0;
            foreach (var (text, color, size, width) in lines[l])
            {
                pieces.Add(new Piece(text, color, size, x, centre, width));
                x += width;
            }
            y -= lineHeight;
        }
        totalHeight = -y;
        // Horizontal alignment within the widest possible line is applied by the caller; keep line widths.
        _lastLineWidths = lineWidths;
        return pieces;
    }

    private List<float> _lastLineWidths = new();

    internal override void Emit(UIDrawContext context, float alpha)
    {
        if (_text.Length == 0) return;
        var rect = RectTransform;
        var (min, size) = rect.Rect;
        var pieces = Layout(Wrap ? size.X : float.PositiveInfinity, out float height);
        var widths = _lastLineWidths;
        var world = rect.LocalToWorldMatrix;
        var world2D = new Matrix3x2(world.M11, world.M12, world.M21, world.M22, world.M41, world.M42);
        int column = (int)Alignment % 3, row = (int)Alignment / 3;
        float top = row switch
        {
            0 => min.Y + size.Y,
            1 => min.Y + size.Y / 2 + height / 2,
            _ => min.Y + height,
        };
        // Pieces come in line order; recover each piece's line from its centre.
        var lineCentres = pieces.Select(p => p.Y).Distinct().ToList();
        foreach (var piece in pieces)
        {
            if (piece.Text.Trim().Length == 0) continue;
            float lineWidth = widths[Math.Min(lineCentres.IndexOf(piece.Y), widths.Count - 1)];
            float left = column switch
            {
                0 => min.X,
                1 => min.X + (size.X - lineWidth) / 2,
                _ => min.X + size.X - lineWidth,
            };
            var anchor = new Vector2(left + piece.X, top + piece.Y);
            context.Add(new DrawCommand
            {
                Kind = DrawKind.Text,
                Text = piece.Text,
                Font = Font,
                Color = piece.Color with { A = piece.Color.A * alpha },
                TextHeight = piece.Size,
                Alignment = TextAlignment.Left,
                TextTransform = Matrix3x2.CreateTranslation(anchor) * world2D,
            });
        }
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
