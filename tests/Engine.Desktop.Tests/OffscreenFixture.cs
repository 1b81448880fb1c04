using Engine.Desktop;
using Engine.Rendering;

// One graphics device for the whole assembly: tests take turns with it.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Engine.Desktop.Tests;

/// <summary>
/// A desktop host drawing offscreen (SDL's offscreen video driver, software GL) and sound through
/// OpenAL's wave-out driver into a file, shared by the tests. Each test loads its own scene into the
/// one engine and steps frames.
/// </summary>
public sealed class OffscreenFixture : IDisposable
{
    public const int Width = 200;
    public const int Height = 200;

    private int _scene;

    public OffscreenFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "borvex-desktop-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        WavePath = Path.Combine(Folder, "mix.wav");
        string conf = Path.Combine(Folder, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={WavePath}\n");
        NativeEnvironment.Set("ALSOFT_CONF", conf);
        NativeEnvironment.Set("ALSOFT_DRIVERS", "wave");
        DesktopHost.UseOffscreenVideo();

        Engine = new GameEngine(new EngineOptions { PersistentDataPath = Path.Combine(Folder, "data"), LogToFile = false, LogSinks = [Log] });
        Engine.Scenes.Register("Empty", (_, _) => { });
        Engine.Boot("Empty");
        try
        {
            // The square window is the engine's whole screen here; the phone's shape in a wide window has tests of its own.
            Host = new DesktopHost(Engine, new DesktopOptions { Width = Width, Height = Height, Headless = true, KeepPhoneAspect = false });
            Host.RunOneFrame();
        }
        catch (Exception e)
        {
            Unavailable = $"offscreen graphics could not start: {e.GetType().Name}: {e.Message}";
        }
    }

    public string Folder { get; }

    public string WavePath { get; }

    public GameEngine Engine { get; }

    public MemoryLogSink Log { get; } = new();

    public DesktopHost? Host { get; }

    /// <summary>Why image tests cannot run here, or null.</summary>
    public string? Unavailable { get; }

    /// <summary>Loads a scene built by <paramref name="build"/> (with a camera of half-height 1 at the origin) and draws it.</summary>
    public RgbaImage Draw(Action<GameEngine> build, int frames = 1)
    {
        if (Host == null) throw new InvalidOperationException(Unavailable);
        string name = $"scene{++_scene}";
        Engine.Scenes.Register(name, (_, e) =>
        {
            var camera = new GameObject(e, "Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            camera.OrthographicSize = 1f;
            camera.BackgroundColor = Color.Black;
            camera.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
            build(e);
        });
        Engine.Scenes.LoadSceneNow(name);
        for (int i = 0; i < frames; i++) Host.RunOneFrame();
        return Engine.Rendering.Capture!.CaptureLastFrame()!;
    }

    public void Dispose()
    {
        Host?.Dispose();
        Engine.Dispose();
        try { Directory.Delete(Folder, true); }
        catch (IOException) { }
    }
}

[CollectionDefinition(Name)]
public sealed class OffscreenCollection : ICollectionFixture<OffscreenFixture>
{
    public const string Name = "offscreen";
}
