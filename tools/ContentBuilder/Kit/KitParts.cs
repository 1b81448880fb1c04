/*
 * Draws a figure piece by piece: a method takes the body's measures plus a tone, a hair style or
 * an outfit, opens a KitSvg with the box the piece needs (left, bottom, right, top, with y
 * upward), adds shapes from back to front and returns the SVG text. Cloth methods repeat the
 * measures of the skin part they cover, slightly enlarged, so a changed factor in one usually
 * needs the same change in the other. A null result means that the outfit or style has no such
 * piece. The class holds only constants, so the methods can be called in any order.
 */
using static ContentBuilder.Kit.KitPalette;

namespace ContentBuilder.Kit;

/// <summary>
/// The kit's body parts as SVG in the house style, each in its bone's space: skin parts per tone (head, neck and
/// chest, arm, hand, thigh, shin with a bare foot), hair per style and colour, and an outfit's cloth over them.
/// Proportions come from the <see cref="KitBody"/>, so one drawing serves all 21 bodies.
/// </summary>
internal static class KitParts
{
    /// <summary>
    /// Hides the hex colour KitPalette.Ink, because a class's own member wins over a using static
    /// import: in these methods Ink is an attribute to append after a fill, not a colour.
    /// </summary>
    private const string Ink = "class=\"ink\"";
    private const string Thin = "class=\"ink-thin\"";
    /// <summary>
    /// Carries no stroke-width, so the user of this fragment has to append one.
    /// </summary>
    private const string Shine = "fill=\"none\" stroke=\"#ffffff\" stroke-opacity=\"0.45\" stroke-linecap=\"round\"";

    // ---- skin ----

    public static string Head(KitBody b, string tone, bool threeQuarter)
    {
        // Every measure is a multiple of the radius around the head's centre, which keeps the
        // face, the hair and the hats aligned when the head size changes between bodies.
        float r = b.HeadRadius, c = b.HeadCentre;
        var (light, shade) = Skin(tone);
        var svg = new KitSvg(-r * 1.25f, c - r * 1.05f, r * 1.25f, c + r * 1.05f);
        // The ears go in before the face, which then hides their inner part: an ear spans 0.76r to
        // 1.16r from the middle, and the face ends at about r. The box reaches 1.25r to leave room
        // for them.
        var ear = svg.Gradient(light, shade);
        svg.Ellipse(-r * 0.96f, c - r * 0.08f, r * 0.2f, r * 0.25f, $"{ear} {Thin}");
        // A turned head loses the ear on the +x side, the side toward which the outline below is
        // pushed out (1.02r against 1.0r).
        if (!threeQuarter) svg.Ellipse(r * 0.96f, c - r * 0.08f, r * 0.2f, r * 0.25f, $"{ear} {Thin}");
        var face = svg.Radial(light, shade);
        if (threeQuarter)
            svg.Blob([(-r, c), (-r * 0.7f, c + r * 0.72f), (0, c + r), (r * 0.72f, c + r * 0.72f), (r * 1.02f, c + r * 0.05f), (r * 0.92f, c - r * 0.5f), (r * 0.45f, c - r * 0.92f), (-r * 0.2f, c - r), (-r * 0.78f, c - r * 0.62f)], $"{face} {Ink}");
        else svg.Circle(0, c, r, $"{face} {Ink}");
        return svg.ToString();
    }

    /// <summary>The neck and the whole torso in skin: what swimwear shows, what other outfits cover.</summary>
    public static string Chest(KitBody b, string tone)
    {
        var (light, shade) = Skin(tone);
        // Torso uses the same 0.36 share of the head radius for its collars, so necklines follow
        // the neck's width. Change both together.
        float t = b.TorsoLength, neck = b.HeadRadius * 0.36f;
        var svg = new KitSvg(-b.ShoulderWidth / 2 - 0.05f, -0.2f, b.ShoulderWidth / 2 + 0.05f, t + b.Neck + b.HeadRadius * 0.5f);
        // The neck is painted in the shade colour from end to end and before the torso, whose
        // outline covers the neck's lower end 0.2 below the shoulder line.
        svg.Capsule(0, t + b.Neck + b.HeadRadius * 0.4f, t - 0.2f, neck, $"{svg.Gradient(shade, shade)} {Thin}");
        // With no skirt and a growth of 0.02 the outline ends at -0.16 - 0.02 = -0.18, just inside
        // the box's bottom of -0.2.
        svg.Blob(TorsoOutline(b, 0, 0.02f), $"{svg.Gradient(light, shade)} {Ink}");
        return svg.ToString();
    }

    /// <summary>
    /// Hangs from the shoulder at the origin down to -ArmLength. The capsule starts 0.4 widths
    /// above the joint, so the arm still overlaps the torso when it swings; Sleeve starts a little
    /// higher and is wider, to cover it.
    /// </summary>
    public static string Arm(KitBody b, string tone)
    {
        var (light, shade) = Skin(tone);
        float w = b.ArmWidth;
        var svg = new KitSvg(-w, -b.ArmLength - 0.05f, w, w * 0.6f);
        svg.Capsule(0, w * 0.4f, -b.ArmLength, w * 0.86f, $"{svg.Gradient(light, shade)} {Ink}");
        return svg.ToString();
    }

    /// <summary>A mitten with a thumb toward the body's middle (+x for the left hand; the right one is mirrored).</summary>
    public static string Hand(KitBody b, string tone)
    {
        var (light, shade) = Skin(tone);
        float r = b.HandRadius;
        var svg = new KitSvg(-r * 1.2f, -r * 2.1f, r * 1.5f, r * 0.7f);
        var fill = svg.Radial(light, shade);
        // The thumb comes first so that the palm hides its root: the thumb spans 0.36r to 1.2r and
        // the palm reaches 0.95r. The box is wider on the +x side for the same reason.
        svg.Ellipse(r * 0.78f, -r * 0.55f, r * 0.42f, r * 0.3f, $"{fill} {Thin}");
        svg.Ellipse(0, -r * 0.8f, r * 0.95f, r * 1.05f, $"{fill} {Ink}");
        return svg.ToString();
    }

    /// <summary>
    /// Runs from the hip at the origin to 0.4 widths past the knee. Shin begins as far above its
    /// own origin, so the two overlap and a bent knee shows no gap.
    /// </summary>
    public static string Thigh(KitBody b, string tone)
    {
        var (light, shade) = Skin(tone);
        float w = b.LegWidth;
        var svg = new KitSvg(-w, -b.ThighLength - w * 0.6f, w, w * 0.6f);
        svg.Capsule(0, w * 0.4f, -b.ThighLength - w * 0.4f, w, $"{svg.Gradient(light, shade)} {Ink}");
        return svg.ToString();
    }

    /// <summary>The shin down to the sole (at -ShinLength) with a bare foot; shoes cover the foot.</summary>
    public static string Shin(KitBody b, string tone)
    {
        var (light, shade) = Skin(tone);
        // Boot computes the same width and length, which is what makes shoes and trouser legs fit
        // over this shape.
        float w = b.LegWidth * 0.92f, s = b.ShinLength;
        var svg = new KitSvg(-w * 1.2f, -s, w * 1.2f, w * 0.6f);
        var fill = svg.Gradient(light, shade);
        svg.Capsule(0, w * 0.4f, -s + w * 0.4f, w, $"{fill} {Ink}");
        // The foot's lowest point is -s + 0.34w - 0.32w = -s + 0.02w, so it stays just above the
        // box's bottom edge at the sole.
        svg.Ellipse(0, -s + w * 0.34f, w * 0.72f, w * 0.32f, $"{fill} {Ink}");
        return svg.ToString();
    }

    // ---- hair ----

    public static string? HairFront(KitBody b, string style, string color)
    {
        // Draws the hair that lies over the head. A style without its own case gets the default
        // cap, so this method returns a drawing for any name, unlike HairBack.
        float r = b.HeadRadius, c = b.HeadCentre;
        // The top limit of 1.45r is set close to the tallest shape, the middle spike at 1.42r; a
        // higher style needs a larger box.
        var svg = new KitSvg(-r * 1.3f, c - r * 0.8f, r * 1.3f, c + r * 1.45f);
        var fill = $"fill=\"{Hair(color)}\" {Ink}";
        switch (style)
        {
            case "bald":
                // Two patches at the sides, between 0.8r and 1.04r, leave the crown bare. The
                // gleam is then drawn on the skin itself, and the early return skips the hair
                // highlight after the switch.
                svg.Blob([(-r * 1.04f, c + r * 0.05f), (-r * 0.92f, c + r * 0.42f), (-r * 0.8f, c + r * 0.2f), (-r * 0.86f, c - r * 0.2f)], fill);
                svg.Blob([(r * 1.04f, c + r * 0.05f), (r * 0.92f, c + r * 0.42f), (r * 0.8f, c + r * 0.2f), (r * 0.86f, c - r * 0.2f)], fill);
                svg.Stroke([(-r * 0.5f, c + r * 0.75f), (-r * 0.2f, c + r * 0.88f)], $"{Shine} stroke-width=\"{KitSvg.F(KitSvg.L(r * 0.1f))}\"");
                return svg.ToString();
            case "spiky":
                svg.Blob([(-r * 1.04f, c + r * 0.1f), (-r * 1.1f, c + r * 0.75f), (-r * 0.62f, c + r * 0.95f), (-r * 0.55f, c + r * 1.35f), (-r * 0.15f, c + r * 1.05f), (r * 0.1f, c + r * 1.42f), (r * 0.35f, c + r * 1.02f), (r * 0.8f, c + r * 1.25f), (r * 0.8f, c + r * 0.85f), (r * 1.12f, c + r * 0.7f), (r * 1.04f, c + r * 0.1f), (r * 0.6f, c + r * 0.45f), (r * 0.2f, c + r * 0.38f), (-r * 0.25f, c + r * 0.5f), (-r * 0.7f, c + r * 0.4f)], fill);
                break;
            case "tuft":
                svg.Blob([(-r * 0.5f, c + r * 0.82f), (-r * 0.1f, c + r * 1.02f), (r * 0.4f, c + r * 0.86f), (r * 0.05f, c + r * 0.9f)], fill);
                svg.Stroke([(0, c + r * 0.98f), (r * 0.05f, c + r * 1.25f), (r * 0.32f, c + r * 1.28f), (r * 0.3f, c + r * 1.1f)], $"stroke=\"{Hair(color)}\" stroke-width=\"{KitSvg.F(KitSvg.L(r * 0.12f))}\" stroke-linecap=\"round\"");
                // Returns before the shared highlight, which would otherwise lie on bare scalp,
                // since the tuft covers only the top of the head.
                return svg.ToString();
            case "curly":
                // Each triple is x, y and radius in head radii, relative to the head's centre. The
                // topmost curl reaches 0.95 + 0.38 = 1.33r, and the side curls reach 0.95 + 0.26 =
                // 1.21r, both inside the box.
                foreach (var (x, y, s) in new[] { (-0.8f, 0.45f, 0.34f), (-0.5f, 0.8f, 0.36f), (-0.05f, 0.95f, 0.38f), (0.42f, 0.82f, 0.36f), (0.78f, 0.48f, 0.34f), (-0.95f, 0.05f, 0.26f), (0.95f, 0.05f, 0.26f) })
                    svg.Circle(r * x, c + r * y, r * s, fill);
                break;
            case "bun":
                // The outline runs over the crown from left to right and comes back along the
                // hairline. That hairline peaks at 0.72r in the middle, higher than in the other
                // caps, so the hair looks combed back.
                svg.Blob([(-r * 1.04f, c), (-r * 0.98f, c + r * 0.58f), (-r * 0.5f, c + r * 0.98f), (0, c + r * 1.06f), (r * 0.5f, c + r * 0.98f), (r * 0.98f, c + r * 0.58f), (r * 1.04f, c), (r * 0.84f, c + r * 0.32f), (r * 0.3f, c + r * 0.62f), (0, c + r * 0.72f), (-r * 0.3f, c + r * 0.62f), (-r * 0.84f, c + r * 0.32f)], fill);
                break;
            case "long" or "bob":
                svg.Blob([(-r * 1.08f, c - r * 0.35f), (-r * 1.06f, c + r * 0.6f), (-r * 0.55f, c + r * 1.04f), (0, c + r * 1.1f), (r * 0.55f, c + r * 1.04f), (r * 1.06f, c + r * 0.6f), (r * 1.08f, c - r * 0.35f), (r * 0.86f, c + r * 0.25f), (r * 0.55f, c + r * 0.5f), (r * 0.1f, c + r * 0.52f), (-r * 0.3f, c + r * 0.62f), (-r * 0.7f, c + r * 0.4f), (-r * 0.88f, c + r * 0.1f)], fill);
                break;
            default: // short, bunches, ponytail: a cap with a fringe
                svg.Blob([(-r * 1.04f, c + r * 0.05f), (-r * 1.0f, c + r * 0.6f), (-r * 0.55f, c + r * 1.0f), (0, c + r * 1.08f), (r * 0.55f, c + r * 1.0f), (r * 1.0f, c + r * 0.6f), (r * 1.04f, c + r * 0.05f), (r * 0.82f, c + r * 0.38f), (r * 0.4f, c + r * 0.5f), (r * 0.05f, c + r * 0.44f), (-r * 0.4f, c + r * 0.56f), (-r * 0.82f, c + r * 0.38f)], fill);
                break;
        }
        svg.Stroke([(-r * 0.55f, c + r * 0.78f), (-r * 0.25f, c + r * 0.92f), (r * 0.05f, c + r * 0.95f)], $"{Shine} stroke-width=\"{KitSvg.F(KitSvg.L(r * 0.1f))}\"");
        return svg.ToString();
    }

    /// <summary>What hangs behind the head: long hair, a bob's back, bunches, a ponytail, a bun, curls; null for none.</summary>
    public static string? HairBack(KitBody b, string style, string color)
    {
        float r = b.HeadRadius, c = b.HeadCentre;
        // Much deeper than the front's box, because long hair falls to 2.1r below the head's
        // centre. Bunches set the width (1.15r + 0.42r = 1.57r) and the bun the height (1.12r +
        // 0.4r = 1.52r).
        var svg = new KitSvg(-r * 1.7f, c - r * 2.4f, r * 1.7f, c + r * 1.6f);
        var fill = $"fill=\"{Hair(color)}\" {Ink}";
        switch (style)
        {
            case "long":
                svg.Blob([(-r * 1.1f, c + r * 0.5f), (-r * 0.6f, c + r * 1.05f), (r * 0.6f, c + r * 1.05f), (r * 1.1f, c + r * 0.5f), (r * 1.25f, c - r * 1.2f), (r * 1.1f, c - r * 2.1f), (r * 0.5f, c - r * 2.0f), (-r * 0.5f, c - r * 2.0f), (-r * 1.1f, c - r * 2.1f), (-r * 1.25f, c - r * 1.2f)], fill);
                break;
            case "bob":
                svg.Blob([(-r * 1.12f, c + r * 0.5f), (-r * 0.6f, c + r * 1.06f), (r * 0.6f, c + r * 1.06f), (r * 1.12f, c + r * 0.5f), (r * 1.22f, c - r * 0.55f), (r * 0.9f, c - r * 0.82f), (-r * 0.9f, c - r * 0.82f), (-r * 1.22f, c - r * 0.55f)], fill);
                break;
            case "bunches":
                svg.Circle(-r * 1.15f, c + r * 0.15f, r * 0.42f, fill).Circle(r * 1.15f, c + r * 0.15f, r * 0.42f, fill);
                var (red, redShade) = Cloth("red");
                var bow = svg.Gradient(red, redShade);
                // The bows sit at 0.92r, where the bunches meet the head, and follow the circles
                // so that they lie on top of them. They are red whatever the hair or the outfit.
                svg.Ellipse(-r * 0.92f, c + r * 0.45f, r * 0.16f, r * 0.2f, $"{bow} {Thin}").Ellipse(r * 0.92f, c + r * 0.45f, r * 0.16f, r * 0.2f, $"{bow} {Thin}");
                break;
            case "ponytail":
                svg.Blob([(r * 0.6f, c + r * 0.85f), (r * 1.35f, c + r * 0.6f), (r * 1.5f, c - r * 0.5f), (r * 1.2f, c - r * 1.3f), (r * 1.0f, c - r * 0.4f), (r * 0.85f, c + r * 0.3f)], fill);
                break;
            case "bun":
                // The knot spans 0.72r to 1.52r, and the front cap of this style reaches 1.06r, so
                // only its upper part shows above the head.
                svg.Circle(0, c + r * 1.12f, r * 0.4f, fill);
                break;
            case "curly":
                svg.Blob([(-r * 1.2f, c + r * 0.3f), (-r * 0.7f, c + r * 1.1f), (r * 0.7f, c + r * 1.1f), (r * 1.2f, c + r * 0.3f), (r * 1.3f, c - r * 0.5f), (r * 0.9f, c - r * 0.7f), (-r * 0.9f, c - r * 0.7f), (-r * 1.3f, c - r * 0.5f)], fill);
                break;
            default:
                // Short, spiky, tuft and bald hair end here, as does an unknown style: nothing
                // hangs behind the head.
                return null;
        }
        return svg.ToString();
    }

    // ---- outfit ----

    /// <summary>The torso's outline, from the hips (a skirt longer) to the shoulders, <paramref name="grow"/> wider all round.</summary>
    public static List<(float, float)> TorsoOutline(KitBody b, float skirt, float grow)
    {
        // s and h are half widths with the growth already added, and the waist is derived from
        // them. k cuts the shoulder corners so that they slope.
        float t = b.TorsoLength, s = b.ShoulderWidth / 2 + grow, h = b.HipWidth / 2 + grow, k = 0.14f;
        // A heavy body is widest at the waist; others take the mean of shoulder and hip, drawn in
        // by 8% for a feminine body. With s = 0.5 and h = 0.4 the half waist is 0.54 when heavy,
        // 0.45 otherwise, and 0.414 when feminine.
        float waist = b.Heavy ? MathF.Max(s, h) * 1.08f : (s + h) / 2 * (b.Feminine ? 0.92f : 1f);
        // Points go round in one direction: across the shoulders, down the +x side, along the hem
        // and up the other side. Keep that order, or the outline crosses itself.
        var pts = new List<(float, float)> { (-s + k, t + grow), (s - k, t + grow), (s, t - k * 1.2f), (waist, t * 0.45f), (h, 0.05f) };
        if (skirt > 0)
        {
            // A longer skirt also flares more. For the dress (0.42) on a leg of length 1, the hem
            // is at -0.42 and the half width there is h + 0.08 + 0.105.
            float hem = -skirt * b.LegLength, flare = h + 0.08f + skirt * 0.25f;
            pts.AddRange([(flare, hem + 0.06f), (flare - 0.08f, hem - grow), (-flare + 0.08f, hem - grow), (-flare, hem + 0.06f)]);
        }
        else pts.AddRange([(h - 0.04f, -0.16f - grow), (-h + 0.04f, -0.16f - grow)]);
        pts.AddRange([(-h, 0.05f), (-waist, t * 0.45f), (-s, t - k * 1.2f)]);
        return pts;
    }

    /// <summary>
    /// Draws the cloth over Chest in two stages. Outfits with a shape of their own are drawn and
    /// returned by the first switch; the rest share the TorsoOutline shape, and the second switch
    /// adds their details on top. Stroke widths written as plain numbers do not change with the
    /// body's size, whereas lengths built from t, s and n do.
    /// </summary>
    public static string Torso(KitBody b, KitOutfit o)
    {
        float t = b.TorsoLength, s = b.ShoulderWidth / 2, n = b.HeadRadius * 0.36f;
        var (top, shade) = Cloth(o.Color);
        float skirt = o.Skirt;
        // The bottom limit of 0.95 leg lengths leaves room for the longest skirt, the robe's 0.86.
        var svg = new KitSvg(-s - 0.3f, -b.LegLength * 0.95f, s + 0.3f, t + 0.2f);
        string cloth = $"{svg.Gradient(top, shade)} {Ink}";
        switch (o.Detail)
        {
            case "swimsuit":
            {
                // The suit stops at 0.82 of the torso's height, so the skin from Chest shows above
                // it and only the two straps go on toward the shoulders.
                var (r, rs) = Cloth(o.Color);
                svg.Blob([(-s * 0.62f, t * 0.72f), (-s * 0.3f, t * 0.82f), (s * 0.3f, t * 0.82f), (s * 0.62f, t * 0.72f), (b.HipWidth / 2, 0.05f), (b.HipWidth / 2 - 0.04f, -0.16f), (-b.HipWidth / 2 + 0.04f, -0.16f), (-b.HipWidth / 2, 0.05f)], $"{svg.Gradient(r, rs)} {Ink}");
                svg.Stroke([(-s * 0.5f, t * 0.78f), (-s * 0.5f, t * 0.98f)], $"stroke=\"{r}\" stroke-width=\"10\" stroke-linecap=\"round\"");
                svg.Stroke([(s * 0.5f, t * 0.78f), (s * 0.5f, t * 0.98f)], $"stroke=\"{r}\" stroke-width=\"10\" stroke-linecap=\"round\"");
                return svg.ToString();
            }
            case "trunks":
            {
                float h = b.HipWidth / 2 + 0.04f;
                // Covers only the hips, from 0.16 above to 0.24 below, with a small notch between
                // the legs. Pants adds the part on the thighs.
                svg.Blob([(-h, 0.16f), (h, 0.16f), (h + 0.02f, -0.24f), (0.04f, -0.2f), (-0.04f, -0.2f), (-h - 0.02f, -0.24f)], cloth);
                svg.Stroke([(-h + 0.04f, 0.1f), (h - 0.04f, 0.1f)], Thin);
                return svg.ToString();
            }
            case "pumpkin":
            {
                // Starts from the wider of shoulders and hips, so the pumpkin is rounder than any
                // body inside it: a half width of 0.4 gives 0.4 * 1.25 + 0.1 = 0.6.
                float w = MathF.Max(s, b.HipWidth / 2) * 1.25f + 0.1f;
                svg.Blob([(-w * 0.5f, t * 1.0f), (w * 0.5f, t * 1.0f), (w, t * 0.7f), (w * 1.04f, t * 0.3f), (w * 0.8f, -0.1f), (w * 0.35f, -0.22f), (-w * 0.35f, -0.22f), (-w * 0.8f, -0.1f), (-w * 1.04f, t * 0.3f), (-w, t * 0.7f)], cloth);
                // The ribs bow outward because their middle is placed at 1.1 and their ends at 0.8
                // of the position. With w = 0.6 the right rib runs 0.24, 0.33, 0.24, while the
                // middle one stays straight, as its x is zero.
                foreach (float x in new[] { -0.5f, 0f, 0.5f })
                    svg.Stroke([(w * x * 0.8f, t * 0.95f), (w * x * 1.1f, t * 0.45f), (w * x * 0.8f, -0.12f)], $"stroke=\"{shade}\" stroke-width=\"8\" stroke-linecap=\"round\"");
                var leaf = svg.Gradient(Leaf, LeafShade);
                svg.Blob([(-s * 0.55f, t * 1.02f), (-s * 0.2f, t * 0.86f), (0, t * 0.95f), (s * 0.2f, t * 0.86f), (s * 0.55f, t * 1.02f), (0, t + 0.1f)], $"{leaf} {Thin}");
                svg.Stroke([(-w * 0.55f, t * 0.8f), (-w * 0.75f, t * 0.5f)], $"{Shine} stroke-width=\"12\"");
                return svg.ToString();
            }
            case "ghost":
            {
                float w = s + 0.16f, hem = -skirt * b.LegLength;
                var pts = new List<(float, float)> { (-w * 0.7f, t + 0.1f), (w * 0.7f, t + 0.1f), (w, t * 0.6f), (w + 0.12f, 0), (w + 0.18f, hem + 0.1f) };
                // Seven hem points go from the +x edge to the other in six equal steps,
                // alternating 0.02 above and 0.1 below the hem for a wavy edge. Step 0 is at w +
                // 0.18, step 3 at 0 and step 6 at -(w + 0.18), where the left side takes over.
                for (int i = 0; i <= 6; i++) pts.Add((w + 0.18f - (w + 0.18f) * 2 * i / 6f, hem + (i % 2 == 0 ? 0.02f : -0.1f)));
                pts.AddRange([(-w - 0.12f, 0), (-w, t * 0.6f)]);
                // The whites are fixed here, as in the ghost's sleeve and hat, so the three pieces
                // match whatever colour the outfit carries.
                svg.Blob(pts, $"{svg.Gradient("#ffffff", "#ddd6cc")} {Ink}");
                svg.Stroke([(-w * 0.5f, t * 0.8f), (-w * 0.7f, t * 0.2f)], $"stroke=\"#ddd6cc\" stroke-width=\"8\" stroke-linecap=\"round\"");
                return svg.ToString();
            }
        }
        // The base for all remaining outfits. It has to come before the second switch, whose
        // details would otherwise be covered by it.
        svg.Blob(TorsoOutline(b, skirt, 0.02f), cloth);
        var (white, whiteShade) = Cloth("white");
        string shirt = $"{svg.Gradient(white, whiteShade)} {Thin}";
        switch (o.Detail)
        {
            case "tee":
                svg.Stroke([(-n * 1.2f, t + 0.02f), (0, t - n * 0.9f), (n * 1.2f, t + 0.02f)], Thin);
                break;
            case "collar":
                svg.Path($"M{svg.P(-n * 1.6f, t + 0.02f)} C{svg.P(-n * 1.2f, t - n * 2.2f)} {svg.P(n * 1.2f, t - n * 2.2f)} {svg.P(n * 1.6f, t + 0.02f)} Z", shirt);
                svg.Circle(0, t * 0.6f, 0.05f, shirt).Circle(0, t * 0.38f, 0.05f, shirt);
                svg.Stroke([(-b.HipWidth / 2, 0.05f), (b.HipWidth / 2, 0.05f)], $"stroke=\"{shade}\" stroke-width=\"10\" stroke-linecap=\"round\"");
                break;
            case "school":
            {
                var (dark, darkShade) = Cloth("blue");
                string vest = $"{svg.Gradient(dark, darkShade)} {Thin}";
                // The two vest panels stop 0.05 short of the middle and slant away from the neck,
                // leaving a wedge of the shirt, painted above in the outfit's colour, for the tie.
                svg.Blob([(-s + 0.06f, t - 0.1f), (-n * 1.2f, t - 0.05f), (-0.05f, t * 0.35f), (-b.HipWidth / 2 + 0.04f, 0.0f)], vest);
                svg.Blob([(s - 0.06f, t - 0.1f), (n * 1.2f, t - 0.05f), (0.05f, t * 0.35f), (b.HipWidth / 2 - 0.04f, 0.0f)], vest);
                Tie(svg, t, n, "red");
                break;
            }
            case "suit" or "vampire":
            {
                // The shirt is a triangle that ends at 0.42 of the torso's height. The lapel lines
                // meet at the same point and are drawn after the tie or the red neckpiece, so a
                // new depth has to be set in all three places.
                svg.Path($"M{svg.P(-n * 1.5f, t + 0.02f)} L{svg.P(0, t * 0.42f)} L{svg.P(n * 1.5f, t + 0.02f)} Z", shirt);
                if (o.Detail == "suit") Tie(svg, t, n, "blue");
                else svg.Ellipse(0, t - n * 0.5f, n * 0.9f, n * 0.4f, $"{svg.Gradient(Cloth("red").Top, Cloth("red").Shade)} {Thin}");
                svg.Stroke([(-n * 1.5f, t), (-n * 0.4f, t * 0.5f), (0, t * 0.42f)], Thin);
                svg.Stroke([(n * 1.5f, t), (n * 0.4f, t * 0.5f), (0, t * 0.42f)], Thin);
                svg.Circle(0, t * 0.3f, 0.045f, $"fill=\"{Gold}\" {Thin}");
                break;
            }
            case "chef":
                foreach (float y in new[] { 0.72f, 0.5f, 0.28f })
                    svg.Circle(-s * 0.3f, t * y, 0.045f, $"fill=\"{MetalShade}\"").Circle(s * 0.3f, t * y, 0.045f, $"fill=\"{MetalShade}\"");
                svg.Blob([(-n * 1.6f, t + 0.02f), (n * 1.6f, t + 0.02f), (n * 0.8f, t - n * 1.2f), (0, t - n * 1.6f), (-n * 0.8f, t - n * 1.2f)], $"{svg.Gradient(Cloth("red").Top, Cloth("red").Shade)} {Thin}");
                break;
            case "doctor":
            {
                var (blue, blueShade) = Cloth("sky");
                svg.Path($"M{svg.P(-n * 1.5f, t + 0.02f)} L{svg.P(0, t * 0.45f)} L{svg.P(n * 1.5f, t + 0.02f)} Z", $"{svg.Gradient(blue, blueShade)} {Thin}");
                // Both front edges run down to the hem, 0.04 apart at the bottom, so the coat
                // looks open along its whole length. The hem height is computed as in
                // TorsoOutline.
                svg.Stroke([(-n * 1.5f, t), (-n * 0.3f, t * 0.45f), (-0.02f, -skirt * b.LegLength)], Thin);
                svg.Stroke([(n * 1.5f, t), (n * 0.3f, t * 0.45f), (0.02f, -skirt * b.LegLength)], Thin);
                svg.Stroke([(-n * 1.3f, t), (-n * 1.1f, t * 0.55f), (-n * 0.4f, t * 0.48f)], $"stroke=\"{MetalShade}\" stroke-width=\"7\" stroke-linecap=\"round\"");
                svg.Circle(-n * 0.3f, t * 0.48f, 0.06f, $"fill=\"{Metal}\" {Thin}");
                svg.Box(s * 0.25f, t * 0.52f, s * 0.42f, t * 0.14f, 0.03f, $"{svg.Gradient(white, whiteShade)} {Thin}");
                break;
            }
            case "police":
                svg.Stroke([(-b.HipWidth / 2 - 0.02f, 0.1f), (b.HipWidth / 2 + 0.02f, 0.1f)], $"stroke=\"{Cloth("dark").Shade}\" stroke-width=\"16\" stroke-linecap=\"round\"");
                // Star only returns markup, so it is handed to Raw; calling it alone would draw
                // nothing.
                svg.Raw(Star(svg, s * 0.45f, t * 0.72f, 0.1f));
                svg.Circle(0, t * 0.55f, 0.04f, $"fill=\"{Gold}\"").Circle(0, t * 0.35f, 0.04f, $"fill=\"{Gold}\"");
                // SVG fills even an open path by default, hence the explicit "none" that keeps
                // this collar a line.
                svg.Path($"M{svg.P(-n * 1.4f, t + 0.02f)} L{svg.P(0, t - n * 1.2f)} L{svg.P(n * 1.4f, t + 0.02f)}", $"fill=\"none\" {Thin}");
                break;
            case "robe":
                svg.Stroke([(s * 0.85f, t), (0, t * 0.5f), (-b.HipWidth / 2, -0.05f)], $"stroke=\"{shade}\" stroke-width=\"22\" stroke-linecap=\"round\"");
                svg.Stroke([(-s * 0.5f, t * 0.9f), (-s * 0.7f, t * 0.4f)], $"{Shine} stroke-width=\"12\"");
                break;
            case "stripes":
                // Four stripes, evenly spaced at 0.4 of the half shoulder width. They end at t -
                // 0.06 and -0.1, inside the outline's t + 0.02 and -0.18, so none sticks out.
                foreach (float x in new[] { -0.6f, -0.2f, 0.2f, 0.6f })
                    svg.Stroke([(s * x, t - 0.06f), (s * x, -0.1f)], $"stroke=\"#ffffff\" stroke-opacity=\"0.55\" stroke-width=\"9\"");
                svg.Circle(0, t * 0.65f, 0.045f, shirt).Circle(0, t * 0.4f, 0.045f, shirt);
                break;
            case "coat":
            {
                // A long coat: turned-up collar, lapels that run to the hem, a tied belt and two buttons.
                float hem = -skirt * b.LegLength;
                svg.Blob([(-n * 1.7f, t + 0.06f), (-n * 0.7f, t - n * 0.2f), (-n * 1.1f, t - n * 1.4f), (-n * 2.0f, t - n * 0.6f)], $"{svg.Gradient(top, shade)} {Thin}");
                svg.Blob([(n * 1.7f, t + 0.06f), (n * 0.7f, t - n * 0.2f), (n * 1.1f, t - n * 1.4f), (n * 2.0f, t - n * 0.6f)], $"{svg.Gradient(top, shade)} {Thin}");
                // One edge goes down to the hem while the other stops at half the torso's height,
                // so the coat looks closed with one side over the other.
                svg.Stroke([(-n * 0.9f, t - n * 0.4f), (-0.03f, t * 0.45f), (-0.03f, hem + 0.04f)], Thin);
                svg.Stroke([(n * 0.9f, t - n * 0.4f), (0.05f, t * 0.5f)], Thin);
                svg.Stroke([(-b.HipWidth / 2 - 0.03f, 0.14f), (b.HipWidth / 2 + 0.03f, 0.14f)], $"stroke=\"{shade}\" stroke-width=\"16\" stroke-linecap=\"round\"");
                svg.Circle(s * 0.22f, t * 0.62f, 0.045f, $"fill=\"{MetalShade}\" {Thin}").Circle(s * 0.22f, t * 0.36f, 0.045f, $"fill=\"{MetalShade}\" {Thin}");
                break;
            }
            case "witch":
                svg.Stroke([(-b.HipWidth / 2, 0.08f), (b.HipWidth / 2, 0.08f)], $"stroke=\"{Cloth("dark").Top}\" stroke-width=\"18\" stroke-linecap=\"round\"");
                // The buckle covers y 0 to 0.16 and x -0.08 to 0.08, which centres it on the belt
                // drawn at 0.08.
                svg.Box(-0.08f, 0.0f, 0.16f, 0.16f, 0.03f, $"fill=\"{Gold}\" {Thin}");
                svg.Path($"M{svg.P(-n * 1.6f, t + 0.02f)} L{svg.P(0, t - n * 1.3f)} L{svg.P(n * 1.6f, t + 0.02f)}", $"fill=\"none\" {Thin}");
                break;
        }
        // The robe has a broader highlight of its own, and the pyjamas already carry translucent
        // white stripes. Outfits returned by the first switch do not get here.
        if (o.Detail is not ("robe" or "stripes")) svg.Stroke([(-s * 0.55f, t * 0.85f), (-s * 0.7f, t * 0.45f)], $"{Shine} stroke-width=\"10\"");
        return svg.ToString();
    }

    /// <summary>
    /// Hangs from just under the collar to 0.3 of the torso's height; it pinches in at 0.6n below
    /// the top to form the knot and is widest at 0.4t. It goes over the shirt, so the shirt must be
    /// drawn first.
    /// </summary>
    private static void Tie(KitSvg svg, float t, float n, string color)
    {
        var (top, shade) = Cloth(color);
        svg.Blob([(-n * 0.35f, t - 0.02f), (n * 0.35f, t - 0.02f), (n * 0.25f, t - n * 0.6f), (n * 0.45f, t * 0.4f), (0, t * 0.3f), (-n * 0.45f, t * 0.4f), (-n * 0.25f, t - n * 0.6f)], $"{svg.Gradient(top, shade)} class=\"ink-thin\"");
    }

    /// <summary>
    /// Builds a five-pointed star as a closed path and leaves adding it to the caller.
    /// </summary>
    private static string Star(KitSvg svg, float cx, float cy, float r)
    {
        var pts = Enumerable.Range(0, 10).Select(i =>
        {
            // Ten corners, 36 degrees apart, start straight up. Even ones lie at r and odd ones at
            // 0.45r: corner 0 is (cx, cy + r), and corner 1 is at 126 degrees on the inner ring.
            float a = MathF.PI / 2 + i * MathF.PI / 5, rr = i % 2 == 0 ? r : r * 0.45f;
            return svg.P(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr);
        });
        return $"<path d=\"M{string.Join(" L", pts)} Z\" fill=\"{Gold}\" class=\"ink-thin\"/>";
    }

    /// <summary>
    /// The thighs of a seated figure seen end-on, drawn in front of the torso in the hips' space: knees in the
    /// trousers' colour, bare skin, or the skirt's drape over them.
    /// </summary>
    public static string Lap(KitBody b, KitOutfit o, string tone)
    {
        // The knees are centred at x on either side. With w = 0.25 they reach from -0.02 down to
        // -0.35.
        float w = b.LegWidth * 1.12f, x = b.LegSpread + 0.02f, top = -0.02f, bottom = -0.3f - w * 0.2f;
        var svg = new KitSvg(-x - w, bottom - 0.1f, x + w, 0.1f);
        var (light, shade) = Skin(tone);
        bool skirt = o.Skirt > 0;
        // A skirt wins over what is worn beneath it, then trousers or tights give their colour.
        // Bare legs and trunks both come out as skin; trunks are laid over it further down.
        var (top1, shade1) = skirt ? Cloth(o.Color) : o.Legs is "trousers" or "tights" ? Cloth(o.LegColor) : (light, shade);
        string fill = $"{svg.Gradient(top1, shade1)} {Ink}";
        if (skirt)
            svg.Blob([(-x - w * 0.6f, top), (x + w * 0.6f, top), (x + w * 0.75f, bottom + 0.06f), (0, bottom - 0.02f), (-x - w * 0.75f, bottom + 0.06f)], fill);
        else
            foreach (float side in new[] { -1f, 1f })
                svg.Box(side * x - w / 2, bottom, w, top - bottom, w * 0.45f, fill);
        if (o.Legs == "trunks" && !skirt)
            foreach (float side in new[] { -1f, 1f })
            {
                var (tt, ts) = Cloth(o.LegColor);
                // Trunks cover the upper half of each knee shape. For a shape from -0.35 to -0.02
                // the cloth starts at -0.185, and skin stays visible below.
                svg.Box(side * x - w / 2, (top + bottom) / 2, w, (top - bottom) / 2, w * 0.3f, $"{svg.Gradient(tt, ts)} {Ink}");
            }
        return svg.ToString();
    }

    /// <summary>The sleeve over an arm; null for sleeveless outfits.</summary>
    public static string? Sleeve(KitBody b, KitOutfit o)
    {
        // Swimwear, with a sleeve length of 0, ends here and shows the bare arm.
        if (o.Sleeve <= 0) return null;
        float w = b.ArmWidth * 1.15f, len = b.ArmLength * o.Sleeve;
        var (top, shade) = Cloth(o.SleeveColor);
        var svg = new KitSvg(-w * 1.4f, -b.ArmLength - 0.2f, w * 1.4f, w * 0.7f);
        if (o.Detail == "ghost")
        {
            // The ghost's sleeve widens toward the hand and dips 0.08 past its length. With a
            // length of 1 it covers the whole arm and still fits the box, which goes 0.2 beyond
            // the arm.
            svg.Blob([(-w * 0.5f, w * 0.5f), (w * 0.5f, w * 0.5f), (w * 1.1f, -len * 0.6f), (w * 1.2f, -len), (0, -len - 0.08f), (-w * 1.2f, -len), (-w * 1.1f, -len * 0.6f)], $"{svg.Gradient("#ffffff", "#ddd6cc")} {Ink}");
            return svg.ToString();
        }
        svg.Capsule(0, w * 0.45f, -len, w, $"{svg.Gradient(top, shade)} {Ink}");
        // A cuff line marks sleeves that reach the wrist, such as 0.92; the short ones at 0.4 and
        // 0.5 end without it.
        if (o.Sleeve > 0.8f) svg.Stroke([(-w * 0.45f, -len + w * 0.35f), (w * 0.45f, -len + w * 0.35f)], Thin);
        return svg.ToString();
    }

    /// <summary>Trousers, shorts, trunks or tights over a thigh; null when the thigh is bare (or under a skirt).</summary>
    public static string? Pants(KitBody b, KitOutfit o)
    {
        // Legs alone decides, not the skirt: the doctor and the witch have a skirt length and
        // still get cloth on the thighs.
        if (o.Legs == "bare") return null;
        // Trunks stop halfway down the thigh. Other legwear runs 0.3 widths past the knee, so it
        // overlaps the lower leg drawn by Boot when the knee bends.
        float w = b.LegWidth * 1.1f, len = o.Legs == "trunks" ? b.ThighLength * 0.5f : b.ThighLength + w * 0.3f;
        var (top, shade) = Cloth(o.LegColor);
        var svg = new KitSvg(-w, -b.ThighLength - w, w, w * 0.8f);
        svg.Capsule(0, w * 0.55f, -len, w, $"{svg.Gradient(top, shade)} {Ink}");
        if (o.Detail == "stripes") svg.Stroke([(0, w * 0.3f), (0, -len + 0.05f)], $"stroke=\"#ffffff\" stroke-opacity=\"0.55\" stroke-width=\"9\"");
        return svg.ToString();
    }

    /// <summary>The lower trouser leg (or tights) and a shoe at the sole; null for bare feet.</summary>
    public static string? Boot(KitBody b, KitOutfit o)
    {
        float w = b.LegWidth * 0.92f, s = b.ShinLength;
        var svg = new KitSvg(-w * 1.3f, -s, w * 1.3f, w * 0.8f);
        // Records whether anything was drawn. A dress gets only shoes and trousers get both
        // pieces, while swimwear has neither, so the result is null and Shin's bare foot remains.
        bool any = false;
        if (o.Legs is "trousers" or "tights")
        {
            var (top, shade) = Cloth(o.LegColor);
            // Tights lie almost on the skin at 1.04 of its width; trousers hang looser at 1.18.
            float lw = o.Legs == "tights" ? w * 1.04f : w * 1.18f;
            svg.Capsule(0, w * 0.5f, -s + w * 0.55f, lw, $"{svg.Gradient(top, shade)} {Ink}");
            if (o.Detail == "stripes") svg.Stroke([(0, w * 0.3f), (0, -s + w * 0.6f)], $"stroke=\"#ffffff\" stroke-opacity=\"0.55\" stroke-width=\"9\"");
            any = true;
        }
        if (o.Shoes != "bare")
        {
            var (top, shade) = Cloth(o.Shoes);
            // Shoes holds either "bare" or a cloth colour. The shoe is drawn after the trouser leg
            // and rises to 0.72w above the sole, which hides the leg's end at 0.55w.
            svg.Blob([(-w * 0.78f, -s + w * 0.05f), (-w * 0.7f, -s + w * 0.55f), (0, -s + w * 0.72f), (w * 0.7f, -s + w * 0.55f), (w * 0.85f, -s + w * 0.05f), (0, -s - 0.01f)], $"{svg.Gradient(top, shade)} {Ink}");
            any = true;
        }
        return any ? svg.ToString() : null;
    }

    /// <summary>A hat of the outfit on the head bone: chef's toque, police cap, witch hat, ghost sheet, pumpkin stem.</summary>
    public static string? Hat(KitBody b, KitOutfit o)
    {
        float r = b.HeadRadius, c = b.HeadCentre;
        // The tall box is for the witch's hat, whose tip is at 2.9r; the brim, 1.55r to each side,
        // sets the width.
        var svg = new KitSvg(-r * 1.6f, c - r * 1.3f, r * 1.6f, c + r * 3.1f);
        switch (o.Hat)
        {
            case "chef":
            {
                var fill = $"{svg.Gradient("#ffffff", "#ddd6cc")} {Ink}";
                svg.Blob([(-r * 0.7f, c + r * 0.75f), (-r * 1.0f, c + r * 1.6f), (-r * 0.6f, c + r * 2.2f), (0, c + r * 2.0f), (r * 0.6f, c + r * 2.2f), (r * 1.0f, c + r * 1.6f), (r * 0.7f, c + r * 0.75f)], fill);
                // The band spans 0.55r to 0.97r and is drawn second, so it covers the lower edge
                // of the puffed top at 0.75r.
                svg.Box(-r * 0.78f, c + r * 0.55f, r * 1.56f, r * 0.42f, r * 0.12f, fill);
                break;
            }
            case "police":
            {
                var (top, shade) = Cloth("blue");
                svg.Blob([(-r * 0.95f, c + r * 0.6f), (-r * 1.05f, c + r * 1.15f), (0, c + r * 1.35f), (r * 1.05f, c + r * 1.15f), (r * 0.95f, c + r * 0.6f)], $"{svg.Gradient(top, shade)} {Ink}");
                svg.Ellipse(0, c + r * 0.6f, r * 1.0f, r * 0.16f, $"fill=\"{Cloth("dark").Shade}\" {Ink}");
                svg.Raw(Star(svg, 0, c + r * 0.95f, r * 0.18f));
                break;
            }
            case "witch":
            {
                var (top, shade) = Cloth(o.Color);
                svg.Blob([(-r * 0.75f, c + r * 0.75f), (-r * 0.4f, c + r * 1.8f), (r * 0.3f, c + r * 2.9f), (r * 0.2f, c + r * 1.9f), (r * 0.78f, c + r * 0.75f)], $"{svg.Gradient(top, shade)} {Ink}");
                svg.Stroke([(-r * 0.72f, c + r * 0.95f), (r * 0.74f, c + r * 0.95f)], $"stroke=\"{Gold}\" stroke-width=\"12\"");
                // The brim is drawn last to hide the foot of the crown. It ends at 0.72r + 0.2r =
                // 0.92r, so the gold band, centred at 0.95r, stays visible above it.
                svg.Ellipse(0, c + r * 0.72f, r * 1.55f, r * 0.2f, $"{svg.Gradient(top, shade)} {Ink}");
                break;
            }
            case "ghost":
                svg.Blob([(-r * 1.15f, c - r * 0.6f), (-r * 1.15f, c + r * 0.5f), (-r * 0.6f, c + r * 1.15f), (0, c + r * 1.25f), (r * 0.6f, c + r * 1.15f), (r * 1.15f, c + r * 0.5f), (r * 1.15f, c - r * 0.6f), (r * 0.6f, c - r * 1.15f), (-r * 0.6f, c - r * 1.15f)], $"{svg.Radial("#ffffff", "#ddd6cc")} {Ink}");
                break;
            case "stem":
                // The stem starts at 0.9r, slightly inside the head's top at r, so it appears to
                // grow out of it.
                svg.Box(-r * 0.12f, c + r * 0.9f, r * 0.24f, r * 0.45f, r * 0.08f, $"{svg.Gradient(Leaf, LeafDark)} {Ink}");
                svg.Blob([(r * 0.1f, c + r * 1.2f), (r * 0.5f, c + r * 1.45f), (r * 0.7f, c + r * 1.25f), (r * 0.3f, c + r * 1.1f)], $"{svg.Gradient(Leaf, LeafShade)} class=\"ink-thin\"");
                break;
            default:
                // An outfit without a hat has an empty string here and gets no picture.
                return null;
        }
        return svg.ToString();
    }

    /// <summary>A vampire's cape behind the body, dark outside and red inside, with a high collar.</summary>
    public static string? Cape(KitBody b, KitOutfit o)
    {
        if (!o.Cape) return null;
        float t = b.TorsoLength, s = b.ShoulderWidth / 2 + 0.2f, hem = -b.LegLength * 0.7f;
        var svg = new KitSvg(-s - 0.35f, hem - 0.1f, s + 0.35f, t + b.Neck + b.HeadRadius * 1.1f);
        var (dark, darkShade) = Cloth("dark");
        var (red, redShade) = Cloth("red");
        // Three layers, back to front: the dark outside, the red lining and the collar. The
        // lining's hem is 0.2 higher and its corners 0.25 further in, which leaves the dark cloth
        // visible as a border.
        svg.Blob([(-s * 0.7f, t + 0.05f), (s * 0.7f, t + 0.05f), (s + 0.3f, hem), (0, hem + 0.12f), (-s - 0.3f, hem)], $"{svg.Gradient(dark, darkShade)} {Ink}");
        svg.Blob([(-s * 0.5f, t), (s * 0.5f, t), (s + 0.05f, hem + 0.2f), (0, hem + 0.3f), (-s - 0.05f, hem + 0.2f)], $"{svg.Gradient(red, redShade)} class=\"ink-thin\"");
        float top = t + b.Neck + b.HeadRadius * 0.9f;
        // The collar rises to two points beside the head, at 0.9 of its radius above the neck, and
        // dips to 0.2 above the shoulders in the middle. The box allows 1.1 radii, so the tips are
        // not cut.
        svg.Blob([(-s * 0.55f, t), (-s * 0.95f, top), (-s * 0.2f, t + 0.2f), (s * 0.2f, t + 0.2f), (s * 0.95f, top), (s * 0.55f, t)], $"{svg.Gradient(red, redShade)} {Ink}");
        return svg.ToString();
    }
}
