using System.Numerics;
using Engine.Rendering;

namespace Engine.Desktop.Tests;

/// <summary>
/// After a scene's art is let go, the backend gives back its GPU copies and then the C heap's free pages (on Linux's C
/// library; other systems have no such call and skip it). Art still held keeps its copy, and nothing is trimmed. A
/// decoded image is not held twice: once the GPU has all of it, its pixels are let go and decoded again if read.
/// </summary>
[Collection(OffscreenCollection.Name)]
public class GiveBackTests(OffscreenFixture fx)
{
    /// <summary>Art a cache outside the scene holds, so leaving the scene does not let it go.</summary>
    private static readonly Texture Held = Texture.Solid(64, 64, Color.Green, "held");

    /// <summary>Enough frames for two of the renderer's sweeps, whatever frame the last one fell on.</summary>
    private const int TwoSweeps = 61;

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void LeavingAScene_GivesItsArtAndTheCHeapBack_OnlyWhenTheArtWasLetGo(bool letGo)
    {
        Skip.If(fx.Unavailable != null, fx.Unavailable);
        var renderer = fx.Host!.Renderer!;
        Settle();
        int trims = renderer.HeapTrims;

        fx.Draw(e => Show(e, letGo ? Texture.Solid(256, 256, Color.Red, "let go") : Held));
        int held = renderer.TexturesHeld;
        fx.Draw(_ => { });
        Settle();

        Assert.Equal(letGo ? held - 1 : held, renderer.TexturesHeld);
        Assert.Equal(letGo && OperatingSystem.IsLinux() ? trims + 1 : trims, renderer.HeapTrims);
    }

    [SkippableTheory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void ADecodedImage_LetsGoOfItsPixelsOnceWholeOnTheGpu_OtherArtKeepsThem(bool decoded, bool inBands)
    {
        Skip.If(fx.Unavailable != null, fx.Unavailable);
        using var cache = new TextureCache(fx.Host!.Renderer!.GraphicsDevice);
        int height = 2 * TextureCache.BandPixels / 512 + 8;
        var image = new RgbaImage(512, height, new byte[512 * height * 4]);
        for (int i = 0; i < image.Pixels.Length; i++) image.Pixels[i] = (byte)(i * 13 % 251);
        var texture = decoded ? Texture.DecodeInBackground(Png(image))! : new Texture(image.Width, image.Height, image.Pixels);
        _ = texture.Pixels;

        if (inBands)
        {
            Assert.False(cache.UploadBand(texture));
            Assert.True(texture.IsPainted); // not before the last band is sent
            while (!cache.UploadBand(texture)) { }
        }
        else cache.Get(texture);

        Assert.Equal(!decoded, texture.IsPainted);
        var gpu = new byte[image.Pixels.Length];
        cache.Get(texture).GetData(gpu);
        Assert.Equal(Premultiplied(image.Pixels), gpu);
        Assert.Equal(image.Pixels, texture.Pixels);
    }

    [SkippableFact]
    public void ADecodedImageDrawnBeforeItsTurnToGoUp_IsTakenOffTheQueue_NotDecodedAgain()
    {
        Skip.If(fx.Unavailable != null, fx.Unavailable);
        var renderer = fx.Host!.Renderer!;
        var image = new RgbaImage(16, 16, Enumerable.Range(0, 16 * 16 * 4).Select(i => (byte)i).ToArray());
        var texture = Texture.DecodeInBackground(Png(image))!;
        _ = texture.Pixels;
        renderer.GpuTexture(texture);
        var pending = new Queue<Texture>([texture]);

        renderer.UploadAhead(pending);

        Assert.Empty(pending);
        Assert.False(texture.IsPainted);
    }

    private static byte[] Png(RgbaImage image)
    {
        string file = Path.Combine(Path.GetTempPath(), $"borvex-giveback-{Guid.NewGuid():N}.png");
        try
        {
            image.SavePng(file);
            return File.ReadAllBytes(file);
        }
        finally { File.Delete(file); }
    }

    private static byte[] Premultiplied(byte[] straight)
    {
        var result = new byte[straight.Length];
        for (int i = 0; i < straight.Length; i += 4)
        {
            int a = straight[i + 3];
            (result[i], result[i + 1], result[i + 2], result[i + 3]) = ((byte)(straight[i] * a / 255), (byte)(straight[i + 1] * a / 255), (byte)(straight[i + 2] * a / 255), (byte)a);
        }
        return result;
    }

    private static void Show(GameEngine e, Texture texture)
    {
        var r = new GameObject(e, texture.Name).AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(texture);
        r.Transform.Position = Vector3.Zero;
    }

    /// <summary>Collects what nothing holds and draws until the renderer has swept it up.</summary>
    private void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        for (int i = 0; i < TwoSweeps; i++) fx.Host!.RunOneFrame();
    }
}
