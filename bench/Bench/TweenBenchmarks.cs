using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Tweening;

namespace Bench;

/// <summary>One frame of the tween manager with 2,000 looping float tweens running (steady state).</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private GameEngine _engine = null!;
    private float[] _values = null!;

    [Params(2000)]
    public int Tweens;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine(new EngineOptions { LogToFile = false, RandomSeed = 1 });
        _values = new float[Tweens];
        for (int i = 0; i < Tweens; i++)
        {
            int index = i;
            _engine.Tweens.To(() => _values[index], v => _values[index] = v, 1f, 0.5f + i % 7 * 0.1f)
                .SetLoops(-1, LoopType.Yoyo)
                .SetEase(Ease.InOutQuad);
        }
        for (int i = 0; i < 120; i++) _engine.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>The tween pass alone, as the frame runs it.</summary>
    [Benchmark]
    public void TweenPass() => _engine.Tweens.Update();

    /// <summary>A whole engine frame around it.</summary>
    [Benchmark]
    public void Frame() => _engine.Frame(1f / 60f);
}
