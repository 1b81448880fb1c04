/*
 * Turns a body and a face name into the SVG text of one face, sized from the head so the same
 * recipe fits a toddler and an adult. Face works out the shared measures first, then its local
 * functions, which capture those measures and one KitSvg, append eyes, brows, cheeks and mouth as
 * the chosen case calls them. Append order is paint order: later shapes cover earlier ones.
 * KitBaker caches renders by SVG text, so bodies that yield identical text share one picture.
 */
using static ContentBuilder.Kit.KitPalette;

namespace ContentBuilder.Kit;

/// <summary>
/// The faces, each drawn on the head bone's canvas so they swap in place: big eyes with two highlights, brows,
/// a mouth, blush, and what the feeling adds (tears, a sweat drop, heart eyes, a sick green).
/// </summary>
internal static class KitFaces
{
    /// <summary>
    /// A stylesheet class instead of a literal colour and width, so the filled shapes take their
    /// outline from the house sheet.
    /// </summary>
    private const string Thin = "class=\"ink-thin\"";

    /// <summary>
    /// Reads only the head radius, head centre, name and the feminine and elderly flags. A heavy or
    /// thin build changes none of these except its Build label, so its faces match the regular
    /// body's.
    /// </summary>
    public static string Face(KitBody b, string face)
    {
        // Y grows upward from the neck's base and x is 0 at the middle of the face. For an adult,
        // r = 0.56 and c = 0.1 + 0.532 = 0.632, so the eyes sit at x = ±0.207, y = 0.621.
        float r = b.HeadRadius, c = b.HeadCentre, ex = r * 0.37f, ey = c - r * 0.02f;
        float ew = r * (b.Name == "toddler" || b.Name == "child" ? 0.17f : 0.15f), eh = ew * 1.25f;
        var svg = new KitSvg(-r * 1.2f, c - r * 1.2f, r * 1.2f, c + r * 1.1f);
        // Already passed through L, so the finer and heavier lines below multiply this value and
        // only format it with F.
        float stroke = KitSvg.L(r * 0.07f);
        string line = $"fill=\"none\" stroke=\"{Ink}\" stroke-width=\"{KitSvg.F(stroke)}\" stroke-linecap=\"round\" stroke-linejoin=\"round\"";
        string mouthFill = $"fill=\"{Mouth}\" {Thin}";
        float my = c - r * 0.45f;

        // The sign of x tells which side is outward, so x must be the eye's signed position.
        // Lashes and wrinkles come first, leaving the white of the eye to cover their inner ends.
        void Eye(float x, float y, float scale, float lookX = 0, float lookY = 0)
        {
            // A lash flick at the outer corner for women, smile lines for the elderly.
            float outer = MathF.Sign(x);
            if (b.Feminine && !b.Elderly)
                svg.Stroke([(x + outer * ew * 0.7f * scale, y + eh * 0.7f * scale), (x + outer * ew * 1.25f * scale, y + eh * 1.05f * scale)], line);
            if (b.Elderly)
                svg.Stroke([(x + outer * ew * 1.35f, y + eh * 0.1f), (x + outer * ew * 1.65f, y - eh * 0.2f)], $"fill=\"none\" stroke=\"{Ink}\" stroke-opacity=\"0.5\" stroke-width=\"{KitSvg.F(stroke * 0.6f)}\" stroke-linecap=\"round\"");
            svg.Ellipse(x, y, ew * scale, eh * scale, $"fill=\"{White}\" {Thin}");
            // The look offsets stay small to keep the pupil inside the white: with scale 0.95 and
            // lookY -0.4 its lowest point is 0.90 eh below the centre, against 0.95 eh for the
            // white.
            svg.Ellipse(x + lookX * ew * 0.35f, y - eh * 0.1f + lookY * eh * 0.3f, ew * 0.68f * scale, eh * 0.72f * scale, $"fill=\"{Ink}\"");
            svg.Circle(x + lookX * ew * 0.35f - ew * 0.28f * scale, y + eh * 0.25f * scale, ew * 0.26f * scale, $"fill=\"{White}\"");
            svg.Circle(x + lookX * ew * 0.35f + ew * 0.22f * scale, y - eh * 0.32f * scale, ew * 0.12f * scale, $"fill=\"{White}\"");
        }
        void Eyes(float scale = 1, float lookX = 0, float lookY = 0) { Eye(-ex, ey, scale, lookX, lookY); Eye(ex, ey, scale, lookX, lookY); }
        void Closed(float bend) // bend > 0: an upward arc (^ ^), < 0: a sleeping lid
        {
            foreach (float s in new[] { -1f, 1f })
                svg.Stroke([(s * ex - ew, ey - bend * 0.3f), (s * ex, ey + bend), (s * ex + ew, ey - bend * 0.3f)], line);
        }
        // Offsets are added to the eye's unscaled top edge, then mirrored. An inner end above the
        // outer one reads as worry, below it as anger.
        void Brows(float inner, float outer, float y)
        {
            foreach (float s in new[] { -1f, 1f })
                svg.Stroke([(s * (ex - ew * 0.9f), ey + eh + y + inner), (s * (ex + ew * 0.9f), ey + eh + y + outer)], line);
        }
        void Cheeks(float opacity = 0.6f)
        {
            svg.Ellipse(-r * 0.6f, c - r * 0.3f, r * 0.16f, r * 0.09f, $"fill=\"{Blush}\" opacity=\"{KitSvg.F(opacity)}\"");
            svg.Ellipse(r * 0.6f, c - r * 0.3f, r * 0.16f, r * 0.09f, $"fill=\"{Blush}\" opacity=\"{KitSvg.F(opacity)}\"");
        }
        void Smile(float width, float depth) => svg.Stroke([(-width, my + depth * 0.2f), (0, my - depth), (width, my + depth * 0.2f)], line);
        void Open(float width, float depth) // an open laughing mouth, flat on top
        {
            // A cubic curve reaches only three quarters of the way to its control points, so 1.3 ×
            // depth puts the lowest point about one depth below my. The tongue ends at 0.9 × depth
            // and stays inside.
            svg.Path($"M{svg.P(-width, my + 0.02f)} C{svg.P(-width * 0.9f, my - depth * 1.3f)} {svg.P(width * 0.9f, my - depth * 1.3f)} {svg.P(width, my + 0.02f)} Z", mouthFill);
            svg.Ellipse(0, my - depth * 0.6f, width * 0.45f, depth * 0.3f, $"fill=\"{Tongue}\"");
        }
        void Drop(float x, float y, float size) =>
            svg.Path($"M{svg.P(x, y + size)} C{svg.P(x - size * 0.9f, y - size * 0.2f)} {svg.P(x - size * 0.5f, y - size)} {svg.P(x, y - size)} C{svg.P(x + size * 0.5f, y - size)} {svg.P(x + size * 0.9f, y - size * 0.2f)} {svg.P(x, y + size)} Z", $"fill=\"{Tear}\" {Thin}");
        void HeartEye(float x, float y, float s) =>
            svg.Path($"M{svg.P(x, y - s)} C{svg.P(x - s * 1.6f, y + s * 0.1f)} {svg.P(x - s * 0.7f, y + s * 1.2f)} {svg.P(x, y + s * 0.45f)} C{svg.P(x + s * 0.7f, y + s * 1.2f)} {svg.P(x + s * 1.6f, y + s * 0.1f)} {svg.P(x, y - s)} Z", $"fill=\"{Heart}\" {Thin}");

        switch (face)
        {
            case "calm":
                Eyes(); Cheeks(0.5f); Smile(r * 0.18f, r * 0.08f);
                break;
            case "blink":
                // Cheeks and mouth repeat the calm face exactly, so switching between the two
                // changes only the eyes.
                Closed(-r * 0.04f); Cheeks(0.5f); Smile(r * 0.18f, r * 0.08f);
                break;
            case "happy":
                Eyes(1.05f); Brows(r * 0.06f, 0, r * 0.14f); Cheeks(0.75f); Open(r * 0.22f, r * 0.14f);
                break;
            case "laugh":
                Closed(r * 0.09f); Cheeks(0.9f); Open(r * 0.3f, r * 0.22f);
                break;
            case "sad":
                Eyes(0.95f, 0, -0.4f); Brows(r * 0.1f, -r * 0.02f, r * 0.08f);
                svg.Stroke([(-r * 0.16f, my - r * 0.06f), (0, my + r * 0.04f), (r * 0.16f, my - r * 0.06f)], line);
                Drop(-ex - ew * 0.4f, ey - eh * 1.5f, r * 0.09f);
                break;
            case "crying":
                Closed(-r * 0.06f); Brows(r * 0.12f, -r * 0.02f, r * 0.06f);
                svg.Path($"M{svg.P(-r * 0.24f, my - r * 0.12f)} C{svg.P(-r * 0.2f, my + r * 0.14f)} {svg.P(r * 0.2f, my + r * 0.14f)} {svg.P(r * 0.24f, my - r * 0.12f)} Z", mouthFill);
                foreach (float s in new[] { -1f, 1f })
                {
                    svg.Path($"M{svg.P(s * (ex + ew * 0.2f), ey - eh * 0.4f)} C{svg.P(s * (ex + ew * 0.9f), ey - eh * 2f)} {svg.P(s * (ex + ew * 0.2f), ey - eh * 3.4f)} {svg.P(s * (ex + ew * 0.8f), ey - eh * 4.2f)}", $"fill=\"none\" stroke=\"{Tear}\" stroke-width=\"{KitSvg.F(stroke * 1.6f)}\" stroke-linecap=\"round\"");
                    // The drop ends the tear track. On a child it reaches about 1.01 r below the
                    // head's centre, inside the canvas floor at 1.2 r.
                    Drop(s * (ex + ew * 0.9f), ey - eh * 4.3f, r * 0.08f);
                }
                break;
            case "angry":
                Eyes(0.9f); Brows(-r * 0.1f, r * 0.06f, r * 0.04f);
                svg.Path($"M{svg.P(-r * 0.2f, my - r * 0.08f)} C{svg.P(-r * 0.1f, my + r * 0.06f)} {svg.P(r * 0.1f, my + r * 0.06f)} {svg.P(r * 0.2f, my - r * 0.08f)} Z", $"fill=\"{White}\" {Thin}");
                // Drawn directly because Cheeks has a fixed blush colour and anger needs a
                // stronger one.
                svg.Ellipse(-r * 0.6f, c - r * 0.3f, r * 0.17f, r * 0.1f, $"fill=\"{Heart}\" opacity=\"0.45\"").Ellipse(r * 0.6f, c - r * 0.3f, r * 0.17f, r * 0.1f, $"fill=\"{Heart}\" opacity=\"0.45\"");
                break;
            case "surprised":
                Eyes(1.2f); Brows(0, 0, r * 0.22f);
                svg.Ellipse(0, my - r * 0.04f, r * 0.11f, r * 0.15f, mouthFill);
                break;
            case "scared":
                Eyes(1.15f, 0, 0.3f); Brows(r * 0.12f, -r * 0.04f, r * 0.16f);
                svg.Stroke([(-r * 0.22f, my), (-r * 0.11f, my + r * 0.05f), (0, my), (r * 0.11f, my + r * 0.05f), (r * 0.22f, my)], line);
                Drop(r * 0.9f, c + r * 0.45f, r * 0.1f);
                break;
            case "sleepy":
                Closed(-r * 0.05f); Cheeks(0.4f);
                svg.Ellipse(r * 0.04f, my, r * 0.07f, r * 0.06f, mouthFill);
                break;
            case "sly":
                foreach (float s in new[] { -1f, 1f }) // half-lowered lids: the lower half of each eye, looking aside
                {
                    svg.Path($"M{svg.P(s * ex - ew * 1.05f, ey + eh * 0.1f)} C{svg.P(s * ex - ew, ey - eh * 1.2f)} {svg.P(s * ex + ew, ey - eh * 1.2f)} {svg.P(s * ex + ew * 1.05f, ey + eh * 0.1f)} Z", $"fill=\"{White}\" {Thin}");
                    // The shift is not multiplied by s, so both pupils move the same way;
                    // mirroring it would make the eyes diverge. The pupil's top, 0.05 eh above ey,
                    // stays under the lid line at 0.1 eh.
                    svg.Ellipse(s * ex + ew * 0.4f, ey - eh * 0.35f, ew * 0.45f, eh * 0.4f, $"fill=\"{Ink}\"");
                    svg.Stroke([(s * ex - ew * 1.15f, ey + eh * 0.1f), (s * ex + ew * 1.15f, ey + eh * 0.1f)], line);
                }
                Brows(0, r * 0.05f, r * 0.02f);
                svg.Stroke([(-r * 0.2f, my + r * 0.02f), (r * 0.05f, my - r * 0.04f), (r * 0.24f, my + r * 0.08f)], line);
                break;
            case "in_love":
                HeartEye(-ex, ey, ew * 1.1f); HeartEye(ex, ey, ew * 1.1f); Cheeks(0.9f); Open(r * 0.2f, r * 0.12f);
                break;
            case "sick":
                // The tint goes first so that the eyes, brows and mouth are painted over it.
                svg.Ellipse(0, c - r * 0.1f, r * 0.82f, r * 0.62f, $"fill=\"{Leaf}\" opacity=\"0.35\"");
                Closed(-r * 0.03f); Brows(r * 0.08f, -r * 0.02f, r * 0.06f);
                svg.Stroke([(-r * 0.2f, my), (-r * 0.1f, my + r * 0.05f), (0, my - r * 0.02f), (r * 0.1f, my + r * 0.05f), (r * 0.2f, my)], line);
                Drop(-r * 0.85f, c + r * 0.4f, r * 0.09f);
                break;
            default:
                // Names match exactly, case included. The message lists KitNames.Faces, so a new
                // face needs both a case here and an entry there.
                throw new ArgumentException($"unknown face '{face}' (one of {string.Join(", ", KitNames.Faces)})");
        }
        return svg.ToString();
    }
}
