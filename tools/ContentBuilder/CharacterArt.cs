/*
 * Builds drawing recipes for figures out of simple shapes. Sizes come in as world units, Px turns
 * them into whole pixels, and shape positions are then mostly fractions of that canvas, so a
 * picture scales with its size. Y grows upwards (eyes sit at a larger Y than the mouth), and later
 * shapes in a list cover earlier ones, so list order matters. Nothing here keeps state between
 * calls; an unknown expression, style or extra name falls back to a default picture instead of
 * failing.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace ContentBuilder;

/// <summary>The vector pictures of placeholder figures: body parts, faces, hair and extras, in recipe pixels (100 per world unit).</summary>
internal static class CharacterArt
{
    public const float PixelsPerUnit = 100f;
    private static readonly Color Ink = new(0.16f, 0.12f, 0.12f);

    /// <summary>
    /// Scales the colour channels and keeps alpha, so a see-through colour stays as see-through: a
    /// red of 0.8 becomes 0.6 at the default factor.
    /// </summary>
    public static Color Darker(Color c, float k = 0.75f) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>
    /// The floor of 4 keeps a tiny or zero size from giving an empty canvas: 0.01 units would be 1
    /// pixel and becomes 4. MathF.Round takes exact halves to the even number, so 0.125 units give
    /// 12 pixels, not 13.
    /// </summary>
    private static int Px(float units) => Math.Max(4, (int)MathF.Round(units * PixelsPerUnit));

    /// <summary>A rounded block with a soft top-lit gradient and an ink outline.</summary>
    public static ArtRecipe Block(float width, float height, Color color, float roundness = 0.35f)
    {
        int w = Px(width), h = Px(height);
        return new ArtRecipe
        {
            Width = w,
            Height = h,
            Shapes =
            [
                new ArtShape
                {
                    // The 3-pixel inset on each side leaves room for the outline within the
                    // canvas. The radius follows the shorter side, so a 100 by 50 block at
                    // roundness 0.35 has corners of 17.5.
                    Kind = ArtShapeKind.RoundedRectangle, X = 3, Y = 3, Width = w - 6, Height = h - 6, Radius = MathF.Min(w, h) * roundness,
                    Fill = Darker(color, 0.85f), FillTo = color, GradientAngle = 90, Outline = Ink, OutlineWidth = 4,
                },
            ],
        };
    }

    /// <summary>
    /// The second ellipse is a faint white highlight in the upper left, from 25% to 45% of the
    /// width and 60% to 75% of the height. It must stay after the body, which would otherwise hide
    /// it.
    /// </summary>
    public static ArtRecipe Ball(float width, float height, Color color)
    {
        int w = Px(width), h = Px(height);
        return new ArtRecipe
        {
            Width = w,
            Height = h,
            Shapes =
            [
                new ArtShape { Kind = ArtShapeKind.Ellipse, X = 3, Y = 3, Width = w - 6, Height = h - 6, Fill = Darker(color, 0.85f), FillTo = color, Outline = Ink, OutlineWidth = 4 },
                new ArtShape { Kind = ArtShapeKind.Ellipse, X = w * 0.25f, Y = h * 0.6f, Width = w * 0.2f, Height = h * 0.15f, Fill = new Color(1, 1, 1, 0.35f) },
            ],
        };
    }

    /// <summary>A sleeve or trouser leg ending in a hand or a shoe.</summary>
    public static ArtRecipe Limb(float width, float length, Color cloth, Color end)
    {
        int w = Px(width), h = Px(length);
        // The hand or shoe is sized from the limb's width, not its length, so a longer limb keeps
        // the same end. For a width of 20 pixels this is 21: the cloth starts at Y 10.5 and the
        // end covers Y 2 to 18.8, hiding the cloth's lower edge. The canvas is 8 pixels wider than
        // the limb because the end sticks out 2 pixels beyond the cloth on both sides.
        float endSize = w * 1.05f;
        return new ArtRecipe
        {
            Width = w + 8,
            Height = h,
            Shapes =
            [
                new ArtShape
                {
                    Kind = ArtShapeKind.RoundedRectangle, X = 4, Y = endSize * 0.5f, Width = w, Height = h - endSize * 0.5f - 2, Radius = w * 0.4f,
                    Fill = Darker(cloth, 0.85f), FillTo = cloth, GradientAngle = 0, Outline = Ink, OutlineWidth = 4,
                },
                new ArtShape { Kind = ArtShapeKind.Ellipse, X = 2, Y = 2, Width = w + 4, Height = endSize * 0.8f, Fill = end, Outline = Ink, OutlineWidth = 4 },
            ],
        };
    }

    public static ArtRecipe Star(float size, Color color)
    {
        int s = Px(size);
        var points = new Vector2[10];
        // Ten corners, 36 degrees apart and starting straight up, alternate between tip (even) and
        // notch (odd). At 60 pixels the tips lie 28.8 from the centre and the notches 13.2, so the
        // first corner is at (30, 58.8); a tip factor of 0.5 would touch the canvas edge and leave
        // no room for the outline.
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / 5, r = (i % 2 == 0 ? 0.48f : 0.22f) * s;
            points[i] = new Vector2(s / 2f + MathF.Cos(a) * r, s / 2f + MathF.Sin(a) * r);
        }
        return new ArtRecipe { Width = s, Height = s, Shapes = [new ArtShape { Kind = ArtShapeKind.Polygon, Points = points, Fill = color, Outline = Ink, OutlineWidth = 4 }] };
    }

    /// <summary>
    /// The neck is drawn first and the body laid over its foot. At a height of 100 the neck spans Y
    /// 70 to 98 and the body reaches Y 75, so the 5-pixel overlap hides the joint.
    /// </summary>
    public static ArtRecipe Bottle(float width, float height, Color color)
    {
        int w = Px(width), h = Px(height);
        return new ArtRecipe
        {
            Width = w,
            Height = h,
            Shapes =
            [
                new ArtShape { Kind = ArtShapeKind.RoundedRectangle, X = w * 0.35f, Y = h * 0.7f, Width = w * 0.3f, Height = h * 0.28f, Radius = 6, Fill = Darker(color), Outline = Ink, OutlineWidth = 4 },
                new ArtShape { Kind = ArtShapeKind.RoundedRectangle, X = 3, Y = 3, Width = w - 6, Height = h * 0.72f, Radius = w * 0.3f, Fill = Darker(color, 0.85f), FillTo = color, GradientAngle = 0, Outline = Ink, OutlineWidth = 4 },
            ],
        };
    }

    /// <summary>A face drawn over a head (or a prop) of that size: eyes and a mouth showing the expression.</summary>
    public static ArtRecipe Face(float width, float height, string expression)
    {
        // The head itself is not painted: the canvas holds just the features, so it has to be laid
        // over a head of the same size for them to line up.
        int w = Px(width), h = Px(height);
        var shapes = new List<ArtShape>();
        float eyeY = h * 0.52f, eyeDx = w * 0.2f, eyeW = w * 0.16f, eyeH = h * 0.2f, cx = w / 2f;
        bool closed = expression is "sleepy" or "blink";
        // Side is -1 for the left eye and 1 for the right; multiplying X offsets by it mirrors one
        // set of numbers about the centre line.
        foreach (float side in new[] { -1f, 1f })
        {
            float ex = cx + side * eyeDx;
            if (closed)
                shapes.Add(Line(Arc(ex, eyeY, eyeW * 0.5f, expression == "blink" ? -h * 0.03f : h * 0.02f), 5));
            else
            {
                // Surprise enlarges the white but not the pupil below, so more white shows around
                // it. The pupil is centred across the eye and sits slightly low, from 0.3 of the
                // eye's height under the centre to 0.2 above.
                float scale = expression == "surprised" ? 1.25f : 1f;
                shapes.Add(new ArtShape { Kind = ArtShapeKind.Ellipse, X = ex - eyeW * scale / 2, Y = eyeY - eyeH * scale / 2, Width = eyeW * scale, Height = eyeH * scale, Fill = Color.White, Outline = Ink, OutlineWidth = 3 });
                shapes.Add(new ArtShape { Kind = ArtShapeKind.Ellipse, X = ex - eyeW * 0.22f, Y = eyeY - eyeH * 0.3f, Width = eyeW * 0.44f, Height = eyeH * 0.5f, Fill = Ink });
            }
            if (expression == "angry")
                shapes.Add(Line([new(ex - side * eyeW * 0.7f, eyeY + eyeH * 0.95f), new(ex + side * eyeW * 0.6f, eyeY + eyeH * 0.6f)], 6));
            if (expression == "sad")
                shapes.Add(Line([new(ex - side * eyeW * 0.6f, eyeY + eyeH * 0.6f), new(ex + side * eyeW * 0.6f, eyeY + eyeH * 0.95f)], 5));
        }
        // Arc takes half a width, so the smile is twice mouthW across: on a face 100 pixels wide,
        // mouthW is 22 and the smile spans X 28 to 72.
        float mouthY = h * 0.27f, mouthW = w * 0.22f;
        switch (expression)
        {
            case "surprised":
                shapes.Add(new ArtShape { Kind = ArtShapeKind.Ellipse, X = cx - mouthW * 0.35f, Y = mouthY - h * 0.06f, Width = mouthW * 0.7f, Height = h * 0.14f, Fill = new Color(0.45f, 0.1f, 0.12f), Outline = Ink, OutlineWidth = 3 });
                break;
            case "talk":
                shapes.Add(new ArtShape { Kind = ArtShapeKind.Ellipse, X = cx - mouthW * 0.6f, Y = mouthY - h * 0.05f, Width = mouthW * 1.2f, Height = h * 0.12f, Fill = new Color(0.45f, 0.1f, 0.12f), Outline = Ink, OutlineWidth = 3 });
                break;
            case "sad":
                // A positive bend lifts the middle above the corners, which makes a frown; the
                // default case uses a negative one.
                shapes.Add(Line(Arc(cx, mouthY, mouthW * 0.8f, h * 0.06f), 5));
                break;
            case "angry" or "sleepy":
                shapes.Add(Line([new(cx - mouthW * 0.5f, mouthY), new(cx + mouthW * 0.5f, mouthY)], 5));
                break;
            // Both "smile" and "blink" end up here, as does any unknown name. An unknown one gets
            // open eyes and this smile but no cheeks, because the cheeks are matched by name.
            default:
                shapes.Add(Line(Arc(cx, mouthY, mouthW, -h * 0.08f), 5));
                break;
        }
        // Rosy cheeks make the smile read at small sizes.
        if (expression is "smile" or "blink" or "talk")
            foreach (float side in new[] { -1f, 1f })
                shapes.Add(new ArtShape { Kind = ArtShapeKind.Ellipse, X = cx + side * w * 0.3f - w * 0.06f, Y = h * 0.33f, Width = w * 0.12f, Height = h * 0.07f, Fill = new Color(1f, 0.45f, 0.45f, 0.45f) });
        return new ArtRecipe { Width = w, Height = h, Shapes = shapes };
    }

    public static ArtRecipe Hair(float width, float height, string style, Color color)
    {
        int w = Px(width), h = Px(height);
        var shapes = new List<ArtShape>();
        switch (style)
        {
            // Bald still returns a recipe of the full size, with no shapes, so callers need no
            // special case.
            case "bald":
                break;
            case "spiky":
            {
                var points = new List<Vector2> { new(w * 0.05f, h * 0.55f) };
                // Even steps are tips and odd ones valleys, giving four tips and three valleys
                // between 5% and 95% of the width. An even last step is needed for the hair to end
                // on a tip, as it begins. The points before and after the loop drop to 55% of the
                // height and form the lower edge.
                for (int i = 0; i <= 6; i++)
                    points.Add(new Vector2(w * (0.05f + 0.9f * i / 6f), i % 2 == 0 ? h * 0.98f : h * 0.72f));
                points.Add(new Vector2(w * 0.95f, h * 0.55f));
                shapes.Add(new ArtShape { Kind = ArtShapeKind.Polygon, Points = points.ToArray(), Fill = color, Outline = Ink, OutlineWidth = 4 });
                break;
            }
            default:
            {
                // The side locks go in before the cap, which overlaps them between 50% and 75% of
                // the height and so hides their upper ends. Any style other than "long" that
                // reaches this case gets the cap alone.
                if (style == "long")
                {
                    shapes.Add(new ArtShape { Kind = ArtShapeKind.RoundedRectangle, X = w * 0.02f, Y = h * 0.05f, Width = w * 0.2f, Height = h * 0.7f, Radius = w * 0.08f, Fill = Darker(color, 0.9f), Outline = Ink, OutlineWidth = 4 });
                    shapes.Add(new ArtShape { Kind = ArtShapeKind.RoundedRectangle, X = w * 0.78f, Y = h * 0.05f, Width = w * 0.2f, Height = h * 0.7f, Radius = w * 0.08f, Fill = Darker(color, 0.9f), Outline = Ink, OutlineWidth = 4 });
                }
                // The 25 points make 24 steps of 7.5 degrees over a half ellipse, from the right
                // edge across the top to the left; closing the polygon draws the flat lower edge
                // at half height. On a 100 by 100 canvas, point 0 is (98, 50) and point 12 is (50,
                // 98).
                var cap = new Vector2[25];
                for (int i = 0; i < cap.Length; i++)
                {
                    float a = MathF.PI * i / (cap.Length - 1);
                    cap[i] = new Vector2(w / 2f + MathF.Cos(a) * w * 0.48f, h * 0.5f + MathF.Sin(a) * h * 0.48f);
                }
                shapes.Add(new ArtShape { Kind = ArtShapeKind.Polygon, Points = cap, Fill = color, Outline = Ink, OutlineWidth = 4 });
                break;
            }
        }
        return new ArtRecipe { Width = w, Height = h, Shapes = shapes };
    }

    /// <summary>
    /// The unit scales the whole extra, and an unknown shape name becomes a plain block. At unit 1
    /// the hat is 110 by 60: its crown starts at Y 10 and the brim, drawn later, covers Y 3 to 17
    /// and hides the crown's foot. The lenses of the glasses span X 4 to 36 and 44 to 76, and the
    /// bridge runs from 32 to 48 to overlap both rims. Lenses replace the colour's own alpha with
    /// 0.35.
    /// </summary>
    public static ArtRecipe Extra(string shape, float unit, Color color) => shape switch
    {
        "hat" => new ArtRecipe
        {
            Width = Px(1.1f * unit),
            Height = Px(0.6f * unit),
            Shapes =
            [
                new ArtShape { Kind = ArtShapeKind.RoundedRectangle, X = Px(0.25f * unit), Y = Px(0.1f * unit), Width = Px(0.6f * unit), Height = Px(0.46f * unit), Radius = 10, Fill = color, Outline = Ink, OutlineWidth = 4 },
                new ArtShape { Kind = ArtShapeKind.RoundedRectangle, X = 3, Y = 3, Width = Px(1.1f * unit) - 6, Height = Px(0.14f * unit), Radius = 6, Fill = Darker(color), Outline = Ink, OutlineWidth = 4 },
            ],
        },
        "glasses" => new ArtRecipe
        {
            Width = Px(0.8f * unit),
            Height = Px(0.3f * unit),
            Shapes =
            [
                new ArtShape { Kind = ArtShapeKind.Ellipse, X = 4, Y = 4, Width = Px(0.32f * unit), Height = Px(0.3f * unit) - 8, Fill = new Color(color.R, color.G, color.B, 0.35f), Outline = Ink, OutlineWidth = 5 },
                new ArtShape { Kind = ArtShapeKind.Ellipse, X = Px(0.48f * unit) - 4, Y = 4, Width = Px(0.32f * unit), Height = Px(0.3f * unit) - 8, Fill = new Color(color.R, color.G, color.B, 0.35f), Outline = Ink, OutlineWidth = 5 },
                new ArtShape { Kind = ArtShapeKind.Line, Points = [new(Px(0.32f * unit), Px(0.16f * unit)), new(Px(0.48f * unit), Px(0.16f * unit))], Fill = Ink, LineWidth = 5 },
            ],
        },
        "ball" => Ball(0.5f * unit, 0.5f * unit, color),
        "star" => Star(0.6f * unit, color),
        _ => Block(0.5f * unit, 0.4f * unit, color, 0.2f),
    };

    /// <summary>
    /// A line's colour goes in Fill; the outline fields stay unset.
    /// </summary>
    private static ArtShape Line(Vector2[] points, float width) => new() { Kind = ArtShapeKind.Line, Points = points, Fill = Ink, LineWidth = width };

    /// <summary>A curve through (cx ± half, y), bent by <paramref name="bend"/> at the middle (negative bends down: a smile).</summary>
    private static Vector2[] Arc(float cx, float y, float half, float bend)
    {
        var points = new Vector2[9];
        for (int i = 0; i < points.Length; i++)
        {
            // Maps the index to -1..1, so that 1 - t² is 0 at both ends and 1 in the middle. With
            // a bend of -4 the ends stay at y, the points halfway out are at y - 3 and the middle
            // is at y - 4. The odd point count puts a point exactly at the middle.
            float t = i / (points.Length - 1f) * 2f - 1f;
            points[i] = new Vector2(cx + t * half, y + bend * (1 - t * t));
        }
        return points;
    }
}
