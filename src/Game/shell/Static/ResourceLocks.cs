using System.Collections.Concurrent;

namespace StaticResource;

/// <summary>
/// The ids that work in flight holds against deletion and against a second piece of work. Each piece of work
/// takes a hold of its own and releases only that hold, so one party's unlock (a forced deletion ending, a
/// purge) can never drop a lock that another download or bundle load still needs. Thread-safe: deletions end
/// on worker tasks and the background purge asks from its own thread.
/// </summary>
public sealed class ResourceLocks(StringComparer comparer)
{
    private readonly ConcurrentDictionary<string, int> _holds = new(comparer);
    private readonly ConcurrentDictionary<string, Hold> _manual = new(comparer);

    /// <summary>The same holds under another id comparison (taken before any work starts).</summary>
    public ResourceLocks With(StringComparer other)
    {
        var copy = new ResourceLocks(other);
        foreach (var (id, n) in _holds) copy._holds.AddOrUpdate(id, n, (_, m) => m + n);
        foreach (var (id, _) in _manual) copy._manual.TryAdd(id, new Hold(copy, id));
        return copy;
    }

    public bool IsLocked(string id) => _holds.ContainsKey(id);

    /// <summary>Adds a hold, whoever else holds the id.</summary>
    public Hold Take(string id)
    {
        _holds.AddOrUpdate(id, 1, (_, n) => n + 1);
        return new Hold(this, id);
    }

    /// <summary>Claims the id only when nobody holds it (atomically); null when it is held.</summary>
    public Hold? TryClaim(string id) => _holds.TryAdd(id, 1) ? new Hold(this, id) : null;

    /// <summary>A hold that only <see cref="ReleaseManual"/> removes (the cache's public lock).</summary>
    public void TakeManual(string id)
    {
        var hold = Take(id);
        if (!_manual.TryAdd(id, hold)) hold.Release();
    }

    public void ReleaseManual(string id)
    {
        if (_manual.TryRemove(id, out var hold)) hold.Release();
    }

    private void Release(string id)
    {
        while (_holds.TryGetValue(id, out int n))
        {
            if (n <= 1 ? _holds.TryRemove(new KeyValuePair<string, int>(id, n)) : _holds.TryUpdate(id, n - 1, n)) return;
        }
    }

    /// <summary>One party's hold of an id; releasing it twice releases once.</summary>
    public sealed class Hold
    {
        private readonly ResourceLocks _owner;
        private int _released;

        internal Hold(ResourceLocks owner, string id)
        {
            _owner = owner;
            Id = id;
        }

        public string Id { get; }

        public void Release()
        {
            if (Interlocked.Exchange(ref _released, 1) == 0) _owner.Release(Id);
        }
    }
}
