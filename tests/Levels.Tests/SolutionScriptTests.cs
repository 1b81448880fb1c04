/*
 * Runs solution scripts through LevelRunner and checks both the outcome and the report. Shipped
 * scripts are found on disk and must pass; small scripts written to a temporary folder, or built
 * by replacing a loaded script's steps, show how failures are worded and when a run ends. The last
 * two classes cover a stopped game clock and a win that must leave the catalogue's progress alone.
 * Tests start a new LevelApp for each run, so no play state is carried from one to the next.
 */
using Borvex.LevelRunner;

namespace Levels.Tests;

/// <summary>Every shipped solution script, played through the app's level road, reaches its outcome.</summary>
public class SolutionScriptTests
{
    /// <summary>
    /// Paths are given relative to the root, which keeps test names short and free of the machine's
    /// folders; ReachesItsOutcome joins the root on again.
    /// </summary>
    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        foreach (var file in SolutionScripts.All(SolutionScripts.DefaultRoot))
            data.Add(Path.GetRelativePath(SolutionScripts.DefaultRoot, file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void ReachesItsOutcome(string script)
    {
        using var app = new LevelApp();
        var result = new LevelRunner(app.H.Engine).Run(SolutionScript.Load(Path.Combine(SolutionScripts.DefaultRoot, script)));
        Assert.True(result.Passed, result.Failure);
    }

    /// <summary>
    /// The theory above takes whatever files it finds, so a missing script would merely be one case
    /// fewer there. This names the one that other tests load.
    /// </summary>
    [Fact]
    public void TheTestLevelShipsItsWinningScript() =>
        Assert.True(File.Exists(SolutionScripts.PathOf(SolutionScripts.DefaultRoot, "test_three_targets")));
}

/// <summary>What a run reports when a script and its level disagree, on the three-target test level.</summary>
public class LevelRunnerTests : IDisposable
{
    /// <summary>
    /// A new GUID for each test instance keeps cases from seeing each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "borvex-scripts-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The steps that win the level: both taps, a hold long enough for the bulb, a wait, and an
    /// answer to the rating popup that stands before the win.
    /// </summary>
    private const string Solve = """
        { "do": "tap", "path": "Star" }, { "do": "tap", "path": "Coin" }, { "do": "hold", "path": "Bulb", "seconds": 1.1 },
        { "do": "wait", "seconds": 1.6 }, { "do": "answer", "popup": "RateGamePopup" }
        """;

    /// <summary>
    /// The two hold cases bracket the bulb's threshold: 1.1 seconds wins and 0.9 loses.
    /// "unanswered" stops before the rating popup is answered, so neither win nor loss is reached,
    /// while "idle" has no steps and loses when the countdown ends. "unknown" shows that a step
    /// name nobody knows is reported by the run, not thrown by Load.
    /// </summary>
    public static TheoryData<string, string, string, bool, string[]> Cases => new()
    {
        // name, steps, expected result and popup → passes, and what the failure names
        { "missing", """{ "do": "tap", "path": "Star" }, { "do": "tap", "path": "Lamp/Switch" }""", """{ "result": "win", "popup": "WinPopup" }""", false, ["missing.json", "step 2", "'Lamp/Switch'"] },
        { "missing_ui", """{ "do": "press", "path": "Canvas/NoButton" }""", """{ "result": "win", "popup": "WinPopup" }""", false, ["missing_ui.json", "step 1", "'Canvas/NoButton'"] },
        { "unknown", """{ "do": "juggle", "path": "Star" }""", """{ "result": "win", "popup": "WinPopup" }""", false, ["unknown.json", "step 1", "unknown step"] },
        { "wrong_outcome", Solve, """{ "result": "lose", "popup": "RevivePopup" }""", false, ["wrong_outcome.json", "reached win (WinPopup)"] },
        { "unanswered", """{ "do": "tap", "path": "Star" }, { "do": "tap", "path": "Coin" }, { "do": "hold", "path": "Bulb", "seconds": 1.1 }""", """{ "result": "win", "popup": "WinPopup" }""", false, ["unanswered.json", "no outcome"] },
        { "by_points", """{ "do": "tapPoint", "point": [-1.6, 1] }, { "do": "tapPoint", "point": [1.6, 1] }, { "do": "hold", "path": "Bulb", "seconds": 1.1 }, { "do": "wait", "seconds": 1.6 }, { "do": "answer", "popup": "RateGamePopup" }""", """{ "result": "win", "popup": "WinPopup" }""", true, [] },
        { "idle", "", """{ "result": "lose", "popup": "RevivePopup" }""", true, [] },
        { "short_hold", """{ "do": "tap", "path": "Star" }, { "do": "tap", "path": "Coin" }, { "do": "hold", "path": "Bulb", "seconds": 0.9 }""", """{ "result": "lose", "popup": "RevivePopup" }""", true, [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ARun(string name, string steps, string expect, bool passes, string[] failureNames)
    {
        Directory.CreateDirectory(_folder);
        string file = Path.Combine(_folder, name + ".json");
        File.WriteAllText(file, $$"""{ "level": "test_three_targets", "steps": [{{steps}}], "expect": {{expect}} }""");
        using var app = new LevelApp();
        double start = app.H.Engine.Time.GameTime;

        var result = new LevelRunner(app.H.Engine).Run(SolutionScript.Load(file));

        // Compared by hand rather than with Assert.Equal, so a mismatch prints the whole result.
        Assert.True(passes == result.Passed, result.ToString());
        // Passing cases list no parts and skip this loop. Where parts are listed, a null failure
        // text also fails the assertion.
        foreach (var part in failureNames) Assert.True(result.Failure?.Contains(part), result.ToString());
        // The limit is the 180-second countdown, the runner's own margin and 5 seconds of slack,
        // measured on the game clock.
        Assert.True(app.H.Engine.Time.GameTime - start < 180 + LevelRunner.MarginSeconds + 5, "a run ends by the countdown plus its margin");
    }

    [Fact]
    public void AWaitStepEndsAtTheOutcome_SoTheReportedTimeIsTheLevelsOwn()
    {
        // Replaces the shipped script's steps and expects the loss on the countdown, so the
        // returned time is how long the level lasts when nobody solves it.
        double Took(SolutionStep[] steps)
        {
            using var app = new LevelApp();
            var script = SolutionScript.Load(SolutionScripts.PathOf(SolutionScripts.DefaultRoot, "test_three_targets"));
            script.Steps = [.. steps];
            script.Expect = new ExpectedOutcome { Result = "lose", Popup = "RevivePopup" };
            var result = new LevelRunner(app.H.Engine).Run(script);
            Assert.True(result.Passed, result.ToString());
            return result.GameSeconds;
        }

        double idle = Took([]);
        // Run in full, these waits would take 1005 seconds. Ending with the idle run's time,
        // within 0.05, means the first is cut off at the outcome and the second adds nothing.
        double waited = Took([new SolutionStep { Do = "wait", Seconds = 1000f }, new SolutionStep { Do = "wait", Seconds = 5f }]);

        Assert.Equal(idle, waited, 0.05);
    }

    [Fact]
    public void APressedButton_IsTouchedOnItsRectangle_AndDoesWhatItsTapDoes()
    {
        Directory.CreateDirectory(_folder);
        string file = Path.Combine(_folder, "pause.json");
        // A win is expected but no step solves the level, so the run is bound to fail. What
        // matters is the state left behind: the pause popup is open, so the press reached the
        // button.
        File.WriteAllText(file, """{ "level": "test_three_targets", "steps": [{ "do": "press", "path": "UIGameplay/Top/Pause" }], "expect": { "result": "win" } }""");
        using var app = new LevelApp();

        var result = new LevelRunner(app.H.Engine).Run(SolutionScript.Load(file));

        Assert.False(result.Passed);
        Assert.True(Borvex.PauseGamePopup.Instance is { GameObject.ActiveInHierarchy: true }, result.ToString());
    }

    [Fact]
    public void AFileThatIsNotAScript_IsRefusedWithItsName()
    {
        Directory.CreateDirectory(_folder);
        string file = Path.Combine(_folder, "broken.json");
        // The JSON breaks off after a key. Assert.Throws wants the exact type, so a bare parser
        // exception would not do; the message must carry the file name.
        File.WriteAllText(file, "{ \"level\": ");
        var e = Assert.Throws<SolutionScriptException>(() => SolutionScript.Load(file));
        Assert.Contains("broken.json", e.Message);
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}

/// <summary>A run whose game clock stops (time scale 0, as under a full-screen ad) still ends, and says it reached nothing.</summary>
public class FrozenClockTests
{
    [Fact]
    public void ARunWhoseClockStops_EndsWithoutAnOutcome()
    {
        using var app = new LevelApp();
        var engine = app.H.Engine;
        var script = SolutionScript.Load(SolutionScripts.PathOf(SolutionScripts.DefaultRoot, "test_three_targets"));
        // A wait is measured in seconds that will stop passing, so the step cannot simply run out.
        script.Steps = [new SolutionStep { Do = "wait", Seconds = 1f }];
        // Holds off until the level is playing and the loading canvas is gone, so entering is not
        // frozen, then stops the clock and unsubscribes to act just once.
        void FreezeInPlay()
        {
            if (Borvex.GameplayController.Instance is not { isPlayingGame: true, currentLevel: not null } || Borvex.GameController.Instance is not { IsLoadingCanvas: false }) return;
            engine.Time.TimeScale = 0f;
            engine.FixedStepCompleted -= FreezeInPlay;
        }
        engine.FixedStepCompleted += FreezeInPlay;

        // With game time standing still, this call returns only if the run is also bounded by
        // something other than the game clock.
        var result = new LevelRunner(engine).Run(script, LevelRunner.OutsideRecord("test_three_targets"), Borvex.LevelMode.NORMAL);

        Assert.False(result.Passed);
        Assert.Contains("no outcome", result.Failure);
    }
}

/// <summary>A level played outside the catalogue, won: the catalogue's progress is as it was.</summary>
public class OutsideLevelTests
{
    [Fact]
    public void TheTestLevelsWin_UnlocksAndCompletesNoCatalogueLevel()
    {
        using var app = new LevelApp();
        var catalogue = Borvex.GameController.Instance!.LevelDataController;
        // A catalogue of two, so a win at show number 1 would have a level to unlock.
        catalogue.normalData = new Borvex.RuntimeLevelPack { levels = [new(1, "0") { levelKey = "sample_level" }, new(2, "1") { levelKey = "sample_level" }] };
        // Reads the live values at each call and joins them into one string, so a single
        // comparison covers the unlocked and selected levels and the first-completion state of
        // both. It is first called after the catalogue is replaced, so both snapshots describe the
        // same two levels.
        string Progress() => $"unlocked {Borvex.GameData.LevelUnlockedCurrent}, selected {Borvex.GameData.LevelSelectedCurrent}, first completions to come: " +
            string.Join(",", catalogue.Levels(Borvex.LevelMode.NORMAL).Select(r => Borvex.GameData.GetFirstCompleteLevel(r.ToRuntimeLevelData(Borvex.LevelMode.NORMAL), Borvex.LevelFirstCompleteType.Normal)));
        var before = Progress();

        var script = SolutionScript.Load(SolutionScripts.PathOf(SolutionScripts.DefaultRoot, "test_three_targets"));
        var result = new LevelRunner(app.H.Engine).Run(script, LevelRunner.OutsideRecord("test_three_targets"), Borvex.LevelMode.NORMAL);

        Assert.True(result.Passed, result.Failure);
        Assert.Equal(before, Progress());
    }
}
