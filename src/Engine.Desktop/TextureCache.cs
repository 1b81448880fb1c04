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

        /// <summary>Rows of <see cref="Version"/> on the GPU so far, from the top; the whole height once uploaded.</summary>
        public int Rows;
    }

    /// <summary>Pixels premultiplied and sent in one band of an upload ahead: a big texture takes a few frames, not one long one.</summary>
    public const int BandPixels = 1 << 17;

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

    /// <summary>The GPU copy to draw, whole: what an earlier upload ahead left unsent is sent now.</summary>
    public Texture2D Get(EngineTexture? texture)
    {
        if (texture == null) return White;
        var entry = EntryFor(texture);
        UploadRows(entry, texture, texture.Height);
        return entry.Gpu;
    }

    /// <summary>Sends the next band of the texture's rows; true once it is all on the GPU.</summary>
    public bool UploadBand(EngineTexture texture)
    {
        var entry = EntryFor(texture);
        UploadRows(entry, texture, Math.Max(1, BandPixels / texture.Width));
        return entry.Rows == texture.Height;
    }

    /// <summary>True when the texture's current pixels are all on the GPU (its own may have been let go since).</summary>
    public bool HoldsWhole(EngineTexture texture) =>
        _entries.TryGetValue(texture, out var entry) && entry.Version == texture.Version && entry.Rows == texture.Height;

    private Entry EntryFor(EngineTexture texture)
    {
        if (_entries.TryGetValue(texture, out var entry)) return entry;
        var gpu = new Texture2D(device, texture.Width, texture.Height);
        entry = new Entry { Gpu = gpu, Source = new WeakReference<EngineTexture>(texture), Version = texture.Version };
        _entries.Add(texture, entry);
        _all.Add(entry);
        return entry;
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
        // The scratch buffer is as big as the largest texture sent whole, most often a level's background.
        if (released > 0) _upload = [];
        return released;
    }

    /// <summary>Premultiplies and sends up to <paramref name="maxRows"/> more rows; a changed texture starts again from the top.</summary>
    private void UploadRows(Entry entry, EngineTexture texture, int maxRows)
    {
        if (entry.Version != texture.Version) (entry.Version, entry.Rows) = (texture.Version, 0);
        if (entry.Rows >= texture.Height) return;
        var src = texture.Pixels;
        int width = texture.Width, first = entry.Rows, rows = Math.Min(maxRows, texture.Height - first);
        int start = first * width * 4, length = rows * width * 4;
        // One scratch buffer for every upload: a level's art would otherwise leave its size in large-object garbage.
        if (_upload.Length < length) _upload = new byte[length];
        var data = _upload;
        for (int i = 0; i < length; i += 4)
        {
            int a = src[start + i + 3];
            data[i] = (byte)(src[start + i] * a / 255);
            data[i + 1] = (byte)(src[start + i + 1] * a / 255);
            data[i + 2] = (byte)(src[start + i + 2] * a / 255);
            data[i + 3] = (byte)a;
        }
        if (rows == texture.Height) entry.Gpu.SetData(data, 0, length);
        else entry.Gpu.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, first, width, rows), data, 0, length);
        entry.Rows = first + rows;
        // The GPU holds the image now; a decoded or painted one is made again should its pixels be read.
        if (entry.Rows == texture.Height) texture.ReleasePixels();
    }

    public void Dispose()
    {
        foreach (var entry in _all) entry.Gpu.Dispose();
        _all.Clear();
        _white?.Dispose();
    }
}
