/*
 * Follows the game's cache folder from its filling to its purging: the default pack unpacked at
 * start, the tar and gzip helpers behind it, the removal of old files, and the MD5 helper. Tests
 * of the cache go through a StaticCacheFixture: what the start must find is put in place first,
 * Start follows, and Step or Settle moves the frames on. With ready: false the test gets control
 * before the unpack, so that it can queue downloads or plant obstacles. Results are read from the
 * disk, the log and the fixture's server.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Text;
using Engine;
using NuvikLS.Common.Utils.Md5;
using StaticResource;

namespace Game.Tests.Shell;

public class DefaultPackAndPurgeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no cache, server or log is shared between
    /// them.
    /// </summary>
    private readonly StaticCacheFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void TheFirstFrame_IsLeftToTheWindow_AndTheNextOneUnpacksThePack()
    {
        StaticCacheFixture.WritePack(_f.AppFolder, [("sample_level", [1, 2, 3])]);
        _f.Start(ready: false);
        // The first step must leave the cache without the file. The second has to finish the
        // unpack before it returns, as the bytes are read straight after it.
        _f.H.Step();
        Assert.False(File.Exists(_f.Local("sample_level")));
        _f.H.Step();
        Assert.Equal([1, 2, 3], File.ReadAllBytes(_f.Local("sample_level")));
    }

    [Fact]
    public void AFreshDataFolder_IsFilledFromTheBuiltPack()
    {
        // Uses the pack that was built into the test's output folder, where the other tests write
        // small packs of their own.
        foreach (var name in new[] { StaticController.DefaultAssetIdsName, StaticController.DefaultAssetPackName })
            File.Copy(Path.Combine(AppContext.BaseDirectory, name), Path.Combine(_f.AppFolder, name));
        _f.Start(ready: false);
        bool found = false;
        _f.C.DownloadResource("sample_level", () => found = true); // queued before the pack is unpacked
        Assert.False(_f.C.IsInited);
        _f.Settle(4);

        Assert.True(_f.C.IsInited);
        Assert.True(found);
        // The queued download succeeded without a request, so it waited for the unpack and was
        // answered from the local file.
        Assert.Empty(_f.Server.Requests);
        Assert.True(File.Exists(_f.Local("sample_level")));
        Assert.True(_f.C.IsDefaultResource("sample_level"));
        Assert.Contains("sample_level", _f.H.Engine.Prefs.GetString(StaticController.DefaultResourceListKey));
        // Positions in this list carry the order of events. IndexOf gives -1 for a missing line,
        // hence the check before start is used as an offset.
        var info = _f.H.LogLines(LogLevel.Info).ToList();
        int start = info.IndexOf("Start extract default asset");
        Assert.True(start >= 0);
        Assert.Equal("Init Default Data: Success", info[start + 1]); // the copy's result, before the unpack
        Assert.Contains(info.Skip(start + 2), l => l.Contains("files unpacked from the default pack"));
    }

    [Fact]
    public void ThePackReplacesOlderCopies_AtEveryStart()
    {
        StaticCacheFixture.WritePack(_f.AppFolder, [("lvl", [2, 2])]);
        _f.Start();
        // Changes the unpacked copy, so that the bytes 2, 2 can only return if the second start
        // writes the file again.
        File.WriteAllBytes(_f.Local("lvl"), [1]);
        // The next Start puts another harness into the fixture, so the first is kept here to be
        // quit, asked for its data path and disposed.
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
        // A JSON array cut off after its first element, so parsing the ids fails.
        if (damageIds) File.WriteAllText(Path.Combine(_f.AppFolder, StaticController.DefaultAssetIdsName), "[\"lvl\", ");
        // Opens with the gzip signature but has no valid stream behind it, so it is the unpacking
        // that fails.
        if (damagePack) File.WriteAllBytes(Path.Combine(_f.AppFolder, StaticController.DefaultAssetPackName), [0x1f, 0x8b, 1, 2, 3]);
        _f.Server.Files["other"] = [5];
        bool downloaded = false;
        _f.Start(ready: false);
        // Queued while the pack is still pending: a start that waited for ever on a damaged pack
        // would hold up this download too.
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
        // Six entries went in. The one that climbs out, the absolute one and the two links are
        // skipped, which leaves "good" and "sub/nested" for a count of 2.
        Assert.Equal(2, ZipUtilities.ExtractTgz(pack, dest));
        Assert.Equal(["good", "sub"], Directory.GetFileSystemEntries(dest).Select(Path.GetFileName).Order());
        Assert.False(File.Exists(Path.Combine(_f.AppFolder, "escaped")));
        // Counted before the second extraction below, which meets the same four entries again.
        Assert.Equal(4, _f.H.LogLines(LogLevel.Warning).Count(l => l.Contains("skipped")));

        // A destination that already ends in a separator must not make the extractor turn down
        // entries that do lie inside it.
        var slashed = Path.Combine(_f.AppFolder, "slashed") + Path.DirectorySeparatorChar;
        Assert.Equal(2, ZipUtilities.ExtractTgz(pack, slashed));
        Assert.Equal([8], File.ReadAllBytes(Path.Combine(slashed, "sub", "nested")));
    }

    [Fact]
    public void AFolderWhereOneCachedFileShouldBe_CostsThatFileAlone_AndIsNamed()
    {
        var data = Path.Combine(_f.AppFolder, "data");
        // The obstacle has the name of the pack's middle entry, so Level_4 arriving shows that the
        // unpacking went on after the failure.
        Directory.CreateDirectory(Path.Combine(data, StaticController.FolderName, "Level_29"));
        StaticCacheFixture.WritePack(_f.AppFolder, [("Level_3", [3]), ("Level_29", [29]), ("Level_4", [4])]);
        _f.Start(dataPath: data, ready: false);
        _f.Settle(4);

        Assert.Equal([3], File.ReadAllBytes(_f.Local("Level_3")));
        Assert.Equal([4], File.ReadAllBytes(_f.Local("Level_4")));
        Assert.True(Directory.Exists(_f.Local("Level_29")));
        Assert.Single(_f.H.LogLines(LogLevel.Warning), l => l.Contains("'Level_29' could not be written"));
        Assert.Empty(_f.H.LogLines(LogLevel.Error));
    }

    /// <summary>A folder of two files and a subfolder holding a third.</summary>
    private string Tree()
    {
        var root = Path.Combine(_f.AppFolder, "tree");
        Directory.CreateDirectory(Path.Combine(root, "sub"));
        // Created in the order b, a, while the tests expect a before b, so the order of creation
        // cannot produce the expected lists.
        File.WriteAllBytes(Path.Combine(root, "b"), [2]);
        File.WriteAllBytes(Path.Combine(root, "a"), [1]);
        File.WriteAllBytes(Path.Combine(root, "sub", "c"), [3]);
        return root;
    }

    private static List<(string Name, TarEntryType Type, byte[] Data)> Entries(Stream tarStream)
    {
        var entries = new List<(string, TarEntryType, byte[])>();
        using var reader = new TarReader(tarStream);
        while (reader.GetNextEntry() is { } entry)
        {
            var data = new MemoryStream();
            // Copied inside the loop, because on a stream that cannot seek, such as gzip, an
            // entry's data is gone once the reader moves on. Entries without data, such as
            // folders, have a null DataStream and give an empty array.
            entry.DataStream?.CopyTo(data);
            entries.Add((entry.Name, entry.EntryType, data.ToArray()));
        }
        return entries;
    }

    [Fact]
    public void APackMadeFromAFolder_HoldsItsOwnFilesByName_NotItsSubfolders_AndUnpacksToThem()
    {
        _f.Start();
        var root = Tree();
        var pack = Path.Combine(_f.AppFolder, "made.tgz");
        // Something already stands at the target path, so creating the pack has to replace it.
        File.WriteAllText(pack, "an older pack");

        ZipUtilities.CreateTarGZ_FromDirectory(pack, root);

        // The V7 type is the older tar form of a regular file and is counted as equal, so the
        // check does not depend on the tar format. The names carry no folder part, and "sub/c"
        // must be missing.
        using (var gzip = new GZipStream(File.OpenRead(pack), CompressionMode.Decompress))
            Assert.Equal([("a", TarEntryType.RegularFile, new byte[] { 1 }), ("b", TarEntryType.RegularFile, new byte[] { 2 })],
                Entries(gzip).Select(e => (e.Name, e.Type == TarEntryType.V7RegularFile ? TarEntryType.RegularFile : e.Type, e.Data)));
        var dest = Path.Combine(_f.AppFolder, "unpacked");
        Assert.Equal(2, ZipUtilities.ExtractTgz(pack, dest));
        Assert.Equal([2], File.ReadAllBytes(Path.Combine(dest, "b")));
    }

    [Theory]
    [InlineData(true, null, "tree/,tree/a,tree/b,tree/sub/,tree/sub/c")]
    [InlineData(false, null, "tree/,tree/a,tree/b")]
    [InlineData(true, "top", "top/,top/a,top/b,top/sub/,top/sub/c")]
    public void AFoldersFilesAddedToATar_ComeUnderItsNameOrThePrefix_WithSubfoldersWhenAsked(bool recurse, string? prefix, string names)
    {
        _f.Start();
        var root = Tree();
        var buffer = new MemoryStream();
        // The writer has to be disposed before the buffer is read, since that completes the
        // archive, and leaveOpen keeps the buffer usable afterwards. The separator added to the
        // root must not empty the folder name: with a null prefix the entries still start with
        // "tree/".
        using (var tar = new TarWriter(buffer, TarEntryFormat.Pax, leaveOpen: true))
            ZipUtilities.AddDirectoryFilesToTar(tar, root + Path.DirectorySeparatorChar, recurse, prefix);
        buffer.Position = 0;

        var entries = Entries(buffer);

        Assert.Equal(names, string.Join(",", entries.Select(e => e.Name)));
        Assert.All(entries.Where(e => e.Name.EndsWith('/')), e => Assert.Equal(TarEntryType.Directory, e.Type));
        // Without recursion there is no "sub/c": FirstOrDefault then gives a default tuple with
        // null Data, and the fallback lets the check pass. When the entry is there, its byte must
        // be 3.
        Assert.Equal([3], entries.FirstOrDefault(e => e.Name.EndsWith("sub/c")).Data ?? [3]);
    }

    /// <summary>
    /// Gives a path in a folder beside the cache and creates the folder, but not the file. Links
    /// planted in the cache point here, so anything written through one would show up.
    /// </summary>
    private string Outside(string name)
    {
        var folder = Path.Combine(_f.AppFolder, "outside");
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, name);
    }

    [Fact]
    public void LinksWhereCachedFoldersOrFilesShouldBe_AreRemoved_AndNothingIsWrittenThroughThem()
    {
        var data = Path.Combine(_f.AppFolder, "data");
        Directory.CreateDirectory(data);
        var outsideFolder = Path.GetDirectoryName(Outside("x"))!;
        Directory.CreateSymbolicLink(Path.Combine(data, StaticController.FolderName), outsideFolder);
        StaticCacheFixture.WritePack(_f.AppFolder, [("good", [7]), ("sub/nested", [8])]);
        _f.Start(dataPath: data, ready: false);
        // LinkTarget is null for a real folder, so Start must have replaced the link before any
        // frame is stepped and anything is unpacked.
        Assert.Null(new DirectoryInfo(StaticController.StaticHomePath).LinkTarget);

        var secret = Outside("secret");
        // The cache folder is real by now, so these links go inside it, one in place of a file and
        // one in place of a subfolder, before Settle lets the unpack run.
        File.WriteAllBytes(secret, [1]);
        File.CreateSymbolicLink(_f.Local("good"), secret);
        Directory.CreateSymbolicLink(Path.Combine(StaticController.StaticHomePath, "sub"), outsideFolder);
        _f.Settle(4);

        Assert.Equal([1], File.ReadAllBytes(secret));
        Assert.False(File.Exists(Path.Combine(outsideFolder, "nested")));
        Assert.Null(new FileInfo(_f.Local("good")).LinkTarget);
        Assert.Equal([7], File.ReadAllBytes(_f.Local("good")));
        Assert.Equal([8], File.ReadAllBytes(Path.Combine(StaticController.StaticHomePath, "sub", "nested")));
        // One warning each for the cache folder, "good" and "sub".
        Assert.Equal(3, _f.H.LogLines(LogLevel.Warning).Count(l => l.Contains("is a symbolic link")));
    }

    [Theory]
    [InlineData(4, 100)] // one entry over its cap
    [InlineData(100, 6)] // the whole over its cap
    public void APackOverItsUnpackedCaps_IsRefusedWithOneErrorLine_AndTheCacheKeepsWhatItHeld(long entryCap, long packCap)
    {
        // The entries unpack to 3 and 5 bytes. With an entry cap of 4, the first fits and the
        // second is over; with a pack cap of 6, the first leaves room for 3 and the total of 8 is
        // over. Either way "first" is written and "kept" is refused.
        StaticCacheFixture.WritePack(_f.AppFolder, [("first", [1, 1, 1]), ("kept", [2, 2, 2, 2, 2])]);
        // The limits and the older "kept" file have to be there before the controller starts,
        // hence the callback.
        _f.Start(ready: false, beforeInit: () =>
        {
            StaticController.PackLimits = new PackLimits(entryCap, packCap);
            Directory.CreateDirectory(Path.Combine(_f.H.Engine.Paths.PersistentDataPath, StaticController.FolderName));
            File.WriteAllBytes(Path.Combine(_f.H.Engine.Paths.PersistentDataPath, StaticController.FolderName, "kept"), [9]);
        });
        _f.Settle(4);
        Assert.True(_f.C.IsInited);
        Assert.Equal([9], File.ReadAllBytes(_f.Local("kept")));
        Assert.Equal([1, 1, 1], File.ReadAllBytes(_f.Local("first")));
        var error = Assert.Single(_f.H.LogLines(LogLevel.Error));
        Assert.Contains("default pack", error);
        // An entry cap of 4 marks the first row and 100 the second, so the message must name the
        // setting that was exceeded.
        Assert.Contains(entryCap < 100 ? "maxPackEntryBytes" : "maxPackBytes", error);
    }

    /// <summary>
    /// Puts a one-byte file in the cache and moves back only its last access time; its write time
    /// stays at now. The purge therefore has to go by access time for such files.
    /// </summary>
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
        // 47 and 49 hours stand on either side of the 48-hour limit. The files that must survive
        // for another reason are 200 hours old, so age cannot be what spares them.
        var young = Cached("young", 47);
        var old = Cached("old", 49);
        var shipped = Cached("shipped", 200);
        var locked = Cached("locked", 200);
        _f.C.LockResource("locked");
        Directory.CreateDirectory(Path.Combine(StaticController.StaticHomePath, "sub"));
        var nested = Path.Combine(StaticController.StaticHomePath, "sub", "deep");
        File.WriteAllBytes(nested, [1]);
        File.SetLastAccessTimeUtc(nested, DateTime.UtcNow - TimeSpan.FromHours(200));
        // This .part file has an old access time but was written just now, while the leftover
        // below has an old write time. Only the leftover goes, so write time decides for partial
        // files.
        var partial = Path.Combine(StaticController.StaticHomePath, "young.abc.part");
        File.WriteAllBytes(partial, [1]);
        File.SetLastAccessTimeUtc(partial, DateTime.UtcNow - TimeSpan.FromHours(200));
        var leftover = Path.Combine(StaticController.StaticHomePath, "old.0123abcd.part");
        File.WriteAllBytes(leftover, [1]);
        File.SetLastWriteTimeUtc(leftover, DateTime.UtcNow - TimeSpan.FromHours(49));

        _f.Purge.RunPass();
        _f.Settle(2);

        Assert.True(File.Exists(young));
        Assert.False(File.Exists(old));
        Assert.True(File.Exists(shipped));
        Assert.True(File.Exists(locked));
        Assert.True(File.Exists(nested));
        Assert.True(File.Exists(partial), "a write in progress is left alone");
        Assert.False(File.Exists(leftover), "a write cut off two days ago is removed");
    }

    [Fact]
    public void ThePurge_RunsAPassOnItsOwnThreadAtOnce_AndStopsOnStopGarbage()
    {
        _f.Start();
        var old = Cached("old", 49);
        _f.Purge.StartGarbage();
        // Kept in a local so that, after StopGarbage, the test can wait for this very task to end.
        var running = _f.Purge.Running!;
        _f.WaitUntil(() => !File.Exists(old));
        Assert.False(running.IsCompleted); // waiting out its interval

        _f.Purge.StopGarbage();
        _f.WaitFor(running);
        // Old enough to be purged, but made after the loop has ended, so its survival shows that
        // no further pass ran.
        var older = Cached("older", 49);
        _f.Settle(2);
        Assert.True(File.Exists(older));

        // The token is cancelled before the pass begins, so RunPass has to throw before it deletes
        // the file.
        using var stop = new CancellationTokenSource();
        stop.Cancel();
        Assert.Throws<OperationCanceledException>(() => _f.Purge.RunPass(stop.Token));
        Assert.True(File.Exists(older));
    }

    /// <summary>
    /// "héllo" has five characters but six bytes in UTF-8, so hashing it in another encoding would
    /// give a different digest. The plain ASCII row would not show that.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("héllo", "be50e8478cf24ff3595bc7307fb91b50")]
    public void Md5_OfTextIsTheDigestOfItsUtf8Bytes(string text, string hex)
    {
        Assert.Equal(hex, Md5Utils.ToMd5(text));
        Assert.Equal(hex, Md5Utils.ToMd5(Encoding.UTF8.GetBytes(text)));
        Assert.Equal(16, Md5Utils.ToMd5Bytes(text).Length);
        // The task must already be finished when it is handed back, without being awaited.
        Assert.True(Md5Utils.ToMd5BytesAsync(text).IsCompletedSuccessfully);
    }

    [Fact]
    public void Md5_OfNothingFails()
    {
        // The async form hands a null back as a faulted task, while the text form throws from the
        // call itself, so callers meet the same mistake in two ways.
        Assert.True(Md5Utils.ToMd5BytesAsync((byte[])null!).IsFaulted);
        Assert.Throws<ArgumentNullException>(() => Md5Utils.ToMd5((string)null!));
    }
}
