using System.Diagnostics;
using Borvex;
using Borvex.LevelRunner;

namespace Bench;

/// <summary>
/// What the catalogue's level tests cost per level, played as the tests play them (each run in an app started afresh
/// to its home): the run of a level left untouched to its countdown's end and every solution script it ships. Prints
/// each level's real seconds and frames, then the mean per level and the serial time at <c>projectTo</c> levels, so the
/// suite's growth per level can be read off and the number of test processes budgeted.
/// </summary>
public static class LevelRuns
{
    /// <summary>Levels.Tests' processes side by side (its TestShards).</summary>
    private const int LevelTestProcesses = 6;

    public static void Quick(int projectTo = 200)
    {
        var levels = new List<(LevelMode Mode, string Key)>();
        using (var app = new HeadlessApp("levelruns"))
            foreach (var mode in Enum.GetValues<LevelMode>())
                foreach (var record in GameController.Instance!.LevelDataController.Levels(mode))
                    levels.Add((mode, record.levelKey));

        double boots = 0, untouched = 0, scripts = 0;
        long frames = 0;
        int runs = 0;
        foreach (var (mode, key) in levels)
        {
            // As the catalogue's test plays it: a level that plays on by itself says in its idle script where it stops.
            string idleFile = Path.Combine(SolutionScripts.DefaultRoot, key, "lose-idle.json");
            var expect = File.Exists(idleFile) ? SolutionScript.Load(idleFile).Expect : new ExpectedOutcome { Result = "lose", Popup = nameof(RevivePopup) };
            var idle = Run(new SolutionScript { Level = key, File = $"untouched {key}", Expect = expect }, ref boots, tutorialsSeen: true);
            double own = 0;
            long ownFrames = 0;
            var files = Directory.Exists(Path.Combine(SolutionScripts.DefaultRoot, key))
                ? Directory.EnumerateFiles(Path.Combine(SolutionScripts.DefaultRoot, key), "*.json").Order(StringComparer.Ordinal).ToArray()
                : [];
            foreach (var file in files)
            {
                var run = Run(SolutionScript.Load(file), ref boots, tutorialsSeen: false);
                own += run.Seconds;
                ownFrames += run.Frames;
            }
            untouched += idle.Seconds;
            scripts += own;
            frames += idle.Frames + ownFrames;
            runs += 1 + files.Length;
            Console.WriteLine($"{mode} {key}: untouched {idle.Seconds:0.00} s ({idle.Frames} frames, {1e6 * idle.Seconds / Math.Max(1, idle.Frames):0} us a frame), " +
                              $"{files.Length} scripts {own:0.00} s ({ownFrames} frames)");
        }
        int n = Math.Max(1, levels.Count);
        double perLevel = (boots + untouched + scripts) / n;
        Console.WriteLine($"{levels.Count} levels, {runs} runs, {frames} frames: starts to the home {boots:0.0} s, untouched runs {untouched:0.0} s, scripts {scripts:0.0} s; " +
                          $"{1e6 * (untouched + scripts) / Math.Max(1, frames):0} us a frame in play");
        Console.WriteLine($"per level {perLevel:0.00} s in one process; at {projectTo} levels {perLevel * projectTo:0} s serial, " +
                          $"{perLevel * projectTo / LevelTestProcesses:0} s over {LevelTestProcesses} test processes");
    }

    private static (double Seconds, long Frames) Run(SolutionScript script, ref double boots, bool tutorialsSeen)
    {
        var clock = Stopwatch.StartNew();
        using var app = new HeadlessApp("levelruns");
        // A first-time brain tutorial holds the countdown until it is closed: for the untouched run every kind's was seen.
        if (tutorialsSeen)
            foreach (var kind in Enum.GetValues<Brain.Core.ModeBrain>())
                app.Engine.Prefs.SetInt(string.Format(Brain.Core.BaseLevel.TutorialKeyFormat, kind), 1);
        boots += clock.Elapsed.TotalSeconds;
        clock.Restart();
        int first = app.Engine.Time.FrameCount;
        var result = new LevelRunner(app.Engine).Run(script);
        if (!result.Passed) Console.WriteLine($"  {script.File}: {result}");
        return (clock.Elapsed.TotalSeconds, app.Engine.Time.FrameCount - first);
    }
}
