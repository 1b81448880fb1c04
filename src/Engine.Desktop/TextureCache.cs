using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Graphics;
using EngineTexture = Engine.Rendering.Texture;

namespace Engine.Desktop;

/// <summary>GPU copies of engine textures (premultiplied), re-uploaded when a texture's version changes.</summary>
internal sealed class TextureCache(GraphicsDevice device) : IDisposable
{
    private sealed class Entry
    {
        public required Texture2D Gpu;
        public int Version;
    }

    private readonly ConditionalWeakTable<EngineTexture, Entry> _entries = new();
    private readonly List<Texture2D> _all = new();
    private Texture2D? _white;

    public Texture2D White
    {
        get
        {
            if (_white != null) return _white;
            _white = new Texture2D(device, 1, 1);
            _white.SetData([Microsoft.Xna.Framework.Color.White]);
            return _white;
        }
    }

    public Texture2D Get(EngineTexture? texture)
    {
        if (texture == null) return White;
        if (_entries.TryGetValue(texture, out var entry))
        {
            if (entry.Version != texture.Version) Upload(entry.Gpu, texture, entry);
            return entry.Gpu;
        }
        var gpu = new Texture2D(device, texture.Width, texture.Height);
        entry = new Entry { Gpu = gpu };
        Upload(gpu, texture, entry);
        _entries.Add(texture, entry);
        _all.Add(gpu);
        return gpu;
    }

    private static void Upload(Texture2D gpu, EngineTexture texture, Entry entry)
    {
        var src = texture.Pixels;
        var data = new byte[src.Length];
        for (int i = 0; i < src.Length; i += 4)
        {
            int a = src[i + 3];
            data[i] = (byte)(src[i] * a / 255);
            data[i + 1] = (byte)(src[i + 1] * a / 255);
            data[i + 2] = (byte)(src[i + 2] * a / 255);
            data[i + 3] = (byte)a;
        }
        gpu.SetData(data);
        entry.Version = texture.Version;
    }

    public void Dispose()
    {
        foreach (var t in _all) t.Dispose();
        _white?.Dispose();
    }
}
