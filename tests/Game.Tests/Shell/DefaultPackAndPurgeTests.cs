using System.Formats.Tar;
using System.IO.Compression;
using System.Text;
using Engine;
using NuvikLS.Common.Utils.Md5;
using StaticResource;

namespace Game.Tests.Shell;

public class DefaultPackAndPurgeTests : IDisposable
{
    private readonly StaticCacheFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void AFreshDataFolder_IsFilledFromTheBuiltPack()
    {
        foreach (var name in new[] { StaticController.DefaultAssetIdsName, StaticController.DefaultAssetPackName })
            File.Copy(Path.Combine(AppContext.BaseDirectory, name), Path.Combine(_f.AppFolder, name));
        _f.Start(ready: false);
        bool found = false;
        _f.C.DownloadResource("sample_level", () => found = true); // queued before the pack is unpacked
        Assert.False(_f.C.IsInited);
        _f.Settle(4);

        Assert.True(_f.C.IsInited);
        Assert.True(found);
        Assert.Empty(_f.Server.Requests);
        Assert.True(File.Exists(_f.Local("sample_level")));
        Assert.True(_f.C.IsDefaultResource("sample_level"));
        Assert.Contains("sample_level", _f.H.Engine.Prefs.GetString(StaticController.DefaultResourceListKey));
    }

    [Fact]
    public void ThePackReplacesOlderCopies_AtEveryStart()
    {
        StaticCacheFixture.WritePack(_f.AppFolder, [("lvl", [2, 2])]);
        _f.Start();
        File.WriteAllBytes(_f.Local("lvl"), [1]);
        var first = _f.H;
        first.Engine.Quit();
        _f.Start(dataPath: first.DataPath);
        Assert.Equal([2, 2], File.ReadAllBytes(_f.Local("lvl")));
        _f.H.Dispose();
        first.Dispose();
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void AMissingOrDamagedPack_StillLetsTheCacheBecomeReady(bool damageIds, bool damagePack)
    {
        StaticCacheFixture.WritePack(_f.AppFolder, [("lvl", [1])]);
        if (damageIds) File.WriteAllText(Path.Combine(_f.AppFolder, StaticController.DefaultAssetIdsName), "[\"lvl\", ");
        if (damagePack) File.WriteAllBytes(Path.Combine(_f.AppFolder, StaticController.DefaultAssetPackName), [0x1f, 0x8b, 1, 2, 3]);
        _f.Server.Files["other"] = [5];
        bool downloaded = false;
        _f.Start(ready: false);
        _f.C.DownloadResource("other", () => downloaded = true);
        _f.Settle(8);
        Assert.True(_f.C.IsInited);
        Assert.True(downloaded);
        Assert.NotEmpty(_f.H.LogLines(LogLevel.Error));
    }

    [Fact]
    public void TheExtractor_RefusesEscapingAbsoluteAndLinkEntries()
    {
        var pack = Path.Combine(_f.AppFolder, "evil.tgz");
        using (var file = File.Create(pack))
        using (var gzip = new GZipStream(file, CompressionLevel.Fastest))
        using (var tar = new TarWriter(gzip, TarEntryFormat.Pax))
        {
            tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, "../escaped") { DataStream = new MemoryStream([1]) });
            tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, "/tmp/absolute-" + Guid.NewGuid().ToString("N")) { DataStream = new MemoryStream([1]) });
            tar.WriteEntry(new PaxTarEntry(TarEntryType.SymbolicLink, "link") { LinkName = "/etc/passwd" });
            tar.WriteEntry(new PaxTarEntry(TarEntryType.HardLink, "hard") { LinkName = "/etc/passwd" });
            tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, "good") { DataStream = new MemoryStream([7]) });
            tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, "sub/nested") { DataStream = new MemoryStream([8]) });
        }
        _f.Start();
        var dest = Path.Combine(_f.AppFolder, "dest");
        Assert.Equal(2, ZipUtilities.ExtractTgz(pack, dest));
        Assert.Equal(["good", "sub"], Directory.GetFileSystemEntries(dest).Select(Path.GetFileName).Order());
        Assert.False(File.Exists(Path.Combine(_f.AppFolder, "escaped")));
        Assert.Equal(4, _f.H.LogLines(LogLevel.Warning).Count(l => l.Contains("skipped")));
    }

    private string Cached(string id, double hoursOld)
    {
        var path = _f.Local(id);
        File.WriteAllBytes(path, [1]);
        File.SetLastAccessTimeUtc(path, DateTime.UtcNow - TimeSpan.FromHours(hoursOld));
        return path;
    }

    [Fact]
    public void ThePurge_DeletesFilesUntouchedFor48Hours_ButNeverDefaultLockedOrNestedOnes()
    {
        StaticCacheFixture.WritePack(_f.AppFolder, [("shipped", [1])]);
        _f.Start();
        var young = Cached("young", 47);
        var old = Cached("old", 49);
        var shipped = Cached("shipped", 200);
        var locked = Cached("locked", 200);
        _f.C.LockResource("locked");
        Directory.CreateDirectory(Path.Combine(StaticController.StaticHomePath, "sub"));
        var nested = Path.Combine(StaticController.StaticHomePath, "sub", "deep");
        File.WriteAllBytes(nested, [1]);
        File.SetLastAccessTimeUtc(nested, DateTime.UtcNow - TimeSpan.FromHours(200));
        var partial = Path.Combine(StaticController.StaticHomePath, "young.abc.part");
        File.WriteAllBytes(partial, [1]);
        File.SetLastAccessTimeUtc(partial, DateTime.UtcNow - TimeSpan.FromHours(200));

        _f.Purge.RunPass();
        _f.Settle(2);

        Assert.True(File.Exists(young));
        Assert.False(File.Exists(old));
        Assert.True(File.Exists(shipped));
        Assert.True(File.Exists(locked));
        Assert.True(File.Exists(nested));
        Assert.True(File.Exists(partial), "a file that is not named by an id is left alone");
    }

    [Fact]
    public void ThePurge_StopsOnItsToken()
    {
        _f.Start();
        var old = Cached("old", 49);
        using var stop = new CancellationTokenSource();
        stop.Cancel();
        Assert.Throws<OperationCanceledException>(() => _f.Purge.RunPass(stop.Token));
        Assert.True(File.Exists(old));
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("héllo", "be50e8478cf24ff3595bc7307fb91b50")]
    public void Md5_OfTextIsTheDigestOfItsUtf8Bytes(string text, string hex)
    {
        Assert.Equal(hex, Md5Utils.ToMd5(text));
        Assert.Equal(hex, Md5Utils.ToMd5(Encoding.UTF8.GetBytes(text)));
        Assert.Equal(16, Md5Utils.ToMd5Bytes(text).Length);
        Assert.True(Md5Utils.ToMd5BytesAsync(text).IsCompletedSuccessfully);
    }

    [Fact]
    public void Md5_OfNothingFails()
    {
        Assert.True(Md5Utils.ToMd5BytesAsync((byte[])null!).IsFaulted);
        Assert.Throws<ArgumentNullException>(() => Md5Utils.ToMd5((string)null!));
    }
}
