/*
 * Exercises StaticController from request to callback: downloads, merged requests, locks, deletes,
 * the watchdog, and JSON, sprite and bundle loads. Most tests start the fixture, put a file on the
 * fake server or in the local cache, send requests, settle some frames and then compare the
 * callbacks in the order they came. xUnit makes a new instance of the class for each test, so the
 * fixture and the call list start fresh. The second class checks a component that uses the cache
 * inside the booted app.
 */
using System.Text;
using Engine;
using StaticResource;

namespace Game.Tests.Shell;

public class StaticCacheTests : IDisposable
{
    private readonly StaticCacheFixture _f = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Tags each callback with its caller, so that one list shows the order across merged requests
    /// and not just within one.
    /// </summary>
    private void Ask(string? id, string who) => _f.C.DownloadResource(id,
        onSuccess: () => _calls.Add(who + ":success"),
        onError: () => _calls.Add(who + ":error"),
        onCompleted: () => _calls.Add(who + ":completed"));

    /// <summary>
    /// The returned list is live: events posted later are added to it, so read it after settling.
    /// </summary>
    private List<DownloadStatus> ListenForDownloads()
    {
        var events = new List<DownloadStatus>();
        this.RegisterListener(EventID.DOWNLOAD_COMPLETE, p => events.Add((DownloadStatus)p!));
        return events;
    }

    [Fact]
    public void TwoCallers_ShareOneRequest_AndHearCompletionBeforeSuccess()
    {
        _f.Start();
        _f.Server.Files["level_7"] = [1, 2, 3];
        var events = ListenForDownloads();
        Ask("level_7", "a");
        // No frame has run since the first request, so this one finds it in progress and joins it.
        Ask("level_7", "b");
        Assert.True(_f.C.IsResourceOnDownload("level_7"));
        _f.Settle(6);

        // Completion goes to all merged callers before the first success, rather than caller by
        // caller.
        Assert.Equal(["a:completed", "b:completed", "a:success", "b:success"], _calls);
        Assert.Single(_f.Server.Requests);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(_f.Local("level_7")));
        Assert.True(Assert.Single(events).State);
        Assert.False(_f.C.IsResourceLock("level_7"));

        _calls.Clear();
        Ask("level_7", "c"); // an existing file answers at once, with no event
        // No Settle in between: for a cached file the callbacks run inside the call itself.
        Assert.Equal(["c:completed", "c:success"], _calls);
        Assert.Single(events);
    }

    [Fact]
    public void AFailedDownload_PostsAFalseEvent_AndCallsBackCompletionThenError()
    {
        _f.Start();
        var events = ListenForDownloads();
        // The server has no entry for this id and answers 404.
        Ask("missing", "a");
        _f.Settle(6);
        Assert.Equal(["a:completed", "a:error"], _calls);
        Assert.False(Assert.Single(events).State);
        Assert.False(File.Exists(_f.Local("missing")));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("../prefs.json")]
    [InlineData("/etc/passwd")]
    [InlineData("a/b")]
    [InlineData("C:\\x")]
    [InlineData("level 1")]
    public void BadIds_GetTheErrorCallbacksAndALogLine_AndNothingElse(string? id)
    {
        _f.Start();
        var got = new List<string>();
        _f.C.DownloadResource(id, () => got.Add("success"), () => got.Add("error"), () => got.Add("completed"));
        _f.C.LoadJson<int[]>(id, _ => got.Add("success"), () => got.Add("error"), () => got.Add("completed"));
        _f.C.LoadSprite(id, _ => got.Add("success"), () => got.Add("error"), () => got.Add("completed"));
        _f.C.LoadAssetBundle<GameObject>(id, _ => got.Add("success"), () => got.Add("error"), () => got.Add("completed"));
        _f.C.DeleteResource(id, true);
        _f.C.LockResource(id);
        _f.C.PurgeResource(id);
        Assert.False(_f.C.IsResourceLock(id));
        Assert.False(_f.C.IsResourceOnDownload(id));
        _f.Settle(3);
        // Only the four loading calls take callbacks, and each gives completion and then error,
        // eight entries in all.
        Assert.Equal(Enumerable.Repeat(new[] { "completed", "error" }, 4).SelectMany(x => x), got);
        Assert.Empty(_f.Server.Requests);
        // Seven is the four loading calls plus delete, lock and purge. The two queries answer
        // false without a log line.
        Assert.Equal(7, _f.H.LogLines(LogLevel.Warning).Count(l => l.Contains("is not a resource id")));
        Assert.Null(StaticController.GetNetPath(id));
    }

    [Fact]
    public void ALockedId_Errors_AndALockBeingDeletedToo()
    {
        _f.Start();
        _f.C.LockResource("held");
        Ask("held", "a");
        Assert.Equal(["a:completed", "a:error"], _calls);
        // Purging is how a lock taken with LockResource is given back.
        _f.C.PurgeResource("held");
        Assert.False(_f.C.IsResourceLock("held"));

        var deleting = new ManualResetEventSlim();
        var deleteGoesOn = new ManualResetEventSlim();
        // Stands in for the real file deletion and blocks the worker inside it, so the test can
        // send a request while the delete is half done. The ten seconds keep a failing test from
        // hanging the worker.
        _f.C.DeleteFile = path => { deleting.Set(); deleteGoesOn.Wait(TimeSpan.FromSeconds(10)); };
        _f.Server.Files["gone"] = [1];
        _f.C.DeleteResource("gone", true);
        Assert.True(deleting.Wait(TimeSpan.FromSeconds(10)));
        _calls.Clear();
        Ask("gone", "b");
        Assert.Equal(["b:completed", "b:error"], _calls);
        // The refusal happens before any request is sent.
        Assert.Empty(_f.Server.Requests);

        deleteGoesOn.Set();
        _f.Settle(2);
        Assert.False(_f.C.IsResourceLock("gone"));
        // Once the delete has ended, the same id can be downloaded as usual.
        Ask("gone", "c");
        _f.Settle(6);
        Assert.Equal("c:success", _calls[^1]);
    }

    [Theory]
    [InlineData("found")]
    [InlineData("missing")]
    public void AThrowingCallback_DoesNotCutOffTheOtherMergedRequests(string id)
    {
        _f.Start();
        _f.Server.Files["found"] = [1];
        // Every callback throws, so both steps are hit: completion, then success or error.
        _f.C.DownloadResource(id, onSuccess: () => throw new InvalidOperationException("first caller fault"),
            onError: () => throw new InvalidOperationException("first caller fault"),
            onCompleted: () => throw new InvalidOperationException("first caller fault"));
        Ask(id, "b");
        _f.Settle(6);
        Assert.Equal(["b:completed", id == "found" ? "b:success" : "b:error"], _calls);
        // Two lines, because each of the first caller's two callbacks is caught and logged by
        // itself. The second caller still hears both of its own.
        Assert.Equal(2, _f.H.LogLines(LogLevel.Error).Count(l => l.Contains("first caller fault")));
        Assert.False(_f.C.IsResourceLock(id));
        Assert.False(_f.C.IsResourceOnDownload(id));
    }

    [Fact]
    public void TwoSpellingsOfOneFile_ShareALockAndARequest_WhereTheFileSystemIgnoresCase()
    {
        // Forces the case-blind behaviour on whatever system runs the test, and does so before
        // Init.
        _f.Start(beforeInit: () => FileNameCase.IgnoresCaseOverride = true);
        _f.Server.Files["Level_1"] = [1];
        // Holding the answer keeps the download in progress while the other spellings are tried.
        _f.Server.Held["Level_1"] = new TaskCompletionSource();
        Ask("Level_1", "a");
        Ask("level_1", "b");
        Assert.True(_f.C.IsResourceOnDownload("LEVEL_1"));
        _f.C.LockResource("level_1");
        Assert.True(_f.C.IsResourceLock("Level_1"));
        _f.C.PurgeResource("LEVEL_1");
        _f.Server.Held["Level_1"].SetResult();
        _f.Settle(6);
        // The server's dictionary minds case and has only "Level_1", so the one request must carry
        // the first caller's spelling to succeed.
        Assert.Single(_f.Server.Requests);
        Assert.Equal(["a:completed", "b:completed", "a:success", "b:success"], _calls);
        Assert.False(_f.C.IsResourceLock("level_1"));
    }

    [Fact]
    public void ABodyOverTheDownloadCap_FailsTheDownload_AndWritesNothing()
    {
        _f.Start();
        // The cap is inclusive: four bytes pass, five fail.
        StaticController.MaxDownloadBytes = 4;
        _f.Server.Files["big"] = new byte[5];
        _f.Server.Files["small"] = new byte[4];
        Ask("big", "a");
        Ask("small", "b");
        _f.Settle(6);
        Assert.Contains("a:error", _calls);
        Assert.Contains("b:success", _calls);
        Assert.False(File.Exists(_f.Local("big")));
        Assert.Contains(_f.H.LogLines(LogLevel.Warning), l => l.Contains("'big'") && l.Contains("maxDownloadBytes"));
    }

    [Theory]
    [InlineData(true)]  // the length is told first: refused before a byte is read
    [InlineData(false)] // no length told: refused as the bytes pass the cap
    public void ABodyOverTheCap_IsRefused_WhetherOrNotItsLengthIsToldFirst(bool announced)
    {
        _f.Start();
        // The body is two and a half times the cap, so without an announced length the excess
        // shows only after many bytes have been accepted.
        StaticController.MaxDownloadBytes = 100_000;
        var big = new byte[250_000];
        if (announced) _f.Server.Files["big"] = big;
        else _f.Server.Unannounced["big"] = big;
        Ask("big", "a");
        _f.Settle(6);

        Assert.Contains("a:error", _calls);
        Assert.False(File.Exists(_f.Local("big")));
        // Checked for the announced case only; without a length, reading is the only way to find
        // the excess.
        if (announced) Assert.False(_f.Server.BodyRead.ContainsKey("big"), "the announced length alone refuses it");
    }

    /// <summary>
    /// Holds its data in public fields, which System.Text.Json skips unless told to include them,
    /// so a filled object shows that the loader does so.
    /// </summary>
    public sealed class FieldPack
    {
        public int version;
        public string[] levels = [];
    }

    [Theory]
    [InlineData(true, "json")]
    [InlineData(false, "json")]
    [InlineData(true, "sprite")]
    [InlineData(false, "sprite")]
    public void EveryRequest_EndsWithItsCompletion_ThenItsSuccess(bool cached, string kind)
    {
        _f.Start();
        var pngFile = Path.Combine(_f.AppFolder, "tiny.png");
        // A real 2x2 image, four bytes a pixel, because the sprite path has to decode it.
        new Engine.Rendering.RgbaImage(2, 2, new byte[2 * 2 * 4]).SavePng(pngFile);
        byte[] bytes = kind == "json" ? Encoding.UTF8.GetBytes("""{"version": 4, "levels": ["a"]}""") : File.ReadAllBytes(pngFile);
        // In the cached case the server knows nothing of the id, so success can only come from the
        // local file.
        if (cached) File.WriteAllBytes(_f.Local("res"), bytes);
        else _f.Server.Files["res"] = bytes;
        FieldPack? pack = null;
        if (kind == "json") _f.C.LoadJson<FieldPack>("res", p => { pack = p; _calls.Add("success"); }, () => _calls.Add("error"), () => _calls.Add("completed"));
        else _f.C.LoadSprite("res", _ => _calls.Add("success"), () => _calls.Add("error"), () => _calls.Add("completed"));
        _f.Settle(6);
        Assert.Equal(["completed", "success"], _calls);
        if (kind == "json") Assert.Equal((4, "a"), (pack!.version, pack.levels[0])); // public fields are read
    }

    [Fact]
    public void TheEleventhJob_WaitsForAFreeSlot()
    {
        _f.Start();
        // One more than the ten jobs that may run at once.
        var ids = Enumerable.Range(0, 11).Select(i => "r" + i).ToArray();
        foreach (var id in ids)
        {
            _f.Server.Files[id] = [9];
            _f.Server.Held[id] = new TaskCompletionSource();
            Ask(id, id);
        }
        // These downloads cannot end yet, so Settle is told not to wait for them.
        _f.Settle(3, held: ids);
        Assert.Equal(10, _f.C.RunningCount);
        // A running job may not have reached the server's thread yet, hence the wait before the
        // queue is read.
        _f.WaitUntil(() => _f.Server.Requests.Count == 10);
        Assert.DoesNotContain("r10", _f.Server.Requests);

        _f.Server.Held["r0"].SetResult();
        // r0 is left out of the held ids, so Settle waits for it to end. Its slot then goes to
        // r10, which is still held and so must be listed.
        _f.Settle(6, held: ids[1..]);
        Assert.Contains("r0:success", _calls);
        _f.WaitUntil(() => _f.Server.Requests.Contains("r10"));
        foreach (var id in ids[1..]) _f.Server.Held[id].SetResult();
        _f.Settle(5);
        Assert.Equal(11, _calls.Count(c => c.EndsWith(":success")));
    }

    [Fact]
    public void AServerThatStopsSending_IsAbortedByTheWatchdog()
    {
        _f.Start();
        var events = ListenForDownloads();
        var stalled = _f.Server.Stalled["slow"] = new TaskCompletionSource();
        Ask("slow", "a");
        _f.Settle(2, held: "slow");
        // Makes sure the four bytes have arrived, or the first check would find no progress and
        // abort one round early.
        _f.WaitFor(stalled.Task);
        // Just short of the first check at 3 s. The 3.5 s below bring the total to 6.4 s, past the
        // second check at 6 s.
        _f.H.RunFor(2.9f);
        Assert.Empty(_calls);

        _f.H.RunFor(3.5f); // the first check saw 4 new bytes; the next one sees none
        _f.Settle(4);
        Assert.Equal(["a:completed", "a:error"], _calls);
        Assert.False(Assert.Single(events).State);
        Assert.False(File.Exists(_f.Local("slow")));
    }

    [Fact]
    public void AServerThatSendsNoBytesAtAll_IsAbortedAtTheFirstCheck_3sAfterSending()
    {
        _f.Start();
        var events = ListenForDownloads();
        _f.Server.Held["silent"] = new TaskCompletionSource(); // never answers
        Ask("silent", "a");
        _f.Settle(2, held: "silent");
        // 2.8 s is still before the check at 3 s; another 0.5 s makes 3.3 s and passes it.
        _f.H.RunFor(2.8f);
        Assert.Empty(_calls);

        _f.H.RunFor(0.5f);
        // No held id is named here: the abort must have ended the task by itself, or the wait
        // inside would fail.
        _f.Settle(4);
        Assert.Equal(["a:completed", "a:error"], _calls);
        Assert.False(Assert.Single(events).State);
        Assert.False(File.Exists(_f.Local("silent")));
    }

    [Fact]
    public void ABundleLoadedAsAComponentType_GivesItsObjectsComponent_OrFailsWhenItHasNone()
    {
        _f.Start();
        // The bundle's object carries a component from the game's assembly, so the engine's
        // registry has to know those types before the load.
        var registry = new Engine.Content.ContentRegistry();
        registry.Scan(typeof(Borvex.GameStatics).Assembly);
        _f.H.Engine.Content.Registry = registry;
        File.Copy(Path.Combine(AppContext.BaseDirectory, "static-content", "sample_level"), _f.Local("sample_level"));
        var got = new List<string>();

        // A first load, a load sharing it, and (the bundle cached) a later one.
        _f.C.LoadAssetBundle<Borvex.BaseLevel>("sample_level", level => got.Add("level " + level.GameObject.Name), () => got.Add("error"), () => got.Add("completed"));
        // Shares the load above although it asks for another type. Each caller's component is
        // looked up separately, so one can succeed while the other fails.
        _f.C.LoadAssetBundle<Engine.Rendering.Camera>("sample_level", _ => got.Add("camera"), () => got.Add("error"), () => got.Add("completed"));
        _f.Settle(6);
        _f.C.LoadAssetBundle<Engine.Rendering.Camera>("sample_level", _ => got.Add("camera"), () => got.Add("error"), () => got.Add("completed"));
        _f.Settle(2);

        // Both merged requests complete first, then come their results in the order of asking. The
        // last pair belongs to the request for the cached bundle.
        Assert.Equal(["completed", "completed", "level SampleLevel", "error", "completed", "error"], got);
    }

    [Fact]
    public void NoServerAddress_FailsAtOnce_LikeAFailedDownload()
    {
        // With no address nothing can be sent, yet the callbacks keep the order of a failed
        // download.
        _f.Start(server: null);
        Ask("anything", "a");
        _f.Settle(3);
        Assert.Equal(["a:completed", "a:error"], _calls);
        Assert.Empty(_f.Server.Requests);
    }

    /// <summary>
    /// Filled through its constructor, parameter by parameter name, where FieldPack is filled
    /// through its fields.
    /// </summary>
    public record Pack(int version, string[] levels);

    [Fact]
    public void ATruncatedCachedJson_IsDeleted_AndDownloadedAgainOnTheNextRequest()
    {
        _f.Start();
        // Cut off inside a property name, so parsing has to fail.
        File.WriteAllText(_f.Local("pack_normal"), "{\"version\": 3, \"lev");
        _f.Server.Files["pack_normal"] = Encoding.UTF8.GetBytes("""{"version": 4, "levels": ["a", "b"]}""");
        Pack? got = null;
        var failures = 0;
        _f.C.LoadJson<Pack>("pack_normal", p => got = p, () => failures++);
        _f.Settle(3);
        // The first request only reports the failure and removes the file. It does not fall back
        // to the server, though a good copy is there; the next request does that.
        Assert.Equal(1, failures);
        Assert.False(File.Exists(_f.Local("pack_normal")));

        _f.C.LoadJson<Pack>("pack_normal", p => got = p, () => failures++);
        _f.Settle(6);
        Assert.Equal(4, got!.version);
        Assert.Equal(1, failures);
    }

    [Fact]
    public void AnUndecodableSprite_IsDeletedToo_AndTwoMergedSpriteRequestsShareOneSprite()
    {
        _f.Start();
        // Three bytes that are no image, so decoding fails.
        File.WriteAllBytes(_f.Local("preview_1"), [1, 2, 3]);
        bool failed = false;
        _f.C.LoadSprite("preview_1", onError: () => failed = true);
        _f.Settle(3);
        Assert.True(failed);
        Assert.False(File.Exists(_f.Local("preview_1")));

        var pngFile = Path.Combine(_f.AppFolder, "tiny.png");
        new Engine.Rendering.RgbaImage(4, 2, new byte[4 * 2 * 4]).SavePng(pngFile);
        var png = File.ReadAllBytes(pngFile);
        _f.Server.Files["preview_1"] = png;
        var sprites = new List<Engine.Rendering.Sprite>();
        _f.C.LoadSprite("preview_1", sprites.Add);
        _f.C.LoadSprite("preview_1", sprites.Add);
        _f.Settle(6);
        Assert.Equal(2, sprites.Count);
        // The picture is decoded once and the same object goes to both callers.
        Assert.Same(sprites[0], sprites[1]);
        // 4x2 pixels become 0.04 by 0.02 units, a hundred pixels to the unit.
        Assert.Equal(new System.Numerics.Vector2(0.04f, 0.02f), sprites[0].Size);
    }

    [Theory]
    [InlineData(false, true)]  // unforced: a held file stays
    [InlineData(true, false)]  // forced: it goes even so
    public void ADeleteOfAHeldFile_WaitsUnlessForced(bool forced, bool stays)
    {
        _f.Start();
        File.WriteAllBytes(_f.Local("held"), [1, 2, 3]);
        // Never given back in this test, so the unforced delete has no moment at which it may
        // remove the file.
        _f.C.LockResource("held");

        _f.C.DeleteResource("held", forced);
        _f.Settle(2);

        Assert.Equal(stays, File.Exists(_f.Local("held")));
        // A forced delete removes the file but must not release a lock it did not take.
        Assert.True(_f.C.IsResourceLock("held"), "the other work's hold is kept either way");
    }

    [Fact]
    public void AForcedDeleteAfterAFailedDownload_DoesNotDropALockThatOtherWorkHolds()
    {
        _f.Start();
        // Keeps the download open long enough for the lock below to be taken in the middle of it.
        _f.Server.Held["shared"] = new TaskCompletionSource();
        bool failed = false;
        _f.C.LoadJson<FieldPack>("shared", onError: () => failed = true);
        _f.Settle(2, held: "shared");
        _f.C.LockResource("shared"); // other work takes the id while the download runs
        _f.Server.Held["shared"].SetResult(); // and the server has no such file
        _f.Settle(6);
        Assert.True(failed);
        // The cleanup after the failure gives back only the hold of the load, not the one taken
        // from outside.
        Assert.True(_f.C.IsResourceLock("shared"));
        _f.C.PurgeResource("shared");
        Assert.False(_f.C.IsResourceLock("shared"));
    }

    [Fact]
    public void BundleLoads_AreCachedAndMerged_AndPurgeUnloadsThem()
    {
        var bundle = Path.Combine(AppContext.BaseDirectory, "static-content", "sample_level");
        _f.Start();
        var registry = new Engine.Content.ContentRegistry();
        registry.Scan(typeof(Borvex.GameStatics).Assembly);
        _f.H.Engine.Content.Registry = registry;
        File.Copy(bundle, _f.Local("sample_level"));
        var got = new List<GameObject>();
        var progress = new List<float>();
        _f.C.LoadAssetBundle<GameObject>("sample_level", got.Add, onProgress: progress.Add);
        _f.C.LoadAssetBundle<GameObject>("sample_level", got.Add);
        // The load takes its lock during the call, before any frame has run, which is what makes
        // the delete below leave the file alone.
        Assert.True(_f.C.IsResourceLock("sample_level"));
        _f.C.DeleteResource("sample_level", false); // a normal delete leaves a file that a load holds
        _f.Settle(6);
        Assert.True(File.Exists(_f.Local("sample_level")));
        Assert.Equal(2, got.Count);
        // Callers share the loaded object itself and get no copies, so a change by one is seen by
        // the other.
        Assert.Same(got[0], got[1]);
        Assert.Equal(0.5f, progress[0]);
        Assert.False(_f.C.IsResourceLock("sample_level"));

        progress.Clear();
        var calls = new List<string>();
        _f.C.LoadAssetBundle<GameObject>("sample_level", _ => calls.Add("success"), onCompleted: () => calls.Add("completed"), onProgress: progress.Add);
        // With the bundle in memory no Settle is needed: progress, completion and success all come
        // inside the call.
        Assert.Equal(["completed", "success"], calls);
        Assert.Equal([0.5f], progress);

        _f.C.PurgeResource("sample_level");
        _f.Settle(1);
        // The list still holds a reference; the engine's own == reports a destroyed object as
        // null, which Assert.Null would not. The file on disk outlives the unload.
        Assert.True(got[0] == null);
        Assert.True(File.Exists(_f.Local("sample_level")));

        // An id never loaded: its public lock goes, and nothing else.
        _f.C.LockResource("never_loaded");
        _f.C.PurgeResource("never_loaded");
        Assert.False(_f.C.IsResourceLock("never_loaded"));
        // Purging an id that has nothing loaded is normal and must not log a warning.
        Assert.DoesNotContain(_f.H.LogLines(LogLevel.Warning), l => l.Contains("never_loaded"));
    }
}

/// <summary>The developer's test component in the app as it starts: it places a copy of its bundle's object under itself.</summary>
public sealed class TestStaticTests : IDisposable
{
    private readonly AppBoot _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public async Task Spawn_PlacesACopyOfItsBundlesObjectUnderItself_AndNothingForAnUnknownId()
    {
        _app.Boot();
        _app.H.RunFor(1f);
        var holder = _app.H.Spawn("Holder").AddComponent<NuvikSDK.Cdn.TestStatic>();
        holder.LevelResourceId = "sample_level";
        var unknown = _app.H.Spawn("Unknown").AddComponent<NuvikSDK.Cdn.TestStatic>();
        unknown.LevelResourceId = "no_such_bundle";

        holder.Spawn();
        unknown.Spawn();
        // Stops as soon as the copy appears, or after 30 frames so that a failure cannot loop for
        // ever.
        for (int i = 0; i < 30 && holder.Transform.ChildCount == 0; i++)
        {
            // The file and bundle work runs on worker threads, so each frame is stepped only after
            // they are idle. Until the controller exists there is nothing to wait for.
            if (StaticController.Instance is { } cache) await cache.WhenWorkersIdle().WaitAsync(TimeSpan.FromSeconds(10));
            _app.H.Step();
        }

        Assert.Equal(1, holder.Transform.ChildCount);
        var copy = holder.Transform.GetChild(0);
        // Matches the prefix only, which leaves room for a suffix on the copy's name.
        Assert.StartsWith("SampleLevel", copy.Name);
        Assert.NotNull(copy.Find("Star"));
        Assert.Equal(0, unknown.Transform.ChildCount);
    }
}
