using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>
/// PNGs decoded on a worker: the size at once from the header, the pixels when first read; pixels that can be made
/// again are let go when asked and come back as they were.
/// </summary>
public class PngDecodeTests
{
    private static byte[] Png(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 7);
        string file = Path.Combine(Path.GetTempPath(), $"borvex-png-{Guid.NewGuid():N}.png");
        try
        {
            new RgbaImage(width, height, pixels).SavePng(file);
            return File.ReadAllBytes(file);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void ADecodedPng_HasTheSizeAtOnce_AndThePixelsOfADecodeOnTheSpot()
    {
        var data = Png(13, 5);
        int damaged = 0;
        var texture = Texture.DecodeInBackground(data, "art", () => damaged++)!;
        Assert.Equal((13, 5, "art"), (texture.Width, texture.Height, texture.Name));
        Assert.Equal(Texture.FromImage(data)!.Pixels, texture.Pixels);
        Assert.Equal(0, damaged);
    }

    [Fact]
    public void APngWhoseBodyIsDamaged_IsClearAtTheHeadersSize_AndSaysSoOnce()
    {
        var data = Png(8, 4);
        Array.Fill(data, (byte)0x5A, 33, data.Length - 33); // past the header chunk
        int damaged = 0;
        var texture = Texture.DecodeInBackground(data, damaged: () => damaged++)!;
        Assert.Equal(new byte[8 * 4 * 4], texture.Pixels);
        _ = texture.Pixels;
        Assert.Equal(1, damaged);
    }

    /// <summary>Textures in each state the backend may find them in once their pixels are on the GPU.</summary>
    public static TheoryData<string, bool> Released => new()
    {
        { "decoded", true },
        { "painted from a recipe", true },
        { "decoded, then changed in place", false },
        { "made from pixels", false },
        { "decoded, pixels not read yet", false },
    };

    [Theory]
    [MemberData(nameof(Released))]
    public void OnlyPixelsThatCanBeMadeAgainAndNoCodeChanged_AreLetGo_AndReadAgainAsTheyWere(string kind, bool released)
    {
        var data = Png(6, 3);
        var decoded = Texture.FromImage(data)!.Pixels;
        var texture = kind switch
        {
            "made from pixels" => new Texture(6, 3, (byte[])decoded.Clone()),
            "painted from a recipe" => Texture.Lazy(6, 3, () => (byte[])decoded.Clone()),
            _ => Texture.DecodeInBackground(data)!,
        };
        if (kind != "decoded, pixels not read yet") CopyOfPixels(texture);
        if (kind == "decoded, then changed in place")
        {
            texture.Pixels[0] ^= 0xFF;
            texture.MarkChanged();
        }
        var before = kind == "decoded, pixels not read yet" ? null : CopyOfPixels(texture);
        var held = HeldPixels(texture);

        Assert.Equal(released, texture.ReleasePixels());
        Assert.Equal(!released && before != null, texture.IsPainted);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Let go means collectable: nothing of the texture's may still hold the array.
        Assert.Equal(released, held is { IsAlive: false });
        Assert.Equal(before ?? decoded, texture.Pixels);
    }

    // Pixels are read in calls of their own, so no temporary of the test's frame keeps the array alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static byte[] CopyOfPixels(Texture texture) => (byte[])texture.Pixels.Clone();

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference? HeldPixels(Texture texture) => texture.IsPainted ? new WeakReference(texture.Pixels) : null;

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 0x10, 0x4A, 0x46, 0x49, 0x46, 0, 1, 1, 0, 0, 1, 0, 1, 0, 0, 0, 0, 0, 0 })]
    public void DataWithoutAPngHeader_IsLeftToTheDecoderOnTheSpot(byte[] data) => Assert.Null(Texture.DecodeInBackground(data));

    [Fact]
    public void AHeaderClaimingAnAbsurdSize_IsNotTrusted()
    {
        var data = Png(2, 2);
        data[16] = 0x7F; // width past two billion
        Assert.Null(Texture.DecodeInBackground(data));
    }
}
