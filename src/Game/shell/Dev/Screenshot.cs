using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Borvex;

/// <summary>
/// An off-screen capture of the main camera's view without the interface, made by a capture camera that sits
/// on the main camera. The brain mode uses it to freeze the screen; a capture can also be saved as PNG.
/// </summary>
public class Screenshot : Behaviour
{
    public const string DefaultIgnoredLayer = "UI";

    private static Screenshot? instance;

    public Camera cam = null!;
    public Texture? renderTexture;
    public bool isInitSuccess;

    static Screenshot() => GameStatics.RegisterReset(() => instance = null);

    /// <summary>The capture component, made with its own camera on first use and again once destroyed.</summary>
    public static Screenshot Instance
    {
        get
        {
            if (instance != null) return instance;
            var go = new GameObject(GameEngine.Current, "Screenshot");
            var cam = go.AddComponent<Camera>();
            instance = go.AddComponent<Screenshot>();
            instance.cam = cam;
            return instance;
        }
    }

    /// <summary>How many times the capture camera was set up on a camera (tests read it).</summary>
    public int SetupCount { get; private set; }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Sits on <paramref name="camera"/> and copies its view, leaving the named layers ("UI" by default) out.</summary>
    public void SetupCam(Camera camera, params string[] layerIgnores)
    {
        Transform.SetParent(camera.Transform, false);
        Transform.LocalPosition = Vector3.Zero;
        cam.OrthographicSize = camera.OrthographicSize;
        cam.ClearWithBackground = camera.ClearWithBackground;
        cam.BackgroundColor = camera.BackgroundColor;
        cam.CullingMask = camera.CullingMask;
        cam.Depth = camera.Depth - 1;
        foreach (var name in layerIgnores.Length == 0 ? [DefaultIgnoredLayer] : layerIgnores)
        {
            int layer = Engine.Physics.Layers.NameToLayer(name);
            if (layer >= 0) cam.CullingMask &= ~(1 << layer);
        }
        isInitSuccess = true;
        SetupCount++;
    }

    /// <summary>Captures the view; saves it as PNG at path + name + ".png" only when both save and isPNG are set; returns the name.</summary>
    public string CaptureScreenshot(Action<Texture>? returnTexture, bool save, bool isPNG, string path, string nameScreen) =>
        Capture(null, returnTexture, save, isPNG, path, nameScreen);

    /// <summary>As <see cref="CaptureScreenshot(Action{Texture}?, bool, bool, string, string)"/>, cropped to a rectangle given from the centre.</summary>
    public string CaptureScreenshot(Rect rect, Action<Texture>? returnTexture, bool save, bool isPNG, string path, string nameScreen) =>
        Capture(rect, returnTexture, save, isPNG, path, nameScreen);

    public Texture CreatRenderTexture() => new(Math.Max(1, Engine.Screen.Width), Math.Max(1, Engine.Screen.Height), null, "Screenshot");

    public static void SaveTextureAsPNG(string path, string name, Texture texture) =>
        new RgbaImage(texture.Width, texture.Height, texture.Pixels).SavePng(path + name + ".png");

    /// <summary>The region of <paramref name="rect"/>'s size whose offset from the source's centre is the rect's position.</summary>
    public Texture CropTexture(Texture source, Rect rect)
    {
        int w = (int)rect.Width, h = (int)rect.Height;
        var cropped = new Texture(Math.Max(1, w), Math.Max(1, h), null, source.Name + " (cropped)");
        int x = (int)rect.X + source.Width / 2 - w / 2;
        int y = (int)rect.Y + source.Height / 2 - h / 2;
        if (w <= 0 || h <= 0 || x < 0 || y < 0 || x + w > source.Width || y + h > source.Height)
        {
            Engine.Log.Error($"Screenshot: the region {w}x{h} at ({x}, {y}) is outside the {source.Width}x{source.Height} capture");
            return cropped;
        }
        // y counts from the bottom; rows are stored from the top.
        int top = source.Height - (y + h);
        for (int row = 0; row < h; row++)
            Array.Copy(source.Pixels, ((top + row) * source.Width + x) * 4, cropped.Pixels, row * w * 4, w * 4);
        return cropped;
    }

    /// <summary>The name and the local time: "Screenshot_" at 2024-05-06 07:08:09.012 is "Screenshot_2024_05_06_07_08_09_012".</summary>
    public static string FormatCurrentDateTime(DateTime time) => time.ToString("yyyy_MM_dd_HH_mm_ss_fff", CultureInfo.InvariantCulture);

    private string Capture(Rect? rect, Action<Texture>? returnTexture, bool save, bool isPNG, string path, string nameScreen)
    {
        if (!isInitSuccess && Camera.Main is { } main) SetupCam(main);
        renderTexture = Engine.Rendering.RenderCamera(cam);
        var texture = rect is { } r ? CropTexture(renderTexture, r) : renderTexture;
        string name = nameScreen + FormatCurrentDateTime(Engine.WallClock.Now);
        if (save && isPNG) SaveTextureAsPNG(path, name, texture);
        returnTexture?.Invoke(texture);
        renderTexture = null;
        return name;
    }
}

/// <summary>A rectangle: position and size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height);
