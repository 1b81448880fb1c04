/*
 * Captures screenshots from a scene that holds nothing but a tagged main camera, and checks the
 * returned name, the written file and the pixels. The constructor prepares the scene and a 108 ×
 * 192 screen, and each test then reaches the shared capture object through Screenshot.Instance.
 * The clock is fixed at one moment, so file names can be compared as whole strings. Crops are
 * checked on a hand-made texture, because captured frames are blank here.
 */
using Borvex;
using Engine;
using Engine.Rendering;

namespace Game.Tests.Shell;

/// <summary>The screen capture without graphics: its one capture object, its names, files and crops.</summary>
public sealed class ScreenshotTests : IDisposable
{
    /// <summary>
    /// Single-digit parts and 12 milliseconds make the padding visible: the name must end in
    /// 07_08_09_012, with two digits for each time part and three for the milliseconds.
    /// </summary>
    private static readonly DateTime At = new(2024, 5, 6, 7, 8, 9, 12);
    private readonly GameHarness _h = new(new ManualClock(At));

    public ScreenshotTests()
    {
        _h.LoadScene("Main", (_, e) => new GameObject(e, "Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>());
        _h.Engine.Screen.Width = 108;
        _h.Engine.Screen.Height = 192;
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void TwoCaptures_UseOneCaptureObject_SetUpOnceOnTheMainCamera()
    {
        var textures = new List<Texture>();
        Screenshot.Instance.CaptureScreenshot(textures.Add, false, false, "", "Screenshot_");
        Screenshot.Instance.CaptureScreenshot(textures.Add, false, false, "", "Screenshot_");

        var shot = Screenshot.Instance;
        Assert.Equal(1, shot.SetupCount);
        Assert.Single(_h.Engine.Scenes.FindObjectsOfType<Screenshot>());
        Assert.Same(Camera.Main!.Transform, shot.Transform.Parent);
        // A depth one below the main camera's is the rule for the capture camera, which also hangs
        // under the main camera's transform.
        Assert.Equal(Camera.Main.Depth - 1, shot.cam.Depth);
        Assert.All(textures, t => Assert.Equal((108, 192), (t.Width, t.Height)));
        Assert.Single(_h.LogLines(LogLevel.Warning), l => l.Contains("captures are blank"));
    }

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void OnlySaveAsPng_WritesAFile_AndTheNameCarriesTheLocalTime(bool save, bool isPng, bool written)
    {
        // The folder ends in a separator because the expected path is built by plain concatenation
        // of folder, name and extension.
        var folder = Path.Combine(_h.DataPath!, "shots") + Path.DirectorySeparatorChar;

        var name = Screenshot.Instance.CaptureScreenshot(null, save, isPng, folder, "Screenshot_");

        Assert.Equal("Screenshot_2024_05_06_07_08_09_012", name);
        var file = folder + name + ".png";
        Assert.Equal(written, File.Exists(file));
        if (written) Assert.Equal((byte)0x89, File.ReadAllBytes(file)[0]);
    }

    [Fact]
    public void ACropIsTakenFromTheCentre_ByTheRectsOffset()
    {
        // A 10 × 8 source whose pixel at (x, y from the bottom) holds x in red and y in green.
        var source = new Texture(10, 8);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 10; x++)
            {
                // Rows are stored top first, so y counted from the bottom lies in row 7 - y. Pixel
                // (4, 1) is in row 6, at byte (6 * 10 + 4) * 4 = 256.
                int i = ((7 - y) * 10 + x) * 4;
                source.Pixels[i] = (byte)x;
                source.Pixels[i + 1] = (byte)y;
            }

        var crop = Screenshot.Instance.CropTexture(source, new Rect(1, -2, 4, 2));

        // x from 1 + 5 - 2 = 4, y from -2 + 4 - 1 = 1: the bottom-left of the crop is source (4, 1).
        Assert.Equal((4, 2), (crop.Width, crop.Height));
        // The crop has two rows, so its bottom one is row 1 and starts at pixel 4, byte 16. Byte
        // 12 below is the top right pixel, source (4 + 3, 1 + 1).
        int bottomLeft = (1 * 4 + 0) * 4;
        Assert.Equal((4, 1), (crop.Pixels[bottomLeft], crop.Pixels[bottomLeft + 1]));
        Assert.Equal((7, 2), (crop.Pixels[3 * 4], crop.Pixels[3 * 4 + 1]));

        // Here x starts at 20 + 5 - 2 = 23, past the width of 10. The result keeps the requested
        // size with all bytes zero, and an error is logged instead of an exception thrown.
        var outside = Screenshot.Instance.CropTexture(source, new Rect(20, 0, 4, 2));
        Assert.Equal((4, 2), (outside.Width, outside.Height));
        Assert.All(outside.Pixels, p => Assert.Equal(0, p));
        Assert.Contains(_h.LogLines(LogLevel.Error), l => l.Contains("outside"));
    }

    [Fact]
    public void TheCroppedCapture_HandsOverTheCrop()
    {
        Texture? got = null;
        // The texture is read straight after the call with no frame stepped, so the callback has
        // to run before CaptureScreenshot returns.
        Screenshot.Instance.CaptureScreenshot(new Rect(0, 0, 50, 40), t => got = t, false, false, "", "Screenshot_");
        Assert.Equal((50, 40), (got!.Width, got.Height));
    }
}
