/*
 * Exercises the encrypted save files from key creation to recovery from damage, working on real
 * files in the harness's data folder. StartCipher loads or creates the key file and fills the
 * static key and IV, which Utils and GameData then rely on for each load and save. Relaunch stands
 * for the next run of the game: the static key is gone but the folder stays, so StartCipher must
 * be called again before any file is read. Two kinds of failure are kept apart throughout: damaged
 * content is moved aside and replaced, while a file that cannot be opened is left as it is.
 */
using System.Text;
using Borvex;
using Brain;
using Engine;

namespace Game.Tests;

public class EncryptedSaveFileTests : IDisposable
{
    private readonly GameHarness _h = new();
    private readonly List<GameHarness> _relaunches = new();

    public EncryptedSaveFileTests() => _h.LoadScene("InitScene");

    /// <summary>
    /// Relaunched harnesses work on the first one's data folder, so they are shut down before it.
    /// </summary>
    public void Dispose()
    {
        foreach (var h in _relaunches) h.Dispose();
        _h.Dispose();
    }

    /// <summary>
    /// Field order matters here: the JSON text compared below lists Count, State and Name in this
    /// order.
    /// </summary>
    private sealed class Record
    {
        public int Count;
        public LevelState State;
        public string? Name;
    }

    /// <summary>
    /// Once Init returns, the key and IV are set and the key file is on disk. A relaunched harness
    /// may have no scene yet, and one is loaded before the object is spawned.
    /// </summary>
    private static EncryptUtil StartCipher(GameHarness h)
    {
        if (h.Engine.Scenes.ActiveScene == null) h.LoadScene("InitScene");
        var cipher = h.Spawn("Root").AddComponent<EncryptUtil>();
        cipher.Init();
        return cipher;
    }

    private GameHarness Relaunch(GameHarness from)
    {
        var next = from.Relaunch();
        _relaunches.Add(next);
        return next;
    }

    private string DataPath => _h.DataPath!;

    /// <summary>
    /// Set-aside copies keep the full file name and add a time stamp, and a number too when that
    /// name is taken, hence the wildcard.
    /// </summary>
    private string[] SetAsideFiles(string fileName) =>
        Directory.GetFiles(DataPath, fileName + ".damaged-*");

    // The start's warm-ups, on threads of their own as they run beside the main thread's start.
    private static List<Thread> StartWarmUps(int threads)
    {
        // ToList makes each thread exactly once. Without it the lazy query would build new,
        // unstarted threads on each pass, and the caller's Join would fail on them.
        var started = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
        {
            EncryptUtil.WarmUpCipher();
            DebugTool.WarmUpStartRecords();
            DateText.WarmUp();
        })).ToList();
        started.ForEach(t => t.Start());
        return started;
    }

    [Fact]
    public void TheStartsWarmUps_OnWorkersBesideAFreshStartsSaves_TouchNeitherTheKeyNorAnyFile()
    {
        // Sorted on both sides, because the file system promises no order for the listing.
        var before = Directory.GetFiles(DataPath, "*", SearchOption.AllDirectories).Order().ToArray();
        var key = EncryptUtil.Key;
        StartWarmUps(3).ForEach(t => t.Join());
        Assert.Equal(before, Directory.GetFiles(DataPath, "*", SearchOption.AllDirectories).Order());
        // Compares the reference, so even a new array with equal bytes would fail.
        Assert.Same(key, EncryptUtil.Key);

        // A fresh start's key and first save, made while they run, are the ones read back.
        var warming = StartWarmUps(2);
        StartCipher(_h);
        GameData.SetBrainChallengeRewardSaveData(new BrainChallengeRewardSaveData { CountLevelFirstComplete = 3 });
        warming.ForEach(t => t.Join());
        Assert.Equal(3, GameData.GetBrainChallengeRewardSaveData().CountLevelFirstComplete);
    }

    [Fact]
    public void FirstRun_WritesTheKeyFileBeforeInitReturns_InTheDisguisedTwoLineForm()
    {
        StartCipher(_h);

        byte[] bytes = File.ReadAllBytes(EncryptUtil.KeyFilePath);
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        // The three bytes of the UTF-8 mark are skipped, otherwise they would decode to an extra
        // character and the first line would measure 48 instead of 47.
        string text = Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3);
        Assert.EndsWith("\n", text);
        var lines = text.TrimEnd('\n').Split('\n');
        // A 32-byte key is 44 base64 characters and a 16-byte IV is 24; the three filler
        // characters at index 6 make them 47 and 27. Remove(6, 3) undoes this before decoding.
        Assert.Equal([47, 27], lines.Select(l => l.Length));
        Assert.Equal(EncryptUtil.Key, Convert.FromBase64String(lines[0].Remove(6, 3)));
        Assert.Equal(EncryptUtil.IV, Convert.FromBase64String(lines[1].Remove(6, 3)));
        Assert.Equal(32, EncryptUtil.Key!.Length);
        Assert.Equal(16, EncryptUtil.IV!.Length);
    }

    [Fact]
    public void AnyFillerAtIndexSix_ReadsBackTheSameKey()
    {
        StartCipher(_h);
        byte[] key = EncryptUtil.Key!, iv = EncryptUtil.IV!;
        // The filler is made of characters outside the base64 alphabet, so the reader can only
        // succeed by cutting it out by position, whatever it holds.
        string Line(byte[] b) => Convert.ToBase64String(b).Insert(6, "@@@");
        File.WriteAllText(EncryptUtil.KeyFilePath, Line(key) + "\n" + Line(iv) + "\n", new UTF8Encoding(true));

        var next = Relaunch(_h);
        StartCipher(next);
        Assert.Equal(key, EncryptUtil.Key);
        Assert.Equal(iv, EncryptUtil.IV);
    }

    [Fact]
    public void SecondRun_DecryptsTheFirstRunsFiles()
    {
        StartCipher(_h);
        string path = Utils.GetPathDataFile("Sample", ".txt");
        Utils.SaveData(path, new Record { Count = 3, State = LevelState.Unlock, Name = "ä ö" });
        byte[] key = EncryptUtil.Key!;

        var next = Relaunch(_h);
        // Shows that the relaunch cleared the static key, so the equal key below was read from the
        // file and is not left over in memory.
        Assert.Null(EncryptUtil.Key);
        StartCipher(next);
        Assert.Equal(key, EncryptUtil.Key);
        var loaded = Utils.LoadData<Record>(path)!;
        Assert.Equal((3, LevelState.Unlock, "ä ö"), (loaded.Count, loaded.State, loaded.Name));
    }

    [Fact]
    public void SavedFile_IsWholeCipherTextOfCompactJson_WithEnumsAsIntegers()
    {
        var cipher = StartCipher(_h);
        string path = Utils.GetPathDataFile("Sample", ".txt");
        Utils.SaveData(path, new Record { Count = 2, State = LevelState.Unlock });

        // Decrypting every byte of the file gives exactly the JSON, so there is no header or
        // trailer around the cipher text. Null fields are written out and Unlock is stored as 1.
        Assert.Equal("{\"Count\":2,\"State\":1,\"Name\":null}", cipher.DecryptStringFromBytes_Aes(File.ReadAllBytes(path)));
        // No temporary file may be left beside the save once it is finished.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void EmptyTexts_AreRefusedByName()
    {
        var cipher = StartCipher(_h);
        Assert.Equal("plainText", Assert.Throws<ArgumentException>(() => cipher.EncryptStringToBytes_Aes("")).ParamName);
        Assert.Equal("cipherText", Assert.Throws<ArgumentException>(() => cipher.DecryptStringFromBytes_Aes([])).ParamName);
    }

    [Fact]
    public void MissingFile_LoadWithoutDefault_GivesDefaultAndWritesNothing()
    {
        StartCipher(_h);
        string path = Utils.GetPathDataFile("Absent", ".txt");
        // Without a default to fall back on, a missing file gives null and is not created; the
        // brain-challenge getters below do create theirs.
        Assert.Null(Utils.LoadData<Record>(path));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void BrainChallengeFiles_OnAFreshInstall_AreCreatedWithTheirEmptyRecords()
    {
        var cipher = StartCipher(_h);

        // The first read finds no file and writes the text "null". The second read has to take
        // that text as a valid empty record and not as damage.
        Assert.Null(GameData.GetBrainChallengeLevelDatas());
        string levels = Utils.GetPathDataFile(DataFileNames.BRAIN_CHALLENGE_LEVELS, ".txt");
        Assert.Equal("null", cipher.DecryptStringFromBytes_Aes(File.ReadAllBytes(levels)));
        Assert.Null(GameData.GetBrainChallengeLevelDatas());

        var reward = GameData.GetBrainChallengeRewardSaveData();
        Assert.Equal(0, reward.CountLevelFirstComplete);
        Assert.Null(reward.BrainChallengeRewardItemStates);
        string rewardPath = Utils.GetPathDataFile(DataFileNames.BRAIN_CHALLENGE_REWARD, ".txt");
        Assert.Equal("{\"CountLevelFirstComplete\":0,\"BrainChallengeRewardItemStates\":null}",
            cipher.DecryptStringFromBytes_Aes(File.ReadAllBytes(rewardPath)));

        GameData.SetBrainChallengeLevelDatas([new BrainChallengeLevelData { ShowLevelID = 1, CurrentLevelState = LevelState.Unlock, UnlockMethod = UnlockBy.CoinUnlock, FirstSelect = true }]);
        // The relaunch forces the saved list to come back from disk through a key that was itself
        // reloaded.
        var next = Relaunch(_h);
        StartCipher(next);
        var saved = Assert.Single(GameData.GetBrainChallengeLevelDatas()!);
        Assert.Equal((1, LevelState.Unlock, UnlockBy.CoinUnlock, true), (saved.ShowLevelID, saved.CurrentLevelState, saved.UnlockMethod, saved.FirstSelect));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("garbage")]
    [InlineData("empty")]
    [InlineData("not json")]
    public void DamagedDataFile_IsLoggedAndSetAside_AndTheDefaultTakesItsPlace(string damage)
    {
        var cipher = StartCipher(_h);
        string path = Utils.GetPathDataFile(DataFileNames.BRAIN_CHALLENGE_REWARD, ".txt");
        GameData.SetBrainChallengeRewardSaveData(new BrainChallengeRewardSaveData { CountLevelFirstComplete = 4 });
        byte[] good = File.ReadAllBytes(path);
        // Each case breaks at a different stage: a cut tail, a plausible length of two 16-byte
        // blocks with meaningless content, no bytes at all, and cipher text that decrypts properly
        // into unfinished JSON.
        byte[] bad = damage switch
        {
            "truncated" => good[..^5],
            "garbage" => Enumerable.Repeat((byte)0x5A, 32).ToArray(),
            "empty" => [],
            _ => cipher.EncryptStringToBytes_Aes("{\"CountLevelFirstComplete\":"),
        };
        File.WriteAllBytes(path, bad);

        // This read does the whole recovery: it moves the bad file aside, logs where it went,
        // writes the default in its place and returns it.
        var data = GameData.GetBrainChallengeRewardSaveData();

        Assert.Equal(0, data.CountLevelFirstComplete);
        var aside = Assert.Single(SetAsideFiles(Path.GetFileName(path)));
        // The copy must hold the damaged bytes unchanged, so that nothing of the player's data is
        // lost by the recovery.
        Assert.Equal(bad, File.ReadAllBytes(aside));
        Assert.Contains(_h.LogLines(LogLevel.Error), l => l.Contains("could not be read") && l.Contains(aside));
        Assert.Equal(0, GameData.GetBrainChallengeRewardSaveData().CountLevelFirstComplete); // the rebuilt file reads
    }

    [Fact]
    public void ADamagedFileThatCannotBeSetAside_IsNeverOverwritten()
    {
        StartCipher(_h);
        string path = Utils.GetPathDataFile("Sample", ".txt");
        File.WriteAllBytes(path, [1, 2, 3]);
        // Built from the engine's own clock in the same format as the loader's, to the second, so
        // that the names taken below are the ones it will try.
        string stem = path + ".damaged-" + _h.Engine.WallClock.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        File.WriteAllBytes(stem, []);
        // Together with the bare stem this occupies 100 names, up to the suffix -99.
        for (int i = 1; i < 100; i++) File.WriteAllBytes($"{stem}-{i}", []); // no free name left to move it to

        var data = Utils.LoadData(path, new Record { Count = 5 });

        Assert.Equal(5, data.Count);
        // With nowhere to move it, the damaged file stays byte for byte; the default is returned
        // to the caller but not written over it.
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.Contains(_h.LogLines(LogLevel.Error), l => l.Contains("it is kept as it is"));
    }

    [Fact]
    public void ASaveWhoseTextStartsWithAByteOrderMark_ReadsAsAGoodFile()
    {
        var cipher = StartCipher(_h);
        string path = Utils.GetPathDataFile("Sample", ".txt");
        // The mark is part of the encrypted text, so it appears only after decryption and has to
        // be skipped before the JSON is parsed.
        File.WriteAllBytes(path, cipher.EncryptStringToBytes_Aes("\uFEFF{\"Count\":7}"));
        Assert.Equal(7, Utils.LoadData(path, new Record()).Count);
        Assert.Empty(SetAsideFiles("Sample.txt"));
    }

    [Fact]
    public void RepeatedDamage_NeverOverwritesAnEarlierSetAsideFile()
    {
        StartCipher(_h);
        string path = Utils.GetPathDataFile("Sample", ".txt");
        File.WriteAllBytes(path, [1, 2, 3]);
        Utils.LoadData(path, new Record());
        File.WriteAllBytes(path, [4, 5, 6]);
        // Both reads can fall within the same second, when the time stamp alone would give the
        // same name twice; the second copy then needs a suffix.
        Utils.LoadData(path, new Record());

        var copies = SetAsideFiles("Sample.txt").Select(File.ReadAllBytes).ToList();
        Assert.Equal(2, copies.Count);
        // Looked up by content, since the listing order of the two copies is not fixed.
        Assert.Contains(copies, c => c.SequenceEqual(new byte[] { 1, 2, 3 }));
        Assert.Contains(copies, c => c.SequenceEqual(new byte[] { 4, 5, 6 }));
    }

    /// <summary>
    /// The cases are a missing second line, lines too short to hold filler at index 6, text that
    /// yields no proper key, and an empty file. In the third, cutting the filler and ignoring
    /// blanks leaves 20 characters, which decode to 15 bytes and not 32; its second line leaves 14,
    /// which is no valid base64 length.
    /// </summary>
    [Theory]
    [InlineData("one line only\n")]
    [InlineData("short\nlines\n")]
    [InlineData("abcdef!!!not base64 at all\nabcdef!!!still not\n")]
    [InlineData("")]
    public void DamagedKeyFile_IsSetAside_ANewKeyIsMade_AndOldFilesAreSetAsideWhenRead(string keyFileText)
    {
        StartCipher(_h);
        string path = Utils.GetPathDataFile("Sample", ".txt");
        Utils.SaveData(path, new Record { Count = 9 });
        byte[] oldFile = File.ReadAllBytes(path);
        File.WriteAllText(EncryptUtil.KeyFilePath, keyFileText);

        var next = Relaunch(_h);
        StartCipher(next);

        var asideKey = Assert.Single(SetAsideFiles("EncryptData.txt"));
        Assert.Equal(keyFileText, File.ReadAllText(asideKey));
        Assert.Contains(next.LogLines(LogLevel.Error), l => l.Contains("Key file") && l.Contains("damaged"));
        Assert.True(File.Exists(EncryptUtil.KeyFilePath));

        // The save itself is intact but was written with the lost key, so the new key cannot read
        // it. It is treated like damage: the default 0 is returned and the old bytes are kept in
        // the set-aside copy.
        Assert.Equal(0, Utils.LoadData(path, new Record()).Count);
        Assert.Equal(oldFile, File.ReadAllBytes(Assert.Single(SetAsideFiles("Sample.txt"))));
    }

    [Fact]
    public void MissingKeyFile_MakesANewKey_AndFilesOfTheOldKeyAreSetAsideWhenRead()
    {
        StartCipher(_h);
        string path = Utils.GetPathDataFile("Sample", ".txt");
        Utils.SaveData(path, new Record { Count = 9 });
        // Unlike a damaged key file, a missing one leaves nothing to set aside; only the saves
        // made with the old key are moved when they are read.
        File.Delete(EncryptUtil.KeyFilePath);

        var next = Relaunch(_h);
        StartCipher(next);

        Assert.Equal(0, Utils.LoadData(path, new Record()).Count);
        Assert.Single(SetAsideFiles("Sample.txt"));
    }

    [Fact]
    public void AKeyFileThatCannotBeRead_IsNotDamaged_TheSessionPlaysInMemory_AndEveryFileIsKept()
    {
        StartCipher(_h);
        string path = Utils.GetPathDataFile(DataFileNames.BRAIN_CHALLENGE_REWARD, ".txt");
        GameData.SetBrainChallengeRewardSaveData(new BrainChallengeRewardSaveData { CountLevelFirstComplete = 4 });
        byte[] key = File.ReadAllBytes(EncryptUtil.KeyFilePath), saved = File.ReadAllBytes(path);

        var next = Relaunch(_h);
        // Root reads any file, so the refusal is stood in.
        HeldSaveFiles.ReadBytes = p => p == EncryptUtil.KeyFilePath ? throw new UnauthorizedAccessException("Access to the path is denied.") : File.ReadAllBytes(p);
        StartCipher(next);

        // The file holds 4, but without its key the session starts from the default 0. The 9 set
        // next must stay in memory, because writing it would replace a save that the untouched key
        // can still open next time.
        Assert.Equal(0, GameData.GetBrainChallengeRewardSaveData().CountLevelFirstComplete);
        GameData.SetBrainChallengeRewardSaveData(new BrainChallengeRewardSaveData { CountLevelFirstComplete = 9 });
        Assert.Equal(key, File.ReadAllBytes(EncryptUtil.KeyFilePath));
        Assert.Equal(saved, File.ReadAllBytes(path));
        Assert.Empty(Directory.GetFiles(DataPath, "*.damaged-*"));
        // A single entry for the whole session, despite the load and save after it.
        Assert.Single(next.LogLines(LogLevel.Error), l => l.Contains("Key file") && l.Contains("cannot be read"));
    }

    [Fact]
    public void ASaveFileThatCannotBeRead_IsKeptAsItIs_AndNotWrittenThisSession()
    {
        StartCipher(_h);
        string path = Utils.GetPathDataFile(DataFileNames.BRAIN_CHALLENGE_REWARD, ".txt");
        GameData.SetBrainChallengeRewardSaveData(new BrainChallengeRewardSaveData { CountLevelFirstComplete = 4 });
        byte[] saved = File.ReadAllBytes(path);
        HeldSaveFiles.ReadBytes = p => p == path ? throw new UnauthorizedAccessException("Access to the path is denied.") : File.ReadAllBytes(p);

        // The refused read gives the default and marks the file as held, so the save of 9 that
        // follows must not reach the disk.
        Assert.Equal(0, GameData.GetBrainChallengeRewardSaveData().CountLevelFirstComplete);
        GameData.SetBrainChallengeRewardSaveData(new BrainChallengeRewardSaveData { CountLevelFirstComplete = 9 });
        GameData.GetBrainChallengeRewardSaveData();

        Assert.Equal(saved, File.ReadAllBytes(path));
        Assert.Empty(SetAsideFiles(Path.GetFileName(path)));
        // The file is read twice above, yet the refusal is reported once.
        Assert.Single(_h.LogLines(LogLevel.Error), l => l.Contains(path) && l.Contains("cannot be read"));
    }

    [Fact]
    public void TheKeySizesAreInformation_NotErrors()
    {
        StartCipher(_h);
        Assert.Contains(_h.LogLines(LogLevel.Info), l => l == "Key length: 32");
        Assert.DoesNotContain(_h.LogLines(LogLevel.Error), l => l.StartsWith("Key length") || l.StartsWith("IV length"));
    }

    [Fact]
    public void TheKeyNeverReachesTheLog()
    {
        StartCipher(_h);
        string key = Convert.ToBase64String(EncryptUtil.Key!), iv = Convert.ToBase64String(EncryptUtil.IV!);
        // Without any entries the next check would pass without proving a thing.
        Assert.NotEmpty(_h.Log.Entries);
        // The first six characters are checked too: they come before the filler, so they would
        // also reveal a key logged in its disguised form.
        Assert.DoesNotContain(_h.Log.Entries, e => e.Message.Contains(key) || e.Message.Contains(iv) || e.Message.Contains(key[..6]));
    }

    [Fact]
    public void LoadingBeforeTheCipherStarts_IsAProgrammingError_NotADamagedFile()
    {
        // StartCipher is left out on purpose. Without a key any save would look unreadable, so
        // loading has to throw before it judges the content; otherwise a wrong start order would
        // move good saves aside.
        string path = Utils.GetPathDataFile("Sample", ".txt");
        File.WriteAllBytes(path, [1, 2, 3]);
        Assert.Throws<InvalidOperationException>(() => Utils.LoadData<Record>(path));
        Assert.Empty(SetAsideFiles("Sample.txt"));
    }
}
