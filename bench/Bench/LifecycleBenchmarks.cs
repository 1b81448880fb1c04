using System.Collections;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Content;

namespace Bench;

/// <summary>
/// Destruction beside a live scene: each frame 1,000 objects are made and destroyed while the live objects
/// update, run a routine and repeat a timed call (so every list a destroy touches is as long as the scene).
/// The cost should not grow with the live count; <see cref="FrameOnly"/> is the same scene without churn.
/// </summary>
[MemoryDiagnoser]
public class ChurnBenchmarks
{
    private const int Churn = 1000;
    private GameEngine _engine = null!;

    [Params(2000, 20000)]
    public int Live;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine(new EngineOptions { LogToFile = false, RandomSeed = 1 });
        _engine.Scenes.Register("Bench", (_, e) =>
        {
            for (int i = 0; i < Live; i++) new GameObject(e, "live").AddComponent<Worker>();
        });
        _engine.Boot("Bench");
        for (int i = 0; i < 60; i++) MakeAndDestroy();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void MakeAndDestroy()
    {
        for (int i = 0; i < Churn; i++)
        {
            var go = new GameObject(_engine, "churn");
            go.AddComponent<Worker>();
            EngineObject.Destroy(go);
        }
        _engine.Frame(1f / 60f);
    }

    [Benchmark]
    public void FrameOnly() => _engine.Frame(1f / 60f);

    /// <summary>Updates, owns a waiting routine and a repeating timed call.</summary>
    public sealed class Worker : Behaviour
    {
        private static readonly WaitForSeconds Wait = new(0.5f);
        private float _angle;

        protected override void Start()
        {
            StartRoutine(Loop());
            InvokeRepeating(nameof(Tick), 1f, 1f);
        }

        protected override void Update() => _angle += Time.DeltaTime;

        public void Tick() => _angle = 0f;

        private static IEnumerator Loop()
        {
            while (true) yield return Wait;
        }
    }
}

/// <summary>Quitting the game with a large scene: every object gets its OnDisable and OnDestroy.</summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class QuitBenchmarks
{
    private GameEngine _engine = null!;

    [Params(100_000)]
    public int Objects;

    [IterationSetup]
    public void Setup()
    {
        _engine = new GameEngine(new EngineOptions { LogToFile = false, RandomSeed = 1 });
        _engine.Scenes.Register("Bench", (_, e) =>
        {
            for (int i = 0; i < Objects; i++) new GameObject(e, "object").AddComponent<Spinner>();
        });
        _engine.Boot("Bench");
        _engine.Frame(1f / 60f);
    }

    [Benchmark]
    public void Quit() => _engine.Quit();

    [IterationCleanup]
    public void Cleanup() => _engine.Dispose();

    public sealed class Spinner : Behaviour
    {
        private float _angle;

        protected override void Update() => _angle += Time.DeltaTime * 90f;
    }
}

/// <summary>
/// A scene file of roots with nine children each, every object with a behaviour that has fields and a
/// reference to its parent's: from the load call to the end of the first frame (Awake, Start, Update).
/// Two sizes show whether the cost is linear in the object count.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class SceneBuildBenchmarks
{
    private string _folder = null!;
    private ContentRegistry _registry = null!;
    private GameEngine _engine = null!;

    [Params(10_000, 40_000)]
    public int Objects;

    [GlobalSetup]
    public void GlobalSetup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "borvex-bench-scene-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_folder, ContentManager.ScenesFolder));
        File.WriteAllText(Path.Combine(_folder, ContentManager.ScenesFolder, "Big.json"), SceneJson(Objects));
        _registry = new ContentRegistry();
        _registry.Scan(typeof(SceneBuildBenchmarks).Assembly);
        // A damaged file would load as an empty scene and time nothing: check once that it builds whole.
        Setup();
        _engine.Scenes.LoadSceneNow("Big");
        int roots = _engine.Scenes.ActiveScene!.RootCount;
        Cleanup();
        if (roots != Objects / 10) throw new InvalidOperationException($"The bench scene built {roots} roots, not {Objects / 10}");
    }

    [GlobalCleanup]
    public void GlobalCleanup() => Directory.Delete(_folder, recursive: true);

    [IterationSetup]
    public void Setup()
    {
        _engine = new GameEngine(new EngineOptions { LogToFile = false, RandomSeed = 1 });
        _engine.Content.Registry = _registry;
        _engine.Content.ContentRoot = _folder;
    }

    [IterationCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void LoadToFirstFrame()
    {
        _engine.Scenes.LoadSceneNow("Big");
        _engine.Frame(1f / 60f);
    }

    private static string SceneJson(int objects)
    {
        var sb = new StringBuilder("""{ "roots": [""");
        for (int r = 0; r < objects / 10; r++)
        {
            sb.Append($$"""{ "name": "R{{r}}", "components": [ { "type": "ScenePart", "fields": { "Value": {{r}} } } ], "children": [""");
            for (int c = 0; c < 9; c++)
                sb.Append($$"""
                    { "name": "C{{c}}", "transform": { "position": [{{c}}, {{r % 100}}, 0] },
                      "components": [ { "type": "ScenePart", "fields": { "Value": {{c}}, "Speed": 1.5, "Up": { "ref": "R{{r}}" } } } ] },
                    """);
            sb.Append("]},");
        }
        return sb.Append("]}").ToString();
    }

    public sealed class ScenePart : Behaviour
    {
        public int Value;
        public float Speed;
        public ScenePart? Up;
        private float _phase;

        protected override void Start() => _phase = Value * Speed;

        protected override void Update() => _phase += Time.DeltaTime;
    }
}
