/*
 * Builds sprites and UI objects in code, so the ad drawings need no image assets. A caller such as
 * AdViewDrawing starts with a root from PixelCanvas, hangs frames under it with Rect and Label,
 * and puts sprites from the recipe methods on Image components it adds itself. Label goes through
 * Rect, so both place their objects by the same anchor rules. Nothing created is remembered here:
 * the caller keeps the returned object and destroys it.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Borvex;

/// <summary>The stand-in creatives' drawing pieces: palette, rounded panels, rectangles and labels.</summary>
internal static class AdArt
{
    public static readonly Color Ink = Hex("#2B1B3F");
    public static readonly Color Cream = Hex("#FFF6E4");

    /// <summary>
    /// Text that does not parse gives white instead of an exception, so a mistyped colour shows up
    /// only on screen.
    /// </summary>
    public static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : Color.White;

    /// <summary>A sliced rounded panel: ink outline, top-lit gradient, soft shadow.</summary>
    public static Sprite Panel(Color top, Color bottom, int radius) => Sprite.FromRecipe(new ArtRecipe
    {
        Width = 128,
        Height = 128,
        Border = new Vector4(radius, radius, radius, radius),
        Shapes =
        [
            new ArtShape { Kind = ArtShapeKind.RoundedRectangle, X = 4, Y = 0, Width = 122, Height = 122, Radius = radius, Fill = new Color(0f, 0f, 0f, 0.2f) },
            new ArtShape { Kind = ArtShapeKind.RoundedRectangle, X = 2, Y = 5, Width = 122, Height = 121, Radius = radius, Fill = bottom, FillTo = top, Outline = Ink, OutlineWidth = 5 },
        ],
    });

    /// <summary>A smiling sun, the stand-in's picture.</summary>
    public static Sprite Sun() => Sprite.FromRecipe(new ArtRecipe
    {
        Width = 200,
        Height = 200,
        Shapes =
        [
            new ArtShape { Kind = ArtShapeKind.Ellipse, X = 14, Y = 6, Width = 180, Height = 180, Fill = new Color(0f, 0f, 0f, 0.18f) },
            new ArtShape { Kind = ArtShapeKind.Ellipse, X = 10, Y = 14, Width = 180, Height = 180, Fill = Hex("#FF7B54"), FillTo = Hex("#FFE08A"), Outline = Ink, OutlineWidth = 6 },
            new ArtShape { Kind = ArtShapeKind.Ellipse, X = 60, Y = 110, Width = 26, Height = 34, Fill = Ink },
            new ArtShape { Kind = ArtShapeKind.Ellipse, X = 114, Y = 110, Width = 26, Height = 34, Fill = Ink },
            new ArtShape { Kind = ArtShapeKind.Line, Points = [new(64, 76), new(100, 56), new(136, 76)], Fill = Ink, LineWidth = 8 },
        ],
    });

    /// <summary>
    /// Without stretch, the position is an offset from the parent's centre and the size is
    /// absolute; a caller wanting another corner resets anchors and pivot afterwards, as
    /// AdViewDrawing does for its frame.
    /// </summary>
    public static GameObject Rect(GameEngine e, string name, Transform parent, Vector2 size, Vector2 position, bool stretch = false)
    {
        var rect = new GameObject(e, name).AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        if (stretch)
        {
            // With anchors on opposite corners, the size is added to the parent's: zero fills it,
            // and -20 in a parent 300 wide gives 280.
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
        }
        else rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect.GameObject;
    }

    public static Text Label(GameEngine e, Transform parent, string text, float size, Vector2 rectSize, Vector2 position, Color color)
    {
        var label = Rect(e, "Label", parent, rectSize, position).AddComponent<Text>();
        label.Value = text;
        label.FontSize = size;
        label.Color = color;
        // Text ignores pointer hits, so a tap on it reaches the graphic underneath.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A root screen canvas without a scaler (its units are pixels), kept across scene loads.</summary>
    public static GameObject PixelCanvas(GameEngine e, string name, int sortingOrder)
    {
        // It stays without a parent, and since scene loads do not remove it, it lasts until its
        // owner destroys it.
        var go = new GameObject(e, name);
        Behaviour.DontDestroyOnLoad(go);
        go.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return go;
    }
}
