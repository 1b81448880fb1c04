/*
 * Checks that preferences survive restarts, crashes, damaged files and use from many threads. A
 * restart is simulated by making another engine on the same temporary folder, so what it reads can
 * only have come from disk. Many tests run twice, once with saves written directly and once with
 * saves written behind, where a caller must wait before the file can be relied on. Log sinks
 * passed to the engine show which failures were reported and that ordinary use reports none.
 */
using TestKit;

namespace Engine.Tests;

public class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so a test has its folder to itself, while the
    /// engines inside one test share it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "borvex-tests-" + Guid.NewGuid().ToString("N"));

    public PreferencesTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Earlier engines are not shut down first; a test that wants its values on disk must save,
    /// quit, or send the engine to the background itself.
    /// </summary>
    private GameEngine NewEngine(MemoryLogSink? log = null, bool behind = false)
    {
        return new GameEngine(new EngineOptions
        {
            PersistentDataPath = _folder, LogToFile = false, LogSinks = log == null ? [] : [log], WritePreferencesBehind = behind,
        });
    }

    /// <summary>Saves and, for a store that writes behind, waits until the disk has it.</summary>
    private static void SaveNow(Preferences prefs)
    {
        prefs.Save();
        prefs.WaitForWrites();
    }

    private string PrefsPath => Path.Combine(_folder, Preferences.FileName);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ValuesSurviveARestart_ByTypeAndKey(bool behind)
    {
        var first = NewEngine(behind: behind);
        first.Prefs.SetInt("coins", 250);
        first.Prefs.SetFloat("volume", 0.35f);
        first.Prefs.SetString("lang", "vi");
        first.Prefs.SetString("gone", "x");
        first.Prefs.DeleteKey("gone");
        SaveNow(first.Prefs);

        var second = NewEngine();
        Assert.Equal(250, second.Prefs.GetInt("coins"));
        Assert.Equal(0.35f, second.Prefs.GetFloat("volume"));
        Assert.Equal("vi", second.Prefs.GetString("lang"));
        Assert.False(second.Prefs.HasKey("gone"));
        Assert.Equal(7, second.Prefs.GetInt("lang", 7)); // a key of another type reads as its default
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UnsavedValuesAreLost_WhileQuitSavesThem(bool behind)
    {
        var crashed = NewEngine(behind: behind);
        crashed.Prefs.SetInt("a", 1);
        // Nothing was saved, so a new engine on the folder must not see the value. This also shows
        // that setting a value does not write it by itself.
        Assert.False(NewEngine().Prefs.HasKey("a"));

        // Quitting waits until a store that writes behind has written.
        var quitting = NewEngine(behind: behind);
        quitting.Prefs.SetInt("a", 2);
        quitting.Quit();
        Assert.Equal(2, NewEngine().Prefs.GetInt("a"));
    }

    [Theory]
    [InlineData("focus", false)]
    [InlineData("pause", false)]
    [InlineData("focus", true)]
    [InlineData("pause", true)]
    public void LosingFocusOrPausing_SavesWhatWasWritten(string how, bool behind)
    {
        var backgrounded = NewEngine(behind: behind);
        backgrounded.Prefs.SetInt("a", 3);
        // There is no call to Save or WaitForWrites here, so even with writing behind, the file
        // must be complete by the time these calls return.
        if (how == "focus") backgrounded.SetFocus(false);
        else backgrounded.SetPaused(true);
        Assert.Equal(3, NewEngine().Prefs.GetInt("a"));
    }

    [Fact]
    public void CrashMidWrite_LeavesThePreviousFileWhole()
    {
        var engine = NewEngine();
        engine.Prefs.SetInt("level", 12);
        engine.Prefs.Save();
        // A write that died half way: the temporary file is torn, the real one untouched.
        File.WriteAllText(PrefsPath + ".tmp", "{ \"level\": { \"int\": 13 ");

        var log = new MemoryLogSink();
        var restarted = NewEngine(log);
        Assert.Equal(12, restarted.Prefs.GetInt("level"));
        // A leftover temporary file is not treated as damage: nothing is logged, and the save
        // below must still succeed with it lying there.
        Assert.Empty(log.Entries);
        restarted.Prefs.SetInt("level", 14);
        restarted.Prefs.Save();
        Assert.Equal(14, NewEngine().Prefs.GetInt("level"));
    }

    [Theory]
    [InlineData("{ \"level\": { \"int\": 13 ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"level\": { \"decimal\": 1 } }")]
    [InlineData("{ \"level\": { \"int\": \"twelve\" } }")]
    [InlineData("\u0000\u0001binary")]
    [InlineData("{ \"level\": { \"int\": null } }")]
    [InlineData("{ \"level\": { \"int\": 1 }, \"level\": { \"int\": 2 } }")]
    [InlineData("{ \"level\": { \"int\": 1.5 } }")]
    [InlineData("{ \"level\": { \"int\": 1, \"float\": 2 } }")]
    [InlineData("{ \"level\": { \"int\": 5 }, \"coin\": { \"int\": null } }")]
    [InlineData("{ \"level\": { \"int\": 5 }, \"coin\": { \"decimal\": 1 } }")]
    public void DamagedFile_IsLoggedAndSetAside_AndTheGameStartsEmpty(string content)
    {
        // The file has to be in place before the engine is made, since the damage is expected to
        // be found and logged without any save.
        File.WriteAllText(PrefsPath, content);
        var log = new MemoryLogSink();
        var engine = NewEngine(log);

        // In the last two cases "level" itself is well formed and only "coin" is bad. The key must
        // still be missing, because one bad entry rejects the whole file instead of leaving a
        // partial load.
        Assert.False(engine.Prefs.HasKey("level"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("damaged"));
        var aside = Directory.GetFiles(_folder, Preferences.FileName + ".damaged-*");
        // The damaged content is kept unchanged under another name, which frees the real path for
        // the save that follows.
        Assert.Equal(content, File.ReadAllText(Assert.Single(aside)));
        engine.Prefs.SetInt("level", 1);
        engine.Prefs.Save();
        Assert.Equal(1, NewEngine().Prefs.GetInt("level"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.MaxValue)]
    public void AnyFloat_IsStoredAndReadBack_AndSavingGoesOn(float value)
    {
        var log = new MemoryLogSink();
        var first = NewEngine(log);
        first.Prefs.SetFloat("odd", value);
        first.Prefs.Save();
        // A second save with another key shows that the odd value does not block later writes.
        // JSON has no number form for NaN or the infinities, so those are the values most likely
        // to do so.
        first.Prefs.SetInt("later", 1);
        first.Quit();

        var second = NewEngine(log);
        // xUnit compares with Equals, under which NaN equals NaN; the == operator would make that
        // case fail.
        Assert.Equal(value, second.Prefs.GetFloat("odd"));
        Assert.Equal(1, second.Prefs.GetInt("later"));
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData("one key")]
    [InlineData("all")]
    public void ADeletion_IsTheOnlyChange_AndStaysDeletedAfterARestart(string what)
    {
        var first = NewEngine();
        first.Prefs.SetInt("coins", 5);
        first.Prefs.SetInt("gems", 2);
        first.Prefs.Save();

        var second = NewEngine();
        // Deleting is the only thing this session does, so it must count as a change by itself. If
        // only set values did, the save could be skipped and the keys would return in the third
        // engine.
        if (what == "all") second.Prefs.DeleteAll();
        else second.Prefs.DeleteKey("coins");
        second.Prefs.Save();

        var third = NewEngine();
        Assert.False(third.Prefs.HasKey("coins"));
        Assert.Equal(what != "all", third.Prefs.HasKey("gems"));
    }

    [Theory]
    [InlineData("permission denied")]
    [InlineData("a folder in its place")]
    public void AFileThatCannotBeRead_IsNeverOverwritten_AndTheSessionRunsInMemory(string how)
    {
        var log = new MemoryLogSink();
        Preferences prefs;
        if (how == "permission denied")
        {
            File.WriteAllText(PrefsPath, "{ \"coins\": { \"int\": 900 } }");
            var logger = new Logger();
            logger.AddSink(log);
            // The reader passed in throws in place of a real permission error, so the test needs
            // no special file rights and can still read the file afterwards to show it is
            // unchanged.
            prefs = new Preferences(_folder, logger, _ => throw new UnauthorizedAccessException($"Access to the path '{PrefsPath}' is denied."));
        }
        else
        {
            Directory.CreateDirectory(PrefsPath);
            prefs = NewEngine(log).Prefs;
        }

        Assert.True(prefs.IsMemoryOnly);
        prefs.SetInt("coins", 1);
        Assert.Equal(1, prefs.GetInt("coins"));
        // In memory-only mode this must leave the disk alone and add no second log entry; the
        // single entry checked below is the one about the failed read.
        prefs.Save();

        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(PrefsPath, line.Message);
        Assert.Contains("in memory only", line.Message);
        Assert.DoesNotContain('\n', line.Message);
        if (how == "permission denied") Assert.Equal("{ \"coins\": { \"int\": 900 } }", File.ReadAllText(PrefsPath));
        else Assert.True(Directory.Exists(PrefsPath));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
        Assert.Empty(Directory.GetFiles(_folder, Preferences.FileName + ".damaged-*"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ManyThreads_WriteDeleteAndSave_AtOnce_WithoutLosingAWrite(bool behind)
    {
        const int threads = 12, writes = 150;
        var log = new MemoryLogSink();
        var prefs = NewEngine(log, behind).Prefs;
        var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        // The gate holds the workers until all of them are started, so that their writes really
        // overlap.
        using var start = new ManualResetEventSlim();
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.Wait();
            // An exception that escapes a thread would end the test process, so failures are
            // collected here and checked after the joins.
            try
            {
                for (int i = 0; i < writes; i++)
                {
                    // The key includes the thread number, so the 12 x 150 = 1800 entries are
                    // distinct and a missing one means a lost write. "scratch" is shared on
                    // purpose, to make the threads collide.
                    prefs.SetInt($"t{t}-{i}", i);
                    prefs.SetString("scratch", $"{t}");
                    prefs.DeleteKey("scratch");
                    // Saves at i = 0, 5, 10 and so on give 30 per thread, taken while other
                    // threads are still changing values.
                    if (i % 5 == 0) prefs.Save();
                    Assert.Equal(i, prefs.GetInt($"t{t}-{i}", -1));
                }
            }
            catch (Exception e) { failures.Enqueue(e); }
        })).ToList();
        workers.ForEach(w => w.Start());
        start.Set();
        workers.ForEach(w => w.Join());
        SaveNow(prefs);

        Assert.Empty(failures);
        Assert.Empty(log.Entries);
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
        var reloaded = NewEngine().Prefs;
        for (int t = 0; t < threads; t++)
        for (int i = 0; i < writes; i++)
            Assert.Equal(i, reloaded.GetInt($"t{t}-{i}", -1));
        // In every thread the last action on this key is a delete, so whatever the interleaving,
        // no value may remain.
        Assert.False(reloaded.HasKey("scratch"));
    }

    [Fact]
    public void AWriteBehindThatFails_IsLoggedAndMadeAgainByTheNextSave()
    {
        var log = new MemoryLogSink();
        var prefs = NewEngine(log, behind: true).Prefs;
        Directory.CreateDirectory(PrefsPath); // the file's place is taken: the rename onto it fails
        prefs.SetInt("coins", 40);
        SaveNow(prefs);
        // The background failure does not reach the caller as an exception; the log is where it
        // shows.
        Assert.Contains(log.Entries, e => e.Message.Contains("could not be saved"));

        Directory.Delete(PrefsPath);
        SaveNow(prefs); // nothing changed since, yet the lost write is made again
        Assert.Equal(40, NewEngine().Prefs.GetInt("coins"));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Fact]
    public void SnapshotsWrittenBehind_LandNewestLast()
    {
        var prefs = NewEngine(behind: true).Prefs;
        for (int i = 1; i <= 200; i++)
        {
            prefs.SetInt("level", i);
            // No wait between saves, so new snapshots can be handed over while older ones are
            // still being written. An older one finishing late must not replace a newer one, or
            // the reload would show less than 200.
            prefs.Save();
        }
        prefs.WaitForWrites();
        Assert.Equal(200, NewEngine().Prefs.GetInt("level"));
    }
}
