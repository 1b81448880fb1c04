using System.Numerics;

namespace Engine.Rendering;

public enum ArtShapeKind
{
    Rectangle,
    RoundedRectangle,
    Ellipse,
    Polygon,
    Line,
}

/// <summary>
/// One shape of a recipe, in the recipe's pixels (origin bottom left). Box shapes use X, Y, Width and
/// Height; polygons and lines use Points. Fill is solid or, with <see cref="FillTo"/>, a linear gradient
/// along <see cref="GradientAngle"/> degrees (0 = left to right, 90 = bottom to top).
/// </summary>
public sealed record ArtShape
{
    public ArtShapeKind Kind { get; init; }
    public float X { get; init; }
    public float Y { get; init; }
    public float Width { get; init; }
    public float Height { get; init; }
    public float Radius { get; init; }
    public Vector2[] Points { get; init; } = [];
    public Color? Fill { get; init; } = Color.White;
    public Color? FillTo { get; init; }
    public float GradientAngle { get; init; } = 90f;
    public Color? Outline { get; init; }
    public float OutlineWidth { get; init; } = 2f;
    /// <summary>Stroke width of a line shape.</summary>
    public float LineWidth { get; init; } = 4f;
}

/// <summary>A centred text over a recipe's picture.</summary>
public sealed record ArtLabel(string Text, Color Color, float Size);

/// <summary>Vector art: a canvas size in pixels and shapes painted in order; rasterised once into a texture.</summary>
public sealed record ArtRecipe
{
    public string Name { get; init; } = "";
    public int Width { get; init; } = 100;
    public int Height { get; init; } = 100;
    public IReadOnlyList<ArtShape> Shapes { get; init; } = [];
    public ArtLabel? Label { get; init; }
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);
    public Vector4 Border { get; init; }
}
