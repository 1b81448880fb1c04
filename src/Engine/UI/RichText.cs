/*
 * Parse walks the text once, gathering plain characters in a buffer, while TryTag keeps one stack
 * of open colours and one of open sizes. A run is cut just before either stack changes, so it
 * carries the innermost colour and size in force, or null where none is open. The stacks are
 * independent, so colour and size tags may overlap without nesting.
 */
using System.Globalization;

namespace Engine.UI;

/// <summary>A piece of text with one colour and size.</summary>
public readonly record struct TextRun(string Text, Color? Color, float? Size);

/// <summary>
/// Splits text with &lt;color=#RRGGBB[AA]&gt; or &lt;color=name&gt;, &lt;size=N&gt;, &lt;b&gt; and &lt;i&gt; tags (nested,
/// each closed by its end tag) into runs. Tags that don't parse stay as text; bold and italic are dropped.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = Color.Green,
        ["blue"] = Color.Blue, ["yellow"] = new(1f, 1f, 0f), ["orange"] = new(1f, 0.65f, 0f), ["grey"] = Color.Gray,
        ["gray"] = Color.Gray, ["cyan"] = new(0f, 1f, 1f), ["magenta"] = new(1f, 0f, 1f),
    };

    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var current = new System.Text.StringBuilder();
        int i = 0;
        // Reads the stack tops, so it must run before a push or pop; an empty buffer adds nothing,
        // so adjacent tags leave no empty runs.
        void Flush()
        {
            if (current.Length == 0) return;
            runs.Add(new TextRun(current.ToString(), colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : null));
            current.Clear();
        }
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int end = text.IndexOf('>', i + 1);
                // A refused tag gives up only its '<', and scanning resumes at the next character:
                // "a<<b>c" becomes "a<c".
                if (end > i && TryTag(text.Substring(i + 1, end - i - 1), colors, sizes, Flush))
                {
                    i = end + 1;
                    continue;
                }
            }
            current.Append(text[i]);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text without any of the tags this parser understands.</summary>
    public static string Strip(string text) => string.Concat(Parse(text).Select(r => r.Text));

    private static bool TryTag(string tag, Stack<Color> colors, Stack<float> sizes, Action flush)
    {
        switch (tag.ToLowerInvariant())
        {
            // No flush, so "a<b>c</b>" stays one run, "ac"; pairing isn't checked, so a lone end
            // tag is dropped too.
            case "b" or "/b" or "i" or "/i":
                return true;
            case "/color":
                // With no colour open, the end tag stays as text.
                if (colors.Count == 0) return false;
                flush();
                colors.Pop();
                return true;
            case "/size":
                if (sizes.Count == 0) return false;
                flush();
                sizes.Pop();
                return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            string value = tag[6..].Trim('"', '\'');
            if (!Color.TryParseHex(value, out var c) && !Named.TryGetValue(value, out c)) return false;
            flush();
            colors.Push(c);
            return true;
        }
        // The invariant culture reads "1.5" alike under every locale; zero and negative sizes are
        // refused.
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase) &&
            float.TryParse(tag[5..].Trim('"', '\''), NumberStyles.Float, CultureInfo.InvariantCulture, out float size) && size > 0)
        {
            flush();
            sizes.Push(size);
            return true;
        }
        return false;
    }
}
