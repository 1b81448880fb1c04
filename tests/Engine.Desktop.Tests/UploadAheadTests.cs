using Engine.Rendering;
using Texture = Engine.Rendering.Texture;
using Texture2D = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Engine.Desktop.Tests;

/// <summary>
/// Uploads ahead on the real backend: a big texture goes up a band of rows at a time and is whole whenever it is
/// drawn; a texture a worker is still painting is passed over, never waited for, and taken once it is ready.
/// </summary>
[Collection(OffscreenCollection.Name)]
public class UploadAheadTests(OffscreenFixture fx)
{
    private void SkipIfUnavailable() => Skip.If(fx.Unavailable != null, fx.Unavailable);

    /// <summary>Rows of different colours and alphas, so a band sent to the wrong place or left out shows.</summary>
    private static Texture Striped(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            int i = (y * width + x) * 4;
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)y, (byte)(y >> 8), (byte)x, (byte)(255 - y % 128));
        }
        return new Texture(width, height, pixels, "striped");
    }

    private static void AssertHolds(Texture source, Texture2D gpu)
    {
        var read = new byte[source.Width * source.Height * 4];
        gpu.GetData(read);
        var src = source.Pixels;
        for (int i = 0; i < read.Length; i += 4)
        {
            int a = src[i + 3];
            var expected = ((byte)(src[i] * a / 255), (byte)(src[i + 1] * a / 255), (byte)(src[i + 2] * a / 255), (byte)a);
            if ((read[i], read[i + 1], read[i + 2], read[i + 3]) != expected)
                Assert.Fail($"pixel {i / 4} (row {i / 4 / source.Width}): expected {expected}, got {(read[i], read[i + 1], read[i + 2], read[i + 3])}");
        }
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABigTexture_GoesUpInBands_AndIsWholeWhenDrawnBeforeTheLastOne(bool drawnMidway)
    {
        SkipIfUnavailable();
        using var cache = new TextureCache(fx.Host!.Renderer!.GraphicsDevice);
        // Three bands: two full ones and a short last one.
        var texture = Striped(512, 2 * TextureCache.BandPixels / 512 + 40);

        Assert.False(cache.UploadBand(texture));
        if (drawnMidway) AssertHolds(texture, cache.Get(texture));
        else
        {
            Assert.False(cache.UploadBand(texture));
            Assert.True(cache.UploadBand(texture));
            AssertHolds(texture, cache.Get(texture));
        }
        Assert.True(cache.UploadBand(texture));
        Assert.Equal(1, cache.Count);

        // A changed texture goes up again from its first row.
        texture.Pixels[0] = 7;
        texture.MarkChanged();
        Assert.False(cache.UploadBand(texture));
        AssertHolds(texture, cache.Get(texture));
    }

    [SkippableFact]
    public void ATextureStillBeingPainted_IsPassedOver_AndTakenOnceItIsReady()
    {
        SkipIfUnavailable();
        var renderer = fx.Host!.Renderer!;
        using var painting = new ManualResetEventSlim();
        var slow = Texture.Lazy(4, 4, () =>
        {
            painting.Wait();
            return new byte[4 * 4 * 4];
        }, "slow");
        var ready = Texture.Solid(4, 4, Color.Red);
        var pending = new Queue<Texture>([slow, ready]);
        try
        {
            renderer.UploadAhead(pending);
            Assert.Equal([slow], pending);
            Assert.False(slow.IsPainted);
        }
        finally { painting.Set(); }

        Assert.True(SpinWait.SpinUntil(slow.PreparePixels, TimeSpan.FromSeconds(30)), "the worker never finished painting");
        renderer.UploadAhead(pending);
        Assert.Empty(pending);
    }
}
