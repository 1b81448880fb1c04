using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Marks, with the opaque pixels of its sprite, where renderers set to draw inside (or outside) a mask
/// may draw. Masks of a camera's view apply to the whole view; they are not drawn themselves.
/// </summary>
public sealed class SpriteMask : Renderer
{
    public Sprite? Sprite { get; set; }

    /// <summary>Pixels with alpha above this count as inside the mask.</summary>
    public float AlphaCutoff { get; set; } = 0.2f;

    private protected override Bounds? WorldBox()
    {
        if (Sprite == null) return null;
        var min = -Sprite.Pivot * Sprite.Size;
        return Bounds.OfLocalBox(Transform.LocalToWorldMatrix, min, min + Sprite.Size);
    }

    internal override void Emit(DrawList list)
    {
        if (Sprite == null) return;
        var s = Sprite;
        var min = -s.Pivot * s.Size;
        float tw = s.Texture.Width, th = s.Texture.Height;
        var uv = new Vector4(s.Rect.X / tw, s.Rect.Y / th, (s.Rect.X + s.Rect.Width) / tw, (s.Rect.Y + s.Rect.Height) / th);
        var command = Quad(Transform.LocalToWorldMatrix, min, min + s.Size, uv, s.Texture, new Color(1, 1, 1, AlphaCutoff));
        command.Kind = DrawKind.MaskShape;
        list.Add(command);
    }
}
