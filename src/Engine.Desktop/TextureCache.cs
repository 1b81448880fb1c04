using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Graphics;
using EngineTexture = Engine.Rendering.Texture;

namespace Engine.Desktop;

/// <summary>
/// GPU copies of engine textures (premultiplied), re-uploaded when a texture's version changes. A copy lives as long as
/// its engine texture: once no scene or cache holds the texture (a level's art after its unload) and the collector has
/// taken it, <see cref="ReleaseCollected"/> gives the GPU copy back.
/// </summary>
internal sealed class TextureCache(GraphicsDevice device) : IDisposable
{
    private sealed class Entry
    {
        public required Texture2D Gpu;
        public required WeakReference<EngineTexture> Source;
        public int Version;
    }

    private readonly ConditionalWeakTable<EngineTexture, Entry> _entries = new();
    private readonly List<Entry> _all = new();
    private byte[] _upload = [];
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

    /// <summary>GPU copies held (benchmarks and tests).</summary>
    public int Count => _all.Count;

    public Texture2D Get(EngineTexture? texture)
    {
        if (texture == null) return White;
        if (_entries.TryGetValue(texture, out var entry))
        {
            if (entry.Version != texture.Version) Upload(entry.Gpu, texture, entry);
            return entry.Gpu;
        }
        var gpu = new Texture2D(device, texture.Width, texture.Height);
        entry = new Entry { Gpu = gpu, Source = new WeakReference<EngineTexture>(texture) };
        Upload(gpu, texture, entry);
        _entries.Add(texture, entry);
        _all.Add(entry);
        return gpu;
    }

    /// <summary>Disposes the GPU copies whose engine textures are gone; returns how many.</summary>
    public int ReleaseCollected()
    {
        int released = 0;
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            var entry = _all[i];
            if (entry.Source.TryGetTarget(out _)) continue;
            entry.Gpu.Dispose();
            _all[i] = _all[^1];
            _all.RemoveAt(_all.Count - 1);
            released++;
        }
        return released;
    }

    private void Upload(Texture2D gpu, EngineTexture texture, Entry entry)
    {
        var src = texture.Pixels;
        // One scratch buffer for every upload: a level's art would otherwise leave its size in large-object garbage.
        if (_upload.Length < src.Length) _upload = new byte[src.Length];
        var data = _upload;
        for (int i = 0; i < src.Length; i += 4)
        {
            int a = src[i + 3];
            data[i] = (byte)(src[i] * a / 255);
            data[i + 1] = (byte)(src[i + 1] * a / 255);
            data[i + 2] = (byte)(src[i + 2] * a / 255);
            data[i + 3] = (byte)a;
        }
        gpu.SetData(data, 0, src.Length);
        entry.Version = texture.Version;
    }

    public void Dispose()
    {
        foreach (var entry in _all) entry.Gpu.Dispose();
        _all.Clear();
        _white?.Dispose();
    }
}
