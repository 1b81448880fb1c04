using System.Numerics;

namespace Engine.Rendering;

/// <summary>How a line lays its texture along its length.</summary>
public enum LineTextureMode
{
    /// <summary>Once over the whole line.</summary>
    Stretch,

    /// <summary>Repeated, one copy per world unit of length.</summary>
    Tile,
}

/// <summary>
/// A polyline of the given width in world or local space, its colour and width blended along it. Its texture
/// is stretched or tiled along it and shifted by the material's texture offset (scrolling lines).
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = [];
    // The strip is rebuilt each frame into these, made again only when the point count changes: the frame
    // is drawn before the next one is built.
    private Vector2[] _points = [], _vertices = [], _uvs = [];
    private Color[] _colors = [];
    private int[] _indices = [];

    public bool UseWorldSpace { get; set; } = true;

    public bool Loop { get; set; }

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    public Texture? Texture { get; set; }

    public LineTextureMode TextureMode { get; set; }

    /// <summary>The line's material: its texture offset shifts the texture along (x) and across (y) the line.</summary>
    public Material Material { get; set; } = new();

    public int PositionCount
    {
        get => _positions.Length;
        set => Array.Resize(ref _positions, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPositions(Vector3[] positions) => _positions = (Vector3[])positions.Clone();

    /// <summary>The points' box grown by half the wider end's width.</summary>
    private protected override Bounds? WorldBox()
    {
        if (_positions.Length == 0) return null;
        var world = Transform.LocalToWorldMatrix;
        Bounds? box = null;
        foreach (var position in _positions)
        {
            var p = UseWorldSpace ? position : Vector3.Transform(position, world);
            var point = new Vector2(p.X, p.Y);
            box = box?.Encapsulate(point) ?? Bounds.At(point);
        }
        var pad = new Vector2(Math.Max(StartWidth, EndWidth) / 2f);
        return new Bounds(box!.Value.Min - pad, box.Value.Max + pad);
    }

    internal override void Emit(DrawList list)
    {
        int n = _positions.Length;
        if (n < 2) return;
        var world = Transform.LocalToWorldMatrix;
        var points = Sized(ref _points, Loop ? n + 1 : n);
        for (int i = 0; i < n; i++)
        {
            var p = UseWorldSpace ? _positions[i] : Vector3.Transform(_positions[i], world);
            points[i] = new Vector2(p.X, p.Y);
        }
        if (Loop) points[n] = points[0];

        int count = points.Length;
        var vertices = Sized(ref _vertices, count * 2);
        var uvs = Sized(ref _uvs, count * 2);
        var colors = Sized(ref _colors, count * 2);
        var indices = Sized(ref _indices, (count - 1) * 6);
        var offset = Material.TextureOffset;
        bool tiled = TextureMode == LineTextureMode.Tile;
        float along = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)(count - 1);
            if (i > 0) along += Vector2.Distance(points[i - 1], points[i]);
            float u = (tiled ? along : t) + offset.X;
            var dir = i == 0 ? points[1] - points[0] : i == count - 1 ? points[i] - points[i - 1] : points[i + 1] - points[i - 1];
            if (dir.LengthSquared() < 1e-12f) dir = Vector2.UnitX;
            var normal = Vector2.Normalize(new Vector2(-dir.Y, dir.X)) * (StartWidth + (EndWidth - StartWidth) * t) / 2f;
            vertices[i * 2] = points[i] + normal;
            vertices[i * 2 + 1] = points[i] - normal;
            uvs[i * 2] = new Vector2(u, offset.Y);
            uvs[i * 2 + 1] = new Vector2(u, 1f + offset.Y);
            colors[i * 2] = colors[i * 2 + 1] = Color.LerpUnclamped(StartColor, EndColor, t);
            if (i == count - 1) continue;
            int k = i * 6, v = i * 2;
            indices[k] = v; indices[k + 1] = v + 1; indices[k + 2] = v + 2;
            indices[k + 3] = v + 1; indices[k + 4] = v + 3; indices[k + 5] = v + 2;
        }
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Triangles,
            Texture = Texture ?? Material.Texture,
            Color = Material.Color,
            Repeat = tiled || offset != Vector2.Zero,
            Vertices = vertices,
            Uvs = uvs,
            Colors = colors,
            Indices = indices,
            VertexCount = vertices.Length,
            IndexCount = indices.Length,
        });
    }

    private static T[] Sized<T>(ref T[] buffer, int length)
    {
        if (buffer.Length != length) buffer = new T[length];
        return buffer;
    }
}
