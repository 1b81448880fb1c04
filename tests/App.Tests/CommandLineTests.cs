/*
 * Launches the built program with a command line through AppProcess, then compares its exit status
 * with ExitCodes and searches its console text and the files it left. Each test case has its own
 * temporary folder, made by the constructor and deleted by Dispose; DataDir below it is passed as
 * --data-dir, except where the choice of data folder is itself under test. Helpers such as
 * AnsweredStartUp and SavedCatalogue put files in DataDir and so have to be called before the
 * program starts. Tests that need offscreen graphics or a particular system skip themselves where
 * those are absent.
 */
using System.Runtime.InteropServices;
using System.Text.Json;
using Borvex.App;

namespace App.Tests;

/// <summary>The real program fed what users feed it: each failure ends in one clear line and its own exit status.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// The GUID keeps test cases and parallel runs out of each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "borvex-cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // An exception from Dispose would fail the test, so an I/O error while cleaning up, such
        // as a file still in use, is let go.
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The constructor does not create this folder: a test that puts something in it first creates
    /// it, and otherwise the program has to.
    /// </summary>
    private string DataDir => Path.Combine(_folder, "data");

    /// <summary>
    /// Makes a regular file to stand where a folder is expected; nothing can be created below such
    /// a path, whatever the user's permissions.
    /// </summary>
    private string AFile()
    {
        var file = Path.Combine(_folder, "a-file");
        File.WriteAllText(file, "not a folder");
        return file;
    }

    /// <summary>A fresh install's start-up asks nothing: no consent to ask, offline (a run without --autoplay waits for it).</summary>
    private void AnsweredStartUp()
    {
        // WriteAllText does not create folders, so this comes first.
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, "service_settings.json"), """{ "consentStatus": "not_required", "reachability": "offline" }""");
    }

    /// <summary>
    /// Trimming also drops a carriage return and any indentation, so tests can compare whole lines
    /// exactly; blank lines vanish and do not count in Assert.Single.
    /// </summary>
    private static string[] Lines(string output) => output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static void NoStackTrace(string output)
    {
        Assert.DoesNotContain("Unhandled exception", output);
        // .NET indents its stack frames before "at "; Lines has already trimmed that away, so a
        // plain prefix test finds them.
        Assert.DoesNotContain(Lines(output), l => l.StartsWith("at ", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void AScriptedRunsOwnDataFolder_IsMadeForThisUserAlone_UnderNoSharedParent()
    {
        Skip.If(OperatingSystem.IsWindows(), "POSIX modes");
        // Called inside the test process, not through the program, so the folder can be examined
        // while it is still there.
        string folder = Autoplay.FreshDataFolder();
        try
        {
            // GetTempPath ends in a separator and GetDirectoryName does not, as in "/tmp/" against
            // "/tmp", so one is trimmed before comparing. Equality means the folder sits directly
            // in the temporary folder.
            Assert.Equal(Path.TrimEndingDirectorySeparator(Path.GetTempPath()), Path.GetDirectoryName(folder));
            // The mode must equal 0700 exactly: a single bit for group or others, as in 0750,
            // fails.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        }
        finally { Directory.Delete(folder); }
    }

    [Theory]
    [InlineData("--screenshot")]
    [InlineData("--preview")]
    public void APictureGivenAFolder_SaysItIsAFolder(string option)
    {
        AnsweredStartUp();
        // The picture's target is _folder, which the constructor has already made, so the path
        // exists and is a folder. Both options have to end in the same status.
        var (status, output) = AppProcess.Run(["--level", "test_three_targets", "--headless", "--size", "108x192", "--seconds", "1", option, _folder, "--data-dir", DataDir]);
        Assert.True(status == ExitCodes.ScreenshotFailed, output);
        Assert.Contains($"{_folder} is a folder; give a file name", output);
    }

    [Fact]
    public void AFolderWhereTheServiceSettingsShouldBe_IsSaidSo()
    {
        // A folder takes the name of the settings file, so the file can be neither read nor
        // written.
        Directory.CreateDirectory(Path.Combine(DataDir, "service_settings.json"));
        var (status, output) = AppProcess.Run(["--list-levels", "--data-dir", DataDir]);
        // The trouble is reported but does not stop the listing, so the status stays Ok.
        Assert.True(status == ExitCodes.Ok, output);
        Assert.Contains($"Service settings: {Path.Combine(DataDir, "service_settings.json")} is a folder", output);
    }

    [Fact]
    public void ARelativeDataFolder_IsTakenFromTheCurrentFolder()
    {
        // The program starts in _folder with the bare name "data", so the right reading is
        // _folder/data, which is DataDir. Resolved against any other folder, prefs.json would not
        // turn up there.
        var (status, output) = AppProcess.Run(["--level", "test_three_targets", "--autoplay", "--headless", "--data-dir", "data"], workingDirectory: _folder);

        Assert.True(status == 0, output);
        Assert.True(File.Exists(Path.Combine(DataDir, "prefs.json")), output);
    }

    /// <summary>
    /// Each row gives the expected reason first and then the arguments. 1e9 is a valid number and
    /// still refused, so --seconds has an upper bound; 540x8193 shows that one side too large is
    /// enough; "normal" shows that mode names are case-sensitive. The rows for level 999 stop
    /// before the last show number, so the pack can grow without breaking them.
    /// </summary>
    [Theory]
    [InlineData("--seconds needs a number", "--seconds", "NaN")]
    [InlineData("--seconds needs a number", "--seconds", "Infinity")]
    [InlineData("--seconds needs a number", "--seconds", "-Infinity")]
    [InlineData("--seconds needs a number", "--seconds", "1e9")]
    [InlineData("--scene needs a scene name", "--headless", "--scene")]
    [InlineData("--scene needs a scene name", "--scene", "--headless")]
    [InlineData("--screenshot needs a file name", "--screenshot")]
    [InlineData("--screenshot needs a file name", "--screenshot", "--headless")]
    [InlineData("beyond what the graphics can draw", "--size", "100000x100000")]
    [InlineData("beyond what the graphics can draw", "--size", "540x8193")]
    [InlineData("--data-dir needs a folder", "--data-dir", "")]
    [InlineData("--seconds does not bound --autoplay", "--level", "test_three_targets", "--autoplay", "--seconds", "5")]
    [InlineData("No scene named 'Nowhere'", "--headless", "--scene", "Nowhere")]
    [InlineData("No level bundle with the content key 'no_such_level'", "--headless", "--level", "no_such_level", "--autoplay")]
    [InlineData("No solution script 'nope'", "--headless", "--level", "test_three_targets", "--autoplay", "--script", "nope")]
    [InlineData("No level bundle with the content key 'no_such_level'", "--headless", "--level", "no_such_level")]
    [InlineData("--play 999: no such level; the NORMAL pack's show numbers run from 1 to ", "--headless", "--play", "999")]
    [InlineData("--play 999: no such level; the NORMAL pack's show numbers run from 1 to ", "--play", "999", "--autoplay")]
    [InlineData("--play 1: the HALLOWEEN pack has no levels", "--headless", "--play", "1", "--mode", "HALLOWEEN")]
    [InlineData("--play needs a level's show number", "--play", "0")]
    [InlineData("--mode needs one of NORMAL, MID_AUTUMN, BRAIN_CHALLENGE, HALLOWEEN", "--play", "1", "--mode", "normal")]
    [InlineData("give one of them", "--play", "1", "--level", "test_three_targets")]
    [InlineData("it needs --play", "--mode", "NORMAL")]
    public void ARefusedOption_EndsWithItsReasonAndStatus2(string reason, params string[] args)
    {
        // Some rows have no --autoplay and would otherwise wait at the consent dialog.
        AnsweredStartUp();
        // The data folder goes last, so a row ending in a bare option also tests what follows it:
        // "--headless --scene" becomes "--headless --scene --data-dir ...", and --data-dir must
        // not be taken for the scene's name.
        var (status, output) = AppProcess.Run([.. args, "--data-dir", DataDir]);
        // Compared through Assert.True so that a failure shows the program's whole output, which a
        // plain Assert.Equal on the status would not.
        Assert.True(status == ExitCodes.BadOptions, output);
        Assert.Contains(reason, output);
        NoStackTrace(output);
    }

    [Fact]
    public void TheTestLevel_WonByItsScript_PrintsTheOutcomeAndExits0()
    {
        var (status, output) = AppProcess.Run(["--level", "test_three_targets", "--autoplay", "--headless", "--data-dir", DataDir]);
        Assert.True(status == ExitCodes.Ok, output);
        // No --script is given, so this also pins win.json as the script played by default. The
        // text stops before the duration, which varies from run to run.
        Assert.Contains("test_three_targets/win.json: win (WinPopup) in ", output);
    }

    [Fact]
    public void AStoryboard_HasAPicturePerScriptStep_AndOneAtTheEnd()
    {
        var board = Path.Combine(DataDir, "board");
        // An earlier, longer storyboard in the same folder: its pictures go, other files stay.
        Directory.CreateDirectory(board);
        // Number 09 lies beyond the six pictures this run makes, so nothing overwrites it and it
        // can disappear only by being deleted.
        File.WriteAllBytes(Path.Combine(board, "09-drag.png"), [1]);
        // This name does come up again, so the old one-byte file has to be replaced.
        File.WriteAllBytes(Path.Combine(board, "01-tap.png"), [1]);
        File.WriteAllText(Path.Combine(board, "notes.md"), "mine");
        var (status, output) = AppProcess.Run(["--level", "test_three_targets", "--autoplay", "--headless", "--storyboard", board, "--data-dir", DataDir]);
        Assert.True(status == ExitCodes.Ok, output);
        // Five script steps give 01 to 05 and the closing picture is 06. GetFiles promises no
        // order, so the names are sorted; ordinal order puts digits before letters and notes.md
        // last.
        Assert.Equal(["01-tap.png", "02-tap.png", "03-hold.png", "04-wait.png", "05-answer.png", "06-end.png", "notes.md"],
            Directory.GetFiles(board).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // Each picture is the screen after its step: the level changes from one to the next.
        Assert.NotEqual(File.ReadAllBytes(Path.Combine(board, "01-tap.png")), File.ReadAllBytes(Path.Combine(board, "03-hold.png")));
    }

    [Fact]
    public void AWideWindow_HoldsThePhoneAt916InItsMiddle_AndTheScreenshotIsTheWholeWindow()
    {
        string shot = Path.Combine(DataDir, "wide.png");
        var (status, output) = AppProcess.Run(["--headless", "--size", "1280x720", "--scene", "GameplayScene", "--seconds", "0.2", "--screenshot", shot, "--data-dir", DataDir]);
        Assert.True(status == ExitCodes.Ok, output);
        // The phone is 9:16 at full height: 720 * 9 / 16 = 405. Centred in 1280 it covers x from
        // about 437 to 842.
        Assert.Contains("405x720 in a 1280x720 window", output);
        // Asking for RGBA makes four bytes per pixel whatever the PNG stores, which the index
        // below relies on: pixel (60, 360) starts at byte (360 * 1280 + 60) * 4 = 1843440.
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shot), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        (byte R, byte G, byte B) At(int x, int y) => (image.Data[(y * 1280 + x) * 4], image.Data[(y * 1280 + x) * 4 + 1], image.Data[(y * 1280 + x) * 4 + 2]);
        // Beside the phone the violet backdrop; on it the scene's sky-blue stage.
        foreach (var side in new[] { At(60, 360), At(1220, 360) })
            Assert.True(side.B > side.G + 40 && side.R > side.G + 20, $"the backdrop is {side}");
        // The window's centre, which falls inside the phone.
        var stage = At(640, 360);
        Assert.True(stage.G > 180 && stage.B > 200, $"the stage is {stage}");
    }

    [Fact]
    public void APreview_IsTheLevelsStartFrameAtTheAskedSize()
    {
        var file = Path.Combine(DataDir, "preview_test");
        // Neither --seconds nor --autoplay is given, so the run has to end by itself once the
        // picture is taken. The file name has no extension either, and the content must still
        // decode as an image.
        var (status, output) = AppProcess.Run(["--level", "test_three_targets", "--headless", "--size", "108x192", "--preview", file, "--data-dir", DataDir]);
        Assert.True(status == ExitCodes.Ok, output);
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(file), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((108, 192), (image.Width, image.Height));
        // Chunk(4) splits the data into pixels, and alpha is left out of the comparison. A blank
        // frame has one colour, so more than two are demanded.
        Assert.True(image.Data.Chunk(4).Select(p => (p[0], p[1], p[2])).Distinct().Count() > 2, "the level's pictures are on it, not only the background");
    }

    [SkippableFact]
    public void TheTestLevelAutoplayedWithAScreenshot_SavesTheFrameItEndedOn_AndExits0()
    {
        string shot = Path.Combine(_folder, "shots", "win.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        var (status, output) = AppProcess.Run(["--level", "test_three_targets", "--autoplay", "--headless", "--screenshot", shot, "--data-dir", DataDir]);
        // This has to come before the status check, or a machine without offscreen graphics would
        // report a failure and not a skip.
        Skip.If(status == ExitCodes.NoGraphics, "offscreen graphics are not available here: " + output);
        Assert.True(status == ExitCodes.Ok, output);
        Assert.Contains("test_three_targets/win.json: win (WinPopup) in ", output);
        Assert.True(File.Exists(shot) && new FileInfo(shot).Length > 0, output);
    }

    [Theory]
    [InlineData("--play", "1")]
    [InlineData("--level", "test_three_targets")]
    public void ALevelChosenWithoutAutoplay_IsPlayedAfterStartUp(params string[] args)
    {
        // Without --autoplay the run goes through the normal start-up, where an unanswered consent
        // question would hold it before the home scene.
        AnsweredStartUp();
        var (status, output) = AppProcess.Run([.. args, "--headless", "--seconds", "12", "--data-dir", DataDir]);
        Assert.True(status == ExitCodes.Ok, output);
        var home = output.IndexOf("Scene loaded: HomeScene", StringComparison.Ordinal);
        // The search for the gameplay scene starts at the home scene's position, so a gameplay
        // scene loaded earlier does not count. The check for home >= 0 comes first because IndexOf
        // throws on a negative start.
        Assert.True(home >= 0 && output.IndexOf("Scene loaded: GameplayScene", home, StringComparison.Ordinal) > home, output);
    }

    [Fact]
    public void TheShippedCatalogue_IsListedWithEachControllerType_AndExits0()
    {
        var (status, output) = AppProcess.Run(["--list-levels", "--data-dir", DataDir]);
        Assert.True(status == ExitCodes.Ok, output);
        // A line reads pack, show number, id, level key, then the controllers: here show number 1,
        // id 2 and key Level_3. Lines returns a collection, so Contains demands the whole line,
        // not a fragment.
        Assert.Contains("NORMAL 1 2 Level_3 Level_3", Lines(output));
        Assert.Contains("BRAIN_CHALLENGE 1 brain_1 Brain_Sort_1 Sort_01:LevelSort Sort_02:LevelSort", Lines(output));
    }

    [Fact]
    public void ABrainLevelWithoutItsSteps_IsListedWithTheReason_AndExits1()
    {
        // The normal pack is cut to one loadable level, so the failing status can be put down to
        // the brain pack.
        SavedCatalogue("""{"ShowId":1,"Id":"0","levelKey":"test_three_targets"}""",
            """{"ShowId":1,"Id":"brain_1","levelKey":"Brain_Sort_1"},{"ShowId":2,"Id":"brain_2","levelKey":"Brain_Sort_2"},{"ShowId":3,"Id":"brain_3","levelKey":"Brain_Sort_3"}""");
        var (status, output) = AppProcess.Run(["--list-levels", "--data-dir", DataDir]);
        Assert.True(status == ExitCodes.RunFailed, output);
        // A level with its steps is still listed in full beside one without; the bad entry changes
        // the exit status but does not cut the list short.
        Assert.Contains("BRAIN_CHALLENGE 2 brain_2 Brain_Sort_2 Sort_03:LevelSort Sort_04:LevelSort", Lines(output));
        Assert.Contains("BRAIN_CHALLENGE 3 brain_3 Brain_Sort_3 (no steps in Managers/LevelManager)", Lines(output));
        NoStackTrace(output);
    }

    /// <summary>
    /// The show number picks the level within the BRAIN_CHALLENGE pack, so 2 leads to Brain_Sort_2.
    /// The timeout row ends in a loss and still exits with Ok: the status tells that the script ran
    /// to its outcome, not that the level was won.
    /// </summary>
    [Theory]
    [InlineData("1", "win", "Brain_Sort_1/win.json: win (WinPopup) in ")]
    [InlineData("2", "win", "Brain_Sort_2/win.json: win (WinPopup) in ")]
    [InlineData("1", "timeout", "Brain_Sort_1/timeout.json: lose (RevivePopup) in ")]
    public void ABrainLevel_IsPlayedByItsScript_ThroughTheStepsShippedWithTheApp(string show, string script, string outcome)
    {
        var (status, output) = AppProcess.Run(["--play", show, "--mode", "BRAIN_CHALLENGE", "--autoplay", "--script", script, "--headless", "--data-dir", DataDir]);
        Assert.True(status == ExitCodes.Ok, output);
        Assert.Contains(outcome, output);
    }

    [Fact]
    public void AHeadlessRunThatMeetsTheConsentDialog_SaysHowToAnswerOrSkipIt()
    {
        // AnsweredStartUp is left out on purpose: the data folder is new, so the consent question
        // is still open when the run begins.
        var (status, output) = AppProcess.Run(["--play", "1", "--headless", "--seconds", "4", "--data-dir", DataDir]);

        Assert.True(status == ExitCodes.Ok, output);
        // The message has to appear exactly once, not once per frame. EndsWith leaves room for a
        // log prefix before it.
        Assert.Single(Lines(output), l => l.EndsWith(GameLauncher.HeadlessConsentMessage, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--list-levels")]
    [InlineData("--play", "1", "--autoplay")]
    public void ACatalogueThatCannotBeLoaded_IsSaidSo_WithItsOwnStatus(params string[] args)
    {
        // A folder where the shipped normal pack unpacks: the pack cannot be written, so the catalogue cannot load.
        Directory.CreateDirectory(Path.Combine(DataDir, "Static", "level_pack_normal"));
        // Listing and autoplay reach the catalogue by different options, and both have to end with
        // the same status and message.
        var (status, output) = AppProcess.Run([.. args, "--headless", "--data-dir", DataDir]);

        Assert.True(status == ExitCodes.NoCatalogue, output);
        Assert.Contains("The level catalogue could not be loaded: the pack file 'level_pack_normal' could not be read", output);
        NoStackTrace(output);
    }

    /// <summary>A saved catalogue configuration whose normal pack is a test pack of these level records (the others stay shipped).</summary>
    private void SavedCatalogue(string normalLevels, string? brainLevels = null)
    {
        Directory.CreateDirectory(Path.Combine(DataDir, "Static"));
        // With two dollar signs single braces are literal and double ones insert a value, so the
        // records land inside {"levels":[...]}.
        File.WriteAllText(Path.Combine(DataDir, "Static", "test_pack_normal"), $$"""{"levels":[{{normalLevels}}]}""");
        if (brainLevels != null) File.WriteAllText(Path.Combine(DataDir, "Static", "test_pack_brain"), $$"""{"levels":[{{brainLevels}}]}""");
        // The keys name files in the Static folder. Without brain records the shipped brain pack's
        // key is kept, so that pack loads as usual.
        var config = JsonSerializer.Serialize(new
        {
            normalKey = "test_pack_normal", midAutumnKey = "level_pack_mid_autumn",
            brainChallengeKey = brainLevels != null ? "test_pack_brain" : "level_pack_brain_challenge", halloweenKey = "level_pack_halloween",
        });
        var holder = JsonSerializer.Serialize(new { version = 1, config });
        // The preference is JSON inside JSON: the holder is serialised to text first and then
        // stored as the value of a property called "string". Nesting the object directly would
        // give a different shape. This replaces any prefs.json already there.
        File.WriteAllText(Path.Combine(DataDir, "prefs.json"), JsonSerializer.Serialize(new Dictionary<string, object> { ["QVLocalConfig"] = new { @string = holder } }));
    }

    [Fact]
    public void ACatalogueLevel_PlayedByShowNumberAndMode_IsWonByItsScript()
    {
        // The wanted level has show number 2 but id 1, and another level comes first, so mixing up
        // show number, id or list position would pick the wrong one or none.
        SavedCatalogue("""{"ShowId":1,"Id":"0","levelKey":"sample_level"},{"ShowId":2,"Id":"1","levelKey":"test_three_targets"}""");
        var (status, output) = AppProcess.Run(["--play", "2", "--mode", "NORMAL", "--autoplay", "--data-dir", DataDir]);
        Assert.True(status == ExitCodes.Ok, output);
        Assert.Contains("test_three_targets/win.json: win (WinPopup) in ", output);
    }

    [Fact]
    public void ACatalogueLevelWithoutItsBundle_IsSaidSoByAutoplay_NotTakenForAMissingScript()
    {
        SavedCatalogue("""{"ShowId":1,"Id":"0","levelKey":"test_three_targets"},{"ShowId":2,"Id":"1","levelKey":"no_such_bundle"}""");
        // No --mode is passed, yet the message expected below names NORMAL, which makes that the
        // default pack.
        var (status, output) = AppProcess.Run(["--play", "2", "--autoplay", "--data-dir", DataDir]);
        Assert.True(status == ExitCodes.RunFailed, output);
        Assert.Contains("--play 2: the NORMAL level's bundle 'no_such_bundle' is missing from the content cache", output);
        // A level without a bundle has no script to find either, so the bundle has to be checked
        // first for the true cause to be reported.
        Assert.DoesNotContain("No solution script", output);
    }

    [Fact]
    public void ACatalogueLevelWithoutItsBundle_IsListedWithTheReason_AndExits1()
    {
        SavedCatalogue("""{"ShowId":1,"Id":"0","levelKey":"test_three_targets"},{"ShowId":2,"Id":"1","levelKey":"no_such_bundle"}""");
        var (status, output) = AppProcess.Run(["--list-levels", "--data-dir", DataDir]);
        Assert.True(status == ExitCodes.RunFailed, output);
        var lines = Lines(output);
        Assert.Contains("NORMAL 1 0 test_three_targets TargetsClearedLevel", lines);
        // The reason takes the place of the controller type, so the line keeps its leading
        // columns. One such level is enough to make the whole listing exit with RunFailed.
        Assert.Contains("NORMAL 2 1 no_such_bundle (bundle missing)", lines);
        NoStackTrace(output);
    }

    /// <summary>
    /// The ways a data folder can be unusable; the switch in the test below turns each into
    /// arguments, an environment and the path the message must mention.
    /// </summary>
    public enum Folder { AFile, UnderAFile, NotWritable, DefaultUnderAFileHome }

    [SkippableTheory]
    [InlineData(Folder.AFile, "is a file, not a folder")]
    [InlineData(Folder.UnderAFile, "cannot be created")]
    [InlineData(Folder.NotWritable, "is not writable")]
    [InlineData(Folder.DefaultUnderAFileHome, "The default data folder")]
    public void AnUnusableDataFolder_IsOneLineNamingIt_AndStatus3(Folder kind, string says)
    {
        // The tests may run as root, whom permissions don't stop: /proc/self is a folder no one can add files to.
        Skip.If(kind == Folder.NotWritable && !OperatingSystem.IsLinux(), "needs Linux's /proc");
        string file = AFile();
        (string Folder, string[] Args, Dictionary<string, string?>? Environment) run = kind switch
        {
            Folder.AFile => (file, ["--data-dir", file], null),
            Folder.UnderAFile => (Path.Combine(file, "data"), ["--data-dir", Path.Combine(file, "data")], null),
            Folder.NotWritable => ("/proc/self", ["--data-dir", "/proc/self"], null),
            _ => (file, [], new Dictionary<string, string?> { ["HOME"] = file, ["XDG_DATA_HOME"] = null }),
        };
        var (folder, args, environment) = run;
        var (status, output) = AppProcess.Run([.. args, "--headless", "--seconds", "0.1"], environment);
        Assert.True(status == ExitCodes.DataFolder, output);
        // The whole output must be this one line, so a stack trace or a second message fails the
        // test as well.
        var line = Assert.Single(Lines(output));
        Assert.Contains(says, line);
        Assert.Contains(folder, line);
        // The line also has to name the option that lets the user choose another folder, even when
        // the default was the one that failed.
        Assert.Contains("--data-dir", line);
    }

    [Fact]
    public void AnUnwritableLogFile_WarnsAndTheGameRunsOnTheConsoleLog()
    {
        Directory.CreateDirectory(Path.Combine(DataDir, "log.txt")); // a folder where the file should be
        var (status, output) = AppProcess.Run(["--headless", "--seconds", "0.2", "--data-dir", DataDir]);
        // An unusable log file is only a warning, unlike an unusable data folder, which ends the
        // run.
        Assert.True(status == ExitCodes.Ok, output);
        Assert.Contains($"WARN The log file {Path.Combine(DataDir, "log.txt")} cannot be written", output);
        Assert.Contains("logging to the console only", output);
        Assert.Contains("Ran ", output);
        NoStackTrace(output);
    }

    [SkippableFact]
    public void NoDisplayAndNoHeadless_SaysSoAtOnce_AndNamesHeadless()
    {
        Skip.If(OperatingSystem.IsWindows() || OperatingSystem.IsMacOS(), "a desktop always has a display");
        var started = DateTime.UtcNow;
        // Removing the variables makes a desktop look like a machine without a display.
        // SDL_VIDEODRIVER goes too, since it could select a video driver that needs none.
        var (status, output) = AppProcess.Run(["--data-dir", DataDir],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null });
        Assert.True(status == ExitCodes.NoGraphics, output);
        // The limit includes starting the process, so it is generous; it is there to catch a
        // program that hangs or keeps retrying.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(20), "it took too long to tell");
        var line = Assert.Single(Lines(output));
        Assert.Contains("No display was found", line);
        Assert.Contains("--headless", line);
    }

    [SkippableFact]
    public void AScreenshotThatCannotBeWritten_SaysWhere_AndIsNotAGraphicsFailure()
    {
        // The parent of shot.png is a regular file, so the folder for it cannot be created.
        string shot = Path.Combine(AFile(), "shot.png");
        var (status, output) = AppProcess.Run(["--headless", "--seconds", "0.1", "--screenshot", shot, "--data-dir", DataDir]);
        Skip.If(status == ExitCodes.NoGraphics, "offscreen graphics are not available here: " + output);
        Assert.True(status == ExitCodes.ScreenshotFailed, output);
        // One failure has to give one error line: a second one mentioning the screenshot fails the
        // test.
        var error = Assert.Single(Lines(output), l => l.Contains("ERROR") && l.Contains("screenshot"));
        Assert.Contains($"The screenshot could not be written to {shot}", error);
        Assert.DoesNotContain("Could not start the graphics", output);
        NoStackTrace(output);
    }

    [SkippableTheory]
    [InlineData(PosixSignal.SIGTERM)]
    [InlineData(PosixSignal.SIGINT)]
    public void ASignal_QuitsAfterTheFrame_AndTheChangedPreferenceIsThereNextStart(PosixSignal signal)
    {
        Skip.If(OperatingSystem.IsWindows(), "no POSIX signals");
        // Declared outside the using block because the second run is compared with it. The block
        // ends before that run starts, so two programs never share the data folder.
        float first;
        using (var app = AppProcess.Start(["--headless", "--scene", "Demo", "--data-dir", DataDir]))
        {
            app.WaitFor("Scene loaded: Demo");
            // Gives the demo time to play, so that the total it saves is above zero.
            Thread.Sleep(300);
            app.Signal(signal);
            int status = app.WaitForExit();
            Assert.True(status == ExitCodes.Ok, app.Output);
            Assert.Contains($"{signal} received", app.Output);
            first = PlayedSeconds(app.Output); // the demo's behaviour heard the quit
            Assert.True(first > 0, app.Output);
        }

        var (again, output) = AppProcess.Run(["--headless", "--scene", "Demo", "--seconds", "0.5", "--data-dir", DataDir]);
        Assert.True(again == ExitCodes.Ok, output);
        // The total must grow by the second run's half second, give or take 0.05. If the first run
        // played 0.3 s, the second has to report about 0.8; had the preference been lost it would
        // report 0.5, a difference of 0.2, and fail.
        Assert.InRange(PlayedSeconds(output) - first, 0.45f, 0.55f);
    }

    [SkippableFact]
    public void ASignalDuringAStoryboardRun_StopsTheRun()
    {
        Skip.If(OperatingSystem.IsWindows(), "no POSIX signals");
        string board = Path.Combine(_folder, "board");
        // The countdown's whole length: without the signal this run would take minutes.
        using var app = AppProcess.Start(["--level", "test_three_targets", "--autoplay", "--script", "timeout", "--headless", "--storyboard", board, "--data-dir", DataDir]);
        // Waiting for the gameplay scene makes the signal arrive during the scripted run and not
        // during start-up.
        app.WaitFor("Scene loaded: GameplayScene");
        app.Signal(PosixSignal.SIGTERM);
        int status = app.WaitForExit(30);
        // The same signal that ends the demo with Ok ends a scripted run with RunFailed, because
        // the script has not reached its outcome.
        Assert.True(status == ExitCodes.RunFailed, app.Output);
        Assert.Contains("the run was stopped before its outcome", app.Output);
    }

    private static float PlayedSeconds(string output)
    {
        var match = System.Text.RegularExpressions.Regex.Match(output, @"Demo played for ([0-9.]+) s in all");
        Assert.True(match.Success, output);
        // The program prints a point as decimal separator, so the number is parsed with the
        // invariant culture; a locale that uses a comma would misread it.
        return float.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }
}
