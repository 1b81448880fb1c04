using System.Numerics;

namespace Engine.Rendering;

public enum DrawKind : byte
{
    /// <summary>A textured quad given by its four world corners.</summary>
    Quad,

    /// <summary>A line of text placed by a world transform.</summary>
    Text,

    /// <summary>Textured triangles in world space.</summary>
    Triangles,

    /// <summary>A quad whose opaque pixels mark where masked renderers may draw.</summary>
    MaskShape,
}

public enum MaskInteraction : byte
{
    None,
    VisibleInsideMask,
    VisibleOutsideMask,
}

/// <summary>
/// One thing to draw, in world space, already in drawing order. Quads carry their four corners
/// (bottom-left, bottom-right, top-right, top-left) and a UV box, so any 2D placement (rotation, mirror,
/// uneven scale) is exact. Texture null means a plain white texture.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public MaskInteraction Mask;
    public Texture? Texture;
    public Color Color;
    public Vector2 P0, P1, P2, P3;
    /// <summary>UV box: left, top, right, bottom (0..1, top-left origin); may pass 1 for repeating textures.</summary>
    public Vector4 Uv;
    public bool Repeat;

    /// <summary>When set, only the part inside <see cref="Clip"/> (min x, min y, max x, max y in the pass's world units) shows.</summary>
    public bool HasClip;
    public Vector4 Clip;

    // Text
    public string? Text;
    public Font? Font;
    /// <summary>Line height of the text in world units.</summary>
    public float TextHeight;
    public TextAlignment Alignment;
    /// <summary>Where the text's anchor sits and how it is turned and scaled, in world space.</summary>
    public Matrix3x2 TextTransform;

    // Triangles
    public Vector2[]? Vertices;
    public Vector2[]? Uvs;
    public Color[]? Colors;
    public int[]? Indices;
    public int VertexCount;
    public int IndexCount;
}

/// <summary>What one camera shows: its view and the commands in drawing order.</summary>
public sealed class CameraPass
{
    public Camera Camera { get; internal set; } = null!;

    /// <summary>Centre of the view in world units.</summary>
    public Vector2 Center { get; internal set; }

    /// <summary>Half the view's height in world units.</summary>
    public float HalfHeight { get; internal set; }

    public Color Background { get; internal set; }

    public bool Clear { get; internal set; }

    public List<DrawCommand> Commands { get; } = new();
}

/// <summary>A whole frame to draw: camera passes in depth order.</summary>
public sealed class RenderFrame
{
    private readonly List<CameraPass> _pool = new();

    public int Width { get; internal set; }

    public int Height { get; internal set; }

    public List<CameraPass> Passes { get; } = new();

    /// <summary>Passes drawn after the world (screen-space UI); the UI toolkit fills them.</summary>
    public List<CameraPass> OverlayPasses { get; } = new();

    internal CameraPass RentOverlayPass() => RentPass();

    internal CameraPass RentPass()
    {
        var pass = _pool.Count > 0 ? _pool[^1] : new CameraPass();
        if (_pool.Count > 0) _pool.RemoveAt(_pool.Count - 1);
        return pass;
    }

    /// <summary>Pools the passes for the next frame, emptied: a spare pass must not keep an old scene (its camera, its textures) alive.</summary>
    internal void Reset()
    {
        foreach (var pass in Passes) Empty(pass);
        foreach (var pass in OverlayPasses) Empty(pass);
        _pool.AddRange(Passes);
        _pool.AddRange(OverlayPasses);
        Passes.Clear();
        OverlayPasses.Clear();
    }

    private static void Empty(CameraPass pass)
    {
        pass.Commands.Clear();
        pass.Camera = null!;
    }
}

/// <summary>Draws frames; the desktop backend implements it.</summary>
public interface IRenderBackend
{
    void Render(RenderFrame frame);
}

/// <summary>
/// A backend that can upload textures before they are first drawn: each frame it takes from the front of the queue
/// what fits its own time budget, so art known ahead (a level's, while it loads) costs no single frame its whole upload.
/// </summary>
public interface ITextureUploader
{
    void UploadAhead(Queue<Texture> pending);
}
