/*
 * Plants something unusable, or leftovers of a killed run, in the data folder and then starts the
 * whole game over it. In the first two tests the harness already exists but the game has not
 * booted, so the planting has to come before Boot; RunFor then carries the run on to the home
 * scene. The third test makes its own folder and its own AppBoot, so that its files are on disk
 * before the harness is built. Results are read from the active scene, the disk and the captured
 * log lines.
 */
using Borvex;
using Engine;

namespace Game.Tests.Shell;

/// <summary>Start-up over a data folder where a file the game keeps is something it cannot use: the game reaches
/// its home with one line naming the file, and leaves what stands there as it is.</summary>
public class BadDataFolderTests : IDisposable
{
    private readonly AppBoot _app = new();

    public void Dispose() => _app.Dispose();

    private string DataPath => _app.H.DataPath!;

    [Theory]
    [InlineData("DailyQuest.txt")]
    [InlineData("BrainChallengeReward.txt")]
    [InlineData("EncryptData.txt")]
    public void AFolderWhereASaveFileShouldBe_IsNamedOnce_AndHomeIsReached(string fileName)
    {
        // A folder under the save file's own name cannot be opened as a file, and the file inside
        // keeps a non-recursive delete from removing it.
        string folder = Path.Combine(DataPath, fileName);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "keep.me"), "the player's");

        _app.Boot();
        _app.H.RunFor(12f);

        Assert.True(_app.IsActive(SceneName.HOME_SCENE), "home is reached");
        Assert.True(File.Exists(Path.Combine(folder, "keep.me")), "what stands there is kept");
        // Assert.Single fails on two matches as well as on none, so the report may not be
        // repeated.
        Assert.Single(_app.H.LogLines(LogLevel.Error), l => l.Contains(fileName) && l.Contains("folder"));
        // Frames of a .NET stack trace start this way, so no exception dump may reach the error
        // log.
        Assert.DoesNotContain(_app.H.LogLines(LogLevel.Error), l => l.Contains("   at "));
    }

    [Fact]
    public void AFileWhereTheContentCacheShouldBe_IsNamedOnce_AndTheGamePlaysOnTheDefaultPack()
    {
        string cache = Path.Combine(DataPath, "Static");
        File.WriteAllText(cache, "not a folder");

        _app.Boot();
        _app.H.RunFor(12f);

        Assert.True(_app.IsActive(SceneName.HOME_SCENE), "home is reached");
        Assert.True(_app.Root.LevelDataController.GetMaxLevel(LevelMode.NORMAL) > 0, "the catalogue came from the default pack");
        Assert.Equal("not a folder", File.ReadAllText(cache));
        Assert.Single(_app.H.LogLines(LogLevel.Error), l => l.Contains(cache) && l.Contains("cannot be used"));
        // Read before Quit, while the controller still names the folder that this session uses in
        // place of the blocked one.
        string temporary = StaticResource.StaticController.StaticHomePath;
        _app.H.Engine.Quit();
        _app.H.RunFor(0.1f);
        Assert.False(Directory.Exists(temporary), "the session's own cache is deleted when it ends");
    }

    [Fact]
    public void TemporariesLeftByAKill_AreRemovedAtTheNextStart_AndNothingElse()
    {
        string data = Path.Combine(Path.GetTempPath(), "borvex-leftovers-" + Guid.NewGuid().ToString("N"));
        string cache = Path.Combine(data, "Static");
        Directory.CreateDirectory(cache);
        string[] leftovers =
        [
            Path.Combine(data, $"prefs.json.{Guid.NewGuid():N}.tmp"),
            Path.Combine(data, "notifications.json.tmp"),
            Path.Combine(cache, $"Level_3.{Guid.NewGuid():N}.part"),
        ];
        foreach (var file in leftovers) File.WriteAllText(file, "cut off");
        // The last extension is neither .tmp nor .part, so a clean-up with too wide a pattern
        // would take this file too.
        string kept = Path.Combine(cache, "notes.txt.keep");
        File.WriteAllText(kept, "not a temporary");
        try
        {
            using (var app = new AppBoot(dataPath: data))
            {
                app.Boot();
                app.H.RunFor(1f);
            }
            Assert.All(leftovers, file => Assert.False(File.Exists(file), file));
            Assert.True(File.Exists(kept));
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
