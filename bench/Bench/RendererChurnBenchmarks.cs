using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Bench;

/// <summary>
/// 100 sprites and 100 canvases made and destroyed in one frame beside many live sprites and canvases: what
/// their removal from the drawing and UI registries costs should not grow with what else is alive.
/// </summary>
[MemoryDiagnoser]
public class RendererChurnBenchmarks
{
    private GameEngine _engine = null!;
    private readonly List<GameObject> _made = new();

    [Params(2000, 20000)]
    public int Live;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine(new EngineOptions { LogToFile = false, RandomSeed = 1 });
        _engine.Scenes.Register("Churn", (_, e) =>
        {
            new GameObject(e, "Camera").AddComponent<Camera>();
            for (int i = 0; i < Live; i++)
            {
                new GameObject(e, "sprite").AddComponent<SpriteRenderer>();
                if (i % 10 == 0) new GameObject(e, "canvas").AddComponent<Canvas>();
            }
        });
        _engine.Boot("Churn");
        _engine.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void MakeAndDestroy()
    {
        for (int i = 0; i < 100; i++)
        {
            _made.Add(new GameObject(_engine, "churn").AddComponent<SpriteRenderer>().GameObject);
            _made.Add(new GameObject(_engine, "churn canvas").AddComponent<Canvas>().GameObject);
        }
        foreach (var go in _made) EngineObject.DestroyImmediate(go);
        _made.Clear();
    }
}
