using BenchmarkDotNet.Attributes;
using Borvex.App;
using Engine;
using Engine.Desktop;
using Engine.Rendering;

namespace Bench;

/// <summary>
/// Steady frames that should allocate nothing: an empty scene and 1,000 updating components drawn into a
/// backend that keeps the frame, and the UI demo and the gallery drawn offscreen by the real backend
/// (text and layout unchanged between frames). Each is stepped well past its entrances first.
/// </summary>
[MemoryDiagnoser]
public class SteadyFrameBenchmarks
{
    private GameEngine _engine = null!;
    private DesktopHost? _host;

    // One workload per process: a MonoGame host cannot be made again in a process after one is disposed.
    [Params("EmptyScene", "Components1000", "UiDemo", "Gallery")]
    public string Workload { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        DesktopHost.UseOffscreenVideo();
        switch (Workload)
        {
            case "EmptyScene":
                _engine = Headless("Empty", _ => { });
                break;
            case "Components1000":
                _engine = Headless("Components", e =>
                {
                    for (int i = 0; i < 1000; i++) new GameObject(e, $"object {i}").AddComponent<FrameBenchmarks.Spinner>();
                });
                break;
            case "UiDemo":
                (_engine, _host) = Drawn(UiDemoScene.Register, UiDemoScene.Name, 540, 960);
                break;
            case "Gallery":
                (_engine, _host) = Drawn(GalleryScene.Register, GalleryScene.Name, 1080, 1920);
                break;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _engine.Dispose();
    }

    /// <summary>One frame: the engine's alone for the headless workloads, the whole host frame (update, draw, GPU) for the drawn ones.</summary>
    [Benchmark]
    public void Frame()
    {
        if (_host == null)
        {
            _engine.Frame(1f / 60f);
            return;
        }
        _host.RunOneFrame();
        GlFinishAccess.Run();
    }

    private static GameEngine Headless(string scene, Action<GameEngine> build)
    {
        var engine = new GameEngine(new EngineOptions { LogToFile = false, RandomSeed = 1 });
        engine.Scenes.Register(scene, (_, e) =>
        {
            new GameObject(e, "Camera").AddComponent<Camera>();
            build(e);
        });
        engine.Boot(scene);
        engine.Rendering.Backend = new DiscardingBackend();
        for (int i = 0; i < 120; i++) engine.Frame(1f / 60f);
        return engine;
    }

    private static (GameEngine, DesktopHost) Drawn(Action<GameEngine> register, string scene, int width, int height)
    {
        var engine = new GameEngine(new EngineOptions { LogToFile = false, RandomSeed = 1, AppDataPath = AppContext.BaseDirectory });
        engine.Screen.Width = width;
        engine.Screen.Height = height;
        register(engine);
        engine.Boot(scene);
        var host = new DesktopHost(engine, new DesktopOptions { Width = width, Height = height, Headless = true });
        for (int i = 0; i < 300; i++) host.RunOneFrame();
        return (engine, host);
    }

    /// <summary>A backend that takes the frame and draws nothing: the engine's own share of a drawn frame.</summary>
    private sealed class DiscardingBackend : IRenderBackend
    {
        public void Render(RenderFrame frame) { }
    }
}
