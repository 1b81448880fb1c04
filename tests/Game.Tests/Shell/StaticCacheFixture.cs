/*
 * Runs the static resource cache against an in-memory HTTP server and a throwaway app folder. A
 * test fills the server's dictionaries, calls Start to build the harness and the controller, sends
 * its requests through C and then calls Settle, which waits for worker tasks and steps a frame in
 * turn. The server is plugged in through the static StaticController.HttpHandler and answers on
 * other threads while the test goes on, so its collections are concurrent. H, C and Purge stay
 * null until Start has run.
 */
using System.Collections.Concurrent;
using System.Formats.Tar;
using System.IO.Compression;
using System.Net;
using System.Text.Json;
using StaticResource;
using StaticResource.StandardClass;

namespace Game.Tests.Shell;

/// <summary>A content server in memory: answers by id, counts requests, can hold an answer back or stall mid-body.</summary>
internal sealed class FakeContentServer : HttpMessageHandler
{
    public readonly ConcurrentDictionary<string, byte[]> Files = new();
    /// <summary>
    /// An id entered here gets no answer until the test completes its source. Enter it before the
    /// request is made. Releasing it only lets the lookup go on, so an id with no body then still
    /// gets a 404.
    /// </summary>
    public readonly ConcurrentDictionary<string, TaskCompletionSource> Held = new();
    /// <summary>
    /// Signals the other way from Held: the server completes the source, once the reader has taken
    /// the first bytes and asks for more, and the test waits on it.
    /// </summary>
    public readonly ConcurrentDictionary<string, TaskCompletionSource> Stalled = new();
    /// <summary>
    /// Ids in order of arrival, noted before any hold or lookup, so held and missing ids count too.
    /// </summary>
    public readonly ConcurrentQueue<string> Requests = new();
    /// <summary>Bodies sent without a length, as a chunked response is.</summary>
    public readonly ConcurrentDictionary<string, byte[]> Unannounced = new();
    /// <summary>Ids whose body has been read from at all.</summary>
    public readonly ConcurrentDictionary<string, bool> BodyRead = new();

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token)
    {
        // Only the last path segment names the file: /static/level_7 gives "level_7".
        var id = Uri.UnescapeDataString(request.RequestUri!.Segments[^1]);
        Requests.Enqueue(id);
        // The token ends this wait when the client aborts, even if the test never completes the
        // source.
        if (Held.TryGetValue(id, out var hold)) await hold.Task.WaitAsync(token);
        // An id listed in several places is answered by the first match: Stalled, then
        // Unannounced, then Files, and 404 when none has it.
        if (Stalled.TryGetValue(id, out var stalled))
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(new StallingStream(stalled)) };
        if (Unannounced.TryGetValue(id, out var chunked))
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(new WatchedStream(chunked, () => BodyRead[id] = true)) };
        if (!Files.TryGetValue(id, out var bytes)) return new HttpResponseMessage(HttpStatusCode.NotFound);
        var content = new StreamContent(new WatchedStream(bytes, () => BodyRead[id] = true));
        // The body cannot seek, so StreamContent cannot work out a length itself. This header is
        // what announces the size, and the Unannounced branch leaves it out.
        content.Headers.ContentLength = bytes.Length;
        return new HttpResponseMessage(HttpStatusCode.OK) { Content = content };
    }

    /// <summary>A body that cannot tell its length and tells when it is read.</summary>
    private sealed class WatchedStream(byte[] bytes, Action onRead) : Stream
    {
        private int _at;

        public override int Read(byte[] buffer, int offset, int count)
        {
            // Called before the copy, so even a read that returns nothing marks the body as read.
            // The async reads of the base Stream come through here as well.
            onRead();
            // Never more than what is left: five bytes read through a four-byte buffer give 4,
            // then 1, then 0, which ends the body.
            int n = Math.Min(count, bytes.Length - _at);
            Array.Copy(bytes, _at, buffer, offset, n);
            _at += n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _at; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>Sends a few bytes, then nothing until the reader gives up.</summary>
    private sealed class StallingStream(TaskCompletionSource stalled) : Stream
    {
        private bool _sent;

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken token = default)
        {
            if (!_sent)
            {
                _sent = true;
                // Needs a buffer of at least four bytes; the slice throws on a shorter one.
                buffer.Span[..4].Fill(7);
                return 4;
            }
            // The second read proves that the first four bytes were consumed. The delay then ends
            // only by cancellation, which throws, so the reader sees an abort and not a normal end
            // of the body.
            stalled.TrySetResult();
            await Task.Delay(Timeout.Infinite, token);
            return 0;
        }

        /// <summary>
        /// A blocking read has no token that could end the stall, so only the async path is served.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => 0; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}

/// <summary>A cache over a fresh data folder and an app folder with a pack of the test's own.</summary>
internal sealed class StaticCacheFixture : IDisposable
{
    /// <summary>
    /// The GUID keeps fixtures from sharing a folder.
    /// </summary>
    public readonly string AppFolder = Path.Combine(Path.GetTempPath(), "borvex-app-" + Guid.NewGuid().ToString("N"));
    public readonly FakeContentServer Server = new();
    public GameHarness H = null!;
    public StaticController C = null!;
    public BasicGarbageCollector Purge = null!;

    public StaticCacheFixture() => Directory.CreateDirectory(AppFolder);

    /// <summary>
    /// Writes the id list and the gzipped tar that the controller looks for under its default
    /// names. Passing ids makes the list differ from what the pack really holds. The folder must
    /// exist.
    /// </summary>
    public static void WritePack(string folder, IEnumerable<(string Id, byte[] Bytes)> files, IEnumerable<string>? ids = null)
    {
        var list = files.ToList();
        File.WriteAllText(Path.Combine(folder, StaticController.DefaultAssetIdsName), JsonSerializer.Serialize(ids ?? list.Select(f => f.Id)));
        using var file = File.Create(Path.Combine(folder, StaticController.DefaultAssetPackName));
        using var gzip = new GZipStream(file, CompressionLevel.Fastest);
        // Disposal runs in reverse: the tar writes its end, then gzip flushes, then the file
        // closes. leaveOpen leaves the gzip stream to its own using.
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax, leaveOpen: true);
        foreach (var (id, bytes) in list) tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, id) { DataStream = new MemoryStream(bytes) });
    }

    /// <summary>
    /// Builds a new harness and controller. beforeInit runs when the component exists but Init has
    /// not, the place for settings that Init must already see. With ready false no frame is
    /// stepped, so the test meets the cache just as Init left it.
    /// </summary>
    public StaticCacheFixture Start(string? server = "https://cdn.test/static", bool ready = true, string? dataPath = null, bool fakeServer = true, Action? beforeInit = null)
    {
        Borvex.GameStatics.ResetAll();
        H = new GameHarness(dataPath: dataPath, appDataPath: AppFolder);
        StaticController.HttpHandler = fakeServer ? Server : null;
        StaticController.ServerBaseAddress = server;
        H.LoadScene("Main");
        Borvex.SubThreadController.Init(H.Engine);
        var go = new Engine.GameObject(H.Engine, "StaticController");
        C = go.AddComponent<StaticController>();
        Purge = new BasicGarbageCollector(C);
        // Replaces the timed purge with one that does nothing, so passes happen only when a test
        // calls Purge itself.
        C.UseGarbageCollector(new ManualPurge());
        beforeInit?.Invoke();
        C.Init();
        if (ready) Settle();
        return this;
    }

    public string Local(string id) => StaticController.GetLocalPath(id)!;

    /// <summary>Steps frames, letting the file tasks and downloads of this moment end before each one (but those of <paramref name="held"/>).</summary>
    public void Settle(int frames = 5, params string[] held)
    {
        for (int i = 0; i < frames; i++)
        {
            // The wait comes before the step so that the frame can deliver what the workers
            // finished. Ids the server holds back must be named in held, or this wait runs its ten
            // seconds and fails the test.
            Assert.True(C.WhenWorkersIdle(held).Wait(TimeSpan.FromSeconds(10)), "worker tasks did not end");
            H.Step();
        }
    }

    /// <summary>Waits for the server's threads to get there (bounded; it never gates on time).</summary>
    public void WaitUntil(Func<bool> condition) => Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(10)), "the server never got there");

    public void WaitFor(Task task) => Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "the server never reached that point");

    public void Dispose()
    {
        // H is null if the test never called Start.
        H?.Dispose();
        // A folder that cannot be removed must not fail a test that has passed.
        try { Directory.Delete(AppFolder, true); }
        catch (IOException) { }
    }

    /// <summary>The purge of these tests runs passes when the test says.</summary>
    private sealed class ManualPurge : IStaticGarbage
    {
        public TimeSpan IntervalTime => BasicGarbageCollector.ThreadIntervalTime;
        public void StartGarbage() { }
        public void StopGarbage() { }
    }
}
