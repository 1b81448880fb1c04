using System.Collections;
using Engine.Content;
using Engine;

namespace StaticResource;

public sealed partial class StaticController
{
    /// <summary>Makes sure the id's file is in the cache: at once when it is there, else by a (merged) download.</summary>
    public void DownloadResource(string? id, Action? onSuccess = null, Action? onError = null, Action? onCompleted = null, Action<float>? onProgress = null)
    {
        if (Refuse(id, onError, onCompleted)) return;
        if (_currentDownloadFileList.TryGetValue(id!, out var inFlight))
        {
            Merge(inFlight, onSuccess, onError, onCompleted, onProgress);
            return;
        }
        if (IsResourceExist(id))
        {
            onCompleted?.Invoke();
            onSuccess?.Invoke();
            return;
        }
        if (_lockResourceList.IsLocked(id!))
        {
            onCompleted?.Invoke();
            onError?.Invoke();
            return;
        }
        var hold = _lockResourceList.Take(id!);
        var record = new CurrentDownloadFile();
        record.OnCompleted.Add(() =>
        {
            _currentDownloadFileList.Remove(id!);
            hold.Release();
        });
        Merge(record, onSuccess, onError, onCompleted, onProgress);
        _currentDownloadFileList[id!] = record;
        Enqueue(DownloadFileHandle(id!, record));
    }

    private static void Merge(CurrentDownloadFile record, Action? onSuccess, Action? onError, Action? onCompleted, Action<float>? onProgress)
    {
        if (onSuccess != null) record.OnSuccess.Add(onSuccess);
        if (onError != null) record.OnError.Add(onError);
        if (onCompleted != null) record.OnCompleted.Add(onCompleted);
        if (onProgress != null) record.OnProgress.Add(onProgress);
    }

    private IEnumerator DownloadFileHandle(string id, CurrentDownloadFile record)
    {
        _waitForInited ??= new WaitUntil(() => _isInited);
        yield return _waitForInited;

        string localPath = GetLocalPath(id)!;
        if (File.Exists(localPath))
        {
            RunAll(record.OnCompleted);
            RunAll(record.OnSuccess);
            yield break;
        }
        var address = GetNetPath(id);
        if (address == null)
        {
            Engine.Log.Warning($"Static content: no server address is set; '{id}' cannot be downloaded");
            Fail(localPath, record);
            yield break;
        }

        var counter = new ByteCounter();
        using var abort = new CancellationTokenSource();
        // Off the main thread, so no continuation of the HTTP stack waits for a frame.
        var token = abort.Token;
        long cap = MaxDownloadBytes;
        var download = Track(Task.Run(() => Fetch(address, counter, cap, token), token));
        _fetches[id] = download;
        long remembered = 0;
        double nextCheck = Engine.Time.UnscaledTime + DownloadIntervalTime;
        while (!download.IsCompleted)
        {
            RunAll(record.OnProgress, counter.Progress);
            if (Engine.Time.UnscaledTime >= nextCheck)
            {
                nextCheck += DownloadIntervalTime;
                long now = counter.Received;
                if (now == remembered)
                {
                    Engine.Log.Warning($"Static content: '{id}' stalled for {DownloadIntervalTime} s; aborted");
                    abort.Cancel();
                }
                remembered = now;
            }
            yield return null;
        }
        _fetches.TryRemove(id, out _);
        if (!download.IsCompletedSuccessfully)
        {
            Engine.Log.Warning($"Static content: download of '{id}' failed: {download.Exception?.GetBaseException().Message ?? "aborted"}");
            Fail(localPath, record);
            yield break;
        }

        byte[] bytes = download.Result;
        // Written beside the file and renamed into place, so a failed write never leaves a half file that counts as cached.
        var write = RunWorker(() => ZipUtilities.WriteReplacing(localPath, bytes));
        while (!write.IsCompleted) yield return null;
        if (!write.IsCompletedSuccessfully)
        {
            Engine.Log.Error($"{write.Exception?.GetBaseException().Message} {id} {localPath}");
            Fail(localPath, record);
            yield break;
        }
        PostDownloadComplete(localPath, true);
        RunAll(record.OnCompleted);
        RunAll(record.OnSuccess);
    }

    private void Fail(string localPath, CurrentDownloadFile record)
    {
        PostDownloadComplete(localPath, false);
        RunAll(record.OnCompleted);
        RunAll(record.OnError);
    }

    /// <summary>The body, held in memory up to <paramref name="cap"/> bytes; a bigger one (announced or sent) fails.</summary>
    private async Task<byte[]> Fetch(Uri address, ByteCounter counter, long cap, CancellationToken token)
    {
        using var response = await _http!.Value.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        counter.Total = response.Content.Headers.ContentLength ?? 0;
        if (counter.Total > cap) throw new InvalidDataException(TooBig(counter.Total, cap));
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var body = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (body.Length + n > cap) throw new InvalidDataException(TooBig(body.Length + n, cap));
            body.Write(chunk, 0, n);
            counter.Add(n);
        }
        return body.ToArray();
    }

    private static string TooBig(long size, long cap) => $"the body of {size} bytes is over the {cap}-byte limit (setting maxDownloadBytes)";

    /// <summary>Bytes received so far, written by the download's thread and read by the watchdog each frame.</summary>
    private sealed class ByteCounter
    {
        private long _received;

        public long Total;

        public long Received => Interlocked.Read(ref _received);

        public float Progress => Total <= 0 ? 0f : Math.Clamp(Received / (float)Total, 0f, 1f);

        public void Add(int n) => Interlocked.Add(ref _received, n);
    }

    // ---- deletion and purge ----

    /// <summary>
    /// Deletes the id's file on a worker task. Unforced, it does nothing while the id is held; forced, it
    /// deletes anyway but takes and releases only a hold of its own. A deletion that throws keeps its hold, so
    /// the id stays locked (downloads of it are refused) until the app restarts.
    /// </summary>
    public void DeleteResource(string? id, bool isForceLock)
    {
        if (!IsIdOrLog(id)) return;
        var path = GetLocalPath(id);
        if (path == null) return;
        var hold = isForceLock ? _lockResourceList.Take(id!) : _lockResourceList.TryClaim(id!);
        if (hold == null) return;
        RunWorker(() =>
        {
            try
            {
                DeleteFile(path);
                hold.Release();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        });
    }

    /// <summary>How a deletion removes the file on its worker (tests hold one in progress here).</summary>
    internal Action<string> DeleteFile { get; set; } = path =>
    {
        if (File.Exists(path)) File.Delete(path);
    };

    /// <summary>
    /// Releases the id's public lock, forgets its bundle load in flight and unloads its cached bundle. The file
    /// stays. A load in flight keeps its own hold until it ends, so the purge cannot delete a file it reads.
    /// </summary>
    public void PurgeResource(string? id)
    {
        if (!IsIdOrLog(id)) return;
        _lockResourceList.ReleaseManual(id!);
        _currentAssetBundleLoadList.Remove(id!);
        if (_assetBundleCacheList.Remove(id!, out var cached)) cached.UnloadAsset();
    }
}
