/*
 * Decides which bone a carried prop hangs on and which slot it is drawn after, and draws its
 * picture as SVG text. Place and Draw are separate switches over the prop's name, so a new prop
 * needs a case in Draw, and one in Place too unless it is held in a hand. Coordinates are relative
 * to the prop's bone: a held thing is drawn around (0, 0), the hand itself, while things on the
 * head are placed from the head's centre and radius. KitRig calls Place when it lays out the slots
 * and Draw when it fills the default skin.
 */
using static ContentBuilder.Kit.KitPalette;

namespace ContentBuilder.Kit;

/// <summary>Things a kit character carries: where each sits (a hand, the back, the head, the face) and its picture in that bone's space.</summary>
internal static class KitProps
{
    /// <summary>
    /// Attribute text pasted into the shapes below. It hides the imported colour of the same name,
    /// which is why the colour is written out as KitPalette.Ink.
    /// </summary>
    private const string Ink = "class=\"ink\"";
    private const string Thin = "class=\"ink-thin\"";

    /// <summary>The bone a prop rides on, and the slot it is drawn after ("" for behind the whole body).</summary>
    public static (string Bone, string After) Place(string prop, string? hand) => prop switch
    {
        "backpack" => ("torso", "torso"),
        "party_hat" => ("head", "hair_front"),
        "glasses" or "makeup" => ("head", "face"),
        _ => (hand ?? "hand_r", hand == "hand_l" ? "hand_l" : "hand_r"),
    };

    /// <summary>
    /// Each case opens a canvas from its lower left to its upper right corner and then adds shapes
    /// from back to front. A shape reaching past those corners needs a larger canvas.
    /// </summary>
    public static string Draw(KitBody b, string prop, string color)
    {
        var (top, shade) = Cloth(color);
        // Scale of the held props, 1 at a head radius of 0.56 and 0.5 at 0.28, so they grow with
        // the figure's head. The backpack is sized from the shoulders and torso instead, and the
        // things on the head from r and c.
        float k = b.HeadRadius / 0.56f, r = b.HeadRadius, c = b.HeadCentre;
        KitSvg svg;
        switch (prop)
        {
            case "backpack":
            {
                // Worn on the back of a figure that faces us: the pack shows round its sides and over its
                // shoulders, its straps run down the chest; drawn over the torso, under the arms and the head.
                float s = b.ShoulderWidth / 2, t = b.TorsoLength;
                // The side bulges reach s + 0.2, which leaves 0.1 free for their outline.
                svg = new KitSvg(-s - 0.3f, t * 0.05f, s + 0.3f, t + 0.35f);
                var cloth = $"{svg.Gradient(top, shade)} {Ink}";
                svg.Box(-s * 0.55f, t - 0.02f, s * 1.1f, 0.26f, 0.1f, cloth);
                svg.Stroke([(-0.14f, t + 0.2f), (-0.1f, t + 0.34f), (0.1f, t + 0.34f), (0.14f, t + 0.2f)], $"stroke=\"{shade}\" stroke-width=\"12\" stroke-linecap=\"round\"");
                foreach (float side in new[] { -1f, 1f })
                {
                    svg.Blob([(side * (s - 0.04f), t * 0.92f), (side * (s + 0.16f), t * 0.8f), (side * (s + 0.2f), t * 0.3f), (side * (s + 0.1f), t * 0.12f), (side * (s - 0.04f), t * 0.15f)], cloth);
                    // A box is placed by its left edge, so half its width of 0.11 is taken off to
                    // centre the strap on both sides; multiplying the edge itself by side would
                    // leave the right strap 0.11 too far out.
                    svg.Box(side * s * 0.42f - 0.055f, t * 0.3f, 0.11f, t * 0.68f, 0.05f, $"{svg.Gradient(shade, shade)} class=\"ink-thin\"");
                    svg.Circle(side * s * 0.42f, t * 0.36f, 0.035f, $"fill=\"{Gold}\" class=\"ink-thin\"");
                }
                return svg.ToString();
            }
            case "bag":
                svg = new KitSvg(-0.4f * k, -0.85f * k, 0.4f * k, 0.15f * k);
                // Drawn before the bag so that its ends, at -0.3k, disappear behind the bag's top
                // edge at -0.28k. The loop passes just over the hand at 0.
                svg.Stroke([(-0.14f * k, -0.3f * k), (-0.1f * k, 0.06f * k), (0.1f * k, 0.06f * k), (0.14f * k, -0.3f * k)], $"stroke=\"{KitPalette.Ink}\" stroke-width=\"9\" stroke-linecap=\"round\"");
                svg.Box(-0.34f * k, -0.8f * k, 0.68f * k, 0.52f * k, 0.12f * k, $"{svg.Gradient(top, shade)} {Ink}");
                svg.Stroke([(-0.2f * k, -0.42f * k), (0.2f * k, -0.42f * k)], Thin);
                return svg.ToString();
            case "pencil_case":
                svg = new KitSvg(-0.15f * k, -0.62f * k, 0.15f * k, 0.3f * k);
                // Reaches from -0.6k to 0.26k, so the hand grips it above the middle.
                svg.Box(-0.12f * k, -0.6f * k, 0.24f * k, 0.86f * k, 0.1f * k, $"{svg.Gradient(top, shade)} {Ink}");
                svg.Stroke([(0, -0.5f * k), (0, 0.16f * k)], $"stroke=\"{Gold}\" stroke-width=\"7\" stroke-linecap=\"round\"");
                return svg.ToString();
            case "teddy":
            {
                svg = new KitSvg(-0.4f * k, -0.75f * k, 0.4f * k, 0.45f * k);
                // The fur has fixed colours; the prop's colour is still looked up above but does
                // not show on a teddy.
                string fur = $"{svg.Radial("#e0a96d", "#c98a52")} {Ink}";
                svg.Ellipse(0, -0.4f * k, 0.28f * k, 0.3f * k, fur);
                // The ears come before the head, which covers their inner parts, and the head in
                // turn overlaps the top of the body, from -0.12k to -0.1k.
                svg.Circle(-0.2f * k, 0.32f * k, 0.09f * k, fur).Circle(0.2f * k, 0.32f * k, 0.09f * k, fur);
                svg.Circle(0, 0.12f * k, 0.24f * k, fur);
                svg.Circle(-0.08f * k, 0.16f * k, 0.03f * k, $"fill=\"{KitPalette.Ink}\"").Circle(0.08f * k, 0.16f * k, 0.03f * k, $"fill=\"{KitPalette.Ink}\"");
                svg.Ellipse(0, 0.05f * k, 0.08f * k, 0.06f * k, $"fill=\"#e0a96d\" {Thin}");
                return svg.ToString();
            }
            case "book":
                svg = new KitSvg(-0.3f * k, -0.5f * k, 0.3f * k, 0.3f * k);
                svg.Box(-0.26f * k, -0.45f * k, 0.52f * k, 0.7f * k, 0.05f * k, $"{svg.Gradient(top, shade)} {Ink}");
                svg.Box(-0.18f * k, -0.05f * k, 0.36f * k, 0.14f * k, 0.03f * k, $"fill=\"#ffffff\" {Thin}");
                return svg.ToString();
            case "cup":
                svg = new KitSvg(-0.25f * k, -0.3f * k, 0.35f * k, 0.3f * k);
                // The handle is centred on the cup's right edge at 0.16k and drawn first, so the
                // cup hides its inner half and leaves a half ring. This is also why the canvas
                // reaches further right than left.
                svg.Ellipse(0.16f * k, 0, 0.11f * k, 0.1f * k, $"fill=\"none\" stroke=\"{KitPalette.Ink}\" stroke-width=\"10\"");
                svg.Box(-0.2f * k, -0.25f * k, 0.36f * k, 0.46f * k, 0.08f * k, $"{svg.Gradient(top, shade)} {Ink}");
                return svg.ToString();
            case "party_hat":
            {
                // The brim is at 0.72r above the head's centre, below the crown at r, so the hat
                // sits on the head and does not float. The bobble ends at 2.14r, just inside the
                // canvas.
                svg = new KitSvg(-r * 0.8f, c + r * 0.5f, r * 0.8f, c + r * 2.2f);
                svg.Path($"M{svg.P(-r * 0.55f, c + r * 0.72f)} L{svg.P(0, c + r * 1.95f)} L{svg.P(r * 0.55f, c + r * 0.72f)} Z", $"{svg.Gradient(top, shade)} {Ink}");
                svg.Stroke([(-r * 0.32f, c + r * 1.0f), (r * 0.36f, c + r * 1.2f)], $"stroke=\"{Gold}\" stroke-width=\"10\"");
                svg.Circle(0, c + r * 2.0f, r * 0.14f, $"fill=\"{Gold}\" {Thin}");
                return svg.ToString();
            }
            case "glasses":
            {
                svg = new KitSvg(-r, c - r * 0.4f, r, c + r * 0.3f);
                // The make-up below uses the same eye position, so the two have to move together.
                float ex = r * 0.37f, ey = c - r * 0.02f, rr = r * 0.24f;
                // Unlike the fixed stroke widths of the held props, the frame's width follows the
                // head's radius.
                string lens = $"fill=\"{Tear}\" fill-opacity=\"0.3\" stroke=\"{KitPalette.Ink}\" stroke-width=\"{KitSvg.F(KitSvg.L(r * 0.07f))}\"";
                svg.Circle(-ex, ey, rr, lens).Circle(ex, ey, rr, lens);
                // The bridge joins the inner rims, at -0.13r and 0.13r (0.37 - 0.24).
                svg.Stroke([(-ex + rr, ey + rr * 0.2f), (0, ey + rr * 0.4f), (ex - rr, ey + rr * 0.2f)], $"stroke=\"{KitPalette.Ink}\" stroke-width=\"{KitSvg.F(KitSvg.L(r * 0.06f))}\"");
                return svg.ToString();
            }
            case "makeup":
            {
                // Worn over every face: eye shadow in the prop's colour between the eyes and the brows, bold rouge
                // on the cheeks and a beauty spot; clearing its slot takes the make-up off.
                svg = new KitSvg(-r, c - r * 0.7f, r, c + r * 0.5f);
                float ex = r * 0.37f, ey = c - r * 0.02f, ew = r * 0.15f, eh = ew * 1.25f;
                foreach (float side in new[] { -1f, 1f })
                {
                    float x = side * ex;
                    // Two curves between the same corners enclose a crescent. In the middle a
                    // curve reaches a quarter of its corners' height plus three quarters of its
                    // control points', so the band runs from 1.125 eh to 1.6875 eh above the eye's
                    // centre.
                    svg.Path($"M{svg.P(x - ew * 1.25f, ey + eh * 0.75f)} C{svg.P(x - ew * 0.8f, ey + eh * 2.0f)} {svg.P(x + ew * 0.8f, ey + eh * 2.0f)} {svg.P(x + ew * 1.25f, ey + eh * 0.75f)} C{svg.P(x + ew * 0.6f, ey + eh * 1.25f)} {svg.P(x - ew * 0.6f, ey + eh * 1.25f)} {svg.P(x - ew * 1.25f, ey + eh * 0.75f)} Z", $"fill=\"{top}\" fill-opacity=\"0.85\"");
                    svg.Circle(side * r * 0.6f, c - r * 0.32f, r * 0.2f, $"fill=\"{Heart}\" fill-opacity=\"0.55\"");
                }
                // Outside the loop because the spot is on one cheek.
                svg.Circle(r * 0.42f, c - r * 0.58f, r * 0.035f, $"fill=\"{KitPalette.Ink}\"");
                return svg.ToString();
            }
            default:
                // Place accepts an unknown prop and puts it in a hand, so the name is refused
                // here.
                throw new ArgumentException($"unknown prop '{prop}' (one of {string.Join(", ", KitNames.Props)})");
        }
    }
}
