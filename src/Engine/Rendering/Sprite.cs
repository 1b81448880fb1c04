using System.Numerics;

namespace Engine.Rendering;

/// <summary>A pixel rectangle of a texture, origin at the texture's top-left corner.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>
/// A picture to draw: a region of a texture, with a pivot (0..1 from the bottom left), a scale in pixels
/// per world unit and, for sliced drawing, border widths in pixels (left, bottom, right, top). Sprites made
/// from an art recipe keep the recipe, whose label is drawn as text over the picture.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, PixelRect? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null)
    {
        Texture = texture;
        Rect = rect ?? new PixelRect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit <= 0 ? 100f : pixelsPerUnit;
        Border = border;
        Name = name ?? texture.Name;
    }

    public string Name { get; set; }

    public Texture Texture { get; }

    public PixelRect Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Left, bottom, right, top border in pixels.</summary>
    public Vector4 Border { get; }

    public ArtRecipe? Recipe { get; init; }

    /// <summary>Size in world units when drawn simply at scale 1.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Rasterises an art recipe into a sprite of its own texture.</summary>
    public static Sprite FromRecipe(ArtRecipe recipe, float pixelsPerUnit = 100f, string? name = null)
    {
        var texture = ArtRasterizer.Rasterize(recipe);
        texture.Name = name ?? recipe.Name;
        return new Sprite(texture, null, recipe.Pivot, pixelsPerUnit, recipe.Border, texture.Name) { Recipe = recipe };
    }
}
