using Microsoft.Xna.Framework.Graphics;

namespace Engine.Desktop;

/// <summary>
/// Collects textured, coloured triangles in screen pixels and draws them in as few calls as possible:
/// a change of texture or render state flushes the batch.
/// </summary>
internal sealed class TriangleBatcher
{
    private const int MaxVertices = 16384;

    private readonly GraphicsDevice _device;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxVertices];
    private readonly int[] _indices = new int[MaxVertices * 3];
    private int _vertexCount;
    private int _indexCount;
    private Texture2D? _texture;
    private Effect _effect;

    public TriangleBatcher(GraphicsDevice device, Effect effect)
    {
        _device = device;
        _effect = effect;
    }

    public int DrawCalls { get; private set; }

    /// <summary>Starts drawing with an effect whose parameters are already set.</summary>
    public void Use(Effect effect)
    {
        Flush();
        _effect = effect;
    }

    public void BeginFrame() => DrawCalls = 0;

    /// <summary>Reserves room for a shape; the caller then writes vertices and indices relative to the returned base.</summary>
    public int Reserve(Texture2D texture, int vertices, int indices, out Span<VertexPositionColorTexture> vertexSpan, out Span<int> indexSpan)
    {
        if (!ReferenceEquals(texture, _texture) || _vertexCount + vertices > MaxVertices || _indexCount + indices > _indices.Length)
        {
            Flush();
            _texture = texture;
        }
        int start = _vertexCount;
        vertexSpan = _vertices.AsSpan(_vertexCount, vertices);
        indexSpan = _indices.AsSpan(_indexCount, indices);
        _vertexCount += vertices;
        _indexCount += indices;
        return start;
    }

    public void Flush()
    {
        if (_indexCount == 0 || _texture == null)
        {
            _vertexCount = _indexCount = 0;
            return;
        }
        switch (_effect)
        {
            case BasicEffect basic: basic.Texture = _texture; break;
            case AlphaTestEffect alpha: alpha.Texture = _texture; break;
        }
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, _indices, 0, _indexCount / 3);
        }
        DrawCalls++;
        _vertexCount = _indexCount = 0;
    }
}
