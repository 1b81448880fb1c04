using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Tweening;

namespace Bench;

/// <summary>Kills and queries by target among 2,000 running tweens, and the routine wait of a tween: each should
/// touch only the tweens it names and allocate nothing.</summary>
[MemoryDiagnoser]
public class TweenQueryBenchmarks
{
    private GameEngine _engine = null!;
    private readonly object _tweened = new();
    private readonly object _idle = new();
    private Tween _tween = null!;
    private float _value;

    [Params(2000)]
    public int Tweens;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine(new EngineOptions { LogToFile = false, RandomSeed = 1 });
        for (int i = 0; i < Tweens; i++)
            _tween = _engine.Tweens.To(() => _value, v => _value = v, 1f, 1f).SetLoops(-1).SetTarget(i == 0 ? _tweened : new object());
        _engine.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>A target with no tween: the kill a behaviour makes when it is disabled.</summary>
    [Benchmark]
    public int KillIdleTarget() => _engine.Tweens.Kill(_idle);

    [Benchmark]
    public bool IsTweening() => _engine.Tweens.IsTweening(_tweened);

    [Benchmark]
    public YieldInstruction WaitForCompletion() => _tween.WaitForCompletion();
}
