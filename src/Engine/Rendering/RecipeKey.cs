namespace Engine.Rendering;

/// <summary>
/// What a recipe's picture depends on, as a text that two recipes share exactly when they paint the same
/// pixels: the canvas size and every shape's values. The name, label, pivot and borders paint nothing.
/// </summary>
internal static class RecipeKey
{
    public static string Of(ArtRecipe recipe)
    {
        using var bytes = new MemoryStream();
        using (var w = new BinaryWriter(bytes, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(recipe.Width);
            w.Write(recipe.Height);
            foreach (var s in recipe.Shapes)
            {
                w.Write((int)s.Kind);
                foreach (var f in (ReadOnlySpan<float>)[s.X, s.Y, s.Width, s.Height, s.Radius, s.GradientAngle, s.OutlineWidth, s.LineWidth]) w.Write(f);
                WriteColor(w, s.Fill);
                WriteColor(w, s.FillTo);
                WriteColor(w, s.Outline);
                w.Write(s.Points.Length);
                foreach (var p in s.Points)
                {
                    w.Write(p.X);
                    w.Write(p.Y);
                }
            }
        }
        return Convert.ToBase64String(bytes.GetBuffer(), 0, (int)bytes.Length);
    }

    private static void WriteColor(BinaryWriter w, Color? color)
    {
        w.Write(color.HasValue);
        if (color is not { } c) return;
        w.Write(c.R);
        w.Write(c.G);
        w.Write(c.B);
        w.Write(c.A);
    }
}
