using System.Net.NetworkInformation;
using BenchmarkDotNet.Attributes;
using Borvex;

namespace Bench;

/// <summary>
/// The once-a-second network check of the service start-up, as the main thread pays for it: asking the
/// operating system there (what it did) against loading the answer a background reader keeps.
/// </summary>
[MemoryDiagnoser]
public class ReachabilityBenchmarks
{
    private SystemNetworkState _state = null!;

    [GlobalSetup]
    public void Setup()
    {
        _state = new SystemNetworkState();
        _ = _state.IsOnline;
    }

    [GlobalCleanup]
    public void Cleanup() => _state.Dispose();

    [Benchmark(Baseline = true)]
    public bool AskTheSystemOnTheMainThread() => NetworkInterface.GetIsNetworkAvailable();

    [Benchmark]
    public bool ReadTheBackgroundAnswer() => _state.IsOnline;
}
