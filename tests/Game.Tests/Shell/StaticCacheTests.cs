using System.Text;
using Engine;
using StaticResource;

namespace Game.Tests.Shell;

public class StaticCacheTests : IDisposable
{
    private readonly StaticCacheFixture _f = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _f.Dispose();

    private void Ask(string? id, string who) => _f.C.DownloadResource(id,
        onSuccess: () => _calls.Add(who + ":success"),
        onError: () => _calls.Add(who + ":error"),
        onCompleted: () => _calls.Add(who + ":completed"));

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
        Ask("level_7", "b");
        Assert.True(_f.C.IsResourceOnDownload("level_7"));
        _f.Settle(6);

        Assert.Equal(["a:completed", "b:completed", "a:success", "b:success"], _calls);
        Assert.Single(_f.Server.Requests);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(_f.Local("level_7")));
        Assert.True(Assert.Single(events).State);
        Assert.False(_f.C.IsResourceLock("level_7"));

        _calls.Clear();
        Ask("level_7", "c"); // an existing file answers at once, with no event
        Assert.Equal(["c:completed", "c:success"], _calls);
        Assert.Single(events);
    }

    [Fact]
    public void AFailedDownload_PostsAFalseEvent_AndCallsBackCompletionThenError()
    {
        _f.Start();
        var events = ListenForDownloads();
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
        _f.Settle(3);
        Assert.Equal(Enumerable.Repeat(new[] { "completed", "error" }, 4).SelectMany(x => x), got);
        Assert.Empty(_f.Server.Requests);
        Assert.Equal(4, _f.H.LogLines(LogLevel.Warning).Count(l => l.Contains("is not a resource id")));
        Assert.Null(StaticController.GetNetPath(id));
    }

    [Fact]
    public void ALockedId_Errors_AndALockBeingDeletedToo()
    {
        _f.Start();
        _f.C.LockResource("held");
        Ask("held", "a");
        Assert.Equal(["a:completed", "a:error"], _calls);
        _f.C.PurgeResource("held");
        Assert.False(_f.C.IsResourceLock("held"));
    }

    [Fact]
    public void TheEleventhJob_WaitsForAFreeSlot()
    {
        _f.Start();
        var ids = Enumerable.Range(0, 11).Select(i => "r" + i).ToArray();
        foreach (var id in ids)
        {
            _f.Server.Files[id] = [9];
            _f.Server.Held[id] = new TaskCompletionSource();
            Ask(id, id);
        }
        _f.Settle(3, held: ids);
        Assert.Equal(10, _f.C.RunningCount);
        _f.WaitUntil(() => _f.Server.Requests.Count == 10);
        Assert.DoesNotContain("r10", _f.Server.Requests);

        _f.Server.Held["r0"].SetResult();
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
        _f.WaitFor(stalled.Task);
        _f.H.RunFor(2.9f);
        Assert.Empty(_calls);

        _f.H.RunFor(3.5f); // the first check saw 4 new bytes; the next one sees none
        _f.Settle(4);
        Assert.Equal(["a:completed", "a:error"], _calls);
        Assert.False(Assert.Single(events).State);
        Assert.False(File.Exists(_f.Local("slow")));
    }

    [Fact]
    public void NoServerAddress_FailsAtOnce_LikeAFailedDownload()
    {
        _f.Start(server: null);
        Ask("anything", "a");
        _f.Settle(3);
        Assert.Equal(["a:completed", "a:error"], _calls);
        Assert.Empty(_f.Server.Requests);
    }

    public record Pack(int version, string[] levels);

    [Fact]
    public void ATruncatedCachedJson_IsDeleted_AndDownloadedAgainOnTheNextRequest()
    {
        _f.Start();
        File.WriteAllText(_f.Local("pack_normal"), "{\"version\": 3, \"lev");
        _f.Server.Files["pack_normal"] = Encoding.UTF8.GetBytes("""{"version": 4, "levels": ["a", "b"]}""");
        Pack? got = null;
        var failures = 0;
        _f.C.LoadJson<Pack>("pack_normal", p => got = p, () => failures++);
        _f.Settle(3);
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
        Assert.Same(sprites[0], sprites[1]);
        Assert.Equal(new System.Numerics.Vector2(0.04f, 0.02f), sprites[0].Size);
    }

    [Fact]
    public void AForcedDeleteAfterAFailedDownload_DoesNotDropALockThatOtherWorkHolds()
    {
        _f.Start();
        _f.C.LockResource("shared"); // work in flight holds the id
        _f.C.DeleteResource("shared", true);
        _f.Settle(2);
        Assert.True(_f.C.IsResourceLock("shared"));
        _f.C.DeleteResource("shared", false); // an unforced delete respects the hold
        _f.C.PurgeResource("shared");
        _f.Settle(2);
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
        Assert.True(_f.C.IsResourceLock("sample_level"));
        _f.Settle(6);
        Assert.Equal(2, got.Count);
        Assert.Same(got[0], got[1]);
        Assert.Equal(0.5f, progress[0]);
        Assert.False(_f.C.IsResourceLock("sample_level"));

        progress.Clear();
        var calls = new List<string>();
        _f.C.LoadAssetBundle<GameObject>("sample_level", _ => calls.Add("success"), onCompleted: () => calls.Add("completed"), onProgress: progress.Add);
        Assert.Equal(["completed", "success"], calls);
        Assert.Equal([0.5f], progress);

        _f.C.PurgeResource("sample_level");
        _f.Settle(1);
        Assert.True(got[0] == null);
        Assert.True(File.Exists(_f.Local("sample_level")));
        _f.C.PurgeResource("never_loaded");
    }
}
