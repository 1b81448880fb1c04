using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// The cost of one engine frame for a scene of 1,000 objects that each update, with 200 routines
/// waiting in a loop on a shared wait. Steady state: the scene has been stepped before measuring.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private GameEngine _engine = null!;

    [Params(1000)]
    public int Objects;

    [Params(200)]
    public int Routines;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine(new EngineOptions { LogToFile = false, RandomSeed = 1 });
        _engine.Scenes.Register("Bench", (_, e) =>
        {
            for (int i = 0; i < Objects; i++) new GameObject(e, $"object {i}").AddComponent<Spinner>();
            var host = new GameObject(e, "routines").AddComponent<RoutineHost>();
            host.Count = Routines;
        });
        _engine.Boot("Bench");
        for (int i = 0; i < 120; i++) _engine.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame() => _engine.Frame(1f / 60f);

    public sealed class Spinner : Behaviour
    {
        private float _angle;

        protected override void Update() => _angle += Time.DeltaTime * 90f;
    }

    public sealed class RoutineHost : Behaviour
    {
        private static readonly WaitForSeconds Wait = new(0.5f);
        public int Count;

        protected override void Start()
        {
            for (int i = 0; i < Count; i++) StartRoutine(Loop());
        }

        private static IEnumerator Loop()
        {
            while (true) yield return Wait;
        }
    }
}
