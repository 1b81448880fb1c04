using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Tweening;

namespace Bench;

/// <summary>
/// One frame with 2,000 looping ping-pong float tweens running (steady state), beside an empty frame of an
/// engine without tweens in the same run: the difference over 2,000 is the cost per tween.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private GameEngine _engine = null!;
    private GameEngine _empty = null!;
    private float[] _values = null!;

    [Params(2000)]
    public int Tweens;

    [GlobalSetup]
    public void Setup()
    {
        _empty = new GameEngine(new EngineOptions { LogToFile = false, RandomSeed = 1 });
        _engine = new GameEngine(new EngineOptions { LogToFile = false, RandomSeed = 1 });
        _values = new float[Tweens];
        for (int i = 0; i < Tweens; i++)
        {
            int index = i;
            _engine.Tweens.To(() => _values[index], v => _values[index] = v, 1f, 0.5f + i % 7 * 0.1f)
                .SetLoops(-1, LoopType.Yoyo)
                .SetEase(Ease.InOutQuad);
        }
        for (int i = 0; i < 120; i++)
        {
            _engine.Frame(1f / 60f);
            _empty.Frame(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        _empty.Dispose();
    }

    /// <summary>A whole frame of an engine with nothing to do: the baseline the tweens' cost is read against.</summary>
    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _empty.Frame(1f / 60f);

    /// <summary>A whole engine frame with the tweens.</summary>
    [Benchmark]
    public void Frame() => _engine.Frame(1f / 60f);

    /// <summary>The tween pass alone, as the frame runs it.</summary>
    [Benchmark]
    public void TweenPass() => _engine.Tweens.Update();
}
