using Engine.Content;

namespace StaticResource.StandardClass;

/// <summary>The background purge of the content cache.</summary>
public interface IStaticGarbage
{
    TimeSpan IntervalTime { get; }

    void StartGarbage();

    void StopGarbage();
}

/// <summary>
/// Deletes cached files left untouched for 48 hours, one pass every 300 s, never a default id's file nor a
/// locked one. Only the top level of the cache folder is visited, and only files whose whole name is a
/// resource id; temporary files of writes are removed once they too are 48 hours old (a write in progress
/// is seconds old; an older one was cut off). Stops on <see cref="StopGarbage"/>.
/// </summary>
public sealed class BasicGarbageCollector(StaticController controller) : IStaticGarbage
{
    public static TimeSpan ThreadIntervalTime { get; } = TimeSpan.FromSeconds(300);

    public static TimeSpan FileMinAge { get; } = TimeSpan.FromHours(48);

    private CancellationTokenSource? _stop;
    private Task? _gcThread;

    public TimeSpan IntervalTime => ThreadIntervalTime;

    /// <summary>The purge's loop while it runs.</summary>
    internal Task? Running => _gcThread;

    /// <summary>The time the ages are measured against (a setting for tests).</summary>
    public Func<DateTime> UtcNow { get; init; } = () => DateTime.UtcNow;

    public void StartGarbage()
    {
        if (_gcThread != null) return;
        _stop = new CancellationTokenSource();
        var token = _stop.Token;
        _gcThread = Task.Factory.StartNew(() => GarbageCollector(token), token, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
    }

    public void StopGarbage()
    {
        _stop?.Cancel();
        _stop = null;
        _gcThread = null;
    }

    private async Task GarbageCollector(CancellationToken token)
    {
        try
        {
            while (!token.IsCancellationRequested)
            {
                RunPass(token);
                await Task.Delay(ThreadIntervalTime, token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) { }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A pass that cannot list or inspect the folder ends the purge until the next start.
            TavikGameCore.LogCustom.LogWarning($"Cache purge stopped: {e.Message}");
        }
    }

    /// <summary>At start no write of this run has begun, so every temporary in the cache is a leftover of an earlier one.</summary>
    internal static void RemoveLeftoverWrites(string folder)
    {
        if (!Directory.Exists(folder)) return;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder))
                if (IsLeftoverWrite(Path.GetFileName(file))) DeleteLeftover(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static bool IsLeftoverWrite(string name) =>
        name.EndsWith(ZipUtilities.TempSuffix, StringComparison.Ordinal)
        && ResourceIds.IsValidId(name[..^ZipUtilities.TempSuffix.Length].Split('.')[0]);

    private static void DeleteLeftover(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>One pass over the top level of the cache folder.</summary>
    internal void RunPass(CancellationToken token = default)
    {
        var folder = StaticController.StaticHomePath;
        if (folder.Length == 0 || !Directory.Exists(folder)) return;
        var now = UtcNow();
        foreach (var file in Directory.EnumerateFiles(folder))
        {
            token.ThrowIfCancellationRequested();
            var id = Path.GetFileName(file);
            if (IsLeftoverWrite(id))
            {
                // A write that was cut off (a crash mid-download) leaves its temporary file behind.
                if (File.GetLastWriteTimeUtc(file) + FileMinAge < now) DeleteLeftover(file);
                continue;
            }
            if (!ResourceIds.IsValidId(id) || controller.IsDefaultResource(id) || controller.IsResourceLock(id)) continue;
            if (File.GetLastAccessTimeUtc(file) + FileMinAge < now) controller.DeleteResource(id, false);
        }
    }
}
