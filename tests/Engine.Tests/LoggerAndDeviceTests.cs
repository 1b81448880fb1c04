/*
 * Runs engines with log sinks held in memory and on disk to see which messages get through, and
 * maps culture names to the language an engine reports. The logger has two separate filters,
 * Enabled and MinimumLevel, and the tests set one at a time to keep their effects apart. The
 * language comes from the engine options if given there, otherwise from the current UI culture.
 */
using System.Globalization;
using TestKit;

namespace Engine.Tests;

/// <summary>The logger's off switch, and the device language the engine reports.</summary>
public class LoggerAndDeviceTests
{
    [Fact]
    public void TheOffSwitch_SilencesOnlyInfoChatter_InEverySinkAndLogTxt()
    {
        string folder = Path.Combine(Path.GetTempPath(), "borvex-log-" + Guid.NewGuid().ToString("N"));
        var memory = new MemoryLogSink();
        try
        {
            // Disposing the engine at the end of this block comes before log.txt is read and its
            // folder deleted.
            using (var engine = new GameEngine(new EngineOptions { PersistentDataPath = folder, LogSinks = [memory] }))
            {
                engine.Log.Enabled = false;
                engine.Log.Info("chatter");
                engine.Log.Warning("a warning");
                engine.Log.Error("an error");
                engine.Scenes.Register("Home", (_, _) => { });
                engine.Scenes.LoadSceneNow("Home");
            }
            string file = File.ReadAllText(Path.Combine(folder, "log.txt"));
            var lines = memory.Entries.Select(e => (e.Level, e.Message)).ToList();
            // The scene message has level Info yet arrives with the switch off, so the switch acts
            // on calls to Info and not on the level.
            Assert.Equal([(LogLevel.Warning, "a warning"), (LogLevel.Error, "an error"), (LogLevel.Info, "Scene loaded: Home")], lines);
            Assert.Contains("WARN a warning", file);
            Assert.Contains("ERROR an error", file);
            Assert.Contains("INFO Scene loaded: Home", file);
            Assert.DoesNotContain("chatter", file);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void ANotice_StillFollowsTheMinimumLevel()
    {
        var memory = new MemoryLogSink();
        using var engine = new GameEngine(new EngineOptions { LogSinks = [memory] });
        // Enabled is left alone here, so the level by itself must drop the notice and the warning,
        // both below Error.
        engine.Log.MinimumLevel = LogLevel.Error;
        engine.Log.Notice("Scene loaded: Quiet");
        engine.Log.Warning("dropped");
        Assert.Empty(memory.Entries);
    }

    /// <summary>
    /// The region is ignored for French but decides the script for Chinese: zh-CN is simplified and
    /// zh-TW traditional, unless the name states the script as in zh-Hant-HK.
    /// </summary>
    [Theory]
    [InlineData("fr-FR", SystemLanguage.French)]
    [InlineData("fr-CA", SystemLanguage.French)]
    [InlineData("en-GB", SystemLanguage.English)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("vi-VN", SystemLanguage.Vietnamese)]
    [InlineData("pl-PL", SystemLanguage.Polish)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("hi-IN", SystemLanguage.Unknown)]
    [InlineData("sw-KE", SystemLanguage.English)]
    [InlineData("", SystemLanguage.English)]
    public void TheDeviceLanguage_IsTheCulturesLanguage_HindiAsUnknown_AnUnlistedOneAsEnglish(string culture, SystemLanguage expected) =>
        Assert.Equal(expected, DeviceLanguage.FromCulture(CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void TheDeviceLanguage_IsSetThroughTheOptions_ElseTheSystemsUiCulture()
    {
        using (var set = new GameEngine(new EngineOptions { SystemLanguage = SystemLanguage.Thai })) Assert.Equal(SystemLanguage.Thai, set.SystemLanguage);
        // The UI culture is ambient state that other code on this thread reads, so it is put back
        // even if the assertion fails.
        var previous = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("de-DE");
            using var engine = new GameEngine();
            Assert.Equal(SystemLanguage.German, engine.SystemLanguage);
        }
        finally { CultureInfo.CurrentUICulture = previous; }
    }
}
