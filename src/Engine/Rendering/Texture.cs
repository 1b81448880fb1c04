namespace Engine.Rendering;

public enum TextureWrap
{
    Clamp,
    Repeat,
}

/// <summary>
/// An image in memory: RGBA bytes, straight (not premultiplied) alpha, first row at the top. The backend
/// uploads it on first use and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    private Texture? _silhouette;
    private byte[]? _pixels;
    private Func<byte[]>? _paint;
    private Task? _decoding;
    /// <summary>Makes the pixels again (decoding the image or painting the recipe they came from) once they were let go.</summary>
    private Func<byte[]>? _makeAgain;

    public Texture(int width, int height, byte[]? pixels = null, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size");
        Width = width;
        Height = height;
        _pixels = pixels ?? new byte[width * height * 4];
        if (_pixels.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size", nameof(pixels));
        Name = name;
    }

    /// <summary>
    /// A texture whose pixels are made when first read (a recipe painted only when it is drawn or its pixels
    /// are asked for): loading and checking content costs no painting.
    /// </summary>
    public static Texture Lazy(int width, int height, Func<byte[]> paint, string name = "") => new(width, height, paint, name);

    private Texture(int width, int height, Func<byte[]> paint, string name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size");
        Width = width;
        Height = height;
        _paint = paint;
        _makeAgain = paint;
        Name = name;
    }

    /// <summary>Stopwatch ticks spent waiting for a picture still decoding when its pixels were read, e.g. drawn first (a diagnostic).</summary>
    internal static long DecodeWaitTicks;

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels
    {
        get
        {
            if (_pixels != null) return _pixels;
            lock (this)
            {
                if (_pixels != null) return _pixels;
                var painted = _paint!();
                if (painted.Length != Width * Height * 4) throw new InvalidOperationException("Painted pixels do not match the size");
                _paint = null;
                return _pixels = painted;
            }
        }
    }

    /// <summary>False while the pixels of a lazily painted texture have not been made yet.</summary>
    public bool IsPainted => _pixels != null;

    /// <summary>
    /// True when the pixels can be read without waiting or painting; otherwise makes sure a worker is making them
    /// (decoding or painting) and answers false, so a frame can move on and come back later.
    /// </summary>
    public bool PreparePixels()
    {
        if (_pixels != null) return true;
        var work = _decoding;
        if (work == null)
            lock (this)
            {
                if (_pixels != null) return true;
                work = _decoding ??= Task.Run(() => _ = Pixels);
            }
        return work.IsCompleted;
    }

    /// <summary>Bumped by <see cref="MarkChanged"/>; the backend re-uploads on change.</summary>
    public int Version { get; private set; }

    public TextureWrap Wrap { get; set; } = TextureWrap.Clamp;

    /// <summary>Smooth (bilinear) sampling; off for pixel art.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Decodes a PNG (or any image StbImage reads); null with no exception for damaged data.</summary>
    public static Texture? FromImage(byte[] data, string name = "")
    {
        try
        {
            var image = StbImageSharp.ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return new Texture(image.Width, image.Height, image.Data, name);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            return null;
        }
    }

    /// <summary>The largest side a PNG header may claim before its pixels are trusted to a worker.</summary>
    private const int MaxDecodedSide = 16384;

    /// <summary>
    /// A PNG decoded on a worker thread: its size comes from the header at once and its pixels when first read
    /// (waiting for the worker if it is still at it), so loading a level's art costs its frame no decoding. Null when the
    /// data has no PNG header. A body that turns out unreadable gives clear pixels and calls <paramref name="damaged"/>.
    /// </summary>
    public static Texture? DecodeInBackground(byte[] data, string name = "", Action? damaged = null)
    {
        if (!TryReadPngSize(data, out int width, out int height)) return null;
        var decoded = ImageDecoders.Run(() => FromImage(data, name));
        var texture = Lazy(width, height, () =>
        {
            long asked = decoded.IsCompleted ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
            var image = decoded.GetAwaiter().GetResult();
            if (asked != 0) Interlocked.Add(ref DecodeWaitTicks, System.Diagnostics.Stopwatch.GetTimestamp() - asked);
            if (image != null && image.Width == width && image.Height == height) return image.Pixels;
            damaged?.Invoke();
            return new byte[width * height * 4];
        }, name);
        texture._decoding = decoded;
        texture._makeAgain = DecodeAgain(data, width, height, name);
        return texture;
    }

    /// <summary>
    /// Decodes the PNG again, on the spot. Made apart from the first decode's closure, which holds that decode's result
    /// and with it the very pixels let go.
    /// </summary>
    private static Func<byte[]> DecodeAgain(byte[] data, int width, int height, string name) =>
        () => FromImage(data, name) is { } again && again.Width == width && again.Height == height ? again.Pixels : new byte[width * height * 4];

    /// <summary>
    /// Lets go of the pixels of a decoded image or a painted recipe no code has changed, so its art is not held twice
    /// once the backend has its own copy; a later read decodes or paints them again (on the reading thread). False for
    /// a texture made from pixels, whose pixels are kept.
    /// </summary>
    public bool ReleasePixels()
    {
        if (_makeAgain == null || Version != 0 || _pixels == null) return false;
        lock (this)
        {
            _paint = _makeAgain;
            _decoding = null;
            _pixels = null;
        }
        return true;
    }

    /// <summary>The size in a PNG's header (signature, then the IHDR chunk's width and height, big-endian).</summary>
    internal static bool TryReadPngSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R'];
        if (data.Length < 24 || !data[..16].SequenceEqual(signature)) return false;
        width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data[16..]);
        height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data[20..]);
        return width is > 0 and <= MaxDecodedSide && height is > 0 and <= MaxDecodedSide;
    }

    public static Texture Solid(int width, int height, Color color, string name = "")
    {
        var t = new Texture(width, height, (byte[]?)null, name);
        t.Fill(color);
        return t;
    }

    public void Fill(Color color)
    {
        var (r, g, b, a) = ToBytes(color);
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = r;
            Pixels[i + 1] = g;
            Pixels[i + 2] = b;
            Pixels[i + 3] = a;
        }
        MarkChanged();
    }

    /// <summary>The colour at (x, y), y counted from the top row.</summary>
    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    public void MarkChanged()
    {
        Version++;
        _silhouette = null;
    }

    /// <summary>The same alpha in plain white: tinted, it draws the shape in one colour (outlines and glows).</summary>
    public Texture Silhouette
    {
        get
        {
            if (_silhouette != null) return _silhouette;
            var pixels = new byte[Pixels.Length];
            for (int i = 0; i < pixels.Length; i += 4)
            {
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = Pixels[i + 3];
            }
            return _silhouette = new Texture(Width, Height, pixels, Name + "#silhouette") { Smooth = Smooth };
        }
    }

    internal static (byte, byte, byte, byte) ToBytes(Color c) =>
        (ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
