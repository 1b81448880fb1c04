using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Bench;

/// <summary>
/// Names what a loop allocates: the runtime's allocation samples (one about every 100 KB, with the type that crossed
/// the mark) counted by type while the probe listens. Enough to find the one type a steady loop keeps making.
/// </summary>
public sealed class AllocationProbe : EventListener
{
    private const int GcKeyword = 0x1;
    private readonly ConcurrentDictionary<string, int> _samples = new();
    private volatile bool _listening;

    public void Start() => _listening = true;

    public void Stop() => _listening = false;

    /// <summary>Sampled types, most often sampled first.</summary>
    public IEnumerable<(string Type, int Samples)> Samples() =>
        _samples.OrderByDescending(kv => kv.Value).Select(kv => (kv.Key, kv.Value));

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_listening || e.EventName is not { } name || !name.StartsWith("GCAllocationTick") || e.PayloadNames is null) return;
        int at = e.PayloadNames.IndexOf("TypeName");
        if (at >= 0 && e.Payload?[at] is string type) _samples.AddOrUpdate(type, 1, (_, n) => n + 1);
    }
}
