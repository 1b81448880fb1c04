using TestKit;

namespace Engine.Tests;

public class PreferencesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "borvex-tests", Guid.NewGuid().ToString("N"));

    public PreferencesTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private GameEngine NewEngine(MemoryLogSink? log = null)
    {
        return new GameEngine(new EngineOptions { PersistentDataPath = _folder, LogToFile = false, LogSinks = log == null ? [] : [log] });
    }

    private string PrefsPath => Path.Combine(_folder, Preferences.FileName);

    [Fact]
    public void ValuesSurviveARestart_ByTypeAndKey()
    {
        var first = NewEngine();
        first.Prefs.SetInt("coins", 250);
        first.Prefs.SetFloat("volume", 0.35f);
        first.Prefs.SetString("lang", "vi");
        first.Prefs.SetString("gone", "x");
        first.Prefs.DeleteKey("gone");
        first.Prefs.Save();

        var second = NewEngine();
        Assert.Equal(250, second.Prefs.GetInt("coins"));
        Assert.Equal(0.35f, second.Prefs.GetFloat("volume"));
        Assert.Equal("vi", second.Prefs.GetString("lang"));
        Assert.False(second.Prefs.HasKey("gone"));
        Assert.Equal(7, second.Prefs.GetInt("lang", 7)); // a key of another type reads as its default
    }

    [Fact]
    public void UnsavedValuesAreLost_WhileQuitSavesThem()
    {
        var crashed = NewEngine();
        crashed.Prefs.SetInt("a", 1);
        Assert.False(NewEngine().Prefs.HasKey("a"));

        var quitting = NewEngine();
        quitting.Prefs.SetInt("a", 2);
        quitting.Quit();
        Assert.Equal(2, NewEngine().Prefs.GetInt("a"));
    }

    [Theory]
    [InlineData("focus")]
    [InlineData("pause")]
    public void LosingFocusOrPausing_SavesWhatWasWritten(string how)
    {
        var backgrounded = NewEngine();
        backgrounded.Prefs.SetInt("a", 3);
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
    public void DamagedFile_IsLoggedAndSetAside_AndTheGameStartsEmpty(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var log = new MemoryLogSink();
        var engine = NewEngine(log);

        Assert.False(engine.Prefs.HasKey("level"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("damaged"));
        var aside = Directory.GetFiles(_folder, Preferences.FileName + ".damaged-*");
        Assert.Equal(content, File.ReadAllText(Assert.Single(aside)));
        engine.Prefs.SetInt("level", 1);
        engine.Prefs.Save();
        Assert.Equal(1, NewEngine().Prefs.GetInt("level"));
    }
}
