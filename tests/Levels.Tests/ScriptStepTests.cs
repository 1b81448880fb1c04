/*
 * Checks how scripts are read and played: a dragged path must reach the level's objects point by
 * point, a malformed path must be refused at load, and a seed must fix the random draws. Scripts
 * are written to a temporary folder that Dispose removes. The drag test enters the level first,
 * adds a probe that records pointer events, and then plays the script with RunInPlay on that same
 * level.
 */
using System.Numerics;
using Borvex;
using Borvex.LevelRunner;
using Engine;
using Engine.Physics;

namespace Levels.Tests;

/// <summary>The path-drag step and the script's random seed, on the three-target test level.</summary>
public sealed class ScriptStepTests : IDisposable
{
    private const string Level = "test_three_targets";
    /// <summary>
    /// xUnit makes a new instance for each test case, so the fresh GUID gives each its own folder.
    /// Write creates it on demand, hence the existence check in Dispose.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "borvex-steps-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private string Write(string name, string json)
    {
        Directory.CreateDirectory(_folder);
        string file = Path.Combine(_folder, name + ".json");
        File.WriteAllText(file, json);
        return file;
    }

    /// <summary>A drag handler that writes where the pointer went down, each place it was dragged through and where it came up, with the game time.</summary>
    private sealed class PathProbe : Behaviour, IPointerDown2D, IPointerDrag2D, IPointerUp2D
    {
        public readonly List<(string What, Vector2 At, double Time)> Seen = new();
        public void OnPointerDown2D(PointerEvent2D e) => Seen.Add(("down", e.WorldPosition, Engine.Time.GameTime));
        public void OnPointerDrag2D(PointerEvent2D e) => Seen.Add(("drag", e.WorldPosition, Engine.Time.GameTime));
        public void OnPointerUp2D(PointerEvent2D e) => Seen.Add(("up", e.WorldPosition, Engine.Time.GameTime));
    }

    [Fact]
    public void APathDrag_GoesDownAtTheFirstPoint_PassesThroughEachInOrder_AndComesUpAtTheLast_InItsTime()
    {
        using var app = new LevelApp();
        var engine = app.H.Engine;
        var runner = new LevelRunner(engine);
        // The level is entered by hand because the pad must be hung in it before the script
        // starts.
        runner.Enter(LevelRunner.OutsideRecord(Level), LevelMode.NORMAL, "the probe");
        // A pad below the level's three targets, so the path touches nothing else.
        var pad = new GameObject(engine, "Pad");
        pad.Transform.SetParent(GameplayController.Instance!.currentLevel!.Transform, false);
        pad.Transform.Position = new Vector3(0, -4.5f, 0);
        var box = pad.AddComponent<BoxCollider2D>();
        // Centred on (0, -4.5), the box spans x from -3.5 to 3.5 and y from -5.5 to -3.5, so the
        // path's four points all fall inside it.
        box.Size = new Vector2(7, 2);
        box.IsTrigger = true;
        var probe = pad.AddComponent<PathProbe>();
        var points = new[] { new Vector2(-3, -5), new Vector2(-1, -4), new Vector2(2, -4), new Vector2(3, -5) };
        // The steps after the drag solve the level, since the run passes only if it also reaches
        // its outcome. With two dollar signs, single braces stay JSON and double ones insert the
        // level's name.
        string file = Write("path", $$"""
            { "level": "{{Level}}", "steps": [{ "do": "dragPoints", "points": [[-3, -5], [-1, -4], [2, -4], [3, -5]], "seconds": 0.5 },
              { "do": "tap", "path": "Star" }, { "do": "tap", "path": "Coin" }, { "do": "hold", "path": "Bulb", "seconds": 1.1 },
              { "do": "wait", "seconds": 1.6 }, { "do": "answer", "popup": "RateGamePopup" }] }
            """);

        var result = runner.RunInPlay(SolutionScript.Load(file));

        Assert.True(result.Passed, result.ToString());
        var seen = probe.Seen;
        Assert.Equal("down", seen[0].What);
        Assert.Equal("up", seen[^1].What);
        Assert.True(Vector2.Distance(points[0], seen[0].At) < 1e-3f, $"down at {seen[0].At}");
        Assert.True(Vector2.Distance(points[^1], seen[^1].At) < 1e-3f, $"up at {seen[^1].At}");
        // Every point is passed through, in order, and the pointer moves only forward along x between them.
        int from = 0;
        // The first point is left out because it was matched by the "down" event.
        foreach (var point in points[1..])
        {
            // Each search starts where the last match was, which enforces the order. A point not
            // found gives -1, which is below any start index and fails the next assertion.
            int at = seen.FindIndex(from, s => s.What == "drag" && Vector2.Distance(point, s.At) < 1e-3f);
            Assert.True(at >= from, $"the drag passed through {point}: " + string.Join(" ", seen.Select(s => s.At)));
            from = at;
        }
        // The path's x values rise, -3, -1, 2, 3, so a step back in x would mean a detour or a
        // jump. The tolerance absorbs float rounding.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i].At.X >= seen[i - 1].At.X - 1e-3f, $"back from {seen[i - 1].At} to {seen[i].At}");
        // Time from down to up must match the step's 0.5 seconds to within two frames, as events
        // fall on frame boundaries.
        Assert.Equal(0.5, seen[^1].Time - seen[0].Time, 2 * LevelRunner.FrameTime);
    }

    /// <summary>
    /// The cases are a missing list, a list too short to be a path, a point with three numbers and
    /// a negative duration.
    /// </summary>
    public static TheoryData<string, string> BadPaths => new()
    {
        { "no_points", """{ "do": "dragPoints", "seconds": 1 }""" },
        { "one_point", """{ "do": "dragPoints", "points": [[0, 0]], "seconds": 1 }""" },
        { "three_numbers", """{ "do": "dragPoints", "points": [[0, 0], [1, 2, 3]], "seconds": 1 }""" },
        { "backwards_time", """{ "do": "dragPoints", "points": [[0, 0], [1, 1]], "seconds": -1 }""" },
    };

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void ABadPath_IsOneClearErrorNamingTheScriptAndTheStep_BeforeAnythingPlays(string name, string step)
    {
        // The bad step follows a valid wait, so the error has to count to step 2. No app is
        // started here: the refusal comes from Load itself.
        string file = Write(name, $$"""{ "level": "{{Level}}", "steps": [{ "do": "wait", "seconds": 1 }, {{step}}] }""");

        var e = Assert.Throws<SolutionScriptException>(() => SolutionScript.Load(file));

        Assert.Contains(name + ".json", e.Message);
        Assert.Contains("step 2 (dragPoints)", e.Message);
        Assert.DoesNotContain("\n", e.Message);
    }

    [Fact]
    public void TheSameSeed_GivesTheLevelTheSameRandomDraws_WhateverWasDrawnBefore()
    {
        // Starts a new app, throws away the given number of draws, then plays the level with a
        // fixed seed and returns three draws taken during play.
        float[] DrawsInPlay(int drawnBefore)
        {
            using var app = new LevelApp();
            var engine = app.H.Engine;
            for (int i = 0; i < drawnBefore; i++) _ = engine.Random.Value;
            var script = SolutionScript.Load(SolutionScripts.PathOf(SolutionScripts.DefaultRoot, Level));
            script.Seed = 1234;
            float[] draws = [];
            // Only the call for n == 1 draws, so both runs sample at the same point of the script.
            var runner = new LevelRunner(engine) { AfterStep = (n, _) => { if (n == 1) draws = [engine.Random.Value, engine.Random.Value, engine.Random.Value]; } };
            var result = runner.Run(script);
            Assert.True(result.Passed, result.ToString());
            return draws;
        }

        var first = DrawsInPlay(0);

        // If the callback never sampled, both arrays would be empty and compare equal; the length
        // check rules that out.
        Assert.Equal(3, first.Length);
        // Five earlier draws would have moved the generator on, so equal results mean the seed
        // takes effect after them, within the run.
        Assert.Equal(first, DrawsInPlay(5));
    }
}
